using Tidefray.Engine.Audio.Synthesis;
using static Tidefray.Game.Content.Sound.Sfx;

namespace Tidefray.Game.Content.Sound;

/// <summary>Bullets, rockets and flames landing on people and machines; explosions; the player hurt.</summary>
internal static class ImpactSounds
{
    private static readonly float[] Pitch = { 1f, 0.88f, 1.14f };

    /// <summary>A bullet into a gunman: a soft, wet thud.</summary>
    public static float[] PistolHitFlesh(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.22f);
        NoiseBand(b, 301 + v, FilterType.LowPass, Glide(1400f * p, 300f, 0.08f), 1.2f, Decay(0.035f, 1f));
        Tone(b, Waveform.Sine, Glide(170f * p, 70f, 0.08f), Decay(0.05f, 1f));
        NoiseBand(b, 311 + v, FilterType.BandPass, Glide(1600f * p, 500f, 0.1f), 4f, t => 0.5f * Envelope.AttackDecay(t, 0.01f, 0.04f), 0.01f);
        return Finish(b, 0.22f);
    }

    /// <summary>A bullet off an aircraft's plate: a bright inharmonic ping.</summary>
    public static float[] PistolHitMetal(int v)
    {
        float f = 1250f * Pitch[v % 3];
        var b = Buffer(0.55f);
        NoiseBand(b, 321 + v, FilterType.HighPass, Const(3000f), 0.7f, Decay(0.008f, 0.9f));
        Bell(b, 0f, f, 0.12f, 0.5f, (1f, 1f), (2.76f, 0.6f), (5.4f, 0.35f), (8.93f, 0.2f));
        Knock(b, 0f, f * 0.5f, 0.03f, 0.5f, 331 + v, 5f);
        return Finish(b, 0.18f);
    }

    /// <summary>Machine-gun or shotgun round into a gunman: a punchy thwack.</summary>
    public static float[] ShotHit(int v)
    {
        var b = Buffer(0.22f);
        NoiseBand(b, 341, FilterType.BandPass, Glide(1800f, 600f, 0.06f), 1.5f, Decay(0.03f, 1.2f));
        Tone(b, Waveform.Sine, Glide(200f, 60f, 0.07f), Decay(0.05f, 1.1f));
        Effects.Distort(b, 1.5f);
        return Finish(b, 0.24f);
    }

    /// <summary>A rocket bursting on a gunman: a short, fat explosion with debris crackle.</summary>
    public static float[] RocketLauchHit(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.9f);
        NoiseBand(b, 351 + v, FilterType.LowPass, Glide(5000f * p, 400f, 0.4f), 0.9f, Decay(0.12f, 1.1f));
        Tone(b, Waveform.Sine, Glide(110f * p, 35f, 0.3f), Decay(0.14f, 1.3f));
        Crackle(b, 361 + v, 60f, Decay(0.2f, 0.5f), 0.04f);
        Effects.Distort(b, 2f);
        var room = Reverb(b, 0.5f, 0.25f, 0.2f);
        new Biquad(FilterType.LowPass, 8000f, Rate, 0.7f).Process(room);
        return Finish(room, 0.3f);
    }

    /// <summary>Flame on a gunman: a fizzing sizzle with pops.</summary>
    public static float[] FlameShotHit(int v)
    {
        float p = Pitch[v % 3];
        var b = Buffer(0.45f);
        NoiseBand(b, 371 + v, FilterType.HighPass, Glide(2500f * p, 4500f * p, 0.3f), 0.8f, t => 0.7f * Envelope.AttackDecay(t, 0.02f, 0.12f));
        NoiseBand(b, 381 + v, FilterType.LowPass, Const(700f * p), 1f, Decay(0.06f, 0.8f), color: Color.Pink);
        Crackle(b, 391 + v, 90f, Decay(0.15f, 0.9f), 0f, 2500f);
        return Finish(b, 0.2f);
    }

    /// <summary>An enemy shell striking the player's boat: a metallic clank over a dull thud.</summary>
    public static float[] EnemyGunHit(int v)
    {
        var b = Buffer(0.5f);
        Bell(b, 0f, 620f, 0.09f, 0.45f, (1f, 1f), (2.4f, 0.5f), (3.9f, 0.3f));
        NoiseBand(b, 401, FilterType.LowPass, Glide(3000f, 400f, 0.1f), 1f, Decay(0.05f, 1f));
        Tone(b, Waveform.Sine, Glide(130f, 55f, 0.1f), Decay(0.08f, 1f));
        Effects.Distort(b, 1.2f);
        return Finish(b, 0.26f);
    }

    /// <summary>The player hurt: a cartoon "oof", a vowel-like buzz falling in pitch (one voice per figure).</summary>
    public static float[] PlayerTakeDame(int v)
    {
        float baseFreq = v == 0 ? 210f : 300f;
        float len = 0.32f;
        var src = Buffer(len + 0.05f);
        Tone(src, Waveform.Saw, t => baseFreq * (1.25f - 0.5f * t / len) * (1f + 0.02f * MathF.Sin(2 * MathF.PI * 30f * t)), t => Envelope.Gate(t, len, 0.03f) * Envelope.AttackDecay(t, 0.02f, 0.25f));
        // two formants of an "o" vowel
        var f1 = (float[])src.Clone();
        var f2 = (float[])src.Clone();
        new Biquad(FilterType.BandPass, 520f, Rate, 5f).Process(f1);
        new Biquad(FilterType.BandPass, 900f, Rate, 6f).Process(f2);
        var b = Mixing.Sum((f1, 1f), (f2, 0.6f), (src, 0.05f));
        NoiseBand(b, 411 + v, FilterType.LowPass, Const(600f), 0.7f, Decay(0.03f, 0.4f));
        return Finish(b, 0.22f);
    }

    /// <summary>Explosions: [0] small pop-boom, [1] a solid blast, [2] a big rolling detonation.</summary>
    public static float[] Expolision(int v)
    {
        float size = v switch { 0 => 0.55f, 1 => 1f, _ => 1.7f };
        var b = Buffer(0.7f + 0.9f * size);
        NoiseBand(b, 421 + v, FilterType.LowPass, t => 300f + 6000f / size * MathF.Exp(-t / (0.12f * size)), 0.9f, Decay(0.18f * size, 1.2f, 0.004f), color: Color.White);
        NoiseBand(b, 431 + v, FilterType.LowPass, Const(160f + 40f / size), 0.8f, t => 1.4f * Envelope.AttackDecay(t, 0.01f, 0.35f * size), color: Color.Brown);
        Tone(b, Waveform.Sine, Glide(90f / MathF.Sqrt(size), 28f, 0.35f * size), Decay(0.2f * size, 1.3f));
        Crackle(b, 441 + v, 70f * size, t => 0.5f * Envelope.AttackDecay(t, 0.05f, 0.35f * size), 0.02f, 2000f);
        if (v == 2)
            NoiseBand(b, 451, FilterType.LowPass, Const(90f), 0.7f, t => 0.9f * Envelope.AttackDecay(t, 0.15f, 0.6f), 0.1f, Color.Brown);
        Effects.Distort(b, 1.5f + size);
        var room = Reverb(b, 0.7f, 0.3f * size, 0.3f * size);
        new Biquad(FilterType.LowPass, 7000f / MathF.Sqrt(size), Rate, 0.7f).Process(room); // big blasts are dark; the fizz stays on small ones
        return Finish(room, 0.3f + 0.02f * v);
    }

    /// <summary>The opening crate smashed: a crack, splintering knocks of wood and a little pop.</summary>
    public static float[] BoxExpolison(int v)
    {
        var b = Buffer(0.75f);
        NoiseBand(b, 461, FilterType.BandPass, Glide(3500f, 1200f, 0.05f), 1f, Decay(0.02f, 1.2f));
        Tone(b, Waveform.Sine, Glide(160f, 60f, 0.12f), Decay(0.08f, 1f));
        var rng = new Noise(462);
        for (int k = 0; k < 9; k++)
        {
            float at = 0.03f + rng.Range(0f, 0.45f) * (k / 9f + 0.2f);
            Knock(b, at, rng.Range(500f, 1300f), rng.Range(0.012f, 0.025f), rng.Range(0.25f, 0.55f) * (1f - at), 463 + k, 7f);
        }
        Effects.Distort(b, 1f);
        return Finish(Reverb(b, 0.4f, 0.2f, 0.15f), 0.26f);
    }
}
