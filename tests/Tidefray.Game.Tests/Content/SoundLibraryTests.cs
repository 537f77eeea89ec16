/*
 * Pins down the sound library's public contract: which fields exist and in what order, how the
 * effects measure, how clips are named and how lookups fail. HolderTable is the reference; several
 * tests and the PlayedFields theory data are derived from it, so a new or renamed sound starts
 * there. InitializeAsync loads the library and waits for the effects before a test runs, which
 * lets the tests read Samples straight away. Music is only checked by name and listing here, as
 * its samples may still be in the making.
 */
using Tidefray.Engine;
using Tidefray.Engine.Audio.Synthesis;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Game.Tests.Content;

/// <summary>
/// Shares its collection with the other users of the static library, so a Reset elsewhere cannot
/// empty the clips in the middle of a test.
/// </summary>
[Collection("SoundLibrary")]
public class SoundLibraryTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance for each test case and runs this first, so Load is called
    /// repeatedly with no Reset in between and has to put up with that.
    /// </summary>
    public async Task InitializeAsync()
    {
        SoundLibrary.Load();
        await SoundLibrary.EffectsReady;
    }

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>The sound-effect holder's clip fields in declared order: name, list or single clip, the entries code indexes, whether code plays it.</summary>
    public static readonly (string Field, bool IsList, int Min, bool Played)[] HolderTable =
    {
        ("none", false, 1, false),
        ("camera", false, 0, false),
        ("readytogo", false, 1, true),
        ("openCloseDoor", true, 2, true),
        ("pistol", true, 3, true),
        ("boatDive", false, 1, true),
        ("boatJump", false, 1, true),
        ("boatSplash", false, 0, false),
        ("boatNavigation", false, 1, true),
        ("coinPickup", true, 3, true),
        ("enemyGun", true, 0, false),
        ("helicopterLoop", false, 0, false),
        ("cloudLoop", false, 0, false),
        ("levelUp", false, 1, true),
        ("dolarCollect", false, 1, true),
        ("pokerChip", false, 0, false),
        ("bonus", false, 1, true),
        ("bling", false, 1, true),
        ("boxExpolison", false, 1, true),
        ("missileWhistle", true, 0, false),
        ("pistolHitFlesh", true, 3, true),
        ("pistolHitMetal", true, 3, true),
        ("pistolHitWood", true, 0, false),
        ("waterCoinDrop", true, 2, true),
        ("heavyMachineGun", true, 3, true),
        ("rocket", true, 3, true),
        ("shotGun", true, 3, true),
        ("flameShoot", true, 3, true),
        ("setupGun", true, 4, true),
        ("shotHit", false, 1, true),
        ("enemyGunHit", false, 1, true),
        ("submarinIn", false, 1, true),
        ("submarineOut", false, 1, true),
        ("rocketLauchHit", true, 3, true),
        ("flameShotHit", true, 3, true),
        ("waterSplashBig", true, 3, true),
        ("expolision", true, 3, true),
        ("playerTakeDame", true, 1, true),
        ("flipCard", true, 3, true),
        ("buttonOpen", false, 1, true),
        ("buttonClose", false, 1, true),
        ("menu", false, 1, true),
        ("buttonBuy", false, 1, true),
        ("boatShot", false, 1, true),
        ("airFlyShot", false, 1, true),
        ("tictac", false, 1, true),
        ("scrollClick", false, 1, true),
        ("bulletHitWater", true, 3, true),
    };

    /// <summary>
    /// Leaves out the rows with Played false, so silent or unused entries such as none and camera
    /// are not held to the loudness limits below.
    /// </summary>
    public static TheoryData<string> PlayedFields() => new(HolderTable.Where(r => r.Played).Select(r => r.Field));

    [Fact]
    public void The_library_has_exactly_the_holder_fields_in_declared_order()
    {
        // Compares the two sequences item by item, so a swapped pair fails just as a missing name
        // does.
        Assert.Equal(HolderTable.Select(r => r.Field), SoundLibrary.Fields);
        foreach (var row in HolderTable)
        {
            var clips = SoundLibrary.Clips(row.Field);
            // Min is a lower bound for lists only: pistol needs three entries or more, and
            // enemyGun with 0 may be empty. A single field must have exactly one clip whatever its
            // Min says, which includes camera.
            if (row.IsList) Assert.True(clips.Length >= row.Min, $"{row.Field} has {clips.Length} entries, code reads {row.Min}");
            else Assert.Single(clips);
        }
    }

    [Theory]
    [MemberData(nameof(PlayedFields))]
    public void Every_played_clip_is_present_audible_and_of_effect_length(string field)
    {
        foreach (var clip in SoundLibrary.Clips(field))
        {
            Assert.Equal(1, clip.Channels);
            Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
            Assert.InRange(clip.Length, 0.05f, 4f);
            // Checked before the peak, because a NaN or infinity would make the measurements after
            // it meaningless.
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
            float peak = Mixing.Peak(clip.Samples);
            Assert.True(peak > 0.1f, $"{clip.Name} is nearly silent (peak {peak})");
            Assert.True(peak <= 0.9f, $"{clip.Name} peaks at {peak}: too close to clipping");
            // consistent loudness: the loudest 50 ms of every effect (heard as the ear weighs it) sits in one band
            float loud = Mixing.Loudness(clip.Samples, clip.SampleRate);
            // Peak alone does not settle how loud a sound seems: a short click and a long roar can
            // share a peak, so loudness has a band of its own.
            Assert.True(loud is >= 0.05f and <= 0.3f, $"{clip.Name} has loudness {loud}");
            // it starts and ends quietly: no click when the clip is cut in or out
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, $"{clip.Name} starts or ends with a jump");
        }
    }

    [Fact]
    public void List_entries_differ_from_each_other()
    {
        foreach (var row in HolderTable.Where(r => r.IsList))
        {
            var clips = SoundLibrary.Clips(row.Field);
            // Starting b after a compares each pair once: three entries give 0-1, 0-2 and 1-2.
            // Only sample-for-sample equality counts as the same sound.
            for (int a = 0; a < clips.Length; a++)
                for (int b = a + 1; b < clips.Length; b++)
                    Assert.False(clips[a].Samples.AsSpan().SequenceEqual(clips[b].Samples), $"{clips[a].Name} and {clips[b].Name} are the same sound");
        }
    }

    [Fact]
    public void None_is_silent_and_short()
    {
        var none = SoundLibrary.Clip("none");
        // Silence here means exact zeros, not merely a low level.
        Assert.All(none.Samples, s => Assert.Equal(0f, s));
        // The clip still has a length above zero, so code that plays it gets a real clip.
        Assert.InRange(none.Length, 0.01f, 0.5f);
    }

    [Fact]
    public void The_engine_loop_joins_end_to_start_without_a_step()
    {
        var clip = SoundLibrary.Clip("boatNavigation");
        float seam = SeamlessLoop.SeamStep(clip.Samples);
        float largestInside = 0f;
        // The largest step between neighbouring samples is the yardstick: a jump at the loop point
        // no bigger than that does not stand out. Neighbours are one index apart because the clip
        // is mono.
        for (int i = 1; i < clip.Samples.Length; i++) largestInside = MathF.Max(largestInside, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(seam <= largestInside, $"seam step {seam} against {largestInside} inside");
        // Fading both ends to zero would also give a tiny seam step, but the engine would then
        // pulse on each round. The first 100 samples must therefore carry sound.
        Assert.True(Mixing.Peak(clip.Samples.AsSpan(0, 100)) > 0.01f, "the loop must not fade to silence at its ends");
    }

    [Fact]
    public void Clip_and_Clips_name_entries_after_the_field()
    {
        // List entries carry their index in the name, while a single clip has the bare field name.
        Assert.Equal("pistol1", SoundLibrary.Clip("pistol", 1).Name);
        Assert.Equal("tictac", SoundLibrary.Clip("tictac").Name);
        Assert.Equal(new[] { "setupGun0", "setupGun1", "setupGun2", "setupGun3" }, SoundLibrary.Clips("setupGun").Select(c => c.Name));
        // the array handed out is the caller's own
        var copy = SoundLibrary.Clips("pistol");
        // Overwriting a slot in the returned array must not reach the library, or one caller could
        // change the sound for the others.
        copy[0] = SoundLibrary.Clip("none");
        Assert.Equal("pistol0", SoundLibrary.Clip("pistol", 0).Name);
    }

    [Fact]
    public void Unknown_names_and_indices_are_clear_errors()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Clip("lazer"));
        Assert.Contains("lazer", e.Message);
        // The valid indices are 0 to 2, so 3 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.Clip("pistol", 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.Clip("pistol", -1));
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Music("disco"));
        Assert.False(SoundLibrary.HasField("lazer"));
        Assert.True(SoundLibrary.HasField("pistol"));
    }

    /// <summary>
    /// A target for AssignFields with one member for each case: single clip, list, property,
    /// unknown name, known name of the wrong type, and unrelated field.
    /// </summary>
    private sealed class Holder
    {
        public AudioClip? none = null;
        public AudioClip[]? pistol = null;
        /// <summary>
        /// A property among fields, to show that both kinds of member are filled.
        /// </summary>
        public AudioClip? tictac { get; set; }
        public AudioClip[]? notASound = null;
        public string? levelUp = null;   // a name of ours, but not a clip: left alone
        public float volume = 1f;
    }

    [Fact]
    public void A_holder_gets_its_clip_fields_filled_by_name()
    {
        var h = new Holder();
        var filled = SoundLibrary.AssignFields(h);
        // Sorted before comparing, so the test does not depend on the order in which members are
        // found.
        Assert.Equal(new[] { "none", "pistol", "tictac" }, filled.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal("none", h.none!.Name);
        Assert.Equal(new[] { "pistol0", "pistol1", "pistol2" }, h.pistol!.Select(c => c.Name));
        // The holder receives the library's own clip object, not a copy.
        Assert.Same(SoundLibrary.Clip("tictac"), h.tictac);
        // An unknown name is left null and raises no error, unlike a direct lookup with Clip.
        Assert.Null(h.notASound);
        Assert.Null(h.levelUp);
    }

    [Fact]
    public void Entries_list_every_clip_and_track_with_its_length()
    {
        Assert.True(SoundLibrary.Clip("pistol", 2).IsReady);
        var entries = SoundLibrary.Entries();
        // Names must be unique across effects and music together, since the name identifies an
        // entry.
        Assert.Equal(entries.Count, entries.Select(e => e.Name).Distinct().Count());
        // Lists count once per clip, so the three or more pistol sounds are separate entries.
        Assert.Equal(HolderTable.Sum(r => SoundLibrary.Clips(r.Field).Length), entries.Count(e => e.Kind == SoundKind.Effect));
        // The music/ prefix keeps the track called menu apart from the effect of the same name.
        Assert.Equal(new[] { "music/menu", "music/run", "music/shop" }, entries.Where(e => e.Kind == SoundKind.Music).Select(e => e.Name));
        var pistol = entries.Single(e => e.Name == "pistol2");
        Assert.Equal(("pistol", 2), (pistol.Field, pistol.Index));
        // The listing must report the length of the clip itself, so the two cannot drift apart.
        Assert.Equal(SoundLibrary.Clip("pistol", 2).Length, pistol.Length);
    }
}
