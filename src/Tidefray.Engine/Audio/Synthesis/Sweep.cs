namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// A value gliding from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds, then held.
/// Exponential sweeps move by equal musical intervals per second, which is how a falling laser or a
/// rising whistle sounds natural; they need both ends above zero.
/// </summary>
public readonly record struct Sweep(float From, float To, float Duration, bool Exponential = true)
{
    public float At(float t)
    {
        if (Duration <= 0f || t >= Duration) return To;
        if (t <= 0f) return From;
        float u = t / Duration;
        if (Exponential && From > 0f && To > 0f) return From * MathF.Pow(To / From, u);
        return From + (To - From) * u;
    }
}
