using Tidefray.Engine.Audio.Synthesis;
using static Tidefray.Game.Content.Sound.Sfx;

namespace Tidefray.Game.Content.Sound;

/// <summary>Coins, dollars, gifts, the level-up fanfare: the bright, happy sounds.</summary>
internal static class RewardSounds
{
    /// <summary>A chiptune-ish chime: square plus sine at <paramref name="freq"/>, fast attack, ringing decay.</summary>
    private static void Chime(float[] b, float start, float freq, float tau, float gain, float length = -1f)
    {
        if (length < 0f) length = tau * 9f;
        Tone(b, Waveform.Square, Const(freq), t => gain * 0.35f * Envelope.AttackDecay(t, 0.002f, tau * 0.6f), start, length, 0.5f);
        Tone(b, Waveform.Sine, Const(freq), t => gain * Envelope.AttackDecay(t, 0.002f, tau), start, length);
        Tone(b, Waveform.Sine, Const(freq * 2f), t => gain * 0.25f * Envelope.AttackDecay(t, 0.002f, tau * 0.5f), start, length);
    }

    /// <summary>Coin: the classic two-note "bling" (a short note then a higher ringing one), three pitches.</summary>
    public static float[] CoinPickup(int v)
    {
        var (a, b2) = v switch { 0 => ("B5", "E6"), 1 => ("A5", "D6"), _ => ("C6", "F6") };
        var b = Buffer(0.45f);
        Chime(b, 0f, Note.Frequency(a), 0.05f, 0.7f, 0.07f);
        Chime(b, 0.065f, Note.Frequency(b2), 0.12f, 0.8f);
        return Finish(b, 0.17f);
    }

    /// <summary>Dollar note: a cash register's "cha-ching": the drawer clunks out and the bell rings.</summary>
    public static float[] DolarCollect(int v)
    {
        var b = Buffer(1.0f);
        Knock(b, 0f, 900f, 0.02f, 0.8f, 701, 4f);
        NoiseBand(b, 702, FilterType.BandPass, Const(3000f), 1.5f, t => 0.4f * Envelope.Gate(t, 0.06f, 0.01f), 0.01f, length: 0.07f);
        Knock(b, 0.09f, 1400f, 0.015f, 0.6f, 703, 5f);
        Bell(b, 0.13f, 2637f, 0.35f, 0.5f, (1f, 1f), (1.5f, 0.5f), (2.4f, 0.3f), (3.8f, 0.15f));
        Bell(b, 0.13f, 3136f, 0.3f, 0.35f, (1f, 1f), (2.2f, 0.3f));
        NoiseBand(b, 704, FilterType.BandPass, Glide(2000f, 900f, 0.25f), 2f, t => 0.25f * Envelope.Gate(t, 0.25f, 0.05f), 0.15f, length: 0.26f);
        Knock(b, 0.42f, 500f, 0.04f, 0.7f, 705, 3f);
        return Finish(b, 0.2f);
    }

    /// <summary>Gift picked up: a quick rising major arpeggio with a sparkle on top.</summary>
    public static float[] Bonus(int v)
    {
        var b = Buffer(0.8f);
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (int k = 0; k < notes.Length; k++) Chime(b, k * 0.07f, Note.Frequency(notes[k]), k == 3 ? 0.2f : 0.06f, 0.6f);
        Chime(b, 0.28f, Note.Frequency("E6"), 0.2f, 0.35f);
        Chime(b, 0.28f, Note.Frequency("G6"), 0.2f, 0.25f);
        return Finish(Reverb(b, 0.5f, 0.2f, 0.2f), 0.17f);
    }

    /// <summary>Coins raining: a shower of random high chimes in a major scale, thinning out.</summary>
    public static float[] Bling(int v)
    {
        var b = Buffer(1.3f);
        var rng = new Noise(711);
        int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16, 19 };
        for (int k = 0; k < 18; k++)
        {
            float at = 1.0f * MathF.Pow(k / 18f, 1.3f);
            int midi = 84 + scale[(int)(rng.NextUnit() * scale.Length)];
            Chime(b, at, Note.Frequency(midi), 0.09f, rng.Range(0.3f, 0.6f));
        }
        return Finish(Reverb(b, 0.6f, 0.25f, 0.2f), 0.16f);
    }

    /// <summary>Level-up fanfare: a brassy "ta-ta-ta-taaa" over a chord, with a cymbal swell.</summary>
    public static float[] LevelUp(int v)
    {
        var b = Buffer(2.0f);
        (string Note, float At, float Len)[] line = { ("G4", 0f, 0.12f), ("C5", 0.14f, 0.12f), ("E5", 0.28f, 0.12f), ("G5", 0.42f, 0.9f) };
        foreach (var (note, at, len) in line) Brass(b, at, Note.Frequency(note), len, 0.6f);
        foreach (var note in new[] { "C4", "E4", "G4" }) Brass(b, 0.42f, Note.Frequency(note), 0.9f, 0.25f);
        Brass(b, 0.42f, Note.Frequency("C3"), 0.9f, 0.3f);
        NoiseBand(b, 721, FilterType.HighPass, Const(6000f), 0.7f, t => 0.12f * Envelope.AttackDecay(t, 0.02f, 0.5f), 0.42f);
        Effects.SoftClip(b);
        return Finish(Reverb(b, 0.7f, 0.3f, 0.4f), 0.22f);
    }

    /// <summary>A filtered-saw brass note: the filter opens on the attack as a horn's tone brightens.</summary>
    internal static void Brass(float[] b, float start, float freq, float len, float gain)
    {
        var note = Buffer(len + 0.2f);
        var adsr = new Adsr(0.02f, 0.1f, 0.75f, 0.15f);
        Tone(note, Waveform.Saw, t => freq * (1f + 0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t)), t => adsr.Level(t, len));
        Tone(note, Waveform.Saw, Const(freq * 1.003f), t => 0.5f * adsr.Level(t, len));
        var filter = new Biquad(FilterType.LowPass, 800f, Rate, 1.2f);
        filter.ProcessSwept(note, t => 800f + freq * 5f * Envelope.AttackDecay(t, 0.03f, 0.25f) + freq * 1.5f);
        Mixing.Add(b, note, gain, N(start));
    }

    /// <summary>The weapon pick opens: a drum roll snapping into a bright "get ready" chord stab.</summary>
    public static float[] Readytogo(int v)
    {
        var b = Buffer(1.1f);
        for (int k = 0; k < 8; k++)
            NoiseBand(b, 731 + k, FilterType.BandPass, Const(2200f), 0.8f, Decay(0.03f, 0.2f + 0.06f * k), k * 0.04f, length: 0.1f);
        Tone(b, Waveform.Sine, Glide(180f, 60f, 0.1f), Decay(0.1f, 0.9f), 0.34f);
        NoiseBand(b, 741, FilterType.BandPass, Const(1800f), 0.9f, Decay(0.08f, 0.8f), 0.34f);
        foreach (var note in new[] { "D5", "F#5", "A5", "D6" }) Brass(b, 0.34f, Note.Frequency(note), 0.35f, 0.3f);
        return Finish(Reverb(b, 0.5f, 0.25f, 0.3f), 0.21f);
    }
}
