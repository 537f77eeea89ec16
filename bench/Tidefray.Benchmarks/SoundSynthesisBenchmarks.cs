using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidefray.Game.Content.Sound;

namespace Tidefray.Benchmarks;

/// <summary>
/// What the sound library costs at start-up. <c>Load</c> itself only registers the clips; the sound is
/// made on background tasks. The cold-start job runs each case once in a fresh process, JIT included,
/// which is what a player's launch pays; the warm job is the steady cost of the same work.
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
        SoundLibrary.Ready.GetAwaiter().GetResult();
    }

    /// <summary>Lets the background work of one iteration finish before the next starts.</summary>
    [IterationCleanup(Targets = new[] { nameof(LoadCall), nameof(EffectsReadyFirstStart), nameof(EffectsReadyFromCache) })]
    public void WaitForBackground() => SoundLibrary.Ready.GetAwaiter().GetResult();

    /// <summary>What start-up waits for: registering every clip (their sound comes in the background).</summary>
    [Benchmark]
    public int LoadCall()
    {
        SoundLibrary.Reset();
        SoundLibrary.Load(_cache);
        return SoundLibrary.Clips("pistol").Length;
    }

    /// <summary>From start to every effect playable, on a first start (no cache): all effects synthesised in parallel.</summary>
    [Benchmark]
    public int EffectsReadyFirstStart()
    {
        SoundLibrary.Reset();
        SoundLibrary.Load();
        SoundLibrary.EffectsReady.GetAwaiter().GetResult();
        return SoundLibrary.Clips("pistol").Length;
    }

    /// <summary>From start to every effect playable on later starts: read back from the cache folder.</summary>
    [Benchmark]
    public int EffectsReadyFromCache()
    {
        SoundLibrary.Reset();
        SoundLibrary.Load(_cache);
        SoundLibrary.EffectsReady.GetAwaiter().GetResult();
        return SoundLibrary.Clips("pistol").Length;
    }

    /// <summary>The effects synthesised (in parallel), without the library around them.</summary>
    [Benchmark]
    public int SynthesiseEffects() => SoundLibrary.MakeEffects().Count;

    /// <summary>One music track rendered from its score (background work on a first start).</summary>
    [Benchmark]
    [Arguments("run")]
    [Arguments("menu")]
    [Arguments("shop")]
    public int RenderMusic(string name) => MusicTracks.Build(name).Render().Length;
}
