/*
 * Steps every held tween once a frame and drops it when its step returns false or throws. Tweens
 * stopped elsewhere only turn inactive and keep their slot until the next frame's step returns
 * false. Each loop over the shared list sits between BeginWalk and EndWalk, with slots vacated
 * rather than removed, so indexes hold while callbacks run.
 */
namespace Tidefray.Engine;

/// <summary>Runs the tweens after the animators, each on its own clock (scaled or real frame time).</summary>
internal sealed class TweenSystem : IFrameSystem
{
    private readonly LiveList<Tweener> _tweens = new();

    public int Order => 200;

    public int Count => _tweens.Count;

    public void Add(Tweener t) => _tweens.Add(t);

    public void LateFrame(float dt, float unscaledDt)
    {
        // The bound is read once, so slots at n or beyond wait for a later walk.
        int n = _tweens.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t is null) continue;
                bool running;
                try { running = t.Step(dt, unscaledDt); }
                catch (Exception e)
                {
                    // A throw from Begin or Apply leaves the tween active; cancelling makes
                    // IsActive agree with its removal.
                    t.Cancel();
                    running = false;
                    World.Current.ReportException(e, $"tween of \"{t.Target?.Name}\"");
                }
                if (!running) _tweens.Vacate(i);
            }
        }
        finally { _tweens.EndWalk(); }
    }

    public void Cancel(GameObject target)
    {
        int n = _tweens.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t is not null && ReferenceEquals(t.Target, target)) { t.Cancel(); _tweens.Vacate(i); }
            }
        }
        finally { _tweens.EndWalk(); }
    }

    public bool IsTweening(GameObject target)
    {
        int n = _tweens.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                // Skips finished tweens not yet vacated.
                if (t is not null && t.IsActive && ReferenceEquals(t.Target, target)) return true;
            }
            return false;
        }
        finally { _tweens.EndWalk(); }
    }

    public void CancelAll()
    {
        int n = _tweens.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++) _tweens[i]?.Cancel();
        }
        finally { _tweens.EndWalk(); }
        _tweens.Clear();
    }
}
