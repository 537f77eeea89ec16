using Tidefray.Engine.Audio.Synthesis;
using static Tidefray.Game.Content.Sound.Sfx;

namespace Tidefray.Game.Content.Sound;

/// <summary>Everything that goes into or comes out of the water, the boat and the submarine.</summary>
internal static class WaterSounds
{
    private static readonly float[] Pitch = { 1f, 0.87f, 1.15f };

    /// <summary>A big splash: a hissing sheet of water falling off, a deep plunge and a few droplets.</summary>
    public static float[] WaterSplashBig(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(1.0f);
        NoiseBand(b, 501 + v, FilterType.BandPass, Glide(3500f * p, 700f, 0.5f), 0.8f, t => Envelope.AttackDecay(t, 0.015f, 0.22f));
        NoiseBand(b, 511 + v, FilterType.LowPass, Const(400f), 0.8f, Decay(0.12f, 1f), color: Color.Brown);
        Tone(b, Waveform.Sine, Glide(220f * p, 60f, 0.12f), Decay(0.07f, 0.7f));
        var rng = new Noise(521 + v);
        for (int k = 0; k < 6; k++) Bubble(b, 0.15f + rng.Range(0f, 0.6f), rng.Range(700f, 1600f) * p, 0.04f, 0.25f);
        return Finish(b, 0.27f);
    }

