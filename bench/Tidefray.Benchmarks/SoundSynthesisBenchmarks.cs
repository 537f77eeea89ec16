using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidefray.Engine;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Benchmarks;

/// <summary>
/// What the sound library costs at start-up. Warm figures are the steady cost of the work; the
/// cold-start job runs each case once in a fresh process, JIT included, which is what a player's
/// launch pays. Start-up waits only for the effects; music fills in on background tasks.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "ColdStart")]
[SimpleJob(id: "Warm")]
public class SoundSynthesisBenchmarks
{
    private string _cache = "";

    [GlobalSetup]
    public void Setup()
    {
        _cache = Path.Combine(Path.GetTempPath(), "tidefray-bench-sound");
        SoundLibrary.Reset();
        SoundLibrary.Load(_cache);
        SoundLibrary.MusicReady.GetAwaiter().GetResult();
        // the effects file is written on its own background task
        for (int i = 0; i < 1000 && !File.Exists(Path.Combine(_cache, "sound-effects.pcm")); i++) Thread.Sleep(5);
    }

    /// <summary>First start: every effect synthesised, in parallel.</summary>
    [Benchmark]
    public int SynthesiseEffects() => SoundLibrary.MakeEffects().Count;

    /// <summary>Later starts: the effects read back from the cache folder (what <c>Load</c> waits for).</summary>
    [Benchmark]
    public int LoadEffectsFromCache()
    {
        SoundLibrary.Reset();
        SoundLibrary.Load(_cache);
        int n = SoundLibrary.Clips("pistol").Length;
        SoundLibrary.MusicReady.GetAwaiter().GetResult(); // keep the background reads out of the next iteration
        return n;
    }

    /// <summary>One music track rendered from its score (background work at first start).</summary>
    [Benchmark]
    [Arguments("run")]
    [Arguments("menu")]
    [Arguments("shop")]
    public int RenderMusic(string name) => MusicTracks.Build(name).Render().Length;
}
