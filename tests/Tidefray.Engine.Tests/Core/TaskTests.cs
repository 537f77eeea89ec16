/*
 * These tests cover the tasks a behaviour runs: what each kind of wait listens to, when a task
 * first runs, what ends it, and how scheduled calls differ from tasks. The constructor puts a
 * Runner on an active object, the tests start iterators on it, and stepping the host moves them
 * on. Local counters and flags captured by the iterators show how far each one got.
 */
using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>
/// Empty on purpose: it only gives the tests a component to start tasks on.
/// </summary>
public sealed class Runner : Behaviour { }

public class TaskTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Runner _runner;

    public TaskTests()
    {
        _host.World.RethrowCallbackExceptions = true;
        _runner = new GameObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// The frame counts bracket each wait at about 60 frames a second. One second at scale 1 is
    /// still pending after 59 frames and over by 61; at scale 0.5 it takes twice as long, so 61 is
    /// too few and 121 enough. At scale 0 scaled and fixed waits never end, while realtime and
    /// plain frame waits do.
    /// </summary>
    [Theory]
    // wait, time scale, frames to step, expected to have resumed
    [InlineData("seconds", 1f, 59, false)]
    [InlineData("seconds", 1f, 61, true)]
    [InlineData("seconds", 0.5f, 61, false)]
    [InlineData("seconds", 0.5f, 121, true)]
    [InlineData("seconds", 0f, 600, false)]
    [InlineData("realtime", 0f, 61, true)]
    [InlineData("fixed", 0f, 10, false)]
    [InlineData("fixed", 1f, 2, true)]
    [InlineData("frame", 0f, 1, true)]
    public void WaitsFollowTheTimeScale(string kind, float scale, int frames, bool resumed)
    {
        // "frame" falls through to null, which waits for the next frame.
        object wait = kind switch
        {
            "seconds" => new WaitForSeconds(1f),
            "realtime" => new WaitForSecondsRealtime(1f),
            "fixed" => WaitForFixedUpdate.Instance,
            _ => null!,
        };
        Time.TimeScale = scale;
        bool done = false;
        _runner.StartCoroutine(WaitThen(wait, () => done = true));
        _host.Step(frames);
        Assert.Equal(resumed, done);
    }

    [Fact]
    public void FirstSegmentRunsSynchronouslyAndDeactivationEndsTheTask()
    {
        int step = 0;
        IEnumerator Routine() { step = 1; yield return null; step = 2; yield return null; step = 3; }
        _runner.StartCoroutine(Routine());
        Assert.Equal(1, step);
        _host.Step();
        Assert.Equal(2, step);
        _runner.GameObject.SetActive(false);
        // Switching the object on again does not revive the task: step stays at 2 through three
        // more frames.
        _runner.GameObject.SetActive(true);
        _host.Step(3);
        Assert.Equal(2, step);
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsItsTasks()
    {
        int ticks = 0;
        IEnumerator Routine() { while (true) { ticks++; yield return null; } }
        _runner.StartCoroutine(Routine());
        _runner.Enabled = false;
        _host.Step(2);
        // One tick comes from StartCoroutine itself and two from the Steps, so no frame was missed
        // while the component was disabled.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void NestedRoutineIsWaitedFor()
    {
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner"); yield return null; order.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); order.Add("outer"); }
        _runner.StartCoroutine(Outer());
        _host.Step(2);
        Assert.Equal(new[] { "inner", "inner done", "outer" }, order);
    }

    [Fact]
    public void StartingOnInactiveObjectIsRefusedWithALogLine()
    {
        _runner.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        // The refusal still hands back a Coroutine, already done, and not even the first segment
        // of the routine runs.
        var c = _runner.StartCoroutine(R());
        Assert.True(c.IsDone);
        Assert.False(ran);
        Assert.Contains(_host.LogLines, l => l.Contains("inactive"));
    }

    [Fact]
    public void UnknownYieldFailsWithAClearMessage()
    {
        // The constructor turned rethrowing on; here the failure has to end up in the host's log,
        // where the test looks for it.
        _host.World.RethrowCallbackExceptions = false;
        IEnumerator R() { yield return 42; }
        _runner.StartCoroutine(R());
        Assert.Contains(_host.LogLines, l => l.Contains("not a wait the engine knows"));
    }

    [Fact]
    public void ScheduledCallSurvivesDeactivationAndEndsWithDestruction()
    {
        var go = new GameObject("inv");
        var c = go.AddComponent<Counter>();
        c.Invoke(nameof(Counter.Bump), 1f);
        go.SetActive(false);
        // Slightly more than the one second delay, so the call is due. It arrives although the
        // object is inactive, unlike a task, which deactivation ends.
        _host.StepSeconds(1.1f);
        Assert.Equal(1, c.Count);
        c.Invoke(nameof(Counter.Bump), 1f);
        EngineObject.Destroy(go);
        _host.StepSeconds(1.1f);
        // Count is still 1, so the second call, pending when the object was destroyed, was
        // dropped.
        Assert.Equal(1, c.Count);
    }
}

public sealed class Counter : Behaviour
{
    public int Count;
    public void Bump() => Count++;
}
