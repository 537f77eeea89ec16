using Tidefray.Engine.Audio.Synthesis;

namespace Tidefray.Game.Content.Sound;

/// <summary>Short-hands the effect recipes are written with: all mono at <see cref="Rate"/>, times in seconds.</summary>
internal static class Sfx
{
    public const int Rate = SoundLibrary.SampleRate;

    public static int N(float seconds) => System.Math.Max(1, (int)(seconds * Rate));

    public static float[] Buffer(float seconds) => new float[N(seconds)];

    /// <summary>Adds a tone whose frequency and level follow functions of time (s), starting at <paramref name="start"/>.</summary>
    public static void Tone(float[] b, Waveform w, Func<float, float> freq, Func<float, float> amp, float start = 0f, float length = -1f, float pulseWidth = 0.5f)
    {
        var osc = new Oscillator(w, Rate, pulseWidth);
        int s0 = N(start) - (start == 0f ? 1 : 0);
        int end = length < 0 ? b.Length : System.Math.Min(b.Length, s0 + N(length));
        for (int i = s0; i < end; i++)
        {
            float t = (i - s0) / (float)Rate;
            float a = amp(t);
            float f = freq(t);
            b[i] += a * osc.Next(f);
        }
    }

    /// <summary>A two-operator FM tone: carrier f, modulator f × <paramref name="ratio"/>, depth following <paramref name="index"/>(t).</summary>
    public static void Fm(float[] b, Func<float, float> freq, float ratio, Func<float, float> index, Func<float, float> amp, float start = 0f)
    {
        var carrier = new Oscillator(Waveform.Sine, Rate);
        var modulator = new Oscillator(Waveform.Sine, Rate);
        int s0 = N(start) - (start == 0f ? 1 : 0);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float f = freq(t);
            float m = modulator.Next(f * ratio) * index(t);
            b[i] += amp(t) * carrier.Next(f, m / (2f * MathF.PI));
        }
    }

    public enum Color { White, Pink, Brown }

    /// <summary>Adds filtered noise: a biquad of <paramref name="type"/> whose cutoff follows <paramref name="cutoff"/>(t).</summary>
    public static void NoiseBand(float[] b, int seed, FilterType type, Func<float, float> cutoff, float q, Func<float, float> amp, float start = 0f, Color color = Color.White, float length = -1f)
    {
        var noise = new Noise(seed);
        var filter = new Biquad(type, cutoff(0f), Rate, q);
        int s0 = N(start) - (start == 0f ? 1 : 0);
        int end = length < 0 ? b.Length : System.Math.Min(b.Length, s0 + N(length));
        for (int i = s0; i < end; i++)
        {
            float t = (i - s0) / (float)Rate;
            if (((i - s0) & 15) == 0) filter.SetCutoff(cutoff(t));
            float n = color switch { Color.Pink => noise.NextPink(), Color.Brown => noise.NextBrown(), _ => noise.NextWhite() };
            b[i] += amp(t) * filter.Process(n);
        }
    }

    /// <summary>Unfiltered noise with an envelope.</summary>
    public static void NoiseRaw(float[] b, int seed, Func<float, float> amp, float start = 0f, Color color = Color.White)
    {
        var noise = new Noise(seed);
        int s0 = N(start) - (start == 0f ? 1 : 0);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float n = color switch { Color.Pink => noise.NextPink(), Color.Brown => noise.NextBrown(), _ => noise.NextWhite() };
            b[i] += amp(t) * n;
        }
    }

    /// <summary>Sparse random clicks (crackle of fire and debris): about <paramref name="perSecond"/> tiny decaying ticks.</summary>
    public static void Crackle(float[] b, int seed, float perSecond, Func<float, float> amp, float start = 0f, float brightness = 3000f)
    {
        var noise = new Noise(seed);
        var filter = new Biquad(FilterType.HighPass, brightness, Rate, 0.8f);
        float p = perSecond / Rate;
        int s0 = N(start) - (start == 0f ? 1 : 0);
        float level = 0f;
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            if (noise.NextUnit() < p) level = noise.Range(0.4f, 1f);
            level *= 0.993f;
            b[i] += amp(t) * filter.Process(level * noise.NextWhite());
        }
    }

    /// <summary>A short resonant knock (wood, plastic, metal depending on frequency and decay).</summary>
    public static void Knock(float[] b, float start, float freq, float tau, float gain, int seed, float q = 6f)
    {
        var noise = new Noise(seed);
        var filter = new Biquad(FilterType.BandPass, freq, Rate, q);
        int s0 = N(start);
        int len = N(tau * 7f);
        for (int i = 0; i < len && s0 + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float excite = t < 0.003f ? noise.NextWhite() : 0f;
            b[s0 + i] += gain * 4f * filter.Process(excite) * Envelope.Exponential(t, tau) + gain * 0.6f * MathF.Sin(2 * MathF.PI * freq * t) * Envelope.Exponential(t, tau);
        }
    }

    /// <summary>A rising water-bubble blip.</summary>
    public static void Bubble(float[] b, float start, float freq, float length, float gain)
    {
        Tone(b, Waveform.Sine, t => freq * (1f + 1.8f * t / length), t => gain * Envelope.Gate(t, length, length * 0.3f), start, length);
    }

    /// <summary>Sum of inharmonic partials that ring like a bell or a struck plate.</summary>
    public static void Bell(float[] b, float start, float freq, float tau, float gain, params (float Ratio, float Level)[] partials)
    {
        foreach (var (ratio, level) in partials)
        {
            float partialTau = tau / MathF.Sqrt(ratio);
            Tone(b, Waveform.Sine, _ => freq * ratio, t => gain * level * Envelope.AttackDecay(t, 0.001f, partialTau), start, partialTau * 9f);
        }
    }

    public static float[] Reverb(float[] b, float room, float wet, float tail = 0.4f) => Effects.Reverb(b, Rate, room, 0.5f, wet, tail);

    /// <summary>
    /// Share of full scale the effects are made to: several at once, with the music under them, then
    /// stay out of the mixer's limiter most of the time.
    /// </summary>
    public const float Headroom = 0.8f;

    /// <summary>
    /// Finishes a clip: removes any offset, trims the inaudible tail, fades both ends a little so
    /// nothing clicks, and sets its loudness (scaled by <see cref="Headroom"/>).
    /// </summary>
    public static float[] Finish(float[] b, float loudness, float maxPeak = 0.89f)
    {
        loudness *= Headroom;
        maxPeak *= Headroom;
        Mixing.RemoveDc(b);
        float peak = Mixing.Peak(b);
        int audible = Mixing.AudibleLength(b, peak * 0.002f);
        int length = System.Math.Max(N(0.06f), System.Math.Min(b.Length, audible + N(0.01f)));
        if (length < b.Length) Array.Resize(ref b, length);
        Mixing.Fade(b, 16, System.Math.Min(N(0.01f), b.Length / 4));
        Mixing.NormalizeLoudness(b, Rate, loudness, maxPeak);
        return b;
    }

    /// <summary>Exponential decay envelope as a function.</summary>
    public static Func<float, float> Decay(float tau, float gain = 1f, float attack = 0.001f) => t => gain * Envelope.AttackDecay(t, attack, tau);

    public static Func<float, float> Const(float value) => _ => value;

    public static Func<float, float> Glide(float from, float to, float duration, bool exponential = true)
    {
        var sweep = new Sweep(from, to, duration, exponential);
        return sweep.At;
    }
}
