using Tidefray.Engine.Audio.Synthesis;
using static Tidefray.Game.Content.Sound.Sfx;

namespace Tidefray.Game.Content.Sound;

/// <summary>
/// Sounds for the holder fields nothing plays yet (camera, spare loops, wood hits...). They are made
/// so every field has a fitting clip should a screen start using one; they cost a few milliseconds.
/// </summary>
internal static class SpareSounds
{
    /// <summary>Camera shutter: two quick mechanical clicks.</summary>
    public static float[] Camera(int v)
    {
        var b = Buffer(0.2f);
        Knock(b, 0f, 3800f, 0.006f, 0.9f, 901, 4f);
        NoiseBand(b, 902, FilterType.HighPass, Const(4000f), 0.7f, t => 0.3f * Envelope.Gate(t, 0.05f, 0.01f), 0.01f, length: 0.05f);
        Knock(b, 0.07f, 2900f, 0.008f, 0.8f, 903, 4f);
        return Finish(b, 0.14f);
    }

    /// <summary>The boat slapping back onto the water: a short flat splash.</summary>
    public static float[] BoatSplash(int v)
    {
        var b = Buffer(0.5f);
        NoiseBand(b, 911, FilterType.BandPass, Glide(2500f, 800f, 0.3f), 0.9f, Decay(0.1f, 1f, 0.005f));
        Tone(b, Waveform.Sine, Glide(150f, 60f, 0.08f), Decay(0.05f, 0.8f));
        return Finish(b, 0.22f);
    }

    /// <summary>Helicopter: rotor chops on whole cycles of a 1 s loop over a turbine whine.</summary>
    public static float[] HelicopterLoop(int v)
    {
        int n = N(1f);
        var b = new float[n];
        var noise = new Noise(921);
        var lp = new Biquad(FilterType.LowPass, 500f, Rate, 1f);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double ph = 14.0 * t;
            float chop = MathF.Exp(-(float)(ph - System.Math.Floor(ph)) * 6f);
            b[i] = chop * lp.Process(noise.NextWhite()) * 1.5f + 0.05f * MathF.Sin((float)(2 * System.Math.PI * 1900.0 * t)) + 0.2f * chop * MathF.Sin((float)(2 * System.Math.PI * 70.0 * t));
        }
        var looped = SeamlessLoop.Crossfade(Mixing.Concat(b, b[..N(0.05f)]), N(0.05f));
        Mixing.NormalizeLoudness(looped, Rate, 0.12f * Headroom, 0.6f * Headroom);
        return looped;
    }

    /// <summary>Wind in the clouds: soft pink noise breathing through a slowly moving filter, crossfaded into a loop.</summary>
    public static float[] CloudLoop(int v)
    {
        var b = Buffer(3.3f);
        NoiseBand(b, 931, FilterType.BandPass, t => 600f + 400f * MathF.Sin(2 * MathF.PI * 0.33f * t), 1.5f, t => 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 0.5f * t), color: Color.Pink);
        var looped = SeamlessLoop.Crossfade(b, N(0.3f));
        Mixing.NormalizeLoudness(looped, Rate, 0.08f * Headroom, 0.5f * Headroom);
        return looped;
    }

    /// <summary>A poker chip set down: a clacky plastic double tap.</summary>
    public static float[] PokerChip(int v)
    {
        var b = Buffer(0.2f);
        Knock(b, 0f, 2900f, 0.01f, 1f, 941, 8f);
        Knock(b, 0.045f, 3300f, 0.008f, 0.6f, 942, 8f);
        return Finish(b, 0.15f);
    }

    /// <summary>An enemy rifle: a duller, further-away crack than the player's pistol.</summary>
    public static float[] EnemyGun(int v)
    {
        var b = Buffer(0.35f);
        NoiseBand(b, 951 + v, FilterType.BandPass, Const(1100f + 150f * v), 0.9f, Decay(0.03f, 1f));
        Tone(b, Waveform.Sine, Glide(200f, 60f, 0.06f), Decay(0.04f, 0.6f));
        Effects.Distort(b, 1f);
        return Finish(Reverb(b, 0.6f, 0.4f, 0.2f), 0.2f);
    }

    /// <summary>A falling missile's whistle, a different fall for each entry.</summary>
    public static float[] MissileWhistle(int v)
    {
        float len = 0.9f + 0.25f * v;
        var b = Buffer(len + 0.05f);
        Tone(b, Waveform.Sine, Glide(2200f - 200f * v, 500f, len), t => 0.5f * Envelope.Gate(t, len, 0.1f));
        NoiseBand(b, 961 + v, FilterType.BandPass, Glide(2200f - 200f * v, 500f, len), 8f, t => 0.5f * Envelope.Gate(t, len, 0.1f));
        return Finish(b, 0.16f);
    }

    /// <summary>A bullet into wood: a hollow knock with a splinter.</summary>
    public static float[] PistolHitWood(int v)
    {
        var b = Buffer(0.25f);
        Knock(b, 0f, 600f + 120f * v, 0.025f, 1f, 971 + v, 5f);
        NoiseBand(b, 981 + v, FilterType.HighPass, Const(2500f), 0.7f, Decay(0.015f, 0.5f));
        return Finish(b, 0.2f);
    }
}
