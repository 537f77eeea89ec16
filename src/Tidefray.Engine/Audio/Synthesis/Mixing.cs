namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>Buffer arithmetic for building clips: mixing, measuring and setting loudness.</summary>
public static class Mixing
{
    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from sample <paramref name="offset"/>; what runs past the end is dropped.</summary>
    public static void Add(Span<float> target, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if ((uint)j >= (uint)target.Length) { if (j >= target.Length) break; continue; }
            target[j] += source[i] * gain;
        }
    }

    /// <summary>Adds a mono source into an interleaved stereo target at a frame offset with an equal-power pan (−1 left, 1 right).</summary>
    public static void AddPanned(Span<float> stereo, ReadOnlySpan<float> mono, float gain, float pan, int frameOffset = 0, bool wrap = false)
    {
        PanGains(pan, out float left, out float right);
        left *= gain;
        right *= gain;
        int frames = stereo.Length / 2;
        for (int i = 0; i < mono.Length; i++)
        {
            int f = frameOffset + i;
            if (f >= frames)
            {
                if (!wrap) break;
                f %= frames;
            }
            if (f < 0) continue;
            stereo[2 * f] += mono[i] * left;
            stereo[2 * f + 1] += mono[i] * right;
        }
    }

    /// <summary>Equal-power pan law: at 0 both sides get cos(π/4) ≈ 0.707, at ±1 one side gets 1 and the other 0.</summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        float p = System.Math.Clamp(pan, -1f, 1f);
        float angle = (p + 1f) * MathF.PI / 4f;
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in buffer) sum += s * (double)s;
        return (float)System.Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>The loudest RMS over windows of <paramref name="window"/> samples: a crude loudness that does not punish short clips for their silent tails.</summary>
    public static float MaxWindowRms(ReadOnlySpan<float> buffer, int window)
    {
        if (buffer.Length == 0) return 0f;
        window = System.Math.Clamp(window, 1, buffer.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            sum += buffer[i] * (double)buffer[i];
            if (i >= window) sum -= buffer[i - window] * (double)buffer[i - window];
            if (i >= window - 1 && sum > best) best = sum;
        }
        return (float)System.Math.Sqrt(System.Math.Max(0, best) / window);
    }

    /// <summary>Scales so the peak is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float p = Peak(buffer);
        if (p > 1e-9f) Scale(buffer, peak / p);
    }

    /// <summary>
    /// How loud a clip sounds, roughly: the loudest 50 ms RMS after a 150 Hz high pass, since the ear
    /// hears deep rumble as much quieter than its energy suggests.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> buffer, int sampleRate)
    {
        var weighted = buffer.ToArray();
        new Biquad(FilterType.HighPass, 150f, sampleRate).Process(weighted);
        return MaxWindowRms(weighted, sampleRate / 20);
    }

    /// <summary>
    /// Sets a clip's loudness: the gain brings its <see cref="Loudness"/> to <paramref name="loudness"/>,
    /// but never lets the peak pass <paramref name="maxPeak"/>. Gives effects of different shapes and
    /// colours a similar weight in the mix.
    /// </summary>
    public static void NormalizeLoudness(Span<float> buffer, int sampleRate, float loudness, float maxPeak = 0.89f)
    {
        float rms = Loudness(buffer, sampleRate);
        float peak = Peak(buffer);
        if (rms < 1e-9f || peak < 1e-9f) return;
        Scale(buffer, MathF.Min(loudness / rms, maxPeak / peak));
    }

    /// <summary>Removes any constant offset (a clip that does not sit on zero clicks when it starts and stops).</summary>
    public static void RemoveDc(Span<float> buffer)
    {
        if (buffer.Length == 0) return;
        double sum = 0;
        foreach (float s in buffer) sum += s;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>Linear fades at both ends so the clip starts and ends on silence without a click.</summary>
    public static void Fade(Span<float> buffer, int fadeInSamples, int fadeOutSamples)
    {
        int n = buffer.Length;
        fadeInSamples = System.Math.Min(fadeInSamples, n);
        fadeOutSamples = System.Math.Min(fadeOutSamples, n);
        for (int i = 0; i < fadeInSamples; i++) buffer[i] *= i / (float)fadeInSamples;
        for (int i = 0; i < fadeOutSamples; i++) buffer[n - 1 - i] *= i / (float)fadeOutSamples;
    }

    /// <summary>Joins buffers end to end.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var output = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(output, at);
            at += p.Length;
        }
        return output;
    }

    /// <summary>Mixes buffers that all start at 0; the result is as long as the longest.</summary>
    public static float[] Sum(params (float[] Buffer, float Gain)[] parts)
    {
        var output = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Buffer.Length)];
        foreach (var (buffer, gain) in parts) Add(output, buffer, gain);
        return output;
    }

    /// <summary>The first sample index after which everything stays below <paramref name="threshold"/>: used to trim silent tails.</summary>
    public static int AudibleLength(ReadOnlySpan<float> buffer, float threshold = 0.0005f)
    {
        for (int i = buffer.Length - 1; i >= 0; i--)
            if (MathF.Abs(buffer[i]) >= threshold) return i + 1;
        return 0;
    }
}
