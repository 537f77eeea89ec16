using BenchmarkDotNet.Attributes;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Benchmarks;

/// <summary>
/// Start-up cost of the game's pictures: drawing every picture (building its commands) and baking them all into
/// images for a 720p and a 1080p window, over all cores as the desktop backend does; plus one typical icon alone.
/// </summary>
[MemoryDiagnoser]
public class PictureBakeBenchmarks
{
    private SpriteRegistry _registry = null!;
    private VectorPicture _badge = null!;
    private VectorPicture _far = null!;

    [GlobalSetup]
    public void Setup()
    {
        _registry = new SpriteRegistry();
        GameArt.RegisterAll(_registry);
        _badge = _registry.Get("badge/large/12").Picture!;
        _far = _registry.Get("stage/1/far").Picture!;
    }

    [Benchmark(Description = "draw every picture")]
    public int DrawAll()
    {
        var r = new SpriteRegistry();
        GameArt.RegisterAll(r);
        return r.Count;
    }

    [Benchmark(Description = "bake every picture at 720p (parallel)")]
    public int BakeAll720p() => Rasterizer.BakeAll(_registry, 1f).Count;

    [Benchmark(Description = "bake every picture at 1080p (parallel)")]
    public int BakeAll1080p() => Rasterizer.BakeAll(_registry, 1.5f).Count;

    [Benchmark(Description = "bake one medal 160x184 at 720p")]
    public int BakeBadge() => Rasterizer.Render(_badge, 1f).Width;

    [Benchmark(Description = "bake one far strip 1280x300 at 720p")]
    public int BakeFarStrip() => Rasterizer.Render(_far, 1f).Width;
}
