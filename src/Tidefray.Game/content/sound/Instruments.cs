/*
 * Builds synthesised instruments as functions: each factory takes tone settings and returns a
 * renderer that turns one note (midi, velocity, gate, sample rate) into a new sample buffer.
 * Oscillators, filters and noise are created inside the renderer, so notes share no running state
 * and may overlap. The drums and FmBell set their length from their own decay and ignore gate,
 * while the other pitched instruments let gate shape the length. Drums ignore midi as well.
 */
using Tidefray.Engine.Audio.Synthesis;

namespace Tidefray.Game.Content.Sound;

/// <summary>The music's instruments, as note renderers for the step sequencer.</summary>
internal static class Instruments
{
    /// <summary>
    /// Rounds down to whole samples but returns at least one, so a zero or negative length still
    /// gives a usable buffer; 0.5 s at 44100 Hz gives 22050 samples.
    /// </summary>
    private static float[] Buf(float seconds, int rate) => new float[System.Math.Max(1, (int)(seconds * rate))];

    /// <summary>
    /// Punch scales the starting pitch, the click and the distortion together: 1.1 starts the sweep
    /// at 176 Hz instead of 160, and it still lands on 45 Hz.
    /// </summary>
    public static NoteRenderer Kick(float punch = 1f) => (midi, vel, gate, rate) =>
    {
        var b = Buf(0.35f, rate);
        var osc = new Oscillator(Waveform.Sine, rate);
        var sweep = new Sweep(160f * punch, 45f, 0.08f);
        var noise = new Noise(1);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // The noise has a 3 ms decay, so it only adds a click to the attack and leaves the
            // sine to carry the body.
            b[i] = vel * (osc.Next(sweep.At(t)) * Envelope.AttackDecay(t, 0.001f, 0.12f) + 0.3f * punch * noise.NextWhite() * Envelope.Exponential(t, 0.003f));
        }
        Effects.Distort(b, 0.6f * punch);
        return b;
    };

    public static NoteRenderer Snare(float tone = 190f, float brightness = 1f) => (midi, vel, gate, rate) =>
    {
        var b = Buf(0.3f, rate);
        var osc = new Oscillator(Waveform.Triangle, rate);
        var noise = new Noise(2);
        // This is a high pass that keeps the noise out of the drum's body; brightness 1.2 puts its
        // cutoff at 1440 Hz.
        var bp = new Biquad(FilterType.HighPass, 1200f * brightness, rate, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // The body starts near one and a half times tone, 285 Hz for the default 190, and
            // drops back within a few hundredths of a second, which gives the stroke its snap.
            b[i] = vel * (0.6f * osc.Next(tone * (1f + 0.5f * Envelope.Exponential(t, 0.01f))) * Envelope.Exponential(t, 0.04f)
                          + 0.8f * bp.Process(noise.NextWhite()) * Envelope.AttackDecay(t, 0.001f, 0.07f));
        }
        return b;
    };

    public static NoteRenderer Clap() => (midi, vel, gate, rate) =>
    {
        var b = Buf(0.3f, rate);
        var noise = new Noise(3);
        var bp = new Biquad(FilterType.BandPass, 1500f, rate, 1.2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            float env = 0f;
            // Three 6 ms bursts start at 0, 11 and 22 ms, like hands not quite together, and the
            // longer tail follows at 33 ms. Before a burst starts its time is negative, so this
            // relies on AttackDecay giving zero there.
            for (int k = 0; k < 3; k++) env += Envelope.AttackDecay(t - k * 0.011f, 0.001f, 0.006f);
            env += Envelope.AttackDecay(t - 0.033f, 0.001f, 0.08f);
            b[i] = vel * 1.4f * bp.Process(noise.NextWhite()) * env;
        }
        return b;
    };

    /// <summary>Hi-hat: <paramref name="decay"/> short for closed, long for open or a shaker.</summary>
    public static NoteRenderer Hat(float decay = 0.025f, float cutoff = 7000f) => (midi, vel, gate, rate) =>
    {
        // Seven decay times leave the tail near silence before the buffer ends: 0.025 lasts 0.175
        // s, and the crash's 0.45 lasts 3.15 s.
        var b = Buf(decay * 7f, rate);
        // The noise number follows the decay, 29 for 0.025 and 454 for 0.45, so hats of different
        // lengths don't share one noise pattern.
        var noise = new Noise(4 + (int)(decay * 1000));
        var hp = new Biquad(FilterType.HighPass, cutoff, rate, 0.9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            b[i] = vel * hp.Process(noise.NextWhite()) * Envelope.AttackDecay(t, 0.001f, decay);
        }
        return b;
    };

    public static NoteRenderer Crash() => Hat(0.45f, 4500f);

    /// <summary>A bass with a filter that snaps shut: saw for drive, square sub under it.</summary>
    public static NoteRenderer SawBass(float cutoff = 900f, float resonance = 2f) => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        var adsr = new Adsr(0.003f, 0.12f, 0.7f, 0.05f);
        // The length comes from the envelope and not from gate alone, so the release after the
        // gate has room to finish.
        var b = Buf(adsr.Duration(gate) + 0.01f, rate);
        var saw = new Oscillator(Waveform.Saw, rate);
        var sub = new Oscillator(Waveform.Square, rate);
        var lp = new Biquad(FilterType.LowPass, cutoff, rate, resonance);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // The cutoff moves every 16th sample, which spares recomputing the filter each time.
            // With cutoff 900 it falls from 1800 Hz towards 450; sample 0 already sets it, so the
            // constructor's value is replaced before any sound passes.
            if ((i & 15) == 0) lp.SetCutoff(180f + cutoff * (0.3f + 1.5f * Envelope.Exponential(t, 0.06f)));
            b[i] = vel * adsr.Level(t, gate) * lp.Process(0.7f * saw.Next(f) + 0.4f * sub.Next(f * 0.5f));
        }
        return b;
    };

    /// <summary>A round, soft bass: sine with a touch of triangle.</summary>
    public static NoteRenderer RoundBass() => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        var adsr = new Adsr(0.005f, 0.2f, 0.6f, 0.08f);
        var b = Buf(adsr.Duration(gate) + 0.01f, rate);
        var sine = new Oscillator(Waveform.Sine, rate);
        var tri = new Oscillator(Waveform.Triangle, rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // Both waves share one frequency, so the triangle adds only weak odd harmonics and no
            // filter is needed to keep the bass soft.
            b[i] = vel * adsr.Level(t, gate) * (0.8f * sine.Next(f) + 0.3f * tri.Next(f));
        }
        return b;
    };

    /// <summary>A plucked, woody bass for walking lines.</summary>
    public static NoteRenderer PluckBass() => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        var b = Buf(MathF.Min(gate + 0.1f, 0.8f), rate);
        var tri = new Oscillator(Waveform.Triangle, rate);
        var saw = new Oscillator(Waveform.Saw, rate);
        var lp = new Biquad(FilterType.LowPass, 1200f, rate, 1f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // A short note is cut off while the pluck is still ringing, so the gate is measured
            // against the real buffer length to fade the end and avoid a click.
            float env = Envelope.AttackDecay(t, 0.003f, 0.25f) * Envelope.Gate(t, b.Length / (float)rate, 0.02f);
            b[i] = vel * env * lp.Process(tri.Next(f) + 0.3f * saw.Next(f) * Envelope.Exponential(t, 0.05f));
        }
        return b;
    };

    /// <summary>A chiptune lead: narrow pulse with delayed vibrato, bright and cheerful.</summary>
    public static NoteRenderer PulseLead(float width = 0.25f) => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        var adsr = new Adsr(0.005f, 0.1f, 0.65f, 0.08f);
        var b = Buf(adsr.Duration(gate) + 0.01f, rate);
        var osc = new Oscillator(Waveform.Pulse, rate, width);
        var osc2 = new Oscillator(Waveform.Pulse, rate, 0.5f);
        var lp = new OnePole(FilterType.LowPass, 5000f, rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // Vibrato waits 0.15 s, then grows to its full 0.6 % depth by 0.4 s; at 0.275 s it is
            // at half depth. Short notes therefore stay steady.
            float vib = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, (t - 0.15f) * 4f)) * MathF.Sin(2 * MathF.PI * 5.5f * t);
            // The second pulse sits 0.4 % sharp, so the two beat slowly against each other and
            // thicken the tone.
            b[i] = vel * adsr.Level(t, gate) * lp.Process(0.6f * osc.Next(f * vib) + 0.25f * osc2.Next(f * vib * 1.004f));
        }
        return b;
    };

    /// <summary>An FM bell or marimba: <paramref name="ratio"/> sets the colour, <paramref name="decay"/> how long it rings.</summary>
    public static NoteRenderer FmBell(float ratio = 3.5f, float index = 2.5f, float decay = 0.5f) => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        var b = Buf(decay * 5f, rate);
        var carrier = new Oscillator(Waveform.Sine, rate);
        var mod = new Oscillator(Waveform.Sine, rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            // Modulation dies in about a third of the note's decay, so the strike is bright and
            // the ring mellows towards a plain sine. Dividing by 2 pi below turns the index from
            // radians into cycles.
            float m = mod.Next(f * ratio) * index * Envelope.Exponential(t, decay * 0.35f);
            b[i] = vel * Envelope.AttackDecay(t, 0.002f, decay) * carrier.Next(f, m / (2f * MathF.PI));
        }
        return b;
    };

    /// <summary>A warm pad: three detuned saws through a low pass, slow in and out.</summary>
    public static NoteRenderer Pad(float cutoff = 1400f) => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        var adsr = new Adsr(0.25f, 0.3f, 0.8f, 0.5f);
        var b = Buf(adsr.Duration(gate) + 0.01f, rate);
        // The three saws start a third of a cycle apart, so their jumps don't pile up on the first
        // samples.
        var a = new Oscillator(Waveform.Saw, rate, 0.5f, 0.0);
        var c = new Oscillator(Waveform.Saw, rate, 0.5f, 0.33);
        var d = new Oscillator(Waveform.Saw, rate, 0.5f, 0.66);
        var lp = new Biquad(FilterType.LowPass, cutoff, rate, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            b[i] = vel * adsr.Level(t, gate) * lp.Process((a.Next(f) + c.Next(f * 1.006f) + d.Next(f * 0.994f)) * 0.33f);
        }
        return b;
    };

    /// <summary>A short square "blip" for arpeggios and off-beat chord stabs.</summary>
    public static NoteRenderer Blip(float decay = 0.08f, Waveform wave = Waveform.Square) => (midi, vel, gate, rate) =>
    {
        float f = Note.Frequency(midi);
        // Gate can shorten a blip but not stretch it past four decays: with decay 0.05 the buffer
        // is at most 0.22 s.
        var b = Buf(MathF.Min(gate, decay * 4f) + 0.02f, rate);
        var osc = new Oscillator(wave, rate, 0.5f);
        var lp = new OnePole(FilterType.LowPass, 3500f, rate);
        float len = b.Length / (float)rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            b[i] = vel * Envelope.AttackDecay(t, 0.002f, decay) * Envelope.Gate(t, len, 0.01f) * lp.Process(osc.Next(f));
        }
        return b;
    };
}
