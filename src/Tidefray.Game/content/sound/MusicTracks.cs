/*
 * Composes the music loops as code: Build picks a track by name and returns a new Sequencer loaded
 * with instruments, patterns and a play order. Each builder adds its tracks first, since patterns
 * refer to them by the returned index, then writes the song as a list of Bar values and turns each
 * bar into one 16-step pattern. Chords become notes through ChordTones and Root, and the Part
 * flags decide which tracks sound in a bar. Nothing is rendered to samples here.
 */
using Tidefray.Engine.Audio.Synthesis;

namespace Tidefray.Game.Content.Sound;

/// <summary>
/// The three music loops, each written as bars over a chord progression: "menu" (easy-going, bells
/// over a soft swing), "run" (fast chiptune action at 150 bpm) and "shop" (a bouncy shuffle with a
/// walking bass and marimba). Each runs a little over 30 s and loops seamlessly.
/// </summary>
internal static class MusicTracks
{
    /// <summary>
    /// These names must match the cases in Build, which compares them exactly; a name without a
    /// case there throws KeyNotFoundException.
    /// </summary>
    public static readonly string[] Names = { "menu", "run", "shop" };

    public static Sequencer Build(string name) => name switch
    {
        "menu" => Menu(),
        "run" => Run(),
        "shop" => Shop(),
        _ => throw new KeyNotFoundException($"No music track \"{name}\"."),
    };

    /// <summary>
    /// Each value is its own bit, so a bar can combine parts with | and drop them with &amp; ~.
    /// What a bit plays is up to each builder: Snare drives the clap in Menu, and Arp brings in a
    /// counter melody in Shop.
    /// </summary>
    [Flags]
    private enum Part { None = 0, Kick = 1, Snare = 2, Hats = 4, Bass = 8, Chords = 16, Arp = 32, Lead = 64, Crash = 128, Fill = 256 }

    /// <summary>
    /// Crash and Fill stay out of Full because they mark single bars, such as the start or end of a
    /// section, and are added there.
    /// </summary>
    private const Part Full = Part.Kick | Part.Snare | Part.Hats | Part.Bass | Part.Chords | Part.Arp | Part.Lead;

    /// <summary>
    /// The melody plays when Lead is not null, whatever the Lead bit in Parts says, so a bar is
    /// kept instrumental by leaving the string out.
    /// </summary>
    private readonly record struct Bar(string Chord, Part Parts, string? Lead = null);

    /// <summary>
    /// Returns a root-position triad: "Am" at octave 2 parses "A2" and gives r, r + 3, r + 7, while
    /// "Bb" has no final m and gets the major third, r + 4. Other chord types are not understood;
    /// the text before a final m must be a note name that Note.Parse accepts.
    /// </summary>
    private static int[] ChordTones(string chord, int octave)
    {
        bool minor = chord.EndsWith('m');
        string root = minor ? chord[..^1] : chord;
        int r = Note.Parse(root + octave);
        return new[] { r, r + (minor ? 3 : 4), r + 7 };
    }

    private static int Root(string chord, int octave) => ChordTones(chord, octave)[0];

