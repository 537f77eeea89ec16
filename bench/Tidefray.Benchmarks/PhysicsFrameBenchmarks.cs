using BenchmarkDotNet.Attributes;
using Tidefray.Engine;

namespace Tidefray.Benchmarks;

/// <summary>
/// A frame of a busy headless scene: 300 active objects, each with a collider and a body — 150 floating
/// crates in the water between the screen-edge walls, 100 kinematic sweepers with trigger circles that keep
/// entering and leaving the crates, 50 falling coins teleported back to the sky — plus the water area, the
/// walls and one circle query per frame. The steady-state frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmarks
{
    private GameHost _host = null!;

    /// <summary>Counts its trigger calls, the cheapest receiver a game could have.</summary>
    public sealed class Counter : Behaviour
    {
        public static int Calls;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Calls++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Calls++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Calls++;
    }

    /// <summary>Sweeps left and right between two x limits.</summary>
    public sealed class Sweeper : Behaviour
    {
        public Rigidbody2D Body = null!;
        public float Speed;

        protected internal override void FixedUpdate()
        {
            float x = Transform.Position.X;
            if (x > 5f && Body.Velocity.X > 0f) Body.Velocity = new Vector2(-Speed, 0f);
            else if (x < -5f && Body.Velocity.X < 0f) Body.Velocity = new Vector2(Speed, 0f);
        }
    }

    /// <summary>Falls through everything and is put back on top (a teleport every couple of seconds).</summary>
    public sealed class Recycler : Behaviour
    {
        public Rigidbody2D Body = null!;

        protected internal override void FixedUpdate()
        {
            var p = Transform.Position;
            if (p.Y < -6f)
            {
                Transform.Position = new Vector3(p.X, 6f, 0f);
                Body.Velocity = Vector2.Zero;
            }
        }
    }

    /// <summary>Looks for targets every frame the way the auto-aim does, without allocating.</summary>
    public sealed class Aimer : Behaviour
    {
        private readonly List<Collider2D> _hits = new();
        public static int Found;

        protected internal override void Update() => Found += Physics2D.OverlapCircleNonAlloc(new Vector2(0f, 0f), 3f, _hits, 1 << 8);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 7 });
        const int crateLayer = 8, coinLayer = 9, wallLayer = 10;
        Physics2D.IgnoreLayerCollision(coinLayer, wallLayer);
        Physics2D.IgnoreLayerCollision(coinLayer, crateLayer);

        var water = new GameObject("water");
        var area = water.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(14f, 6f);
        area.Offset = new Vector2(0f, -3f);
        area.IsTrigger = true;
        var fx = water.AddComponent<BuoyancyEffector2D>();
        fx.Density = 3f;
        fx.LinearDamping = 4f;
        foreach (var (x, y, sx, sy) in new[] { (-6.5f, 0f, 1f, 12f), (6.5f, 0f, 1f, 12f), (0f, -6.5f, 14f, 1f) })
        {
            var wall = new GameObject("wall") { Layer = wallLayer };
            wall.Transform.Position = new Vector3(x, y, 0f);
            wall.Transform.LocalScale = new Vector3(sx, sy, 1f);
            wall.AddComponent<BoxCollider2D>();
        }

        for (int i = 0; i < 150; i++)
        {
            var crate = new GameObject("crate" + i) { Layer = crateLayer };
            crate.Transform.Position = new Vector3(-5.5f + (i % 30) * 0.38f, 0.5f + i / 30 * 0.6f, 0f);
            crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
            var rb = crate.AddComponent<Rigidbody2D>();
            rb.Mass = 0.1f;
            rb.FreezeRotation = true;
            crate.AddComponent<Counter>();
        }
        for (int i = 0; i < 100; i++)
        {
            var sweeper = new GameObject("sweeper" + i);
            sweeper.Transform.Position = new Vector3(-5f + (i % 20) * 0.5f, -2f + i / 20 * 0.5f, 0f);
            var circle = sweeper.AddComponent<CircleCollider2D>();
            circle.Radius = 0.2f;
            circle.IsTrigger = true;
            var rb = sweeper.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            float speed = 1f + i % 7 * 0.5f;
            rb.Velocity = new Vector2(i % 2 == 0 ? speed : -speed, 0f);
            var s = sweeper.AddComponent<Sweeper>();
            s.Body = rb;
            s.Speed = speed;
            sweeper.AddComponent<Counter>();
        }
        for (int i = 0; i < 50; i++)
        {
            var coin = new GameObject("coin" + i) { Layer = coinLayer };
            coin.Transform.Position = new Vector3(-5f + i * 0.2f, 6f - i * 0.23f, 0f);
            coin.AddComponent<CircleCollider2D>().Radius = 0.1f;
            var rb = coin.AddComponent<Rigidbody2D>();
            coin.AddComponent<Recycler>().Body = rb;
            coin.AddComponent<Counter>();
        }
        new GameObject("aimer").AddComponent<Aimer>();

        // Let the crates settle and every list reach its working size.
        for (int i = 0; i < 600; i++) _host.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One 60 Hz frame (five in six hold a physics step).</summary>
    [Benchmark]
    public void Frame60Hz() => _host.Frame(1f / 60f);

    /// <summary>One frame holding exactly one physics step.</summary>
    [Benchmark(Baseline = true)]
    public void FrameWithOneStep() => _host.Frame(Time.FixedDeltaTime);

    /// <summary>
    /// The fixed block alone: the behaviours' FixedUpdate (which keeps the scene moving as in the frames) and
    /// the physics step, without the rest of the frame.
    /// </summary>
    [Benchmark]
    public void FixedUpdateAndPhysicsStep()
    {
        _host.World.Behaviours.RunFixedUpdate();
        _host.World.GetSystem<PhysicsWorld>()!.FixedStep(Time.FixedDeltaTime);
    }

    private readonly List<Collider2D> _hits = new();

    /// <summary>One particle's contact query (a particle system makes one per live particle and step).</summary>
    [Benchmark]
    public int ParticleQuery() => Physics2D.OverlapCircleNonAlloc(new Vector2(2f, -0.2f), 0.1f, _hits, 1 << 8);

    /// <summary>The auto-aim's query as the game writes it (it returns a new array).</summary>
    [Benchmark]
    public int OverlapCircleAll() => Physics2D.OverlapCircleAll(new Vector2(0f, -1f), 3f).Length;
}
