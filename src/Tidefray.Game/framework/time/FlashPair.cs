using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>One registered flash: on and off callbacks alternated a number of times, then a completion.</summary>
public sealed class FlashPair
{
    public TimeSpace? timeSpace;
    public GameObject? originObject;
    public VoidDelegate? flashOn;
    public VoidDelegate? flashOff;
    public VoidDelegate? onComplete;
    public int timesToFlash;
    public int timesFlashed;
    public float maxGapInSeconds = 1f;
    public float currentGapInSeconds;
    public bool hasFlashedOn;
    public bool isActive;

    internal int generation;
    internal bool hadOwner;
}
