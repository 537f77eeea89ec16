/*
 * These tests check that a Template with ReuseCopies on behaves exactly like one that builds every
 * copy. Fight spawns shells in a seeded host, the shells write what they do into ReuseShell.Log,
 * and the journals of a reusing and a building run must be equal. The other tests follow single
 * copies: what is put back, when a copy may be used again, and which templates are refused reuse.
 * NewHost must come before each run, because it resets the static journal and serial counter.
 */
using System.Collections;
using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>
/// A shell of a small scripted fight: it falls, draws a number at Start, counts frames in a list and an array, keeps
/// a timer task, and on its timer detaches its trail (gone a little later) and goes. It writes what it does into the
/// journal of its host, with its serial number (given in Start order), never its ids.
/// </summary>
public sealed class ReuseShell : Behaviour
{
    public static List<string> Log = new();
    public static int NextSerial;

    /// <summary>
    /// Below zero means Start has not run, and name then prints "new". A reused copy that kept its
    /// old serial would show it in its awake line.
    /// </summary>
    public int serial = -1;
    public float drawn;
    public float life = 0.5f;
    /// <summary>
    /// The list and the array below cannot be reassigned in ordinary code, so what matters for
    /// reuse is their contents, which each life of the shell changes.
    /// </summary>
    public readonly List<int> frames = new();
    public readonly int[] hits = new int[2];
    public Transform? trail;
    public Coroutine? timer;

    protected internal override void Awake() => Log.Add($"awake {name(this)}");

    protected internal override void Start()
    {
        serial = NextSerial++;
        // Drawn from the same random sequence as the spawn places, so a Start that came in a
        // different order would change every later number in the journal.
        drawn = Random.Range(0f, 1f);
        // Prints frames, hits and child count before this life has changed them, so anything left
        // from an earlier life breaks the comparison of journals.
        Log.Add(string.Create(CultureInfo.InvariantCulture, $"start {serial} at {Transform.Position.X:0.###} drew {drawn:0.#####} frames {frames.Count} hits {hits[0]} trail {Transform.ChildCount}"));
        timer = StartCoroutine(Timer());
    }

    private static string name(ReuseShell s) => s.serial < 0 ? "new" : s.serial.ToString(CultureInfo.InvariantCulture);

    protected internal override void Update()
    {
        frames.Add(frames.Count);
        // hits[1] counts updates and hits[0] counts touches.
        hits[1]++;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        hits[0]++;
        var o = other.GameObject.GetComponent<ReuseShell>();
        Log.Add(string.Create(CultureInfo.InvariantCulture, $"{serial} touches {(o is null ? other.Name : o.serial.ToString(CultureInfo.InvariantCulture))}"));
    }

    private IEnumerator Timer()
    {
        // The wait lies between 0.5 and 0.8 seconds; a draw of 0.5 gives 0.5 + 0.5 * 0.3 = 0.65.
        yield return new WaitForSeconds(life + drawn * 0.3f);
        Log.Add(string.Create(CultureInfo.InvariantCulture, $"{serial} goes after {frames.Count} frames at {Transform.Position.Y:0.###}"));
        if (trail != null)
        {
            // Detached first, because destroying the shell would take its children with it. The
            // trail then goes 0.2 seconds after the shell, so the parts of one copy end at
            // different times.
            trail.SetParent(null, true);
            Destroy(trail.GameObject, 0.2f);
        }
        // Leaves a changed tag on the copy, which reuse has to turn back into "Shot".
        GameObject.Tag = "Spent";
        Destroy(GameObject);
    }
}

