/*
 * Gives the physics tests a running host, short builders for objects, and a probe that records
 * contact callbacks as text. A test builds its scene with the static helpers, advances it with
 * StepPhysics or StepAndRead, and compares the log with an expected string. The log is static and
 * shared by the probes, so the constructor empties it before a test starts.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

/// <summary>Writes every contact callback it gets as "label+other" (enter), "~" (stay), "-" (exit), "!" (collision).</summary>
public class ContactProbe : Behaviour
{
    /// <summary>
    /// One list for the probes of all objects keeps the order of calls across objects, which many
    /// tests assert.
    /// </summary>
    public static readonly List<string> Log = new();
    public string Label = "?";

    protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Label}+{other.Name}");
    protected internal override void OnTriggerStay2D(Collider2D other) => Log.Add($"{Label}~{other.Name}");
    protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add($"{Label}-{other.Name}");
    protected internal override void OnCollisionEnter2D(Collider2D other) => Log.Add($"{Label}!{other.Name}");
    /// <summary>
    /// Particle hits are marked "*", and other is here the particle system's object instead of a
    /// collider.
    /// </summary>
    protected internal override void OnParticleCollision(GameObject other) => Log.Add($"{Label}*{other.Name}");
}

/// <summary>A host with helpers that build physics objects and step exactly one physics step per frame.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly GameHost Host = new();

    protected PhysicsFixture()
    {
        // A throwing callback fails the test this way; a test about logged failures has to turn it
        // off first.
        Host.World.RethrowCallbackExceptions = true;
        ContactProbe.Log.Clear();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Frames of exactly one fixed step each.</summary>
    protected void StepPhysics(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Host.Frame(Time.FixedDeltaTime);
    }

    /// <summary>The log lines written by the next physics step (joined by spaces).</summary>
    protected string StepAndRead()
    {
        // Clearing first discards calls logged between steps, so a test that cares about those
        // must call Read before this. The new lines stay in the log afterwards.
        ContactProbe.Log.Clear();
        StepPhysics();
        return string.Join(" ", ContactProbe.Log);
    }

    /// <summary>
    /// Returns what was logged since the last clearing and empties the log, without running a step.
    /// </summary>
    protected static string Read()
    {
        var s = string.Join(" ", ContactProbe.Log);
        ContactProbe.Log.Clear();
        return s;
    }

    /// <summary>
    /// With a parent, x and y are local coordinates: a child made at (1, 0) under a parent at (10,
    /// 0) with scale 2 lands at world x = 12.
    /// </summary>
    protected static GameObject Make(string name, float x, float y, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    protected static BoxCollider2D AddBox(GameObject go, float w, float h, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Gravity is on by default, so tests whose dynamic body must not fall pass a gravityScale of
    /// 0.
    /// </summary>
    protected static Rigidbody2D AddBody(GameObject go, RigidbodyType2D type, float gravityScale = 1f)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        return rb;
    }

    protected static ContactProbe Probe(GameObject go, string? label = null)
    {
        // The label is fixed here, after the component is added; without this assignment the lines
        // would start with "?".
        var p = go.AddComponent<ContactProbe>();
        p.Label = label ?? go.Name;
        return p;
    }
}
