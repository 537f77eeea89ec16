/*
 * Synthesizes the weapon clips in code, one float array per call. Each method sizes a buffer,
 * layers filtered noise, tones and knocks into it through the Sfx helpers, and returns what Finish
 * gives back. Most shots distort the mix first, and some pass it through Reverb too, so the order
 * of those calls shapes the sound. In the shots v varies pitch and noise seeds, while in the
 * arming sounds it picks the weapon. Seeds are fixed numbers plus v, so layers and variants draw
 * on different noise.
 */
using Tidefray.Engine.Audio.Synthesis;
using static Tidefray.Game.Content.Sound.Sfx;

namespace Tidefray.Game.Content.Sound;

/// <summary>The player's five weapons: shots and the arming sounds of <c>setupGun</c>.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Indexed with v % 3, so v = 4 reuses 0.9 while the seeds, which add v itself, still move on.
    /// A negative v that is not a multiple of 3 would index out of range.
    /// </summary>
    private static readonly float[] Pitch = { 1f, 0.9f, 1.12f };

    /// <summary>Pistol: a dry crack (bright noise snap) over a small punchy body, a short room tail.</summary>
    public static float[] Pistol(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.32f);
        NoiseBand(b, 11 + v, FilterType.HighPass, Const(1800f * p), 0.7f, Decay(0.018f, 1.0f));
        NoiseBand(b, 21 + v, FilterType.BandPass, Glide(2600f * p, 900f, 0.08f), 1.2f, Decay(0.035f, 0.7f));
        Tone(b, Waveform.Sine, Glide(260f * p, 70f, 0.07f), Decay(0.045f, 0.8f));
        Tone(b, Waveform.Square, Const(1400f * p), Decay(0.004f, 0.25f));
        // Distortion comes before the reverb, so it shapes the crack and the tail is made from the
        // result.
        Effects.Distort(b, 1.5f);
        return Finish(Reverb(b, 0.35f, 0.25f, 0.15f), 0.26f);
    }

    /// <summary>Six-barrel gun: a heavy, gritty thump with a metallic rattle of the turning barrels.</summary>
    public static float[] HeavyMachineGun(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.3f);
        NoiseBand(b, 31 + v, FilterType.LowPass, Glide(5000f * p, 700f, 0.1f), 0.9f, Decay(0.03f, 1.1f));
        Tone(b, Waveform.Sine, Glide(150f * p, 45f, 0.09f), Decay(0.06f, 1.2f));
        Tone(b, Waveform.Saw, Glide(95f * p, 55f, 0.06f), Decay(0.03f, 0.35f));
        // Three knocks at 0.05, 0.085 and 0.12 s climb in pitch as they weaken (0.22, 0.17, 0.12).
        // Stepping the seed by v * 3 + k gives nine separate seeds, 41 to 49, for v = 0 to 2.
        for (int k = 0; k < 3; k++) Knock(b, 0.05f + k * 0.035f, (3200f + 400f * k) * p, 0.01f, 0.22f - 0.05f * k, 41 + v * 3 + k, 9f);
        Effects.Distort(b, 3f);
        return Finish(Reverb(b, 0.3f, 0.18f, 0.12f), 0.25f);
    }

    /// <summary>Rocket: an ignition pop, then a roaring whoosh that flies away (band sweep up then down).</summary>
    public static float[] Rocket(int v)
    {
        float p = Pitch[v % 3];
        float len = 0.85f + 0.08f * v;
        var b = Buffer(len + 0.1f);
        // Both curves are split so that their halves meet. The band reaches 500 + 12000 * 0.18 =
        // 2660 Hz (times p) at 0.18 s, then falls to 35% of that at len. The level reaches 0.6 + 3
        // * 0.15 = 1.05 at 0.15 s and decays from there. Changing one half alone puts a jump in
        // the sweep.
        NoiseBand(b, 51 + v, FilterType.BandPass, t => t < 0.18f ? 500f * p + 12000f * t * p : 2660f * p * MathF.Pow(0.35f, (t - 0.18f) / (len - 0.18f)), 1.6f,
            t => Envelope.Gate(t, len, 0.02f) * (t < 0.15f ? 0.6f + 3f * t : 1.05f * MathF.Pow(0.2f, (t - 0.15f) / len)), color: Color.White);
        NoiseBand(b, 61 + v, FilterType.LowPass, Const(300f), 0.7f, t => 0.8f * Envelope.AttackDecay(t, 0.02f, 0.3f), color: Color.Brown);
        Tone(b, Waveform.Sine, Glide(120f, 50f, 0.15f), Decay(0.05f, 0.9f));
        NoiseBand(b, 71 + v, FilterType.HighPass, Const(2500f), 0.7f, Decay(0.01f, 0.8f));
        Effects.Distort(b, 0.8f);
        return Finish(b, 0.27f);
    }

    /// <summary>Shotgun: a wide, booming blast with a long-ish room tail, then the pump racks.</summary>
    public static float[] ShotGun(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.75f);
        NoiseBand(b, 81 + v, FilterType.LowPass, Glide(7000f * p, 600f, 0.25f), 0.8f, Decay(0.07f, 1.2f));
        NoiseBand(b, 91 + v, FilterType.HighPass, Const(2500f), 0.7f, Decay(0.012f, 0.9f));
        Tone(b, Waveform.Sine, Glide(140f * p, 40f, 0.18f), Decay(0.11f, 1.4f));
        Effects.Distort(b, 2.2f);
        // The pump is added after this call, so it stays free of the blast's distortion and room
        // tail. Later layers must go into the returned array.
        b = Reverb(b, 0.55f, 0.3f, 0.1f);
        // pump: back and forward
        Knock(b, 0.42f, 1900f * p, 0.012f, 0.35f, 101 + v, 5f);
        // The envelope's t counts from start, so this slide noise fills 0.43 to 0.49 s, between
        // the two knocks.
        NoiseBand(b, 111 + v, FilterType.BandPass, Const(3000f), 2f, t => 0.15f * Envelope.Gate(t, 0.05f, 0.01f), start: 0.43f, length: 0.06f);
        Knock(b, 0.53f, 1500f * p, 0.015f, 0.45f, 121 + v, 5f);
        return Finish(b, 0.28f);
    }

    /// <summary>Flame thrower: a breathy roar with a slow flutter and crackles of burning fuel.</summary>
    public static float[] FlameShoot(int v)
    {
        float p = Pitch[v % 3];
        float len = 0.7f;
        var b = Buffer(len + 0.05f);
        // Shared by three noise layers so they flutter together, between 0.6 and 1.0 of full
        // level, 9 + v times a second.
        Func<float, float> body = t => Envelope.Gate(t, len, 0.06f) * (0.8f + 0.2f * MathF.Sin(2 * MathF.PI * (9f + v) * t));
        // The cutoff sways 35% either way, 585 to 1215 Hz at p = 1, at a slower rate than the
        // loudness flutter.
        NoiseBand(b, 131 + v, FilterType.LowPass, t => 900f * p * (1f + 0.35f * MathF.Sin(2 * MathF.PI * (6f + v) * t)), 1.4f, body, color: Color.Pink);
        NoiseBand(b, 141 + v, FilterType.BandPass, Const(1800f * p), 0.9f, t => 0.35f * body(t));
        NoiseBand(b, 151 + v, FilterType.LowPass, Const(180f), 0.8f, t => 0.6f * body(t), color: Color.Brown);
        Crackle(b, 161 + v, 45f, t => 0.6f * Envelope.Gate(t, len, 0.05f));
        NoiseBand(b, 171 + v, FilterType.HighPass, Const(1500f), 0.7f, Decay(0.03f, 0.7f));
        Effects.Distort(b, 1.2f);
        return Finish(b, 0.24f);
    }

    /// <summary>
    /// Arming a weapon: [0] six-barrel (a clack and the barrels spinning up), [1] rocket (tube thunk
    /// and two lock-on beeps), [2] shotgun (the pump racked), [3] flame thrower (igniter click and
    /// pilot-light whoomph).
    /// </summary>
    public static float[] SetupGun(int v)
    {
        // Here v is the weapon, not a variation, and any value other than 0, 1 or 2 gives the
        // flame thrower.
        switch (v)
        {
            case 0:
            {
                var b = Buffer(0.85f);
                Knock(b, 0f, 2200f, 0.02f, 0.8f, 201, 4f);
                Knock(b, 0.06f, 1300f, 0.03f, 0.6f, 202, 4f);
                // The flutter speeds up with the barrels: its phase is 10t + 40t², so its rate is
                // 10 + 80t, from 10 Hz to 66 Hz at 0.7 s.
                Tone(b, Waveform.Saw, Glide(40f, 180f, 0.6f), t => 0.25f * Envelope.Gate(t, 0.7f, 0.1f) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * (10f + 40f * t) * t)), 0.1f);
                NoiseBand(b, 203, FilterType.BandPass, Glide(600f, 2400f, 0.6f), 3f, t => 0.25f * Envelope.Gate(t, 0.7f, 0.1f), 0.1f);
                // Filters the whole buffer in place, clacks included, so it has to follow every
                // layer.
                new Biquad(FilterType.LowPass, 3000f, Rate).Process(b);
                return Finish(b, 0.2f);
            }
            case 1:
            {
                var b = Buffer(0.75f);
                Knock(b, 0f, 380f, 0.05f, 1f, 211, 3f);
                Tone(b, Waveform.Sine, Glide(160f, 60f, 0.1f), Decay(0.06f, 0.7f));
                // The beeps run 0.3 to 0.39 s and 0.45 to 0.58 s, the second about a fourth higher
                // (2093 / 1568 ≈ 4/3).
                Tone(b, Waveform.Square, Const(1568f), t => 0.22f * Envelope.Gate(t, 0.08f, 0.005f), 0.3f, 0.09f);
                Tone(b, Waveform.Square, Const(2093f), t => 0.22f * Envelope.Gate(t, 0.12f, 0.005f), 0.45f, 0.13f);
                return Finish(b, 0.18f);
            }
            case 2:
            {
                var b = Buffer(0.5f);
                Knock(b, 0f, 1700f, 0.015f, 0.8f, 221, 5f);
                // Ends at 0.14 s, just before the closing knocks at 0.16 and 0.17 s.
                NoiseBand(b, 222, FilterType.BandPass, Glide(2000f, 3500f, 0.1f), 2f, t => 0.3f * Envelope.Gate(t, 0.1f, 0.02f), 0.02f, length: 0.12f);
                Knock(b, 0.16f, 1300f, 0.02f, 1f, 223, 5f);
                Knock(b, 0.17f, 420f, 0.03f, 0.6f, 224, 3f);
                return Finish(b, 0.2f);
            }
            default:
            {
                var b = Buffer(0.9f);
                Knock(b, 0f, 4200f, 0.006f, 0.5f, 231, 6f);
                Crackle(b, 232, 200f, t => 0.4f * Envelope.Gate(t, 0.12f, 0.01f), 0.01f, 4000f);
                // Both swell layers start at 0.12 s and rise slowly, so the igniter click is heard
                // first.
                NoiseBand(b, 233, FilterType.LowPass, Glide(300f, 1400f, 0.25f), 1.2f, t => Envelope.AttackDecay(t, 0.12f, 0.25f), 0.12f, Color.Pink);
                NoiseBand(b, 234, FilterType.LowPass, Const(150f), 0.7f, t => 0.7f * Envelope.AttackDecay(t, 0.1f, 0.3f), 0.12f, Color.Brown);
                return Finish(b, 0.2f);
            }
        }
    }
}
