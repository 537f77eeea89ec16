/*
 * Exercises AudioSource together with AudioListener and AudioEngine, using a GameHost to move time
 * in 1/64 s frames. Tests start sounds on a source, call Step and check what is playing; those
 * concerned with levels render AudioEngine.Mixer into a buffer themselves. The engine and listener
 * settings are static, so the constructor and Dispose reset the engine around each test.
 * Half-second clips last exactly 32 frames, which the frame counts throughout rely on.
 */
namespace Tidefray.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 1/64 s frames add up exactly in binary, so clip ends fall on known frames.
    private const float Frame = 1f / 64f;
    private readonly GameHost _host = new(new HostOptions { FrameTime = Frame });
    private readonly List<string> _log = new();

    public AudioSourceTests()
    {
        _host.World.RethrowCallbackExceptions = true;
        // Clears voices and listener settings that an earlier test may have left in the statics.
        AudioEngine.Shutdown();
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        Log.AddSink(_log.Add);
    }

    public void Dispose()
    {
        // Delegates made from the same list and method compare equal, so this matches the sink
        // added in the constructor.
        Log.RemoveSink(_log.Add);
        AudioEngine.Shutdown();
        _host.Dispose();
    }

    /// <summary>A half-second clip at 44.1 kHz (22050 frames) of a constant level.</summary>
    private static AudioClip HalfSecond(float level = 0.5f) => new("half", Enumerable.Repeat(level, 22050).ToArray());

    private static AudioSource NewSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        // The flag is set after AddComponent, so a test that wants an awake start has to switch
        // the object off and on again.
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(31, true)]   // 31/64 s < 0.5 s
    [InlineData(32, false)]  // 32/64 s = 0.5 s: the clip is over
    public void A_clip_plays_for_its_length_in_real_time(int frames, bool playing)
    {
        var s = NewSource(HalfSecond());
        Time.TimeScale = 0f; // a paused game still sounds
        s.Play();
        Assert.True(s.IsPlaying);
        _host.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
        // Once the clip is over, the source reports time 0 and not the clip's length.
        Assert.Equal(playing ? frames * Frame : 0f, s.Time, 4);
    }

    [Fact]
    public void One_shots_count_as_playing_until_they_end_and_stop_cuts_them()
    {
        var s = NewSource();
        s.PlayOneShot(HalfSecond());
        _host.Step(20);
        s.PlayOneShot(HalfSecond());
        _host.Step(20); // the first ended at 32 frames, the second goes on until 52
        Assert.True(s.IsPlaying);
        // Brings the total to 52 frames: the second one-shot began at 20 and lasts 32.
        _host.Step(12);
        Assert.False(s.IsPlaying);

        s.Clip = HalfSecond();
        s.Loop = true;
        s.Play();
        s.PlayOneShot(HalfSecond());
        s.PlayOneShot(HalfSecond());
        // The looping clip and each one-shot take a voice of their own, and one Stop must end all
        // three.
        Assert.Equal(3, AudioEngine.Mixer.ActiveVoiceCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioEngine.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void The_engine_sound_is_replayed_only_when_nothing_plays_on_the_shared_source()
    {
        // the boat replays its engine clip every physics step in which the shared source is idle
        var s = NewSource();
        var engine = HalfSecond();
        int starts = 0;
        // The engine clip ends at frame 32, but the coin started at 10 keeps the source busy until
        // 42. The sound restarted there would last until 74, beyond this loop.
        for (int frame = 0; frame < 64; frame++)
        {
            if (frame == 10) s.PlayOneShot(HalfSecond()); // a coin while the engine runs
            if (!s.IsPlaying) { s.PlayOneShot(engine); starts++; }
            _host.Step();
        }
        Assert.Equal(2, starts); // at frame 0 and when both sounds had ended (frame 42), not 50 times a second
    }

    [Fact]
    public void A_looping_clip_goes_round_and_keeps_playing()
    {
        var s = NewSource(HalfSecond());
        s.Loop = true;
        s.Play();
        // Three rounds of 0.5 s leave 0.0625 s in the fourth.
        _host.Step(100); // 1.5625 s
        Assert.True(s.IsPlaying);
        Assert.Equal(0.0625f, s.Time, 4);
        // Turning the loop off affects the voice already playing, which then ends at the clip's
        // end.
        s.Loop = false;
        _host.Step(30); // 0.0625 + 30/64 = 0.53 s: past the end now that it no longer loops
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on()
    {
        var s = NewSource(HalfSecond());
        s.Play();
        _host.Step(8);
        s.Pause();
        Assert.False(s.IsPlaying);
        _host.Step(50);
        Assert.Equal(0.125f, s.Time, 4);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // 8 frames before the pause and 23 after make 31, one short of the end; the 50 paused
        // frames do not count.
        _host.Step(23);
        Assert.True(s.IsPlaying);
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Setting_time_seeks_and_sets_where_the_next_play_starts()
    {
        var s = NewSource(HalfSecond());
        // Nothing is playing yet, so the source has to keep this time for Play. From 0.25 s, 16
        // frames remain.
        s.Time = 0.25f;
        s.Play();
        Assert.Equal(0.25f, s.Time, 4);
        _host.Step(15);
        Assert.True(s.IsPlaying);
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Assigning_another_clip_stops_the_one_playing_and_none_silences_a_loop()
    {
        // A tenth of a second of zeros: it makes no sound but still occupies a voice like any
        // other clip.
        var none = new AudioClip("none", new float[4410]);
        var s = NewSource(HalfSecond());
        s.Loop = true;
        s.Play();
        // Assigning a different clip stops the loop and starts nothing in its place.
        s.Clip = none;
        s.Loop = false;
        Assert.False(s.IsPlaying);
        s.Clip = none; // the same clip again changes nothing
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Deactivating_stops_and_reactivating_plays_on_awake_sources()
    {
        var s = NewSource(HalfSecond(), playOnAwake: true);
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // The voice itself must be released, not just the source's playing flag.
        Assert.Equal(0, AudioEngine.Mixer.ActiveVoiceCount);
        s.Play(); // an inactive source cannot play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_waits_in_real_time_and_counts_as_playing()
    {
        var s = NewSource(HalfSecond());
        s.PlayDelayed(0.25f);
        Assert.True(s.IsPlaying);
        // 16 frames use up the 0.25 s delay, after which the clip has its full 32 frames left.
        _host.Step(16);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, AudioEngine.Mixer.ActiveVoiceCount);
        _host.Step(31);
        Assert.True(s.IsPlaying);
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    // volume, pan, mute, listener volume -> left and right of a 0.5 mono clip
    [InlineData(1f, 0f, false, 1f, 0.35355339f, 0.35355339f)]
    [InlineData(0.5f, -1f, false, 1f, 0.25f, 0f)]
    [InlineData(0.5f, 1f, false, 0.5f, 0f, 0.125f)]
    [InlineData(1f, 0f, true, 1f, 0f, 0f)]
    public void Source_level_and_pan_reach_the_mix(float volume, float pan, bool mute, float listener, float left, float right)
    {
        var s = NewSource(HalfSecond());
        s.Play();
        s.Volume = volume;   // changed while playing: the voice follows
        s.PanStereo = pan;
        s.Mute = mute;
        AudioListener.Volume = listener;
        var buffer = new float[64];
        // No Step runs between the changes and this render, so they must reach the voice without a
        // frame update. The third case gives 0.5 × 0.5 × 0.5 = 0.125 on the right.
        AudioEngine.Mixer.Render(buffer);
        Assert.Equal(left, buffer[20], 5);
        Assert.Equal(right, buffer[21], 5);
    }

    [Fact]
    public void One_shot_volume_scale_multiplies_the_source_volume()
    {
        var s = NewSource();
        s.Volume = 0.5f;
        s.PanStereo = -1f;
        s.PlayOneShot(HalfSecond(0.8f), 0.5f);
        var buffer = new float[8];
        AudioEngine.Mixer.Render(buffer);
        // 0.8 × 0.5 × 0.5 = 0.2, read from the left side of frame 2.
        Assert.Equal(0.2f, buffer[4], 5);
    }

    /// <summary>
    /// Linear falls from 1 at the minimum distance to 0 at the maximum: at 400.5 it is 1 -
    /// 399.5/799 = 0.5. Logarithmic is minimum / distance, so 1/4 at 4, and it holds its value
    /// beyond the maximum at 1/800.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 400.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 900f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2000f, 1f / 800f)]
    public void Distance_attenuation(AudioRolloffMode mode, float distance, float expected) =>
        Assert.Equal(expected, AudioSource.Attenuation(distance, 1f, 800f, mode), 5);

    [Fact]
    public void Positioned_sources_follow_the_listener()
    {
        var ear = new GameObject("camera").AddComponent<AudioListener>();
        ear.Transform.Position = new Vector3(0f, 0f, -10f);
        var s = NewSource(HalfSecond());
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MaxDistance = 800f;
        s.Transform.Position = new Vector3(10f, 0f, 0f); // full right, 14.1 units away
        s.Play();
        _host.Step();
        var buffer = new float[8];
        AudioEngine.Mixer.Render(buffer);
        // The offset is 10 across and 10 deep, so the distance is the root of 200, about 14.14,
        // and the gain about 0.984.
        float gain = AudioSource.Attenuation(MathF.Sqrt(200f), 1f, 800f, AudioRolloffMode.Linear);
        Assert.Equal(0f, buffer[0], 5);
        Assert.Equal(0.5f * gain, buffer[1], 4);
    }

    /// <summary>
    /// Open fails by throwing, not by returning false. Update throws as well, to expose any use of
    /// the output after that.
    /// </summary>
    private sealed class BrokenOutput : IAudioOutput
    {
        public string Name => "broken";
        public bool Open(AudioMixer mixer) => throw new InvalidOperationException("no sound card");
        public void Update(float realDeltaTime) => throw new InvalidOperationException("must not be used");
        public void Dispose() { }
    }

    [Fact]
    public void A_device_that_cannot_open_turns_sound_off_with_one_log_line_and_play_goes_on()
    {
        // Start has to catch the exception and report it through its result.
        Assert.False(AudioEngine.Start(new BrokenOutput()));
        Assert.False(AudioEngine.IsDeviceOpen);
        Assert.Single(_log, l => l.Contains("Sound is off") && l.Contains("broken") && l.Contains("no sound card"));
        var s = NewSource(HalfSecond());
        s.Play();
        // With no device open, frames alone must carry the sound to its end at the usual 32.
        _host.Step(31);
        Assert.True(s.IsPlaying);
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Extra_audio_updates_in_the_same_frame_do_not_move_sound_twice()
    {
        var s = NewSource(HalfSecond());
        s.Play();
        // 16 frames are 0.25 s. If each of the extra updates moved the sound as well, the time
        // would run ahead of that.
        for (int i = 0; i < 16; i++)
        {
            AudioEngine.Update(); // a backend pumping from its window loop, before...
            _host.Step();
            AudioEngine.Update(); // ...and after the engine's own update in the frame
        }
        Assert.Equal(0.25f, s.Time, 4);
    }

    [Fact]
    public void A_new_world_starts_silent()
    {
        var s = NewSource(HalfSecond());
        s.Loop = true;
        s.Play();
        // Made while the first host still exists. The earlier sound loops and cannot end by
        // itself, so an empty mixer shows that the new world cleared it.
        using var next = new GameHost(new HostOptions { FrameTime = Frame });
        var t = NewSource(HalfSecond());
        Assert.Equal(0, AudioEngine.Mixer.ActiveVoiceCount);
    }
}
