using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// Added to every pooled copy: knows its pool list and runs the activation and deactivation hooks of the copy's
/// framework behaviours (all of them: several behaviours on one copy each keep their hooks). A copy switched off
/// with a plain <c>SetActive(false)</c> goes back to the free list like one deactivated through the pool; a
/// destroyed copy leaves the lists.
/// </summary>
public sealed class VorPoolObject : Behaviour
{
    public VoidDelegate? onActivate;
    public VoidDelegate? onDeactivate;
    public VorPoolList? activeList;
    public bool isActive;
    public string name = "Unnamed";

    private bool _switching;

    public void AddDelegates(VoidDelegate? onActivate, VoidDelegate? onDeactivate)
    {
        if (onActivate is not null) this.onActivate += onActivate;
        if (onDeactivate is not null) this.onDeactivate += onDeactivate;
    }

    /// <summary>Ties the copy to its list and switches it off.</summary>
    public void SetPoolInfo(VorPoolList poolList, string objectName)
    {
        activeList = poolList;
        name = objectName;
        _switching = true;
        try { GameObject.SetActive(false); }
        finally { _switching = false; }
    }

    public void Activate()
    {
        isActive = true;
        _switching = true;
        try { GameObject.SetActive(true); }
        finally { _switching = false; }
        RunHooks(onActivate, "activation");
    }

    /// <summary>Back to the free list (only when handed out): the deactivation hooks run, the copy is switched off.</summary>
    public void Deactivate()
    {
        if (!isActive) return;
        Recycle();
        isActive = false;
        activeList?.SwitchToFree(this);
    }

    /// <summary>Runs the deactivation hooks and switches the copy off (the pool takes an active copy back).</summary>
    public void Recycle()
    {
        RunHooks(onDeactivate, "deactivation");
        _switching = true;
        try { GameObject.SetActive(false); }
        finally { _switching = false; }
    }

    protected override void OnDisable()
    {
        // A plain SetActive(false) on the copy itself (not a parent going off, not a destroy).
        if (_switching || !isActive || GameObject.IsPendingDestroy || GameObject.ActiveSelf) return;
        RunHooks(onDeactivate, "deactivation");
        isActive = false;
        activeList?.SwitchToFree(this);
    }

    protected override void OnDestroy() => activeList?.Forget(this);

    private void RunHooks(VoidDelegate? hooks, string what)
    {
        if (hooks is null) return;
        foreach (var d in hooks.GetInvocationList())
        {
            try { ((VoidDelegate)d)(); }
            catch (Exception e) { World.Current.ReportCallbackException(e, $"pool {what} hook of \"{name}\""); }
        }
    }
}