    /// <summary>A bullet into the water: a small plip with a flick of spray.</summary>
    public static float[] BulletHitWater(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.22f);
        Tone(b, Waveform.Sine, Glide(500f * p, 1500f * p, 0.05f), t => 0.9f * Envelope.Gate(t, 0.06f, 0.015f));
        NoiseBand(b, 531 + v, FilterType.HighPass, Const(3500f), 0.7f, Decay(0.03f, 0.5f));
        Bubble(b, 0.07f, 1100f * p, 0.03f, 0.3f);
        return Finish(b, 0.17f);
    }

    /// <summary>A coin (or anything small) dropping into the water: a round "bloop" and a bubble or two.</summary>
    public static float[] WaterCoinDrop(int v)
    {
        float p = v == 0 ? 1f : 0.82f;
        var b = Buffer(0.4f);
        Tone(b, Waveform.Sine, Glide(280f * p, 900f * p, 0.09f), t => Envelope.Gate(t, 0.11f, 0.02f));
        NoiseBand(b, 541 + v, FilterType.BandPass, Const(2500f), 2f, Decay(0.02f, 0.4f));
        Bubble(b, 0.14f, 800f * p, 0.035f, 0.35f);
        Bubble(b, 0.22f, 1050f * p, 0.03f, 0.25f);
        return Finish(b, 0.19f);
    }

    /// <summary>The boat dives: a downward rush into the water, then a muffled bubbling.</summary>
    public static float[] BoatDive(int v)
    {
        var b = Buffer(0.9f);
        NoiseBand(b, 551, FilterType.LowPass, Glide(4000f, 300f, 0.35f), 1.1f, t => Envelope.AttackDecay(t, 0.03f, 0.25f));
        Tone(b, Waveform.Sine, Glide(300f, 70f, 0.25f), Decay(0.15f, 0.7f));
        var rng = new Noise(552);
        for (int k = 0; k < 8; k++) Bubble(b, 0.2f + rng.Range(0f, 0.55f), rng.Range(300f, 700f), 0.05f, 0.3f);
        return Finish(b, 0.24f);
    }

    /// <summary>The boat jumps: a rising whoosh with the splash of leaving the water.</summary>
    public static float[] BoatJump(int v)
    {
        var b = Buffer(0.55f);
        NoiseBand(b, 561, FilterType.BandPass, Glide(500f, 3000f, 0.35f), 1.2f, t => Envelope.Gate(t, 0.45f, 0.1f) * (0.4f + t));
        NoiseBand(b, 562, FilterType.HighPass, Const(2000f), 0.7f, Decay(0.08f, 0.6f));
        Tone(b, Waveform.Triangle, Glide(220f, 660f, 0.3f), t => 0.35f * Envelope.Gate(t, 0.32f, 0.05f));
        return Finish(b, 0.22f);
    }

    /// <summary>
    /// The outboard motor: a puttering two-stroke over the hiss of the hull in the water. Exactly
    /// two seconds, tones on whole cycles and the hiss crossfaded, so back-to-back plays join seamlessly.
    /// </summary>
    public static float[] BoatNavigation(int v)
    {
        const float seconds = 2f;
        int n = N(seconds);
        int fade = N(0.25f);
        var b = new float[n + fade];
        var noise = new Noise(571);
        var water = new Biquad(FilterType.BandPass, 900f, Rate, 0.7f);
        var engineNoise = new Biquad(FilterType.LowPass, 600f, Rate, 2f);
        const float firing = 24f; // power strokes per second: whole cycles in 2 s
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double ph = firing * t;
            float stroke = (float)(ph - System.Math.Floor(ph));
            float pulse = MathF.Exp(-stroke * 7f);
            float tone = 0.55f * MathF.Sin((float)(2 * System.Math.PI * 48.0 * t)) + 0.3f * MathF.Sin((float)(2 * System.Math.PI * 96.0 * t)) + 0.15f * MathF.Sin((float)(2 * System.Math.PI * 144.0 * t));
            float wobble = 1f + 0.1f * MathF.Sin((float)(2 * System.Math.PI * 1.5 * t));
            b[i] = pulse * (tone * 0.7f + 0.6f * engineNoise.Process(noise.NextWhite())) * wobble
                   + 0.18f * water.Process(noise.NextPink()) * (1f + 0.3f * MathF.Sin((float)(2 * System.Math.PI * 0.5 * t)));
        }
        var looped = SeamlessLoop.Crossfade(b, fade);
        Effects.Distort(looped, 0.8f);
        Mixing.RemoveDc(looped);
        Mixing.NormalizeLoudness(looped, Rate, 0.12f * Headroom, 0.6f * Headroom);
        return looped;
    }

    /// <summary>The enemy boat's gun: a deep cannon boom with a short echo off the water.</summary>
    public static float[] BoatShot(int v)
    {
        var b = Buffer(0.6f);
        NoiseBand(b, 581, FilterType.LowPass, Glide(3500f, 300f, 0.2f), 0.9f, Decay(0.06f, 1.2f));
        Tone(b, Waveform.Sine, Glide(120f, 38f, 0.2f), Decay(0.12f, 1.4f));
        NoiseBand(b, 582, FilterType.HighPass, Const(3000f), 0.7f, Decay(0.01f, 0.8f));
        Effects.Distort(b, 2f);
        var echoed = Effects.Echo(b, Rate, 0.13f, 0.3f, 0.35f, 0.4f);
        return Finish(echoed, 0.28f);
    }

    /// <summary>A bomber lets go: the latch clunks and the bomb's whistle falls away.</summary>
    public static float[] AirFlyShot(int v)
    {
        var b = Buffer(0.8f);
        Knock(b, 0f, 700f, 0.03f, 0.9f, 591, 4f);
        Knock(b, 0.01f, 2400f, 0.01f, 0.4f, 592, 6f);
        Tone(b, Waveform.Sine, Glide(1800f, 700f, 0.65f), t => 0.35f * Envelope.Gate(t, 0.65f, 0.08f) * (1f - 0.4f * t), 0.08f);
        Tone(b, Waveform.Triangle, Glide(1805f, 704f, 0.65f), t => 0.12f * Envelope.Gate(t, 0.65f, 0.08f), 0.08f);
        return Finish(b, 0.2f);
    }

    /// <summary>Submarine surfacing: air rushing up, a swell of bubbles breaking and water streaming off the hull.</summary>
    public static float[] SubmarinIn(int v)
    {
        var b = Buffer(1.6f);
        NoiseBand(b, 601, FilterType.LowPass, Glide(200f, 2500f, 1.0f), 1f, t => Envelope.Gate(t, 1.4f, 0.3f) * (0.3f + 0.7f * t / 1.4f), color: Color.Pink);
        var rng = new Noise(602);
        for (int k = 0; k < 22; k++)
        {
            float at = rng.Range(0f, 1.2f);
            Bubble(b, at, rng.Range(250f, 500f) * (1f + at), 0.05f, 0.12f + 0.15f * at);
        }
        NoiseBand(b, 603, FilterType.BandPass, Const(1800f), 0.8f, t => 0.6f * Envelope.AttackDecay(t, 0.05f, 0.25f), 1.05f);
        Tone(b, Waveform.Sine, Glide(60f, 90f, 1f), t => 0.4f * Envelope.Gate(t, 1.3f, 0.3f));
        return Finish(b, 0.22f);
    }

    /// <summary>Submarine diving: the ballast tanks vent with a hiss, the hull groans and bubbles sink away.</summary>
    public static float[] SubmarineOut(int v)
    {
        var b = Buffer(1.6f);
        NoiseBand(b, 611, FilterType.HighPass, Glide(4000f, 1200f, 0.9f), 0.7f, t => 0.6f * Envelope.Gate(t, 0.9f, 0.05f) * (1f - t));
        NoiseBand(b, 612, FilterType.LowPass, Glide(1500f, 200f, 1.2f), 1f, t => Envelope.Gate(t, 1.5f, 0.2f) * (1f - 0.5f * t / 1.5f), color: Color.Pink);
        Tone(b, Waveform.Saw, Glide(75f, 48f, 1.4f), t => 0.12f * Envelope.Gate(t, 1.4f, 0.3f));
        var rng = new Noise(613);
        for (int k = 0; k < 16; k++)
        {
            float at = rng.Range(0.1f, 1.3f);
            Bubble(b, at, rng.Range(600f, 900f) / (1f + at), 0.06f, 0.3f * (1.4f - at));
        }
        var filtered = b;
        new Biquad(FilterType.LowPass, 3500f, Rate).Process(filtered);
        return Finish(filtered, 0.22f);
    }
}
