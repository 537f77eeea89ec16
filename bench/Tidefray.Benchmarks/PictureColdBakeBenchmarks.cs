using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Benchmarks;

/// <summary>
/// What start-up pays for pictures in a fresh process: drawing every picture and baking them all for a 720p
/// window, the code not yet compiled (each launch is a new process measured once).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 6, warmupCount: 0, iterationCount: 1)]
public class PictureColdBakeBenchmarks
{
    [Benchmark(Description = "cold: draw and bake every picture at 720p")]
    public int DrawAndBakeAll()
    {
        var registry = new SpriteRegistry();
        GameArt.RegisterAll(registry);
        return Rasterizer.BakeAll(registry, 1f).Count;
    }
}
