namespace Tidefray.Engine;

/// <summary>
/// Particles emitted at once at <see cref="Time"/> seconds into each emission cycle; with <see cref="Cycles"/> above 1
/// the burst repeats every <see cref="Interval"/> seconds (within the cycle).
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
