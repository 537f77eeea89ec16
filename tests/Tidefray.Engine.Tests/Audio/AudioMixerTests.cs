/*
 * Renders small generated clips through AudioMixer and compares single output samples with worked
 * values. Output is interleaved stereo, so frame n has its left sample at 2n and its right at 2n +
 * 1. Constant clips show gain, while ramps show which clip frame is being read. Many tests pan a
 * mono clip hard left, where it keeps its full level, so that the centre gain stays out of the
 * sums.
 */
namespace Tidefray.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 1000;

    /// <summary>
    /// The clip rate may differ from the mixer's, which is how resampling is tested.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1, int rate = Rate) =>
        new("constant", Enumerable.Repeat(value, frames * channels).ToArray(), rate, channels);

    /// <summary>
    /// Even samples are left and odd ones right.
    /// </summary>
    private static AudioClip Stereo(float left, float right, int frames) =>
        new("stereo", Enumerable.Range(0, frames * 2).Select(i => i % 2 == 0 ? left : right).ToArray(), Rate, 2);

    /// <summary>
    /// Sample i holds i / 1000, so an output of 0.020 at full level means that clip frame 20 was
    /// read.
    /// </summary>
    private static AudioClip Ramp(int frames, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => i / 1000f).ToArray(), rate, 1);

    /// <summary>
    /// Rendering also moves the voices on, so a second call continues where the first ended.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// A mono pan maps from -1..1 to an angle of 0..pi/2: pan 0.5 gives 3pi/8, with cosine 0.38268
    /// for left and sine 0.92388 for right. For stereo at pan 0.5, left is halved from 0.5 to 0.25
    /// and right keeps its 0.25.
    /// </summary>
    [Theory]
    // mono clips, equal power: centre cos(pi/4)
    [InlineData(1, 0f, 0.5f * 0.70710678f, 0.5f * 0.70710678f)]
    [InlineData(1, -1f, 0.5f, 0f)]
    [InlineData(1, 1f, 0f, 0.5f)]
    [InlineData(1, 0.5f, 0.5f * 0.38268343f, 0.5f * 0.92387953f)]
    // stereo clips (left 0.5, right 0.25), balance: the far side turns down
    [InlineData(2, 0f, 0.5f, 0.25f)]
    [InlineData(2, 0.5f, 0.25f, 0.25f)]
    [InlineData(2, -1f, 0.5f, 0f)]
    public void Pan_law(int channels, float pan, float left, float right)
    {
        var mixer = new AudioMixer(Rate);
        var clip = channels == 1 ? Constant(0.5f, 100) : Stereo(0.5f, 0.25f, 100);
        mixer.Play(clip, volume: 1f, pan: pan);
        var o = Render(mixer, 10);
        // Indexes 10 and 11 are the two sides of frame 5.
        Assert.Equal(left, o[10], 5);
        Assert.Equal(right, o[11], 5);
    }

    [Fact]
    public void Voices_add_up_and_the_master_volume_scales_the_sum()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Constant(0.3f, 100), volume: 1f, pan: -1f);
        mixer.Play(Constant(0.3f, 100), volume: 0.5f, pan: -1f);
        // 0.3 × 1 + 0.3 × 0.5 = 0.45, still below the 0.8 where limiting begins. Halving the
        // master volume then gives 0.225.
        Assert.Equal(0.45f, Render(mixer, 4)[2], 5);
        mixer.MasterVolume = 0.5f;
        Assert.Equal(0.225f, Render(mixer, 4)[2], 5);
    }

    /// <summary>
    /// Levels up to 0.8 pass unchanged. Above that the result is 0.8 + 0.2 tanh((x - 0.8) / 0.2),
    /// with the sign kept, so it approaches 1 gradually.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1.0f, 0.95231884f)]    // 0.8 + 0.2 tanh(1)
    [InlineData(-2.0f, -0.99999754f)]  // -(0.8 + 0.2 tanh(6))
    public void Soft_limiter(float input, float output) => Assert.Equal(output, AudioMixer.Limit(input), 5);

    [Fact]
    public void Stacked_loud_sounds_are_limited_below_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        // Three voices of 0.5 add up to 1.5, which the limiter brings down to about 0.9996.
        for (int i = 0; i < 3; i++) mixer.Play(Constant(0.5f, 100), pan: -1f);
        var o = Render(mixer, 4);
        Assert.Equal(AudioMixer.Limit(1.5f), o[0], 5);
        Assert.True(o[0] < 1f);
    }

    [Theory]
    [InlineData(2f, Rate, 10, 0.020f)]      // twice as fast: every second sample
    [InlineData(0.5f, Rate, 3, 0.0015f)]    // half speed: interpolated between 1 and 2
    [InlineData(1f, Rate / 2, 3, 0.0015f)]  // a 500 Hz clip on a 1000 Hz mixer steps half a sample a frame
    public void Pitch_and_sample_rate_resample_with_interpolation(float pitch, int clipRate, int frame, float expected)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Ramp(100, clipRate), pitch: pitch, pan: -1f);
        // The clip frame read is output frame × pitch × clip rate / mixer rate: 10 × 2 = 20 in the
        // first case, 3 × 0.5 = 1.5 in the others.
        Assert.Equal(expected, Render(mixer, 12)[2 * frame], 5);
    }

    [Fact]
    public void A_clip_ends_after_its_length_and_a_loop_wraps_round()
    {
        var mixer = new AudioMixer(Rate);
        var once = mixer.Play(Ramp(100), pan: -1f);
        var o = Render(mixer, 150);
        // Frame 99 is the last of the clip; frame 100 must already be silent.
        Assert.Equal(0.099f, o[2 * 99], 5);
        Assert.Equal(0f, o[2 * 100]);
        Assert.False(mixer.IsPlaying(once));

        var looped = mixer.Play(Ramp(100), pan: -1f, loop: true);
        o = Render(mixer, 250);
        // Output frame 120 reads clip frame 20 and frame 249 reads 49. After 250 frames the
        // position is 50 frames into the third round, or 0.05 s.
        Assert.Equal(0.020f, o[2 * 120], 5);
        Assert.Equal(0.049f, o[2 * 249], 5);
        Assert.True(mixer.IsPlaying(looped));
        Assert.Equal(0.05f, mixer.Position(looped), 4);
    }

    [Fact]
    public void Advancing_without_sound_moves_positions_as_rendering_does()
    {
        var a = new AudioMixer(Rate);
        var b = new AudioMixer(Rate);
        var va = a.Play(Ramp(1000), pitch: 1.5f);
        var vb = b.Play(Ramp(1000), pitch: 1.5f);
        // 200 frames at 1000 Hz equal the 0.2 s advanced below; at pitch 1.5 both voices reach 0.3
        // s in the clip.
        Render(a, 200);
        b.Advance(0.2f);
        Assert.Equal(a.Position(va), b.Position(vb), 4);
        // Another 1.5 s of clip time goes past the end of the 1 s clip, so advancing has to end
        // voices too.
        b.Advance(1f);
        Assert.False(b.IsPlaying(vb));
    }

    [Fact]
    public void Stop_ends_playing_at_once_and_fades_out_without_a_click()
    {
        var mixer = new AudioMixer(Rate);
        var v = mixer.Play(Constant(0.5f, 10000), pan: -1f);
        Render(mixer, 10);
        mixer.Stop(v);
        // The handle reports stopped at once, although the voice is still heard fading in the next
        // render.
        Assert.False(mixer.IsPlaying(v));
        var o = Render(mixer, 300);
        Assert.True(o[0] > 0.4f);                   // starts from where it was...
        Assert.True(o[2 * 64] < o[0] && o[2 * 64] > 0f); // ...falls...
        Assert.Equal(0f, o[2 * 130]);               // ...and is gone within the fade
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void When_voices_run_out_the_oldest_least_important_sound_gives_way()
    {
        var mixer = new AudioMixer(Rate, voiceCount: 4);
        var clip = Constant(0.1f, 1000);
        // A lower number is more important. The music is older than the shots and still survives,
        // so priority is compared before age.
        var music = mixer.Play(clip, priority: 0, loop: true);
        var shots = Enumerable.Range(0, 3).Select(_ => mixer.Play(clip)).ToArray();
        var fifth = mixer.Play(clip);
        Assert.False(fifth.IsNone);
        Assert.False(mixer.IsPlaying(shots[0]));   // the oldest shot was taken
        Assert.True(mixer.IsPlaying(shots[1]) && mixer.IsPlaying(shots[2]) && mixer.IsPlaying(fifth));
        Assert.True(mixer.IsPlaying(music));       // the important one stays
        Assert.Equal(4, mixer.ActiveVoiceCount);

        var crowd = new AudioMixer(Rate, voiceCount: 2);
        crowd.Play(clip, priority: 0);
        crowd.Play(clip, priority: 0);
        // With only more important sounds playing, the new one is refused and gets the empty
        // handle.
        Assert.True(crowd.Play(clip, priority: 128).IsNone); // nothing less important to take
    }

    [Fact]
    public void A_stale_handle_does_nothing()
    {
        // With a single voice the second sound must reuse the first one's slot, so the index alone
        // cannot tell the two handles apart.
        var mixer = new AudioMixer(Rate, voiceCount: 1);
        var first = mixer.Play(Constant(0.1f, 5));
        Render(mixer, 10);
        var second = mixer.Play(Constant(0.2f, 100), pan: -1f);
        Assert.Equal(first.Index, second.Index);
        mixer.Stop(first);
        // Would silence the second sound if the old handle still reached the slot; the 0.2
        // rendered below shows that it does not.
        mixer.Set(first, 0f, 1f, 0f);
        Assert.True(mixer.IsPlaying(second));
        Assert.Equal(0.2f, Render(mixer, 2)[0], 5);
        Assert.Equal(0f, mixer.Position(VoiceHandle.None));
    }

    [Fact]
    public async Task Rendering_on_another_thread_while_the_game_plays_and_stops_is_safe()
    {
        // Thousands of plays on eight voices force slots to be reused while the other thread
        // renders.
        var mixer = new AudioMixer(44100, voiceCount: 8);
        var clip = Constant(0.2f, 2000);
        using var stop = new CancellationTokenSource();
        // The token is not passed to Task.Run, so cancelling only ends the loop and the task still
        // completes successfully.
        var renderer = Task.Run(() =>
        {
            var buffer = new float[1024];
            for (int i = 0; i < 2000 && !stop.IsCancellationRequested; i++)
            {
                mixer.Render(buffer);
                // An exception here ends the task and comes out at the await below.
                foreach (float s in buffer) if (!float.IsFinite(s) || MathF.Abs(s) >= 1f) throw new InvalidOperationException("bad sample " + s);
            }
        });
        var handles = new List<VoiceHandle>();
        for (int i = 0; i < 5000; i++)
        {
            handles.Add(mixer.Play(clip, pitch: 0.5f + i % 7 * 0.2f, pan: i % 3 - 1));
            // The handle at i / 2 is often stale by now, so stopping old sounds is exercised along
            // with live ones.
            if (i % 3 == 0) mixer.Stop(handles[i / 2]);
            if (i % 5 == 0) mixer.Set(handles[^1], 0.5f, 1.2f, 0.3f);
        }
        stop.Cancel();
        // The time limit turns a deadlock between the threads into a failure instead of a hang.
        await renderer.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(renderer.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_level_change_glides_over_the_next_block_instead_of_jumping()
    {
        var mixer = new AudioMixer(Rate);
        var v = mixer.Play(Constant(0.5f, 1000), pan: -1f);
        Assert.Equal(0.5f, Render(mixer, 10)[0], 5);  // a new sound starts at its level
        mixer.Set(v, 0f, 1f, -1f);
        // The level moves in a line across one Render call: at frame 5 of 10 it is 0.5 × (1 -
        // 5/10) = 0.25.
        var o = Render(mixer, 10);
        Assert.Equal(0.5f, o[0], 5);                  // from the old level...
        Assert.Equal(0.25f, o[2 * 5], 5);             // ...half way down in the middle of the block...
        Assert.Equal(0f, Render(mixer, 10)[0], 5);    // ...and at the new level from the next block on
    }

    /// <summary>
    /// A frame needs a left and a right sample, so three floats cannot hold whole frames.
    /// </summary>
    [Fact]
    public void Odd_length_buffers_are_refused() =>
        Assert.Throws<ArgumentException>(() => new AudioMixer(Rate).Render(new float[3]));
}