    // ---------------------------------------------------------------- run
    private static Sequencer Run()
    {
        // At 150 beats a minute with four steps to a beat, a step lasts 0.1 s and a 16-step bar
        // 1.6 s.
        var s = new Sequencer(150f, 4, SoundLibrary.SampleRate) { Swing = 0f, ReverbRoom = 0.5f, MasterPeak = 0.56f };
        int kick = s.AddTrack("kick", Instruments.Kick(1.1f), 0.9f);
        int snare = s.AddTrack("snare", Instruments.Snare(200f, 1.2f), 0.55f, 0.05f, 0.15f);
        int hat = s.AddTrack("hat", Instruments.Hat(0.02f), 0.15f, 0.3f);
        int crash = s.AddTrack("crash", Instruments.Crash(), 0.25f, -0.2f, 0.2f);
        int bass = s.AddTrack("bass", Instruments.SawBass(800f, 2.5f), 0.5f);
        int arp = s.AddTrack("arp", Instruments.Blip(0.05f), 0.13f, -0.35f, 0.2f);
        int chords = s.AddTrack("chords", Instruments.Pad(1800f), 0.12f, 0.0f, 0.3f);
        int lead = s.AddTrack("lead", Instruments.PulseLead(0.25f), 0.38f, 0.15f, 0.3f);

        // The lead strings run parallel to the chords, and line i is played over chord i. Each
        // holds 16 tokens separated by spaces, one for each step of the pattern.
        string[] verse = { "Am", "F", "C", "G" };
        string[] verseLead =
        {
            "A4 . C5 . E5 . A5 - G5 . E5 . C5 . D5 .",
            "C5 . F5 . A5 - G5 . F5 . E5 . F5 - . .",
            "E5 . G5 . C6 - B5 . G5 . E5 . G5 . C6 .",
            "B5 - - . A5 . G5 . D5 . G5 . B5 - . .",
        };
        string[] chorus = { "F", "G", "Em", "Am" };
        string[] chorusLead =
        {
            "A5! - - . C6 . A5 . G5 - F5 . G5 - A5 .",
            "B5! - - . D6 . B5 . A5 - G5 . A5 - B5 .",
            "G5 - E5 . G5 . B5 - A5 . G5 . E5 . D5 .",
            "E5! - - - C5 . E5 . A5 - - - . . . .",
        };

        // The form is two bars of intro, four of verse without melody, four with it, four of
        // chorus, a two-bar break and the chorus again: 20 bars, or 32 s.
        var bars = new List<Bar>();
        bars.Add(new Bar("Am", Part.Kick | Part.Hats | Part.Bass | Part.Crash));
        bars.Add(new Bar("F", Part.Kick | Part.Hats | Part.Bass | Part.Fill));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(verse[i], (Full & ~Part.Lead) | (i == 0 ? Part.Crash : 0)));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(verse[i], Full | (i == 0 ? Part.Crash : 0) | (i == 3 ? Part.Fill : 0), verseLead[i]));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(chorus[i], Full | (i == 0 ? Part.Crash : 0) | (i == 3 ? Part.Fill : 0), chorusLead[i]));
        // The break leaves out kick and bass, so the crash and full band of the next chorus land
        // harder.
        bars.Add(new Bar("F", Part.Hats | Part.Chords | Part.Arp));
        bars.Add(new Bar("G", Part.Hats | Part.Chords | Part.Arp | Part.Snare | Part.Fill));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(chorus[i], Full | (i == 0 ? Part.Crash : 0) | (i == 3 ? Part.Fill : 0), chorusLead[i]));

        foreach (var bar in bars)
        {
            // Every bar gets its own pattern, even a repeated one, so pattern numbers match
            // positions in bars. The play order after the loop depends on that.
            var p = s.AddPattern(16);
            if (bar.Parts.HasFlag(Part.Kick)) p.Hits(kick, "X...x...X...x..o");
            if (bar.Parts.HasFlag(Part.Snare)) p.Hits(snare, bar.Parts.HasFlag(Part.Fill) ? "....X.......XoXx" : "....X.......X...");
            if (bar.Parts.HasFlag(Part.Hats)) p.Hits(hat, "xoxoxoxoxoxoxoXo");
            if (bar.Parts.HasFlag(Part.Crash)) p.Hit(crash, 0, 60, 1f);
            int root = Root(bar.Chord, 2);
            // Eighth notes that jump an octave: steps 0, 4, 8 and 12 play the root at full
            // strength, and steps 2, 6, 10 and 14 play it 12 semitones up and softer.
            if (bar.Parts.HasFlag(Part.Bass))
                foreach (int step in new[] { 0, 2, 4, 6, 8, 10, 12, 14 })
                    p.Hit(bass, step, step % 4 == 2 ? root + 12 : root, step % 4 == 0 ? 1f : 0.7f);
            var tones = ChordTones(bar.Chord, 4);
            if (bar.Parts.HasFlag(Part.Chords))
                foreach (int n in tones) p.Hit(chords, 0, n, 0.7f, 16);
            // Three chord tones cycle over 16 steps, so the pattern drifts against the beat and
            // restarts with each bar. The first half sounds an octave higher: step 3 plays
            // tones[0] + 12, step 9 plays tones[0].
            if (bar.Parts.HasFlag(Part.Arp))
                for (int step = 0; step < 16; step++)
                    p.Hit(arp, step, tones[step % 3] + 12 * (step / 8 % 2 == 0 ? 1 : 0) + 0, step % 4 == 0 ? 0.9f : 0.6f);
            if (bar.Lead != null) p.Notes(lead, bar.Lead);
        }
        // Plays patterns 0 to bars.Count - 1 in the order they were added.
        s.Play(Enumerable.Range(0, bars.Count).ToArray());
        return s;
    }

    // ---------------------------------------------------------------- menu
    private static Sequencer Menu()
    {
        // Sixteen bars at 112 beats a minute last about 34 s; the swing gives the straight step
        // patterns their lilt.
        var s = new Sequencer(112f, 4, SoundLibrary.SampleRate) { Swing = 0.18f, ReverbRoom = 0.75f, MasterPeak = 0.5f };
        int kick = s.AddTrack("kick", Instruments.Kick(0.7f), 0.75f);
        int clap = s.AddTrack("clap", Instruments.Clap(), 0.35f, 0.1f, 0.3f);
        int shaker = s.AddTrack("shaker", Instruments.Hat(0.04f, 6000f), 0.16f, -0.3f);
        int bass = s.AddTrack("bass", Instruments.RoundBass(), 0.6f);
        int pad = s.AddTrack("pad", Instruments.Pad(1100f), 0.16f, 0f, 0.4f);
        int arp = s.AddTrack("pluck", Instruments.FmBell(2f, 1.5f, 0.18f), 0.14f, 0.35f, 0.35f);
        int bell = s.AddTrack("bell", Instruments.FmBell(3.5f, 2.2f, 0.6f), 0.32f, -0.1f, 0.45f);

        string[] prog = { "C", "Am", "F", "G" };
        string[] leadA =
        {
            "E5 - - . G5 - C6 - . . B5 . G5 - - .",
            "A5 - - . E5 - C5 - . . D5 . E5 - - .",
            "F5 - - . A5 - C6 - . . A5 . G5 - F5 .",
            "D5 - - - G5 - - . B4 - D5 . G5 - - .",
        };
        string[] leadB =
        {
            "G5 . E5 . C5 . E5 . G5 - A5 . G5 - - .",
            "E5 . C5 . A4 . C5 . E5 - G5 . E5 - - .",
            "A5 . F5 . C5 . F5 . A5 - C6 . B5 - A5 .",
            "G5 - - - D5 - - - B4 - - . . . . .",
        };
        // Layers build up in groups of four: pad and pluck alone, with bass joining from the third
        // bar, then the first melody without the pluck, the second with everything, and the first
        // again without the clap.
        var bars = new List<Bar>();
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Part.Chords | Part.Arp | (i >= 2 ? Part.Bass : 0)));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Full & ~Part.Arp, leadA[i]));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Full, leadB[i]));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], (Full & ~Part.Snare) | Part.Arp, leadA[i]));

        foreach (var bar in bars)
        {
            var p = s.AddPattern(16);
            if (bar.Parts.HasFlag(Part.Kick)) p.Hits(kick, "X.....x...X.....");
            if (bar.Parts.HasFlag(Part.Snare)) p.Hits(clap, "....x.......x...");
            if (bar.Parts.HasFlag(Part.Hats)) p.Hits(shaker, "x.o.x.o.x.o.x.oo");
            int root = Root(bar.Chord, 2);
            // Root, fifth, octave, fifth. The last argument is the length in steps, so the note at
            // step 0 stops at 5, just before the next one at 6, and the last ends exactly with the
            // bar.
            if (bar.Parts.HasFlag(Part.Bass))
            {
                p.Hit(bass, 0, root, 1f, 5);
                p.Hit(bass, 6, root + 7, 0.7f, 2);
                p.Hit(bass, 10, root + 12, 0.8f, 3);
                p.Hit(bass, 14, root + 7, 0.6f, 2);
            }
            var tones = ChordTones(bar.Chord, 4);
            if (bar.Parts.HasFlag(Part.Chords))
                foreach (int n in tones) p.Hit(pad, 0, n, 0.7f, 16);
            // Only even steps play, so step / 2 counts the notes: step 10 is note 5 and takes
            // tones[2], an octave up.
            if (bar.Parts.HasFlag(Part.Arp))
                for (int step = 0; step < 16; step += 2)
                    p.Hit(arp, step, tones[(step / 2) % 3] + 12, 0.7f);
            if (bar.Lead != null) p.Notes(bell, bar.Lead);
        }
        s.Play(Enumerable.Range(0, bars.Count).ToArray());
        return s;
    }

    // ---------------------------------------------------------------- shop
    private static Sequencer Shop()
    {
        // Sixteen bars at 104 beats a minute last about 37 s, with the strongest swing of the
        // three tracks.
        var s = new Sequencer(104f, 4, SoundLibrary.SampleRate) { Swing = 0.33f, ReverbRoom = 0.55f, MasterPeak = 0.52f };
        int kick = s.AddTrack("kick", Instruments.Kick(0.8f), 0.8f);
        int snare = s.AddTrack("snare", Instruments.Snare(180f, 0.9f), 0.4f, 0.05f, 0.2f);
        int hat = s.AddTrack("hat", Instruments.Hat(0.03f), 0.2f, 0.3f);
        int bass = s.AddTrack("bass", Instruments.PluckBass(), 0.7f);
        int stab = s.AddTrack("stab", Instruments.Blip(0.06f, Waveform.Square), 0.09f, -0.3f, 0.2f);
        int marimba = s.AddTrack("marimba", Instruments.FmBell(4f, 3f, 0.22f), 0.42f, 0.1f, 0.25f);
        int counter = s.AddTrack("counter", Instruments.PulseLead(0.5f), 0.12f, -0.2f, 0.3f);

        string[] prog = { "F", "Dm", "Bb", "C" };
        string[] leadA =
        {
            "C5 . A4 . C5 . F5 - . . E5 . F5 . A5 .",
            "D5 - . . F5 . A5 . G5 . F5 . D5 - . .",
            "D5 . F5 . Bb5 - A5 . G5 . F5 . D5 . F5 .",
            "E5 - - . G5 . C6 - - . Bb5 . G5 . E5 .",
        };
        string[] leadB =
        {
            "A5 . G5 . F5 . C5 . F5 . A5 . C6 - . .",
            "A5 . F5 . D5 . A4 . D5 . F5 . A5 - . .",
            "Bb5 . A5 . G5 . F5 . D5 . F5 . Bb5 - . .",
            "C6 - Bb5 . A5 . G5 . E5 . G5 . C6 - - .",
        };
        // Two long notes for each chord, in the same order as prog, to sit under the busy marimba.
        string[] counterLine =
        {
            "A4 - - - - - - - C5 - - - - - - -",
            "F4 - - - - - - - A4 - - - - - - -",
            "F4 - - - - - - - D5 - - - - - - -",
            "G4 - - - - - - - E4 - - - - - - -",
        };
        // The first four bars have neither snare nor counter melody; both enter with the second
        // melody and stay to the end, where the last bar switches the snare to its fill.
        var bars = new List<Bar>();
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Part.Kick | Part.Hats | Part.Bass | Part.Chords, leadA[i]));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Full, leadB[i]));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Full | Part.Arp, leadA[i]));
        for (int i = 0; i < 4; i++) bars.Add(new Bar(prog[i], Full | Part.Arp | (i == 3 ? Part.Fill : 0), leadB[i]));

        // Counts bars so that the counter line can follow the chords. barIndex % 4 finds the right
        // line only while every section is four bars long and starts at the top of prog.
        int barIndex = 0;
        foreach (var bar in bars)
        {
            var p = s.AddPattern(16);
            if (bar.Parts.HasFlag(Part.Kick)) p.Hits(kick, "X.......X..x....");
            if (bar.Parts.HasFlag(Part.Snare)) p.Hits(snare, bar.Parts.HasFlag(Part.Fill) ? "....X.......XoXX" : "....X.......X..o");
            if (bar.Parts.HasFlag(Part.Hats)) p.Hits(hat, "x.x.x.x.x.x.x.xo");
            int root = Root(bar.Chord, 2);
            if (bar.Parts.HasFlag(Part.Bass))
            {
                // The walk climbs the triad to the octave and comes back down, ending on the fifth
                // below the root. Over F that is F, A, C, high F, C, A, F and low C, each two
                // steps long, so the line has no gaps.
                var t = ChordTones(bar.Chord, 2);
                int[] walk = { t[0], t[1], t[2], t[0] + 12, t[2], t[1], t[0], t[2] - 12 };
                for (int k = 0; k < 8; k++) p.Hit(bass, k * 2, walk[k], k % 2 == 0 ? 1f : 0.75f, 2);
            }
            var tones = ChordTones(bar.Chord, 4);
            // Stabs fall halfway between the beats at steps 0, 4, 8 and 12, which gives the
            // shuffle its bounce.
            if (bar.Parts.HasFlag(Part.Chords))
                foreach (int step in new[] { 2, 6, 10, 14 })
                    foreach (int n in tones) p.Hit(stab, step, n, 0.8f);
            if (bar.Parts.HasFlag(Part.Arp)) p.Notes(counter, counterLine[barIndex % 4]);
            if (bar.Lead != null) p.Notes(marimba, bar.Lead);
            barIndex++;
        }
        // Like the other tracks, this relies on one pattern for each bar, added in song order.
        s.Play(Enumerable.Range(0, bars.Count).ToArray());
        return s;
    }
}
