/*
 * Tests the sound director VorCanary, the volume ramps of VosTrack and the two sound toggles.
 * RegisterCanary puts a small template into Resources, and the first read of VorCanary.Singleton
 * builds the director from it, so registration has to come after the host and before that read.
 * Ramp tests use frames of 0.1 s, which makes a ramp's length in frames easy to count. One test
 * leaves the template out and another uses the game's built-in one.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class VorCanaryTests
{
    /// <summary>
    /// The samples are all zero; what matters is the name and the length, with 44100 samples to the
    /// second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(44100 * seconds)]);

    /// <summary>
    /// Supplies one clip or effect per case: "ping" has two clips to alternate between, "hollow"
    /// has none, "thud" is a game clip and "theme" is rendered music. The single set leads back to
    /// itself, so there is no other set to move to.
    /// </summary>
    private static void RegisterCanary(float setLength = 0f)
    {
        Resources.Register(VorCanary.TemplatePath, new Template(VorCanary.TemplatePath, () =>
        {
            var go = new GameObject("from the template");
            var set = go.AddComponent<VosSet>();
            set.name = "only";
            set.type = SetType.Set1;
            set.setsToGoTo.Add(SetType.Set1);
            set.lengthInSeconds = setLength;
            set.clips.Add(new VosMiniClip { track = TrackType.Ruby, audioClip = Clip("ruby bar") });
            var data = go.AddComponent<VosSoundData>();
            data.clips.Add(new VosSoundEffectClip { name = "ping", audioClip = new List<AudioClip> { Clip("ping a"), Clip("ping b") } });
            data.clips.Add(new VosSoundEffectClip { name = "hollow" });
            data.GameClips.Add(Clip("thud"));
            var director = go.AddComponent<VorCanary>();
            director.renderedClips.Add(Clip("theme", 4f));
            return go;
        }));
    }

    [Fact]
    public void A_ramp_chained_from_the_end_of_a_ramp_runs_to_its_own_end()
    {
        using var h = new FrameworkHost(0.1f);
        var host = new GameObject("host");
        var track = new VosTrack(TrackType.Ruby, host);
        var log = new List<string>();
        // The second ramp is started inside the first one's callback, so finishing the first must
        // not cancel what its callback has just begun. At 0.1 s a frame each ramp lasts five
        // frames: three frames down give 1 - 3/5 = 0.4, and three frames up give 3/5 = 0.6.
        track.SetVolumeTarget(0f, 0.5f, () =>
        {
            log.Add($"down {track.Volume:0.00}");
            track.SetVolumeTarget(1f, 0.5f, () => log.Add($"up {track.Volume:0.00}"));
        });
        h.Step(3);
        Assert.Equal(0.4f, track.Volume, 3);
        h.Step(2);
        Assert.Equal(new[] { "down 0.00" }, log);
        Assert.True(track.IsRamping);
        h.Step(3);
        Assert.Equal(0.6f, track.Volume, 3);
        // Two more frames complete the ramp and the third is to spare; the log shows that neither
        // callback ran twice.
        h.Step(3);
        Assert.Equal(new[] { "down 0.00", "up 1.00" }, log);
        Assert.False(track.IsRamping);
        Assert.Equal(1f, track.audioSource2.Volume);
        Assert.Equal(0, track.audioSource1.Priority); // the mixer's highest priority
    }

    [Fact]
    public void A_new_ramp_replaces_the_old_one_and_a_time_of_0_sets_at_once_without_the_callback()
    {
        using var h = new FrameworkHost(0.1f);
        var track = new VosTrack(TrackType.Topaz, new GameObject("host"));
        int firstDone = 0, secondDone = 0, instantDone = 0;
        track.SetVolumeTarget(0f, 1f, () => firstDone++);
        h.Step(2);
        track.SetVolumeTarget(0.5f, 0.4f, () => secondDone++);
        // Together with the two steps before, this makes 1.2 s, longer than the first ramp's full
        // second. A replaced ramp that was still alive would have called back by now.
        h.Step(10);
        Assert.Equal((0, 1), (firstDone, secondDone));
        Assert.Equal(0.5f, track.Volume);
        track.SetVolumeTarget(0.2f, 0f, () => instantDone++);
        Assert.Equal(0.2f, track.Volume);
        h.Step(5);
        Assert.Equal(0, instantDone);
    }

    [Fact]
    public void The_director_plays_its_sets_mutes_resumes_and_switches()
    {
        using var h = new FrameworkHost(0.1f);
        RegisterCanary(setLength: 0f);
        var d = VorCanary.Singleton;
        Assert.Equal("Canary", d.GameObject.Name);
        Assert.Equal(25.6f, d.Sets[0].lengthInSeconds); // a bar of length 0 lasts 25.6 s
        var ruby = VorCanary.TrackOf(TrackType.Ruby)!;
        Assert.Equal("ruby bar", ruby.CurrentAudioSource.Clip!.Name);
        Assert.Equal(0f, ruby.Volume); // muted from the start
        VorCanary.Resume();
        h.Step(11);
        Assert.Equal(1f, ruby.Volume);
        VorCanary.StopMusic();
        h.Step(2);
        // StopMusic's ramp is two frames old here. The ten steps after Mute would reveal a ramp
        // that went on changing the volume.
        VorCanary.Mute(); // running ramps end with it
        h.Step(10);
        Assert.Equal(0f, ruby.Volume);
        Assert.False(ruby.IsRamping);

        // Starting a piece moves RenderedTrack to the second track, which reaches full volume
        // within six frames, 0.6 s against a ramp of 0.5 s. Asking for the same piece again must
        // keep that track instead of swapping once more.
        VorCanary.PlayRenderedMusic("theme", 0.5f, 0.5f);
        Assert.Equal("theme", d.currentRenderTrackId);
        Assert.Same(d.RenderedTrack2, d.RenderedTrack);
        h.Step(6);
        Assert.Equal(1f, d.RenderedTrack!.Volume);
        VorCanary.PlayRenderedMusic("theme"); // the same piece again: only the set music fades
        Assert.Same(d.RenderedTrack2, d.RenderedTrack);
        // An unknown name is still stored as the current id, along with the log line that reports
        // it.
        VorCanary.PlayRenderedMusic("missing piece");
        Assert.Equal("missing piece", d.currentRenderTrackId);
        Assert.Contains(h.Host.LogLines, l => l.Contains("no music named \"missing piece\""));
    }

    [Fact]
    public void Effects_use_a_ring_of_35_voices_once_a_frame_and_unknown_names_take_no_voice()
    {
        using var h = new FrameworkHost();
        RegisterCanary();
        var d = VorCanary.Singleton;
        var first = VorCanary.PlaySoundEffect("ping");
        Assert.Equal("Sound Effect Source 0", first!.GameObject.Name);
        Assert.Equal("ping a", first.Clip!.Name);
        Assert.Null(VorCanary.PlaySoundEffect("ping")); // once a frame
        h.Step();
        Assert.Equal("ping b", VorCanary.PlaySoundEffect("ping")!.Clip!.Name);
        // The two pings took voices 0 and 1, so these 33 calls take 2 to 34 and the next one wraps
        // round to 0. They all play in one frame, since the once-a-frame limit seen for "ping"
        // does not hold for game clips.
        for (int i = 2; i < 35; i++) Assert.NotNull(VorCanary.PlaySoundGameClips("thud"));
        Assert.Same(first, VorCanary.PlaySoundGameClips("thud")); // the 36th reuses voice 0

        // Asked for twice, yet reported in the log once. After voice 0 was reused the next is 1,
        // and it stays 1 through all these misses.
        Assert.Null(VorCanary.PlaySoundEffect("nothing"));
        Assert.Null(VorCanary.PlaySoundEffect("nothing"));
        Assert.Null(VorCanary.PlaySoundEffect("hollow"));
        Assert.Null(VorCanary.PlaySoundGameClips("no such clip"));
        Assert.Single(h.Host.LogLines, l => l.Contains("no sound effect \"nothing\""));
        Assert.Single(h.Host.LogLines, l => l.Contains("\"hollow\" has no clips"));
        Assert.Equal("Sound Effect Source 1", VorCanary.PlaySoundGameClips("thud")!.GameObject.Name); // the misses took no voice
    }

    [Fact]
    public void The_toggles_store_their_switches_and_drive_the_director()
    {
        using var h = new FrameworkHost();
        RegisterCanary();
        var go = new GameObject("toggles", ui: true);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var music = go.AddComponent<NOnOffMusic>();
        music.key = "musicToggle";
        var sound = new GameObject("sound", ui: true).AddComponent<NOnOffSound>();
        sound.key = "soundToggle";
        h.Step();
        Assert.True(music.isEnable);
        Assert.True(VorCanary.IsMusicEnabled);
        music.Check();
        Assert.False(VorCanary.IsMusicEnabled);
        // The default passed to GetInt is the opposite of the expected value, so a key that was
        // never written fails the check. The state is stored twice, under the shared "tMusic" and
        // under the toggle's own key.
        Assert.Equal(0, PlayerPrefs.GetInt("tMusic", 1));
        Assert.Equal(0, PlayerPrefs.GetInt("musicToggle", 1));
        go.GetComponent<Button>()!.Click();
        Assert.True(VorCanary.IsMusicEnabled);
        Assert.Equal(1, PlayerPrefs.GetInt("tMusic", 0));

        sound.Check();
        Assert.False(VorCanary.IsSoundEnabled);
        Assert.Equal(0, PlayerPrefs.GetInt("tSound", 1));
        // The "ping" effect exists and has not been played in this frame, so the null comes from
        // the sound switch.
        Assert.Null(VorCanary.PlaySoundEffect("ping"));
    }

    [Fact]
    public void Without_a_Canary_template_the_director_is_silent_and_says_so_once()
    {
        using var h = new FrameworkHost();
        Assert.False(Resources.Exists(VorCanary.TemplatePath));
        // With no template the director still comes into being. Three different calls follow, and
        // the missing template is logged once for all of them.
        var d = VorCanary.Singleton;
        Assert.Null(VorCanary.PlaySoundEffect("ping"));
        VorCanary.PlayBGMusic(3);
        VorCanary.Resume();
        Assert.Single(h.Host.LogLines, l => l.Contains("no \"Canary\" template"));
        Assert.Empty(d.Sets);
    }

    [Fact]
    public void The_built_in_Canary_plays_the_games_own_music_loops_as_its_sets()
    {
        using var h = new FrameworkHost();
        CanaryTemplate.RegisterIfMissing();
        var d = VorCanary.Singleton;
        var loops = Tidefray.Game.Content.Sound.SoundLibrary.MusicNames;
        Assert.Equal(loops.Count, d.Sets.Count);
        // No built-in set may lead to itself, so a change of set brings a different type.
        Assert.All(d.Sets, s => Assert.DoesNotContain(s.type, s.setsToGoTo));
        Assert.Equal(loops.Select(n => "music/" + n), d.renderedClips.Select(c => c.Name));
        Assert.Contains(d.Sets, s => ReferenceEquals(s, d.currentSet));
        Assert.NotNull(VorCanary.TrackOf(TrackType.Ruby)!.CurrentAudioSource.Clip);
        Assert.NotNull(VorCanary.PlaySoundEffect("pistol"));
        Assert.DoesNotContain("music/menu", d.mapMusics);
    }
}
