namespace Tidefray.Game.Framework;

/// <summary>
/// Spreads a number of orders over frames: every <see cref="timePerLoad"/> seconds of System time (0: every frame)
/// it runs up to <see cref="executePerLoad"/> orders, until <see cref="maxOrders"/> have run. A loader of 0 orders
/// is finished as soon as it starts.
/// </summary>
public sealed class VorLoader
{
    public Action<int>? onIntExecute;
    public VoidDelegate? onVoidExecute;
    public float timePerLoad;
    public float executePerLoad = 1f;
    public int maxOrders;
    public int currentOrder;

    private readonly VoidDelegate _step;

    public VorLoader() => _step = Step;

    public VorLoader Set(float timePerLoad, float executePerLoad, int maxOrders, VoidDelegate onExecute)
    {
        SetCounts(timePerLoad, executePerLoad, maxOrders);
        onVoidExecute = onExecute;
        onIntExecute = null;
        return this;
    }

    public VorLoader Set(float timePerLoad, float executePerLoad, int maxOrders, Action<int> onExecute)
    {
        SetCounts(timePerLoad, executePerLoad, maxOrders);
        onIntExecute = onExecute;
        onVoidExecute = null;
        return this;
    }

    private void SetCounts(float timePerLoad, float executePerLoad, int maxOrders)
    {
        this.timePerLoad = float.IsFinite(timePerLoad) ? MathF.Max(0f, timePerLoad) : 0f;
        this.executePerLoad = float.IsFinite(executePerLoad) ? MathF.Max(1f, executePerLoad) : 1f;
        this.maxOrders = Math.Max(0, maxOrders);
    }

    /// <summary>True once every order has run.</summary>
    public bool IsDone => currentOrder >= maxOrders;

    /// <summary>Share of the orders run, 0 to 1 (1 for a loader with nothing to do).</summary>
    public float Progress => maxOrders <= 0 ? 1f : Math.Min(1f, currentOrder / (float)maxOrders);

    public void Start()
    {
        currentOrder = 0;
        if (maxOrders <= 0) return;
        VorTime.Add(TimeSpaceType.System, _step, null, timePerLoad, 0);
    }

    private void Step()
    {
        for (int i = 0; i < executePerLoad && currentOrder < maxOrders; i++)
        {
            if (onIntExecute is not null) onIntExecute(currentOrder);
            else onVoidExecute?.Invoke();
            currentOrder++;
        }
        if (currentOrder >= maxOrders) VorTime.Remove(_step);
    }
}
