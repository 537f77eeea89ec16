using Tidefray.Engine.Audio.Synthesis;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Game.Tests.Content;

[Collection("SoundLibrary")]
public class MusicTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("run")]
    [InlineData("shop")]
    public async Task Tracks_are_long_stereo_loops_that_join_seamlessly(string name)
    {
        var clip = SoundLibrary.Music(name);
        Assert.Equal(2, clip.Channels);
        Assert.True(clip.Length >= 30f, $"{name} loops after {clip.Length} s");
        await SoundLibrary.Ready;

        var s = clip.Samples;
        float peak = Mixing.Peak(s);
        Assert.InRange(peak, 0.3f, 0.9f);
        // Every part of the loop is playing something (no silent holes)...
        int window = clip.SampleRate; // one second of stereo frames = two seconds of samples; fine as a coarse check
        for (int at = 0; at + window <= s.Length; at += window)
            Assert.True(Mixing.Rms(s.AsSpan(at, window)) > 0.01f, $"{name} is silent around {at / 2 / (float)clip.SampleRate:F1} s");
        // ...and the step across the loop point is no bigger than steps found inside the music.
        var steps = new List<float>();
        for (int i = 2; i < s.Length; i++) steps.Add(MathF.Abs(s[i] - s[i - 2]));
        steps.Sort();
        float typicalLoud = steps[(int)(steps.Count * 0.999)];
        Assert.True(SeamlessLoop.SeamStep(s, 2) <= typicalLoud, $"{name}: seam step {SeamlessLoop.SeamStep(s, 2)} against {typicalLoud}");
    }

    [Fact]
    public void The_run_is_the_fastest_track()
    {
        var tempos = MusicTracks.Names.ToDictionary(n => n, n => MusicTracks.Build(n).Tempo);
        Assert.True(tempos["run"] > tempos["menu"] && tempos["run"] > tempos["shop"]);
    }
}
