/*
 * These tests pin down when the engine calls a behaviour's callbacks: on activation, inside a
 * build scope, at the end of a frame, across a scene change and through a parent and its children.
 * Journal behaviours append labelled lines to one static list, and the assertions compare that
 * list with the expected order. Each test class owns a GameHost that it disposes, and frames pass
 * only when the test calls Step. LifecycleTests empties the list in its constructor, because lines
 * would otherwise carry over from one test to the next.
 */
using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>Writes every callback it gets into a shared journal.</summary>
public sealed class Journal : Behaviour
{
    /// <summary>
    /// Static, so lines outlast the host that caused them; a test that compares the whole list
    /// needs it cleared first.
    /// </summary>
    public static readonly List<string> Lines = new();
    public string Label = "?";
    /// <summary>
    /// Counted instead of journaled, so that stepping frames adds no lines to the exact lists the
    /// tests compare.
    /// </summary>
    public int Updates;

    protected internal override void Awake() => Lines.Add(Label + ".Awake");
    protected internal override void OnEnable() => Lines.Add(Label + ".OnEnable");
    protected internal override void Start() => Lines.Add(Label + ".Start");
    protected internal override void Update() => Updates++;
    protected internal override void OnDisable() => Lines.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Lines.Add(Label + ".OnDestroy");
}

public class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new();

    public LifecycleTests()
    {
        Journal.Lines.Clear();
        // Lets an exception thrown inside a callback reach the test instead of ending as a log
        // line.
        _host.World.RethrowCallbackExceptions = true;
    }

    public void Dispose() => _host.Dispose();

    // Built in a scope, the way scenes and templates build, so Awake sees the label.
    private static GameObject Make(string label, bool active = true)
    {
        // The scope ends as the method returns, after Label is set. An active object has therefore
        // already journaled Awake and OnEnable when the caller receives it, while an inactive one
        // has journaled nothing.
        using var scope = World.Current.BeginBuild();
        var go = new GameObject(label);
        go.SetActive(active);
        go.AddComponent<Journal>().Label = label;
        return go;
    }

    [Fact]
    public void ActiveObjectWakesAtOnceAndStartsBeforeFirstUpdate()
    {
        var go = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Journal.Lines);
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start" }, Journal.Lines);
        Assert.Equal(1, go.GetComponent<Journal>()!.Updates);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndParentDeactivationReachesChildren()
    {
        // The parent carries no Journal, so every line in this test comes from the child.
        var parent = new GameObject("p");
        var child = Make("c", active: false);
        child.Transform.SetParent(parent.Transform);
        // Moving under an active parent wakes nothing, because the child's own flag is still off.
        Assert.Empty(Journal.Lines);
        child.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Journal.Lines);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("c.OnDisable", Journal.Lines[^1]);
        // The child's own flag stayed on while the parent was off, so switching the parent back on
        // is enough to enable the child again. Awake is not repeated.
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", Journal.Lines[^1]);
        Assert.Equal(1, Journal.Lines.Count(l => l == "c.Awake"));
    }

    [Fact]
    public void DestroyHappensAtEndOfFrameAndDestroyedTestsAsNull()
    {
        var go = Make("d");
        _host.Step();
        // The variable keeps its reference throughout; what changes at the end of the frame is the
        // answer of the engine's own comparison with null.
        GameObject? held = go;
        EngineObject.Destroy(go);
        Assert.True(held != null);
        // Lookup by name stops finding the object as soon as Destroy is called, one step before it
        // tests as null.
        Assert.Null(GameObject.Find("d"));
        _host.Step();
        Assert.True(held == null);
        // Skips the three lines from before the destroy: d.Awake, d.OnEnable and d.Start.
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, Journal.Lines.Skip(3));
    }

    /// <summary>
    /// Opens a second build scope through Make while the outer scope is still waking its objects.
    /// </summary>
    private sealed class BuildsOnAwake : Behaviour
    {
        protected internal override void Awake() => Make("inner");
    }

    [Fact]
    public void An_Awake_that_builds_wakes_its_object_at_once_and_the_rest_of_the_scope_still_wakes_in_order()
    {
        using (_host.World.BeginBuild())
        {
            var a = new GameObject("a");
            a.AddComponent<Journal>().Label = "a";
            a.AddComponent<BuildsOnAwake>();
            var a1 = new GameObject("a1");
            a1.Transform.SetParent(a.Transform);
            a1.AddComponent<Journal>().Label = "a1";
            new GameObject("b").AddComponent<Journal>().Label = "b";
        }
        // The scope opened inside a's Awake wakes its own object when it closes, so both inner
        // lines fall between a's and a1's. The outer list must survive that nested wake and go on
        // with a1 and then b.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "inner.Awake", "inner.OnEnable", "a1.Awake", "a1.OnEnable", "b.Awake", "b.OnEnable" },
            Journal.Lines);
    }

    [Fact]
    public void BuildScopeDefersAwakeUntilFieldsAreSet()
    {
        var world = _host.World;
        Journal j;
        using (world.BeginBuild())
        {
            var go = new GameObject("b");
            j = go.AddComponent<Journal>();
            Assert.Empty(Journal.Lines);
            j.Label = "built";
        }
        Assert.Equal(new[] { "built.Awake", "built.OnEnable" }, Journal.Lines);
    }

    [Fact]
    public void SceneLoadKeepsMarkedRootsAndTheirTasks()
    {
        int ticks = 0;
        // The first tick comes inside StartCoroutine, and each later one needs a frame.
        IEnumerator Counter() { while (true) { ticks++; yield return null; } }
        SceneManager.Register("One", () => Make("one"));
        SceneManager.Register("Two", () => Make("two"));
        _host.LoadScene("One");
        var keeper = Make("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        keeper.GetComponent<Journal>()!.StartCoroutine(Counter());
        _host.Step();
        // This only asks for the change: "One" stays the active scene until the next Step carries
        // it out.
        SceneManager.LoadScene("Two");
        Assert.Equal("One", SceneManager.ActiveScene.Name);
        _host.Step();
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("one"));
        Assert.NotNull(GameObject.Find("two"));
        Assert.NotNull(GameObject.Find("keeper"));
        // Read after the scene change, so exactly one more tick shows that the kept object's task
        // still runs once a frame.
        int before = ticks;
        _host.Step();
        Assert.Equal(before + 1, ticks);
    }
}

public sealed class ChildProbe : Behaviour
{
    public bool ChildActiveAtEnable;
    /// <summary>
    /// Starts as true so that the final Assert.False can pass only if OnDisable ran and saw the
    /// child already inactive.
    /// </summary>
    public bool ChildActiveAtDisable = true;

    /// <summary>
    /// The count is tested first because GetChild(0) needs a child to exist.
    /// </summary>
    protected internal override void OnEnable() =>
        ChildActiveAtEnable = Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveInHierarchy;

    protected internal override void OnDisable() =>
        ChildActiveAtDisable = Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveInHierarchy;
}

public class ActivationOrderTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ParentCallbacksSeeTheWholeSubtreeInItsNewState()
    {
        var parent = new GameObject("p");
        // Switched off before the probe and child are added, so nothing wakes until the whole
        // subtree stands and one SetActive call reaches all of it.
        parent.SetActive(false);
        var probe = parent.AddComponent<ChildProbe>();
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Journal>().Label = "child";
        parent.SetActive(true);
        Assert.True(probe.ChildActiveAtEnable);
        Assert.NotNull(parent.GetComponentInChildren<Journal>());
        parent.SetActive(false);
        Assert.False(probe.ChildActiveAtDisable);
    }
}
