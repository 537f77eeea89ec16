/*
 * Checks the building blocks of the synthesiser by measuring the sound they produce instead of
 * comparing stored samples. Most signals come from Render, which fills a one-channel buffer at
 * 44100 samples a second, and are judged by peak, RMS, mean or zero crossings within a tolerance.
 * Filters, scaling, normalising and clipping change the buffer they are given, so a test clones it
 * first where it still needs the input. Echo, Reverb and Crossfade hand back their result, whose
 * length can differ from the input's. Envelopes, sweeps, note names and pan gains are compared
 * with values worked out by hand.
 */
using Tidefray.Engine.Audio.Synthesis;

namespace Tidefray.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = 44100;

    /// <summary>
    /// One oscillator serves the whole buffer, so its phase runs on from sample to sample. The
    /// length is cut to a whole number of samples: 0.5 seconds gives 22050.
    /// </summary>
    private static float[] Render(Waveform w, float freq, float seconds, float pulseWidth = 0.5f)
    {
        var osc = new Oscillator(w, Rate, pulseWidth);
        var b = new float[(int)(seconds * Rate)];
        for (int i = 0; i < b.Length; i++) b[i] = osc.Next(freq);
        return b;
    }

    private static int RisingZeroCrossings(float[] b)
    {
        int n = 0;
        // A cycle counts once, where a negative sample is followed by one at or above zero. A rise
        // at the very first sample has no predecessor and is missed, which the margin of one in
        // the frequency test allows for.
        for (int i = 1; i < b.Length; i++) if (b[i - 1] < 0f && b[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 110f)]
    [InlineData(Waveform.Pulse, 550f)]
    public void Oscillators_run_at_their_frequency_centred_and_within_full_scale(Waveform w, float freq)
    {
        var b = Render(w, freq, 1f, 0.3f);
        // The buffer lasts one second, so the number of cycles equals the frequency in hertz.
        Assert.InRange(RisingZeroCrossings(b), freq - 1, freq + 1);
        Assert.InRange(Mixing.Peak(b), 0.9f, 1.15f); // PolyBLEP may overshoot a little at the edges
        float mean = b.Average();
        // A pulse of width 0.3 is at +1 for 0.3 of the cycle and at -1 for 0.7, a mean of -0.4.
        // The square gets the same width argument and must still average zero.
        float expectedMean = w == Waveform.Pulse ? 0.3f * 1 + 0.7f * -1 : 0f;
        Assert.InRange(mean, expectedMean - 0.02f, expectedMean + 0.02f);
    }

    [Fact]
    public void Pulse_width_sets_the_duty_cycle()
    {
        var b = Render(Waveform.Pulse, 100f, 1f, 0.2f);
        // The share of positive samples is the duty cycle: at 100 Hz a cycle is 441 samples, of
        // which about 88 should be high.
        float high = b.Count(s => s > 0f) / (float)b.Length;
        Assert.InRange(high, 0.19f, 0.21f);
    }

    [Theory]
    [InlineData(FilterType.LowPass, 100f, 0.9f, 1.05f)]
    [InlineData(FilterType.LowPass, 8000f, 0f, 0.03f)]
    [InlineData(FilterType.HighPass, 100f, 0f, 0.05f)]
    [InlineData(FilterType.HighPass, 8000f, 0.9f, 1.05f)]
    [InlineData(FilterType.BandPass, 1000f, 0.9f, 1.05f)]
    [InlineData(FilterType.BandPass, 8000f, 0f, 0.2f)]
    public void Biquad_passes_and_stops_as_its_type_says(FilterType type, float toneHz, float minGain, float maxGain)
    {
        var b = Render(Waveform.Sine, toneHz, 0.5f);
        // The filter stays at 1000 Hz while the cases move the tone, so 100 and 8000 Hz lie well
        // to either side of it.
        var filter = new Biquad(type, 1000f, Rate, 2f);
        filter.Process(b);
        // The tone has an amplitude of 1, so the peak that comes out is the gain at its frequency.
        float gain = Mixing.Peak(b.AsSpan(b.Length / 2)); // after the filter has settled
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void One_pole_low_pass_is_3dB_down_at_its_cutoff()
    {
        var b = Render(Waveform.Sine, 1000f, 0.5f);
        new OnePole(FilterType.LowPass, 1000f, Rate).Process(b);
        // 3 dB down is a factor of 1 / sqrt(2), about 0.707. The first half is left out so that
        // the filter's start does not count.
        Assert.InRange(Mixing.Peak(b.AsSpan(b.Length / 2)), 0.66f, 0.76f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]       // half way up the attack
    [InlineData(0.1f, 1f)]          // top of the attack
    [InlineData(0.2f, 0.75f)]       // half way down the decay to 0.5
    [InlineData(0.5f, 0.5f)]        // sustain
    [InlineData(1.0f, 0.5f)]        // gate ends: release starts from the sustain
    [InlineData(1.1f, 0.125f)]      // half way through the release (quadratic fall)
    [InlineData(1.2f, 0f)]
    [InlineData(5f, 0f)]
    public void Adsr_levels(float t, float expected)
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.2 s. At 1.1 s, with the gate
        // ending at 1, half the release is left: 0.5 * 0.5 * 0.5 = 0.125.
        var adsr = new Adsr(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(expected, adsr.Level(t, gate: 1f), 3);
    }

    [Fact]
    public void Adsr_released_during_the_attack_falls_from_where_it_was()
    {
        var adsr = new Adsr(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(0.5f, adsr.Level(0.05f, gate: 0.05f), 3);
        // The release starts from the 0.5 reached at 0.05 s, not from the sustain or the full
        // level; half way through it a quarter of that is left.
        Assert.Equal(0.125f, adsr.Level(0.15f, gate: 0.05f), 3);
    }

    [Fact]
    public void Exponential_sweep_passes_the_geometric_mean_half_way_and_holds_its_end()
    {
        var sweep = new Sweep(100f, 400f, 1f);
        // The exponential sweep multiplies by equal factors in equal times: sqrt(100 * 400) = 200
        // half way, where the linear one gives 250.
        Assert.Equal(200f, sweep.At(0.5f), 2);
        Assert.Equal(400f, sweep.At(3f));
        Assert.Equal(250f, new Sweep(100f, 400f, 1f, Exponential: false).At(0.5f), 2);
    }

    [Fact]
    public void Noise_is_repeatable_by_seed_and_differs_between_seeds()
    {
        var a = new Noise(7);
        var b = new Noise(7);
        var c = new Noise(8);
        // ToArray runs the lazy query once. Enumerating it again would draw further numbers from
        // the generator and break the comparison.
        var sa = Enumerable.Range(0, 1000).Select(_ => a.NextWhite()).ToArray();
        var sb = Enumerable.Range(0, 1000).Select(_ => b.NextWhite()).ToArray();
        var sc = Enumerable.Range(0, 1000).Select(_ => c.NextWhite()).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
        Assert.All(sa, s => Assert.InRange(s, -1f, 1f));
        Assert.InRange(sa.Average(), -0.1f, 0.1f);
    }

    [Fact]
    public void Pink_noise_has_less_treble_than_white()
    {
        var n = new Noise(3);
        var white = new float[Rate];
        var pink = new float[Rate];
        for (int i = 0; i < Rate; i++) { white[i] = n.NextWhite(); pink[i] = n.NextPink(); }
        // The share of the RMS left above 5000 Hz. Being a ratio, it does not depend on how loud
        // each noise is overall.
        float Treble(float[] x)
        {
            // The filter overwrites its buffer, and the full signal is still needed for the
            // divisor.
            var hp = (float[])x.Clone();
            new Biquad(FilterType.HighPass, 5000f, Rate).Process(hp);
            return Mixing.Rms(hp) / Mixing.Rms(x);
        }
        Assert.True(Treble(pink) < Treble(white) * 0.6f);
        Assert.InRange(Mixing.Peak(pink), 0.2f, 1.2f);
    }

    /// <summary>
    /// Octave -1 starts at 0 and each octave adds 12, so F#3 is 4 * 12 + 6 = 54 and Bb2 is 3 * 12 +
    /// 10 = 46. Lower case is accepted.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    public void Note_names(string name, int midi)
    {
        Assert.Equal(midi, Note.Parse(name));
    }

    /// <summary>
    /// Nothing at all, a letter outside A to G, a missing octave, and an octave that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string name)
    {
        Assert.False(Note.TryParse(name, out _));
        Assert.Throws<FormatException>(() => Note.Parse(name));
    }

    [Fact]
    public void A4_is_440_hz() => Assert.Equal(440f, Note.Frequency("A4"), 3);

    /// <summary>
    /// The squares of the two gains add up to 1 at each position, so the power stays level: in the
    /// centre 0.7071 squared is 0.5 on each side.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 0.70710677f, 0.70710677f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(5f, 0f, 1f)] // clamped
    public void Equal_power_pan_law(float pan, float left, float right)
    {
        Mixing.PanGains(pan, out float l, out float r);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void Loudness_normalising_never_passes_the_peak_ceiling_and_leaves_silence_alone()
    {
        var spike = new float[Rate / 2];
        // One spike of 0.1 has an RMS of about 0.002 over 2205 samples, so reaching 0.3 would push
        // its peak far past 0.8. The ceiling decides the gain.
        spike[100] = 0.1f;
        Mixing.NormalizeLoudness(spike, Rate, loudness: 0.3f, maxPeak: 0.8f);
        Assert.Equal(0.8f, Mixing.Peak(spike), 4);

        var tone = Render(Waveform.Sine, 440f, 0.5f);
        Mixing.Scale(tone, 0.1f);
        // A sine with an RMS of 0.3 peaks at about 0.42, below the ceiling, so here the loudness
        // target decides the gain.
        Mixing.NormalizeLoudness(tone, Rate, loudness: 0.3f, maxPeak: 0.9f);
        Assert.Equal(0.3f, Mixing.MaxWindowRms(tone, Rate / 20), 2);

        // Silence has an RMS of zero, from which no finite gain can be worked out; the samples
        // must come back as zeros.
        var silent = new float[100];
        Mixing.NormalizeLoudness(silent, Rate, 0.3f);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_the_delay_with_falling_level()
    {
        var impulse = new float[10];
        impulse[0] = 1f;
        // 0.1 s at 1000 Hz is 100 samples. The first repeat has the mix level 0.5 and each later
        // one is halved by the feedback. The result runs on past the ten input samples.
        var echoed = Effects.Echo(impulse, 1000, delay: 0.1f, feedback: 0.5f, mix: 0.5f);
        Assert.Equal(1f, echoed[0]);
        Assert.Equal(0.5f, echoed[100], 5);
        Assert.Equal(0.25f, echoed[200], 5);
        Assert.Equal(0.125f, echoed[300], 5);
        Assert.Equal(0f, echoed[150]);
    }

    [Fact]
    public void Reverb_adds_a_decaying_tail_after_the_sound()
    {
        var click = new float[Rate / 10];
        click[0] = 1f;
        var wet = Effects.Reverb(click, Rate, roomSize: 0.6f, damping: 0.5f, wet: 1f, tail: 1f);
        // Starts 0.05 s in, clear of the click itself, and spans 0.2 s; the late window is the
        // last 0.2 s of the tail.
        float early = Mixing.Rms(wet.AsSpan(Rate / 20, Rate / 5));
        float late = Mixing.Rms(wet.AsSpan(wet.Length - Rate / 5));
        Assert.True(early > 0.001f);
        Assert.True(late < early);
    }

    [Fact]
    public void Soft_clip_and_distortion_stay_within_full_scale()
    {
        var b = Render(Waveform.Sine, 100f, 0.1f);
        Mixing.Scale(b, 4f);
        // Cloned before either effect runs, since both work in place and each must get the sine at
        // a peak of 4.
        var d = (float[])b.Clone();
        Effects.Distort(d, 5f);
        Effects.SoftClip(b);
        Assert.InRange(Mixing.Peak(b), 0.99f, 1f);
        Assert.InRange(Mixing.Peak(d), 0.99f, 1.0001f);
    }

    [Fact]
    public void Crossfaded_loop_joins_without_a_step_where_the_raw_buffer_would_click()
    {
        // 441.7 Hz does not fit a whole number of cycles into the buffer: raw, its loop point jumps.
        var raw = Render(Waveform.Sine, 441.7f, 1.1f);
        // The steepest move of a sine between two neighbouring samples, here about 0.063.
        float typicalStep = 2f * MathF.PI * 441.7f / Rate;
        Assert.True(SeamlessLoop.SeamStep(raw) > 5 * typicalStep);
        var looped = SeamlessLoop.Crossfade(raw, Rate / 10);
        // The overlap is spent on the fade, so the loop is 4410 samples shorter than its source.
        Assert.Equal(raw.Length - Rate / 10, looped.Length);
        Assert.True(SeamlessLoop.SeamStep(looped) <= 1.5f * typicalStep);
    }

    [Fact]
    public void Cycle_exact_length_holds_whole_cycles_of_every_tone()
    {
        int n = SeamlessLoop.CycleExactLength(Rate, 0.9f, 1.1f, 50f, 75f);
        Assert.InRange(n, (int)(0.9f * Rate), (int)(1.1f * Rate));
        // n * frequency / Rate is the number of cycles, so no remainder means whole ones. 50 and
        // 75 Hz both fit only into multiples of 1764 samples.
        Assert.Equal(0, n * 50 % Rate);
        Assert.Equal(0, n * 75 % Rate);
        var b = Render(Waveform.Sine, 50f, n / (float)Rate);
        // With whole cycles the seam is just one more ordinary step of the sine; the extra 1%
        // leaves room for rounding.
        Assert.True(SeamlessLoop.SeamStep(b) < 2f * MathF.PI * 50f / Rate * 1.01f);
    }
}
