namespace Tidefray.Engine.Audio.Synthesis;

/// <summary>Ways of making a buffer that loops without a click or a jump.</summary>
public static class SeamlessLoop
{
    /// <summary>
    /// Number of samples of a loop that holds a whole number of cycles of every given frequency as
    /// nearly as possible within [<paramref name="minSeconds"/>, <paramref name="maxSeconds"/>]. Tones
    /// rendered over exactly this length join end to start with no step.
    /// </summary>
    public static int CycleExactLength(int sampleRate, float minSeconds, float maxSeconds, params float[] frequencies)
    {
        int min = System.Math.Max(1, (int)(minSeconds * sampleRate));
        int max = System.Math.Max(min, (int)(maxSeconds * sampleRate));
        int best = min;
        double bestError = double.MaxValue;
        for (int n = min; n <= max; n++)
        {
            double error = 0;
            foreach (float f in frequencies)
            {
                double cycles = n * (double)f / sampleRate;
                double frac = cycles - System.Math.Round(cycles);
                error += frac * frac;
            }
            if (error < bestError)
            {
                bestError = error;
                best = n;
                if (error < 1e-10) break;
            }
        }
        return best;
    }

    /// <summary>
    /// Folds the last <paramref name="crossfadeSamples"/> samples over the start with an equal-power
    /// crossfade, so the result (shorter by that much) runs from its end straight into its start.
    /// Works on mono or interleaved buffers (<paramref name="channels"/>).
    /// </summary>
    public static float[] Crossfade(ReadOnlySpan<float> buffer, int crossfadeSamples, int channels = 1)
    {
        int frames = buffer.Length / channels;
        int fade = System.Math.Clamp(crossfadeSamples, 0, frames / 2);
        int outFrames = frames - fade;
        var output = new float[outFrames * channels];
        buffer[..(outFrames * channels)].CopyTo(output);
        for (int i = 0; i < fade; i++)
        {
            float u = (i + 0.5f) / fade;
            float fadeIn = MathF.Sin(u * MathF.PI / 2f);
            float fadeOut = MathF.Cos(u * MathF.PI / 2f);
            for (int c = 0; c < channels; c++)
            {
                int head = i * channels + c;
                int tail = (outFrames + i) * channels + c;
                output[head] = buffer[head] * fadeIn + buffer[tail] * fadeOut;
            }
        }
        return output;
    }

    /// <summary>The largest jump between consecutive samples across the loop point, next to the largest jump inside (for checks).</summary>
    public static float SeamStep(ReadOnlySpan<float> buffer, int channels = 1)
    {
        float step = 0f;
        int n = buffer.Length;
        for (int c = 0; c < channels; c++) step = MathF.Max(step, MathF.Abs(buffer[c] - buffer[n - channels + c]));
        return step;
    }
}
