/*
 * These tests compare the two ways of building a scene registered in stages: all within one Step,
 * or one stage per Step when the host spreads builds. Start creates the host with the chosen
 * option, loads "Old" and clears the records, so each test sees only what its own load causes.
 * NewScene supplies the stages, Journal shows when objects wake, and _loaded shows when
 * SceneLoaded fires. The tests count Steps exactly, so an extra Step would move every later check
 * to another stage.
 */
using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>A scene built in stages: in one frame headless, one stage a frame where the host spreads builds.</summary>
public class StagedSceneBuildTests : IDisposable
{
    /// <summary>
    /// Set by Start, because the spreading option must be known when the host is constructed. Every
    /// test calls Start first, and Dispose relies on that.
    /// </summary>
    private GameHost _host = null!;
    private readonly List<string> _loaded = new();

    public void Dispose() => _host.Dispose();

    private void Start(bool spread)
    {
        _host = new GameHost(new HostOptions { SpreadSceneBuilds = spread });
        _host.World.RethrowCallbackExceptions = true;
        Journal.Lines.Clear();
        SceneManager.Register("Old", () => new GameObject("old").AddComponent<Journal>().Label = "old");
        SceneManager.RegisterStaged("New", NewScene);
        SceneManager.SceneLoaded += s => _loaded.Add(s.Name);
        _host.LoadScene("Old");
        _host.Step();
        // Drops what loading "Old" recorded, so later lists begin with the load under test.
        Journal.Lines.Clear();
        _loaded.Clear();
    }

    /// <summary>
    /// Each yield ends a stage, so two yields make three stages; the last one ends when the
    /// iterator runs out.
    /// </summary>
    private static IEnumerable NewScene()
    {
        new GameObject("first").AddComponent<Journal>().Label = "first";
        yield return null;
        new GameObject("second").AddComponent<Journal>().Label = "second";
        yield return null;
        new GameObject("third").AddComponent<Journal>().Label = "third";
    }

    [Fact]
    public void WithoutSpreadingTheWholeSceneIsBuiltAndWokenInTheFrameThatLoads()
    {
        Start(spread: false);
        SceneManager.LoadScene("New");
        _host.Step();
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        // The old scene is taken down completely before any new object wakes, and the new ones
        // wake in the order they were built.
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable", "third.Awake", "third.OnEnable" }, Journal.Lines);
        Assert.Equal(new[] { "New" }, _loaded);
    }

    [Fact]
    public void SpreadTheOldSceneGoesFirstThenOneStageAFrameAndEverythingWakesTogetherAtTheEnd()
    {
        Start(spread: true);
        SceneManager.LoadScene("New");
        _host.Step(); // the old scene goes; nothing of the new one is built yet
        Assert.Null(GameObject.Find("old"));
        Assert.Null(GameObject.Find("first"));
        Assert.True(SceneManager.IsBuilding);
        Assert.Equal("Old", SceneManager.ActiveScene.Name); // what waits for the new scene keeps waiting

        _host.Step(); // stage one
        Assert.NotNull(GameObject.Find("first"));
        Assert.Null(GameObject.Find("second"));
        _host.Step(); // stage two
        Assert.NotNull(GameObject.Find("second"));
        // The journal is not empty here, as it holds the old scene's OnDisable and OnDestroy, so
        // only Awake lines are ruled out.
        Assert.DoesNotContain(Journal.Lines, l => l.EndsWith(".Awake", StringComparison.Ordinal));
        Assert.Empty(_loaded);
        Assert.Equal(0, GameObject.Find("first")!.GetComponent<Journal>()!.Updates); // asleep between stages

        _host.Step(); // the last stage, then the wake
        Assert.False(SceneManager.IsBuilding);
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        // Filtered by label to leave out the lines of the old scene's removal. The order matches a
        // build done in one frame.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable", "third.Awake", "third.OnEnable" },
            Journal.Lines.Where(l => l.StartsWith("first", StringComparison.Ordinal) || l.StartsWith("second", StringComparison.Ordinal) || l.StartsWith("third", StringComparison.Ordinal)));
        Assert.Equal(new[] { "New" }, _loaded);
        _host.Step();
        Assert.Contains("first.Start", Journal.Lines);
    }

    [Fact]
    public void AnObjectMadeBetweenStagesByAKeptObjectIsNotTakenIntoTheBuild()
    {
        Start(spread: true);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("New");
        _host.Step();
        _host.Step(); // stage one done, the build rests
        // The spread build is still open but resting, so this scope must count as its own and not
        // as nested in the build.
        using (_host.World.BeginBuild())
            new GameObject("toast").AddComponent<Journal>().Label = "toast";
        Assert.Contains("toast.Awake", Journal.Lines); // woke with its own scope, not with the scene
        Assert.DoesNotContain("first.Awake", Journal.Lines);
        // These two Steps run stage two, then stage three with the wake.
        _host.Step();
        _host.Step();
        Assert.Contains("first.Awake", Journal.Lines);
        Assert.NotNull(GameObject.Find("keeper"));
    }

    [Fact]
    public void ALoadAskedForWhileABuildIsSpreadFinishesThatBuildFirst()
    {
        Start(spread: true);
        SceneManager.LoadScene("New");
        _host.Step();
        _host.Step(); // one stage of "New" built
        SceneManager.LoadScene("Old");
        _host.Step(); // "New" is finished and woken, then taken down for "Old"
        // A single Step ran both remaining stages, woke the scene and raised SceneLoaded, although
        // spreading is on.
        Assert.Equal(new[] { "New" }, _loaded);
        Assert.Contains("third.Awake", Journal.Lines);
        Assert.Null(GameObject.Find("first"));
        // "Old" needs a further Step, because with spreading the previous scene goes in one frame
        // and building begins in the next.
        _host.Step();
        Assert.Equal("Old", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "New", "Old" }, _loaded);
        Assert.NotNull(GameObject.Find("old"));
    }
}
