namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// A second-order (12 dB/octave) filter after the usual audio cookbook formulas. Retuning keeps the
/// state, so a cutoff can sweep while sound runs through it (retune every few samples, not every one,
/// when speed matters).
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public Biquad(FilterType type, float cutoff, int sampleRate, float q = 0.7071f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Type = type;
        SampleRate = sampleRate;
        Q = q;
        _b0 = _b1 = _b2 = _a1 = _a2 = 0;
        _x1 = _x2 = _y1 = _y2 = 0;
        SetCutoff(cutoff);
    }

    public FilterType Type { get; }
    public int SampleRate { get; }
    public float Q { get; private set; }

    public void SetCutoff(float cutoff) => Set(cutoff, Q);

    public void Set(float cutoff, float q)
    {
        Q = MathF.Max(0.05f, q);
        double fc = System.Math.Clamp(cutoff, 5f, SampleRate * 0.45f);
        double w0 = 2 * System.Math.PI * fc / SampleRate;
        double cos = System.Math.Cos(w0);
        double alpha = System.Math.Sin(w0) / (2 * Q);
        double b0, b1, b2;
        switch (Type)
        {
            case FilterType.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case FilterType.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            case FilterType.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Type));
        }
        double a0 = 1 + alpha;
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>Runs <paramref name="buffer"/> through the filter while its cutoff follows <paramref name="cutoffAt"/> (seconds → Hz), retuned every 32 samples.</summary>
    public void ProcessSwept(Span<float> buffer, Func<float, float> cutoffAt)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            if ((i & 31) == 0) SetCutoff(cutoffAt(i / (float)SampleRate));
            buffer[i] = Process(buffer[i]);
        }
    }
}
