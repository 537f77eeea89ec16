/*
 * Runs particle systems against box colliders in a real physics world and counts the collision
 * callbacks a target receives. The contact tests place targets on layers, emit from a motionless
 * flame and advance the host by frames one fixed step long, so the hit count can be compared with
 * the step count. The last test steps a system by hand under changed gravity.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Particles;

public sealed class FlameTarget : Behaviour
{
    public int Hits;
    public GameObject? LastSystem;

    protected internal override void OnParticleCollision(GameObject other)
    {
        Hits++;
        LastSystem = other;
    }
}

/// <summary>Particles against the real 2D physics: one call per physics step per (system, hit object).</summary>
public class ParticleContactTests : IDisposable
{
    private readonly GameHost _host = new();

    public ParticleContactTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    private static (FlameTarget target, GameObject go) Target(string name, int layer, Vector3 at)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        return (go.AddComponent<FlameTarget>(), go);
    }

    private static ParticleSystem Flame(int mask, bool kill = false)
    {
        var go = new GameObject("flame");
        // Kept inactive while it is set up, so that activation finds PlayOnAwake already off and
        // only Emit makes particles.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Point;
        // No speed and a 100 s life keep the particles at the origin through the five steps.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.StartSize = 0.2f;
        ps.CollisionEnabled = true;
        ps.CollidesWith = mask;
        ps.KillOnCollision = kill;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void ManyParticlesInsideOneColliderMakeOneCallPerStep()
    {
        var (enemy, _) = Target("enemy", 3, new Vector3(0f, 0f, 0f));
        var (friend, _) = Target("friend", 4, new Vector3(0f, 0f, 0f));
        var (far, _) = Target("far", 3, new Vector3(10f, 0f, 0f));
        // The mask 1 << 3 takes layer 3 only: friend shares the enemy's place but is on layer 4,
        // while far is on layer 3 but out of reach.
        var flame = Flame(1 << 3);
        flame.Emit(20);
        for (int i = 0; i < 5; i++) _host.Frame(Time.FixedDeltaTime);  // one physics step per frame
        Assert.Equal(5, enemy.Hits);
        Assert.Same(flame.GameObject, enemy.LastSystem);
        Assert.Equal(0, friend.Hits);
        Assert.Equal(0, far.Hits);
        Assert.Equal(20, flame.ParticleCount);
    }

    [Fact]
    public void ParticlesThatDieOnContactHitOnce()
    {
        var (enemy, _) = Target("enemy", 3, Vector3.Zero);
        var flame = Flame(1 << 3, kill: true);
        flame.Emit(20);
        for (int i = 0; i < 5; i++) _host.Frame(Time.FixedDeltaTime);
        // The 20 particles die together in the first step and share one call, so the other four
        // steps add nothing.
        Assert.Equal(1, enemy.Hits);
        Assert.Equal(0, flame.ParticleCount);
    }

    [Fact]
    public void ParticlesFallByThePhysicsGravity()
    {
        Physics2D.Gravity = new Vector2(0f, -2f);
        var go = new GameObject("rain");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        go.SetActive(true);
        ps.Emit(1);
        ps.Simulate(1f);
        // The exact fall is 2 · 1² / 2 = 1; stepping lands slightly lower, hence the margin below
        // -1.
        Assert.InRange(ps.ParticlePosition(0).Y, -1.04f, -1f);
    }
}
