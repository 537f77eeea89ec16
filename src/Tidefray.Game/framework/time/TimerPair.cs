using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>One registered timer: its callback, owner, space, gap and repeat bookkeeping.</summary>
public sealed class TimerPair
{
    public GameObject? originObject;
    public VoidDelegate? timeDelegate;
    public TimeSpace? timeSpace;
    public int maxRepeatCount;
    public int currentRepeatCount;
    public float maxGapInSeconds = 1f;
    public float currentGapInSeconds;
    public bool isFrameUpdate;
    public bool isActive;

    /// <summary>Raised each time the record is configured again, so a run that re-registered it from inside keeps the new setup.</summary>
    internal int generation;

    /// <summary>An owner that was given and has since been destroyed.</summary>
    internal bool hadOwner;
}
