namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// Attack-decay-sustain-release envelope, times in seconds. The gate is held for
/// <c>gate</c> seconds; the release starts from whatever level the envelope had reached then.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level in [0, 1] at <paramref name="t"/> seconds after the note starts.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return HeldLevel(t);
        float releaseStart = HeldLevel(gate);
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : releaseStart * (1f - r) * (1f - r);
    }

    /// <summary>Seconds until the envelope is silent for a gate of <paramref name="gate"/> seconds.</summary>
    public float Duration(float gate) => gate + Release;

    private float HeldLevel(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        float d = t - Attack;
        if (d < Decay) return 1f - (1f - Sustain) * (d / Decay);
        return Sustain;
    }

    /// <summary>Multiplies <paramref name="buffer"/> by the envelope, sample 0 at t = 0.</summary>
    public void Apply(Span<float> buffer, int sampleRate, float gate)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= Level(i / (float)sampleRate, gate);
    }
}