public class TemplateReuseTests : IDisposable
{
    private readonly List<GameHost> _hosts = new();

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
    }

    private GameHost NewHost()
    {
        // The fixed seed makes two hosts draw the same numbers, without which two fights could not
        // be compared.
        var host = new GameHost(new HostOptions { Seed = 7 });
        host.World.RethrowCallbackExceptions = true;
        _hosts.Add(host);
        // A new list and not a Clear: Fight returns the list itself, so the first fight's journal
        // must stay untouched when the second host is made.
        ReuseShell.Log = new List<string>();
        ReuseShell.NextSerial = 0;
        return host;
    }

    /// <summary>
    /// The delegate builds one complete copy, and the reuse flag is the only difference between the
    /// two variants. The tests reach the children by index, Trail at 0 and Look at 1, so their
    /// order matters.
    /// </summary>
    private static Template Shell(bool reuse) => new("Shell", () =>
    {
        var go = new GameObject("Shell") { Tag = "Shot", Layer = 3 };
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 1f;
        go.AddComponent<CircleCollider2D>().IsTrigger = true;
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(go.Transform, false);
        trail.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30f;
        ps.RandomSeed = 5;
        var look = new GameObject("Look");
        look.Transform.SetParent(go.Transform, false);
        look.AddComponent<SpriteRenderer>().SortingOrder = 4;
        var clip = new AnimationClip("Spin", 1f, loop: true);
        clip.Add(Track.LocalEulerAngles("", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 360f))));
        var c = new AnimatorController("Spin");
        c.AddState("Spin", clip);
        look.AddComponent<Animator>().Controller = c;
        var shell = go.AddComponent<ReuseShell>();
        // A reference from one part of the copy to another, which must still point at this copy's
        // own trail after reuse.
        shell.trail = trail.Transform;
        return go;
    }) { ReuseCopies = reuse };

    // A spawner fires a shell every few frames from a place it draws; the shells touch each other in the air.
    private static List<string> Fight(GameHost host, Template shell, int frames, out int built)
    {
        // Compares by reference, so a copy handed out again counts once and the set's size is the
        // number of copies really built.
        var roots = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        for (int f = 0; f < frames; f++)
        {
            // A shell every third frame: 600 frames give 200 shells.
            if (f % 3 == 0)
            {
                var go = EngineObject.Instantiate(shell, new Vector3(Random.Range(-1f, 1f), 0f, 0f), Quaternion.Identity);
                roots.Add(go);
            }
            host.Step();
        }
        built = roots.Count;
        return ReuseShell.Log;
    }

    [Fact]
    public void AFightWithReusedCopiesGoesExactlyAsOneThatBuildsEveryCopy()
    {
        var fresh = Fight(NewHost(), Shell(reuse: false), 600, out int freshBuilt);
        var reused = Fight(NewHost(), Shell(reuse: true), 600, out int reusedBuilt);
        Assert.Equal(200, freshBuilt);
        // A shell and its trail last at most about one second, which at some 60 frames a second
        // and a shell every third frame means around 20 in use at once. The limit of 40 leaves
        // room and still proves reuse.
        Assert.True(reusedBuilt < 40, $"{reusedBuilt} copies built for 200 shells");
        // Makes sure the fight included contacts, as equal journals without any would say nothing
        // about them.
        Assert.Contains(reused, l => l.Contains(" touches ", StringComparison.Ordinal));
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void AReusedCopyIsBackToItsBuiltState()
    {
        var host = NewHost();
        var template = Shell(reuse: true);
        var first = EngineObject.Instantiate(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var shell = first.GetComponent<ReuseShell>()!;
        var trail = first.Transform.GetChild(0).GameObject;
        var animator = first.Transform.GetChild(1).GameObject.GetComponent<Animator>()!;
        // Shorter than the shortest life of 0.5 seconds, so the shell is still there to be
        // altered, with frames already counted.
        host.StepSeconds(0.3f);
        int oldId = first.InstanceId;
        // Three changes the template never made, a layer, an extra component and a switched-off
        // child, all of which reuse must undo.
        first.Layer = 9;
        first.AddComponent<BoxCollider2D>();
        first.Transform.GetChild(1).GameObject.SetActive(false);
        Assert.NotEmpty(shell.frames);
        // The total of 1.8 seconds is well past the longest life of 0.8 plus 0.2 for the trail.
        host.StepSeconds(1.5f); // its timer sends it off, the trail follows
        Assert.True(first == null);
        Assert.True(trail == null);

        var second = EngineObject.Instantiate(template, new Vector3(-1f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, second);
        // References held from the first life test as alive again, since they point at the same
        // objects.
        Assert.True(second != null && shell != null && trail != null);
        // The id is new although the object is the same, so an id remembered from the first life
        // does not match the second.
        Assert.True(second.InstanceId > oldId);
        Assert.Equal(new[] { "Shell", "Trail", "Look" }, Names(second));
        // Four components are the Transform, the body, the circle collider and the shell; the
        // added box collider is gone.
        Assert.Equal(("Shot", 3, 4), (second.Tag, second.Layer, second.Components.Count));
        Assert.Same(second.Transform, trail.Transform.Parent);
        Assert.Equal(new Vector3(-0.2f, 0f, 0f), trail.Transform.LocalPosition);
        Assert.Equal(new Vector3(-1f, 0f, 0f), second.Transform.Position);
        Assert.True(second.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal((0, 0, 0, -1), (shell.frames.Count, shell.hits[0], shell.hits[1], shell.serial));
        Assert.Null(shell.timer);
        Assert.Equal(Vector2.Zero, second.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(0, trail.GetComponent<ParticleSystem>()!.ParticleCount);

        // Drops the lines of the first life and the second awake, leaving only what the next Step
        // writes.
        ReuseShell.Log.Clear();
        host.Step();
        // The first life took serial 0, so this one gets 1. The slice keeps the 18 characters
        // before the drawn number.
        Assert.Equal("start 1 at -1 drew", ReuseShell.Log.Single(l => l.StartsWith("start", StringComparison.Ordinal))[..18]);
        // "trail 2" is the child count: the detached trail is back beside Look.
        Assert.Contains("frames 0 hits 0 trail 2", ReuseShell.Log[^1], StringComparison.Ordinal);
        Assert.True(trail.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal("Spin", animator.GetCurrentAnimatorStateInfo().Name);
        Assert.True(animator.GetCurrentAnimatorStateInfo().NormalizedTime < 0.1f);
    }

    private static string[] Names(GameObject root) =>
        new[] { root.Name }.Concat(Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).Name)).ToArray();

    [Fact]
    public void ACopyIsReusedOnlyOnceEveryPartOfItIsGone()
    {
        var host = NewHost();
        var template = Shell(reuse: true);
        var first = EngineObject.Instantiate(template);
        var trail = first.Transform.GetChild(0);
        // Takes the trail out of the copy, so destroying the root leaves one part alive.
        trail.SetParent(null, true);
        EngineObject.Destroy(first);
        host.Step();
        // The trail lives on: a new copy is built.
        var second = EngineObject.Instantiate(template);
        Assert.NotSame(first, second);
        EngineObject.Destroy(trail.GameObject);
        // A delayed destroy of a part already gone must not reach the copy once it is reused.
        EngineObject.Destroy(trail.GameObject, 0.1f);
        host.Step();
        // second is still in use, so getting first back shows that it became free once its trail
        // was gone too.
        var third = EngineObject.Instantiate(template);
        Assert.Same(first, third);
        // Longer than the 0.1 second delayed destroy but shorter than a shell's minimum life of
        // 0.5, so only a stray destroy could make the trail vanish here.
        host.StepSeconds(0.3f);
        Assert.True(third != null && third.Transform.GetChild(0).GameObject != null);
    }

    public sealed class Keeper : Behaviour
    {
        /// <summary>
        /// A mutable HashSet, unlike the list and array in ReuseShell, makes the engine refuse to
        /// reuse the copy.
        /// </summary>
        public HashSet<int> seen = new();
    }

    /// <summary>
    /// Each case is one reason for refusal: the build draws a random number, a component holds a
    /// set, or the build makes an object outside the copy. The template must still work, building
    /// anew each time and saying so in the log.
    /// </summary>
    [Theory]
    [InlineData("draws")]
    [InlineData("set")]
    [InlineData("outside")]
    public void ATemplateThatCannotBePutBackBuildsEveryCopy(string why)
    {
        var host = NewHost();
        var template = new Template("Odd", () =>
        {
            var go = new GameObject("Odd");
            if (why == "draws") go.Transform.Position = new Vector3(Random.Range(0f, 1f), 0f, 0f);
            if (why == "set") go.AddComponent<Keeper>();
            if (why == "outside") _ = new GameObject("Elsewhere");
            return go;
        }) { ReuseCopies = true };
        var first = EngineObject.Instantiate(template);
        EngineObject.Destroy(first);
        host.Step();
        Assert.NotSame(first, EngineObject.Instantiate(template));
        Assert.Contains(host.LogLines, l => l.Contains("\"Odd\" builds every copy anew", StringComparison.Ordinal));
    }
}
