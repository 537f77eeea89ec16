namespace Tidefray.Game.Framework;

/// <summary>
/// One of <see cref="VorTime"/>'s clocks: a scale that eases toward its target, a pause switch and the time this
/// frame took in the space (the engine's scaled frame time times the space's scale; 0 while paused).
/// </summary>
public sealed class TimeSpace
{
    public TimeSpace(TimeSpaceType type) => Type = type;

    public TimeSpaceType Type { get; }
    public float currentScale = 1f;
    public float targetScale = 1f;
    public float scaleChangeFactor = 2f;

    public bool IsPaused { get; set; }

    /// <summary>This frame's time in the space; 0 while the space is paused.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>
    /// Moves the scale toward its target by the factor's share of the distance per second, never past it (a long
    /// frame or a big factor lands on the target), then works out this frame's time.
    /// </summary>
    internal void Advance(float engineDelta)
    {
        if (currentScale != targetScale)
        {
            float gap = targetScale - currentScale;
            if (MathF.Abs(gap) < 0.01f) currentScale = targetScale;
            else
            {
                float share = scaleChangeFactor * engineDelta;
                currentScale = share >= 1f ? targetScale : currentScale + gap * MathF.Max(0f, share);
            }
        }
        DeltaTime = IsPaused ? 0f : MathF.Max(0f, currentScale * engineDelta);
    }
}
