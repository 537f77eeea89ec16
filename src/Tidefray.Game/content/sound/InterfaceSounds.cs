using Tidefray.Engine.Audio.Synthesis;
using static Tidefray.Game.Content.Sound.Sfx;

namespace Tidefray.Game.Content.Sound;

/// <summary>Buttons, panels, doors between scenes, the countdown, cards.</summary>
internal static class InterfaceSounds
{
    /// <summary>The scene door: [0] opening (slides apart with a rising rumble, a light latch), [1] closing (slides shut, a heavy clunk).</summary>
    public static float[] OpenCloseDoor(int v)
    {
        bool opening = v == 0;
        var b = Buffer(0.85f);
        float slide = 0.45f;
        float start = opening ? 0.08f : 0f;
        NoiseBand(b, 801 + v, FilterType.BandPass, opening ? Glide(500f, 1800f, slide) : Glide(1600f, 450f, slide), 1.3f, t => 0.8f * Envelope.Gate(t, slide, 0.12f), start, Color.Pink, slide);
        NoiseBand(b, 811 + v, FilterType.LowPass, Const(140f), 0.8f, t => 0.9f * Envelope.Gate(t, slide, 0.1f), start, Color.Brown, slide);
        Crackle(b, 821 + v, 60f, t => 0.12f * Envelope.Gate(t, slide, 0.05f), start, 1500f);
        if (opening)
        {
            Knock(b, 0f, 1600f, 0.012f, 0.5f, 831, 5f);
            Knock(b, start + slide, 700f, 0.03f, 0.5f, 832, 4f);
        }
        else
        {
            Knock(b, slide, 260f, 0.07f, 1.3f, 833, 2.5f);
            Tone(b, Waveform.Sine, Glide(110f, 50f, 0.1f), Decay(0.08f, 0.8f), slide);
            Knock(b, slide + 0.005f, 1200f, 0.02f, 0.4f, 834, 5f);
        }
        return Finish(Reverb(b, 0.4f, 0.2f, 0.2f), 0.2f);
    }

    /// <summary>Menu button: a round, quick upward "pop".</summary>
    public static float[] ButtonOpen(int v)
    {
        var b = Buffer(0.14f);
        Tone(b, Waveform.Sine, Glide(380f, 980f, 0.05f), Decay(0.035f, 1f, 0.002f));
        Tone(b, Waveform.Triangle, Glide(760f, 1960f, 0.05f), Decay(0.02f, 0.25f, 0.002f));
        return Finish(b, 0.17f);
    }

    /// <summary>Panel closing: the pop turned round, falling.</summary>
    public static float[] ButtonClose(int v)
    {
        var b = Buffer(0.14f);
        Tone(b, Waveform.Sine, Glide(900f, 330f, 0.06f), Decay(0.04f, 1f, 0.002f));
        Tone(b, Waveform.Triangle, Glide(1800f, 660f, 0.06f), Decay(0.02f, 0.2f, 0.002f));
        return Finish(b, 0.16f);
    }

    /// <summary>Menus sliding away: an airy swoosh falling in pitch.</summary>
    public static float[] Menu(int v)
    {
        var b = Buffer(0.4f);
        NoiseBand(b, 841, FilterType.BandPass, Glide(3000f, 600f, 0.3f), 1.5f, t => Envelope.Gate(t, 0.32f, 0.12f));
        return Finish(b, 0.13f);
    }

    /// <summary>Buying the second chance: a coin drop then a rising "yes!" chord.</summary>
    public static float[] ButtonBuy(int v)
    {
        var b = Buffer(0.65f);
        Knock(b, 0f, 3200f, 0.02f, 0.4f, 851, 8f);
        foreach (var (note, at) in new[] { ("E6", 0.05f), ("G6", 0.12f), ("C7", 0.19f) })
        {
            float f = Note.Frequency(note);
            Tone(b, Waveform.Square, Const(f), t => 0.18f * Envelope.AttackDecay(t, 0.002f, 0.08f), at);
            Tone(b, Waveform.Sine, Const(f), t => 0.5f * Envelope.AttackDecay(t, 0.002f, 0.15f), at);
        }
        return Finish(Reverb(b, 0.4f, 0.2f, 0.15f), 0.16f);
    }

    /// <summary>Countdown tick: a woodblock "tick" then a lower "tock".</summary>
    public static float[] Tictac(int v)
    {
        var b = Buffer(0.45f);
        Knock(b, 0f, 2400f, 0.018f, 0.9f, 861, 10f);
        Knock(b, 0.22f, 1600f, 0.022f, 0.9f, 862, 10f);
        return Finish(b, 0.17f);
    }

    /// <summary>Picks and steps: a crisp little click.</summary>
    public static float[] ScrollClick(int v)
    {
        var b = Buffer(0.08f);
        Knock(b, 0f, 3300f, 0.006f, 1f, 871, 6f);
        Tone(b, Waveform.Sine, Const(1800f), Decay(0.008f, 0.3f));
        return Finish(b, 0.15f);
    }

    /// <summary>A card flipped: a papery flick and a snap.</summary>
    public static float[] FlipCard(int v)
    {
        float p = 1f + 0.12f * v;
        var b = Buffer(0.18f);
        NoiseBand(b, 881 + v, FilterType.BandPass, Glide(1500f * p, 4500f * p, 0.07f), 1.5f, t => Envelope.Gate(t, 0.08f, 0.03f) * 0.6f);
        Knock(b, 0.075f, 2600f * p, 0.008f, 0.8f, 891 + v, 5f);
        return Finish(b, 0.15f);
    }

    /// <summary>The silent clip that ends a looping sound when it is put on the source.</summary>
    public static float[] None(int v) => new float[N(0.1f)];
}
