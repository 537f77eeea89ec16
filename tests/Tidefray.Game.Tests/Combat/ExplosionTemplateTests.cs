/*
 * Instantiates the same hit template twice, a quarter of a second apart, and checks that both
 * objects hold one animator controller while their pictures advance separately. The pictures are
 * compared by reference with those in the default sprite registry.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Combat;

namespace Tidefray.Game.Tests.Combat;

/// <summary>Explosions made from the template share one clip and controller; each still plays from its own start.</summary>
public sealed class ExplosionTemplateTests : IDisposable
{
    private readonly GameHost _host = new();

    public ExplosionTemplateTests()
    {
        // The default registry is static and outlives a single test, so the art is registered only
        // while its first explosion frame is absent.
        if (!SpriteRegistry.Default.Contains("fx/explosion/0")) ShotArt.Register(SpriteRegistry.Default);
    }

    public void Dispose() => _host.Dispose();

    private static Sprite Frame(int f) => SpriteRegistry.Default.TryGet($"fx/explosion/{f}", out var s) ? s : throw new InvalidOperationException();

    [Fact]
    public void Explosions_share_their_description_and_each_plays_from_its_own_start()
    {
        var first = EngineObject.Instantiate(CombatTemplates.HitCharacter);
        _host.StepSeconds(0.25f);
        var second = EngineObject.Instantiate(CombatTemplates.HitCharacter);
        _host.Step();
        Assert.Same(first.GetComponent<Animator>()!.Controller, second.GetComponent<Animator>()!.Controller);
        // The first has played 0.25 s and one step; the second has had that one step alone.
        Assert.Same(Frame(3), first.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(Frame(0), second.GetComponent<SpriteRenderer>()!.Sprite);
        _host.StepSeconds(0.25f);
        Assert.Same(Frame(3), second.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
