/*
 * Ticks the animators registered through Add once per LateFrame, walking a LiveList so that a tick
 * may add or remove animators without shifting the slots still to visit.
 */
namespace Tidefray.Engine;

/// <summary>Advances every live animator after LateUpdate, in the order they became live.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly LiveList<Animator> _animators = new();

    public int Order => 100;

    public int Count => _animators.Count;

    public void Add(Animator a) => _animators.Add(a);
    public void Remove(Animator a) => _animators.Remove(a);

    public void LateFrame(float dt, float unscaledDt)
    {
        int n = _animators.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled) continue;
                // Caught per animator, so one that throws is reported and the rest still tick this
                // frame.
                try { a.Tick(dt, unscaledDt); }
                catch (Exception e) { World.Current.ReportException(e, $"animator on \"{a.Name}\""); }
            }
        }
        finally { _animators.EndWalk(); }
    }
}
