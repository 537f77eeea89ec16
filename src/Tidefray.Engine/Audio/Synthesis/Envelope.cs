namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>Simple envelope shapes as functions of time in seconds.</summary>
public static class Envelope
{
    /// <summary>e^(−t/τ): the natural decay of struck and plucked things. 1 at t = 0.</summary>
    public static float Exponential(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / MathF.Max(tau, 1e-5f));

    /// <summary>A linear rise over <paramref name="attack"/> then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return Exponential(t - attack, tau);
    }

    /// <summary>1 inside [0, length] with linear fades of <paramref name="fade"/> seconds at both ends.</summary>
    public static float Gate(float t, float length, float fade)
    {
        if (t < 0f || t > length) return 0f;
        if (fade <= 0f) return 1f;
        return MathF.Min(1f, MathF.Min(t / fade, (length - t) / fade));
    }

    /// <summary>Multiplies a buffer by the exponential decay.</summary>
    public static void ApplyExponential(Span<float> buffer, int sampleRate, float tau, float attack = 0.002f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= AttackDecay(i / (float)sampleRate, attack, tau);
    }
}
