/*
 * Checks how ParticleContacts.Report turns a particle's hit on a collider into OnParticleCollision
 * calls. The probes from PhysicsFixture write to one shared log, and Read joins and empties it, so
 * the expected strings show who was called and in what order. Repeats for the same system and
 * receiver are dropped until a physics step has run, and the returned bool tells whether the
 * report got through.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

public class ParticleContactTests : PhysicsFixture
{
    [Fact]
    public void AHitIsDeliveredAtMostOncePerStepForEachSystemAndReceiver()
    {
        var flame = new GameObject("flame");
        var torch = new GameObject("torch");
        var gunman = Make("carrier", 0f, 0f);
        AddBody(gunman, RigidbodyType2D.Kinematic);
        Probe(gunman);
        // The collider sits on a child of the kinematic body, so one report has two receivers:
        // first the collider's object, then the body's object.
        var body = Make("figure", 0f, 0f, gunman.Transform);
        var hit = AddBox(body, 1f, 1f, trigger: true);
        Probe(body);
        StepPhysics();

        Assert.True(ParticleContacts.Report(flame, hit));
        Assert.False(ParticleContacts.Report(flame, hit)); // more particles, same step
        Assert.True(ParticleContacts.Report(torch, hit));   // another system counts apart
        Host.Step(); // a frame that may hold no physics step keeps the same window
        // The result is not checked here; the log below proves the repeat was dropped, since it
        // holds one entry per system and receiver.
        ParticleContacts.Report(flame, hit);
        Assert.Equal("figure*flame carrier*flame figure*torch carrier*torch", Read());

        StepPhysics();
        Assert.True(ParticleContacts.Report(flame, hit));
        Assert.Equal("figure*flame carrier*flame", Read());
    }

    [Fact]
    public void NothingReachesDisabledCollidersOrObjectsBeingDestroyed()
    {
        var flame = new GameObject("flame");
        var a = Make("a", 0f, 0f);
        var boxA = AddBox(a, 1f, 1f);
        Probe(a);
        var b = Make("b", 0f, 0f);
        var boxB = AddBox(b, 1f, 1f);
        Probe(b);
        boxA.Enabled = false;
        // Destroy only marks b, and no frame runs before the reports, so b is refused while its
        // removal is still pending.
        EngineObject.Destroy(b);
        Assert.False(ParticleContacts.Report(flame, boxA));
        Assert.False(ParticleContacts.Report(flame, boxB));
        Assert.Equal("", Read());
    }

    [Fact]
    public void ParticlesFindTargetsThroughTheQueries()
    {
        var flame = new GameObject("flame");
        LayerMask.Define(12, "Target");
        var target = Make("target", 2f, 0f);
        target.Layer = 12;
        AddBox(target, 1f, 1f);
        Probe(target);
        var other = Make("other", 2f, 0f);
        AddBox(other, 1f, 1f);
        Probe(other);

        var hits = new List<Collider2D>();
        int mask = LayerMask.GetMask("Target");
        foreach (var particle in new[] { new Vector2(1.8f, 0.1f), new Vector2(2.2f, -0.3f), new Vector2(0f, 0f) })
        {
            // The target spans x 1.5 to 2.5 and y -0.5 to 0.5: the first two points hit, (0, 0)
            // misses. Two hits with no step between them leave one log entry.
            Physics2D.OverlapPointNonAlloc(particle, hits, mask);
            foreach (var h in hits) ParticleContacts.Report(flame, h);
        }
        Assert.Equal("target*flame", Read());
    }
}
