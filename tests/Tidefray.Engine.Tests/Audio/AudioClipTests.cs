/*
 * Checks that a pending AudioClip has no length and cannot keep a voice playing until Fill
 * supplies its samples, and that Fill throws on a clip that already has some.
 */
namespace Tidefray.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_pending_clip_is_empty_and_silent_until_it_is_filled_once()
    {
        var clip = AudioClip.Pending("later", 1000);
        Assert.False(clip.IsReady);
        Assert.Equal(0f, clip.Length);

        var mixer = new AudioMixer(1000);
        var early = mixer.Play(clip);
        Assert.False(mixer.IsPlaying(early)); // nothing to play yet: over at once

        // 500 samples at 1000 Hz last 0.5 s.
        clip.Fill(Enumerable.Repeat(0.5f, 500).ToArray());
        Assert.True(clip.IsReady);
        Assert.Equal(0.5f, clip.Length);
        Assert.True(mixer.IsPlaying(mixer.Play(clip)));
        Assert.Throws<InvalidOperationException>(() => clip.Fill(new float[1]));
        Assert.Throws<InvalidOperationException>(() => new AudioClip("made", new float[1]).Fill(new float[1]));
    }
}
