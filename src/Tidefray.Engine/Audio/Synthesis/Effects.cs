namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>Waveshaping and time effects that work on a mono buffer in place.</summary>
public static class Effects
{
    /// <summary>Cuts everything beyond ±<paramref name="limit"/>.</summary>
    public static void HardClip(Span<float> buffer, float limit = 1f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = System.Math.Clamp(buffer[i], -limit, limit);
    }

    /// <summary>tanh saturation: loud parts round off, quiet parts pass nearly unchanged.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);

    public static void SoftClip(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i]);
    }

    /// <summary>Drives the signal into tanh saturation and rescales so a full-scale input stays full-scale: grit for guns and engines.</summary>
    public static void Distort(Span<float> buffer, float drive)
    {
        if (drive <= 0f) return;
        float norm = 1f / MathF.Tanh(1f + drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * (1f + drive)) * norm;
    }

    /// <summary>Reduces the number of levels to 2^bits: the lo-fi crunch of old consoles.</summary>
    public static void Crush(Span<float> buffer, int bits)
    {
        float steps = MathF.Pow(2f, System.Math.Clamp(bits, 1, 24) - 1);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Round(buffer[i] * steps) / steps;
    }

    /// <summary>
    /// Feedback echo. Returns a new buffer long enough for the echoes to die below -60 dB (capped by
    /// <paramref name="maxTail"/> seconds); the dry signal is kept at full level.
    /// </summary>
    public static float[] Echo(ReadOnlySpan<float> input, int sampleRate, float delay, float feedback, float mix, float maxTail = 2f)
    {
        int d = System.Math.Max(1, (int)(delay * sampleRate));
        feedback = System.Math.Clamp(feedback, 0f, 0.95f);
        int repeats = feedback <= 0f ? 1 : (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(feedback));
        int tail = System.Math.Min(d * System.Math.Max(1, repeats), (int)(maxTail * sampleRate));
        var output = new float[input.Length + tail];
        var line = new float[d];
        for (int i = 0; i < output.Length; i++)
        {
            float x = i < input.Length ? input[i] : 0f;
            int k = i % d;
            float delayed = line[k];
            line[k] = x + delayed * feedback;
            output[i] = x + delayed * mix;
        }
        return output;
    }

    /// <summary>A small room: <see cref="Reverb"/> run over the buffer, returned with a tail of <paramref name="tail"/> seconds.</summary>
    public static float[] Reverb(ReadOnlySpan<float> input, int sampleRate, float roomSize, float damping, float wet, float tail = 0.6f)
    {
        var reverb = new Reverb(sampleRate, roomSize, damping);
        var output = new float[input.Length + (int)(tail * sampleRate)];
        for (int i = 0; i < output.Length; i++)
        {
            float x = i < input.Length ? input[i] : 0f;
            output[i] = x + wet * reverb.Process(x);
        }
        return output;
    }
}
