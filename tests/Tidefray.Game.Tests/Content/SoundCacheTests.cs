/*
 * Runs the static SoundLibrary through its cycle of Load, wait and Reset, mostly against a cache
 * folder on disk. Each test gets a fresh temporary folder and a log sink, so it can tell a quiet
 * cache read from one that was reported and made again. Calling Reset between two Loads stands in
 * for a second program start. Samples are compared only after Ready or EffectsReady has been
 * awaited, since loading goes on in the background.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Game.Tests.Content;

/// <summary>
/// The library is static, so test classes that use it share one xUnit collection, which keeps them
/// from running at the same time and resetting each other's sounds.
/// </summary>
[Collection("SoundLibrary")]
public sealed class SoundCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidefray-sound-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public SoundCacheTests()
    {
        Log.AddSink(_log.Add);
        SoundLibrary.Reset();
    }

    public void Dispose()
    {
        // This makes a new delegate, but one equal to the delegate given to AddSink, since
        // delegates compare by target and method.
        Log.RemoveSink(_log.Add);
        SoundLibrary.Reset();
        // Tests that call Load without a folder never create this one, so its absence is expected
        // here.
        try { Directory.Delete(_folder, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task A_second_start_reads_the_same_sounds_back_from_the_cache()
    {
        SoundLibrary.Load(_folder);
        await SoundLibrary.Ready;
        var pistol = SoundLibrary.Clip("pistol", 0).Samples;
        // The copy keeps the first run's samples apart from whatever the library does to its
        // buffers after Reset.
        var run = (float[])SoundLibrary.Music("run").Samples.Clone();
        Assert.True(File.Exists(Path.Combine(_folder, "sound-effects.pcm")));
        Assert.True(File.Exists(Path.Combine(_folder, "music-run.pcm")));

        SoundLibrary.Reset();
        SoundLibrary.Load(_folder);
        await SoundLibrary.Ready;
        Assert.Equal(pistol, SoundLibrary.Clip("pistol", 0).Samples); // effects are kept exactly
        var again = SoundLibrary.Music("run").Samples;
        Assert.Equal(run.Length, again.Length);
        // Music may be off by one 16-bit step, about 0.00003. Looking at each 97th sample keeps
        // the loop short, and as 97 is odd it lands on both stereo channels in turn.
        for (int i = 0; i < run.Length; i += 97) Assert.True(MathF.Abs(run[i] - again[i]) <= 1f / 32767f, $"sample {i}: {run[i]} against {again[i]}"); // music as 16-bit PCM
        // A silent log shows that the second Load accepted the cache files.
        Assert.Empty(_log);
    }

    [Fact]
    public async Task A_damaged_cache_is_reported_once_and_made_again()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, "sound-effects.pcm"), new byte[] { 14, (byte)'T', (byte)'I', 1, 2, 3 });
        // Effects and music are cached in separate files, so both kinds are damaged here.
        File.WriteAllText(Path.Combine(_folder, "music-menu.pcm"), "not a sound");

        SoundLibrary.Load(_folder);
        await SoundLibrary.Ready;
        Assert.True(Mixing.PeakOf(SoundLibrary.Clip("pistol", 0)) > 0.1f);
        Assert.True(Mixing.PeakOf(SoundLibrary.Music("menu")) > 0.1f);
        Assert.Contains(_log, l => l.Contains("sound-effects.pcm") && l.Contains("unreadable"));

        SoundLibrary.Reset();
        _log.Clear();
        SoundLibrary.Load(_folder); // now read back cleanly
        await SoundLibrary.Ready;
        // An empty log after the second Load proves that the damaged files were replaced on disk,
        // not just worked around in memory.
        Assert.Empty(_log);
    }

    [Fact]
    public async Task A_cut_off_music_file_is_made_again_whole_not_half_read()
    {
        SoundLibrary.Load(_folder);
        await SoundLibrary.Ready;
        var made = (float[])SoundLibrary.Music("run").Samples.Clone();
        string file = Path.Combine(_folder, "music-run.pcm");
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]); // a write cut short by a full disk

        SoundLibrary.Reset();
        SoundLibrary.Load(_folder);
        await SoundLibrary.Ready;
        // Equality is exact here, with no 16-bit tolerance, because the track has to be
        // synthesized again and not read from the file.
        Assert.Equal(made, SoundLibrary.Music("run").Samples); // the pieces read before the cut are not left in
        Assert.Contains(_log, l => l.Contains("music-run.pcm") && l.Contains("unreadable"));
    }

    [Fact]
    public async Task Synthesis_is_repeatable()
    {
        SoundLibrary.Load();
        // The clip compared is an effect, so there is no need to wait for the slower music.
        await SoundLibrary.EffectsReady;
        var first = SoundLibrary.Clip("expolision", 2).Samples;
        SoundLibrary.Reset();
        SoundLibrary.Load();
        await SoundLibrary.EffectsReady;
        Assert.Equal(first, SoundLibrary.Clip("expolision", 2).Samples);
    }

    [Fact]
    public async Task Clips_exist_at_once_and_fill_in_the_background()
    {
        SoundLibrary.Load();
        var clip = SoundLibrary.Clip("levelUp");   // handed out before its sound is made...
        var music = SoundLibrary.Music("shop");
        Assert.True(music.Length >= 30f);           // ...music knows its length from the score
        await SoundLibrary.Ready;
        Assert.True(clip.IsReady);
        // The clip handed out early is the very object that gets filled, so callers may keep it
        // and need not ask again.
        Assert.Same(clip, SoundLibrary.Clip("levelUp"));
        Assert.True(clip.Length > 1f);
    }

    /// <summary>
    /// Inside this class the name Mixing means this helper, which is why the engine's class of the
    /// same name is written out in full.
    /// </summary>
    private static class Mixing
    {
        public static float PeakOf(AudioClip clip) => Tidefray.Engine.Audio.Synthesis.Mixing.Peak(clip.Samples);
    }
}
