namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. The frequency is given per sample, so sweeps, vibrato and FM are
/// just a changing argument. Square, saw and pulse are band-limited with PolyBLEP, the triangle's
/// corners with PolyBLAMP, so high notes and fast sweeps do not fizz with aliasing.
/// </summary>
public struct Oscillator
{
    private double _phase;

    public Oscillator(Waveform waveform, int sampleRate, float pulseWidth = 0.5f, double startPhase = 0)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Waveform = waveform;
        SampleRate = sampleRate;
        PulseWidth = pulseWidth;
        _phase = startPhase - System.Math.Floor(startPhase);
    }

    public Waveform Waveform { get; set; }
    public int SampleRate { get; }

    /// <summary>Duty cycle of <see cref="Waveform.Pulse"/>, 0.01..0.99 (0.5 is a square).</summary>
    public float PulseWidth { get; set; }

    /// <summary>Phase in cycles, [0, 1).</summary>
    public readonly double Phase => _phase;

    /// <summary>The next sample at <paramref name="frequency"/> Hz; <paramref name="phaseOffset"/> (cycles) is for phase modulation.</summary>
    public float Next(float frequency, float phaseOffset = 0f)
    {
        double dt = frequency / (double)SampleRate;
        if (dt < 0) dt = -dt;
        double p = _phase + phaseOffset;
        p -= System.Math.Floor(p);
        float value = Shape(Waveform, p, dt, PulseWidth);
        _phase += dt;
        if (_phase >= 1.0) _phase -= System.Math.Floor(_phase);
        return value;
    }

    /// <summary>Fills <paramref name="output"/> at a fixed frequency, adding <paramref name="gain"/> × signal.</summary>
    public void Add(Span<float> output, float frequency, float gain = 1f)
    {
        for (int i = 0; i < output.Length; i++) output[i] += gain * Next(frequency);
    }

    /// <summary>One sample of a waveform at phase <paramref name="phase"/> (cycles), naive (not band-limited).</summary>
    public static float Sample(Waveform waveform, double phase, float pulseWidth = 0.5f) => Shape(waveform, phase - System.Math.Floor(phase), 0, pulseWidth);

    private static float Shape(Waveform waveform, double p, double dt, float pulseWidth)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return (float)System.Math.Sin(2 * System.Math.PI * p);
            case Waveform.Triangle:
            {
                // corners rounded with PolyBLAMP: the slope jumps by ±8 per cycle at phase 0 and 0.5
                double v = p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
                double q = p + 0.5;
                if (q >= 1) q -= 1;
                v += 4 * dt * (PolyBlamp(p, dt) - PolyBlamp(q, dt));
                return (float)v;
            }
            case Waveform.Saw:
                return (float)(2 * p - 1 - PolyBlep(p, dt));
            case Waveform.Square:
                return PulseShape(p, dt, 0.5);
            case Waveform.Pulse:
                return PulseShape(p, dt, System.Math.Clamp(pulseWidth, 0.01f, 0.99f));
            default:
                throw new ArgumentOutOfRangeException(nameof(waveform));
        }
    }

    private static float PulseShape(double p, double dt, double width)
    {
        double v = p < width ? 1 : -1;
        v += PolyBlep(p, dt);
        double q = p - width;
        if (q < 0) q += 1;
        v -= PolyBlep(q, dt);
        return (float)v;
    }

    // Smooths a corner (a jump in slope) at phase 0 over one sample on each side: the integral of PolyBLEP.
    private static double PolyBlamp(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t = t / dt - 1;
            return -1.0 / 3.0 * t * t * t;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt + 1;
            return 1.0 / 3.0 * t * t * t;
        }
        return 0;
    }

    // Smooths the step of a discontinuity at phase 0 over one sample on each side.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
