/*
 * Checks the step sequencer by rendering very short songs at 1000 samples a second and reading
 * single samples by their position. A test adds tracks and patterns, calls Play with the order of
 * pattern indices, and only then renders, because Render without a Play throws. The instruments
 * are small functions that return a marker or a constant, so the value found at a frame tells
 * which note reached it and at what level. The last tests check how drum grids and note lines
 * become events, and which input is refused.
 */
using Tidefray.Engine.Audio.Synthesis;

namespace Tidefray.Engine.Tests.Audio;

public class SequencerTests
{
    private const int Rate = 1000; // small numbers make the sample positions easy to check

    // An instrument that writes its note as a marker: one sample of value velocity, then (length) samples of midi/1000.
    private static float[] Marker(int midi, float velocity, float gate, int rate)
    {
        // The length is fixed: one sample of velocity and four of midi / 1000, whatever the gate
        // and rate. Midi 500 gives 0.5 at offsets 1 to 4.
        var b = new float[5];
        b[0] = velocity;
        for (int i = 1; i < 5; i++) b[i] = midi / 1000f;
        return b;
    }

    private static Sequencer Make(float tempo = 60f, float swing = 0f)
    {
        // At tempo 60 a beat is 1000 samples, so each of its 4 steps is 250. The mix is scaled to
        // a peak of 1, so a song whose loudest sample is already 1 keeps its levels.
        var s = new Sequencer(tempo, 4, Rate) { Swing = swing, MasterPeak = 1f };
        s.AddTrack("marker", Marker, volume: 1f, pan: 1f); // hard right: the right channel carries it at gain 1
        return s;
    }

    /// <summary>
    /// Left and right samples alternate, so frame 300 has its right sample at index 601.
    /// </summary>
    private static float Right(float[] stereo, int frame) => stereo[2 * frame + 1];

    [Fact]
    public void Song_length_is_a_whole_number_of_steps()
    {
        var s = Make(tempo: 60f);
        s.AddPattern(16);
        s.AddPattern(8);
        s.Play(0, 1, 0);
        Assert.Equal(250, s.StepSamples);          // 60 bpm, 4 steps a beat, 1000 Hz
        // Patterns 0, 1, 0 give 16 + 8 + 16 = 40 steps, which is 40 * 250 = 10000 frames and two
        // floats a frame.
        Assert.Equal(40, s.TotalSteps);
        Assert.Equal(10000, s.LengthFrames);
        Assert.Equal(20000, s.Render().Length);
    }

    [Fact]
    public void Notes_start_on_their_step_and_swing_pushes_the_odd_ones()
    {
        var s = Make(swing: 0.2f);
        s.AddPattern(4).Hit(0, 0, 60, 1f).Hit(0, 1, 60, 0.5f).Hit(0, 2, 60, 0.25f);
        s.Play(0);
        var r = s.Render();
        Assert.Equal(1f, Right(r, 0), 4);
        Assert.Equal(0.5f, Right(r, 250 + 50), 4);   // step 1 late by 0.2 of a step
        // The marker of step 0 ends at frame 4, so sound here would mean that step 1 had not been
        // moved.
        Assert.Equal(0f, Right(r, 250), 4);
        Assert.Equal(0.25f, Right(r, 500), 4);
        Assert.Equal(0f, r[0], 4);                    // hard right: nothing on the left
    }

    [Fact]
    public void Tails_past_the_end_wrap_onto_the_start_so_the_loop_is_seamless()
    {
        var s = Make();
        s.AddPattern(4).Hit(0, 3, 500, 1f);
        s.Play(0);
        var r = s.Render(); // 1000 frames; the note starts at 750 and fits. Move it to the last frames:
        // Frame 750 holds the velocity; 751 is the first sample of 500 / 1000.
        Assert.Equal(0.5f, Right(r, 751), 4);

        var t = new Sequencer(60f, 4, Rate) { MasterPeak = 1f };
        // 400 samples from frame 750 reach 1150, which is 150 past the end of the 1000-frame loop.
        t.AddTrack("long", (m, v, g, rate) => Enumerable.Repeat(0.5f, 400).ToArray(), 1f, 1f);
        t.AddPattern(4).Hit(0, 3);
        t.Play(0);
        var w = t.Render();
        Assert.Equal(1f, Right(w, 999), 4);   // peak-normalised to 1
        Assert.Equal(1f, Right(w, 0), 4);     // the last 150 samples of the note land at the start
        Assert.Equal(1f, Right(w, 149), 4);
        Assert.Equal(0f, Right(w, 150), 4);
    }

