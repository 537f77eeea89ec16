/*
 * Keeps a running low-pass level that moves a fraction of the way toward each input; both Process
 * overloads advance it, so one instance serves one continuous signal.
 */
namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>A gentle 6 dB/octave low or high pass, cheap enough to retune every sample.</summary>
public struct OnePole
{
    private float _a;
    private float _low;

    public OnePole(FilterType type, float cutoff, int sampleRate)
    {
        if (type == FilterType.BandPass) throw new ArgumentException("A one-pole filter is low or high pass.", nameof(type));
        Type = type;
        SampleRate = sampleRate;
        _a = 0;
        _low = 0;
        SetCutoff(cutoff);
    }

    public FilterType Type { get; }
    public int SampleRate { get; }

    public void SetCutoff(float cutoff)
    {
        float fc = System.Math.Clamp(cutoff, 1f, SampleRate * 0.49f);
        // 1 kHz at 44100 Hz gives about 0.133; _low is kept, so retuning mid-signal does not
        // restart the filter.
        _a = 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
    }

    public float Process(float x)
    {
        _low += _a * (x - _low);
        // High pass is the remainder: both outputs would add up to x.
        return Type == FilterType.LowPass ? _low : x - _low;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}
