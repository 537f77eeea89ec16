/*
 * Setup creates a headless host, builds the effects that the Scene parameter names and runs them
 * until they are warm; each measured Frame is then a single host step. The weather needs no script
 * of its own, while the water is driven by BenchWave and the animators send their clip event to a
 * BenchEventSink on the same object. The renderer is told not to record, so that recorded draws do
 * not add to the allocation figures.
 */
using BenchmarkDotNet.Attributes;
using Tidefray.Engine;

namespace Tidefray.Benchmarks;

/// <summary>Rewrites a water mesh's vertices every frame, as the wave generator does.</summary>
public sealed class BenchWave : Behaviour
{
    /// <summary>
    /// Must be set before Start runs, which reads the vertices from it.
    /// </summary>
    public Mesh Mesh = null!;
    private Vector3[] _base = null!;
    private Vector3[] _work = null!;

    /// <summary>
    /// The work array is made once here and reused, so Update creates no array of its own.
    /// </summary>
    protected internal override void Start()
    {
        _base = Mesh.Vertices;
        _work = new Vector3[_base.Length];
    }

    protected internal override void Update()
    {
        float t = Time.Elapsed;
        for (int i = 0; i < _base.Length; i++)
        {
            var v = _base[i];
            // Offsets are added to the base position, not to the last result, so they do not pile
            // up. Only vertices above y 0 move up and down, by at most 0.15; the rest keep their
            // height, while z swings within 0.2 for all.
            _work[i] = new Vector3(v.X, v.Y + (v.Y > 0f ? MathF.Sin(v.X * 1.7f + t * 2f) * 0.15f : 0f), MathF.Cos(v.X + t) * 0.2f);
        }
        Mesh.Vertices = _work;
        // Normals depend on the vertices, so this has to follow the assignment.
        Mesh.RecalculateNormals();
    }
}

/// <summary>Receives the benchmark clip's event.</summary>
public sealed class BenchEventSink : Behaviour
{
    public int Count;
    /// <summary>
    /// The clip's event names this method as a string, so renaming it means changing AddEvent too.
    /// </summary>
    public void Beat() => Count++;
}

/// <summary>
/// The steady cost of one headless frame of the effects a stage shows: a world-space weather system holding about
/// 300 particles, a vertex-animated water mesh of 96 columns rewritten every frame, and 40 animators looping a clip
/// with position, scale and colour tracks and one event. Allocations per frame are the figure to watch (the goal
/// is none).
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private GameHost _host = null!;

    [Params("weather", "water", "animators", "all")]
    public string Scene { get; set; } = "all";

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Renderer = new RecordingRenderer { Record = false } });
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        using (_host.World.BeginBuild())
        {
            if (Scene is "weather" or "all") BuildWeather();
            if (Scene is "water" or "all") BuildWater();
            if (Scene is "animators" or "all") BuildAnimators();
        }
        // At 60 steps a second this is four seconds, longer than the longest particle life of 2.2,
        // so births and deaths balance before measuring starts.
        _host.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private static void BuildWeather()
    {
        var go = new GameObject("Rain");
        go.Transform.Position = new Vector3(0f, 6f, 0f);
        var rain = go.AddComponent<ParticleSystem>();
        rain.SimulationSpace = ParticleSpace.World;
        rain.Shape = ParticleShape.Box;
        rain.ShapeBoxSize = new Vector2(20f, 0.5f);
        rain.ShapeRotation = 180f;
        // 150 a second times a mean life of 2 seconds gives about 300 live particles, below the
        // cap of 400.
        rain.EmissionRate = 150f;
        rain.StartLifetime = new FloatRange(1.8f, 2.2f);
        rain.StartSpeed = new FloatRange(5f, 7f);
        rain.StartSize = new FloatRange(0.05f, 0.1f);
        rain.GravityModifier = 0.2f;
        rain.StartColor = new ColorRange(new Color(0.7f, 0.8f, 1f, 0.6f), new Color(0.9f, 0.95f, 1f, 0.9f));
        rain.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        rain.Look = ParticleLook.SoftDot;
        rain.MaxParticles = 400;
    }

    private static void BuildWater()
    {
        var go = new GameObject("Water");
        var mesh = Mesh.Grid("water", 20f, 3f, 96, 1);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Color = new Color(0.2f, 0.5f, 0.8f, 0.9f);
        // The wave gets the same mesh object as the filter, so its rewrites reach what is drawn.
        go.AddComponent<BenchWave>().Mesh = mesh;
    }

    private static void BuildAnimators()
    {
        // Position and scale end on their starting values, so the loop has no jump in them.
        var clip = new AnimationClip("bob", 1f, loop: true)
            .Add(Track.LocalPosition("", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0.2f, 0f)), (1f, Vector3.Zero)))
            .Add(Track.LocalScale("", (0f, Vector3.One), (0.5f, new Vector3(1.1f, 0.9f, 1f)), (1f, Vector3.One)))
            .Add(Track.Alpha("", (0f, 1f), (1f, 0.5f)))
            .AddEvent(0.5f, "Beat");
        var controller = new AnimatorController("bob").AddTrigger("Hit");
        var idle = controller.AddState("Idle", clip);
        var hit = controller.AddState("Hit", new AnimationClip("hit", 0.2f));
        idle.AddTransition(hit).WhenTrigger("Hit");
        hit.AddTransition(idle).AtExitTime();
        // All 40 animators share one controller and clip, so only the objects and their components
        // are made per turn.
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Bobber " + i);
            go.AddComponent<ShapeRenderer>();
            go.AddComponent<BenchEventSink>();
            go.AddComponent<Animator>().Controller = controller;
        }
    }
}