    [Fact]
    public void Each_distinct_note_is_rendered_once()
    {
        int calls = 0;
        var s = new Sequencer(120f, 4, Rate);
        s.AddTrack("counting", (m, v, g, rate) => { calls++; return new float[] { v }; });
        var p = s.AddPattern(16).Hits(0, "x.x.x.x.X...X...");
        s.Play(0, 0, 0);
        s.Render();
        // Three passes of six hits make 18 notes, but they differ only in velocity (0.75 and 1),
        // so two renders serve them all.
        Assert.Equal(2, calls); // 'x' and 'X'
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Rendering_into_a_used_buffer_overwrites_it_and_only_a_send_rings_past_the_note(float send)
    {
        var s = new Sequencer(60f, 4, Rate) { MasterPeak = 1f, ReverbRoom = 0.8f };
        s.AddTrack("short", (m, v, g, rate) => Enumerable.Repeat(0.5f, 50).ToArray(), 1f, 1f, reverbSend: send);
        s.AddPattern(4).Hit(0, 2); // frames 500-549 of 1000
        s.Play(0);
        var fresh = s.Render();
        // The fill value lies above the peak of 1, so a frame that was skipped or added to would
        // differ from the fresh render.
        var used = Enumerable.Repeat(7f, fresh.Length).ToArray();
        s.RenderInto(used);
        Assert.Equal(fresh, used);

        Assert.True(Right(fresh, 520) > 0.5f);
        float after = Enumerable.Range(560, 440).Max(f => MathF.Abs(Right(fresh, f)));
        // Nothing is played before frame 500, so sound here can only be reverb carried round from
        // the end of the loop.
        float wrapped = Enumerable.Range(0, 500).Max(f => MathF.Abs(Right(fresh, f))); // the tail of the loop before
        if (send > 0f)
        {
            Assert.True(after > 1e-3f);
            Assert.True(wrapped > 1e-4f);
        }
        else
        {
            Assert.Equal(0f, after);
            Assert.Equal(0f, wrapped);
        }
    }

    [Fact]
    public void Drum_grids_and_note_lines_parse_into_events()
    {
        // In the grid a dot is a rest. In the note line a dash lengthens the note before it, so
        // "C4 - -" lasts 3 steps, while ! gives full velocity and ? less than an unmarked note.
        var p = new Pattern(8).Hits(0, "X.x.o...").Notes(1, "C4 - - . E4! . G4? -");
        var drums = p.Events.Where(e => e.Track == 0).ToArray();
        Assert.Equal(new[] { 0, 2, 4 }, drums.Select(d => d.Step));
        Assert.Equal(new[] { 1f, 0.75f, 0.4f }, drums.Select(d => d.Velocity));
        var notes = p.Events.Where(e => e.Track == 1).ToArray();
        Assert.Equal(new[] { (0, 60, 3), (4, 64, 1), (6, 67, 2) }, notes.Select(n => (n.Step, n.Midi, n.LengthSteps)));
        Assert.Equal(1f, notes[1].Velocity);
        Assert.True(notes[2].Velocity < notes[0].Velocity);
    }

    [Theory]
    [InlineData("x..q")]
    public void Unknown_drum_cells_are_refused(string grid) =>
        Assert.Throws<FormatException>(() => new Pattern(4).Hits(0, grid));

    [Fact]
    public void Too_long_note_lines_and_unknown_patterns_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Pattern(2).Notes(0, "C4 D4 E4"));
        // Make adds a track but no pattern, so there is no index 3 to play.
        Assert.Throws<ArgumentOutOfRangeException>(() => Make().Play(3));
        Assert.Throws<InvalidOperationException>(() => Make().Render());
    }
}
