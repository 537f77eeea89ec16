/*
 * Checks coroutines started with StartCoroutineAndForget, above all that a record used again
 * serves only its new task. The tests start tasks on Runner components, stop them in different
 * ways, start more, and advance the host with Step. The tasks write to a shared log, and the order
 * of its entries shows which task ran and when. A task runs up to its first yield inside the start
 * call, so its first entry is there before any Step; after that it is resumed once a frame.
 */
using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>Tasks started without a handle, whose records the scheduler reuses.</summary>
public sealed class ForgottenTaskTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Runner _runner;

    public ForgottenTaskTests()
    {
        _host.World.RethrowCallbackExceptions = true;
        _runner = new GameObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first entry is logged by the start call. After the last entry one more resume is needed
    /// to run out, so Count with 3 frames ends in the third Step.
    /// </summary>
    private static IEnumerator Count(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add(name + i);
            yield return null;
        }
    }

    [Fact]
    public void A_reused_record_runs_its_new_task_once_a_frame_and_handles_stay_finished()
    {
        var log = new List<string>();
        var handle = _runner.StartCoroutine(Count(log, "h", 1));
        _runner.StartCoroutineAndForget(Count(log, "a", 1));
        _host.Step(2); // both ran out; the forgotten one's record is spare now
        Assert.True(handle.IsDone);
        log.Clear();
        _runner.StartCoroutineAndForget(Count(log, "b", 3));
        _runner.StartCoroutineAndForget(Count(log, "c", 2));
        _host.Step(3);
        // b0 and c0 come from the start calls, the first step adds b1 and c1, the second b2.
        Assert.Equal(new[] { "b0", "c0", "b1", "c1", "b2" }, log);
        // The handle must go on reporting its own finished task while other tasks run in reused
        // records.
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_stopped_forgotten_task_is_not_reused_while_its_old_entry_is_still_queued()
    {
        var log = new List<string>();
        _runner.StartCoroutineAndForget(Count(log, "a", 5));
        _runner.StopAllCoroutines(); // its entry stays in the next-frame queue, marked done
        _runner.StartCoroutineAndForget(Count(log, "b", 3));
        _host.Step(3);
        // a0 was logged by the start call, before the stop; no later entry of a may follow.
        Assert.Equal(new[] { "a0", "b0", "b1", "b2" }, log);
    }

    [Fact]
    public void Forgotten_tasks_end_with_their_object()
    {
        var log = new List<string>();
        _runner.StartCoroutineAndForget(Count(log, "a", 5));
        _runner.GameObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(new[] { "a0" }, log);
        // Turning the object on again lets it start new tasks but does not revive the old one, so
        // a1 never appears.
        _runner.GameObject.SetActive(true);
        _runner.StartCoroutineAndForget(Count(log, "b", 2));
        _host.Step(2);
        Assert.Equal(new[] { "a0", "b0", "b1" }, log);
    }
    private static IEnumerator TurnOff(List<string> log, GameObject go)
    {
        log.Add("off");
        // This runs inside the start call, so the task is stopped while its own code is still
        // executing and goes on as far as the yield.
        go.SetActive(false);
        yield return null;
        log.Add("after off"); // never: turning its object off stopped it
    }

    private static IEnumerator WaitFor(List<string> log, Coroutine child)
    {
        // The parent is stopped while it waits here, so the end of the child must not resume it.
        yield return child;
        log.Add("parent resumed");
    }

    [Theory]
    [InlineData("turns its own object off")]
    [InlineData("stopped while queued")]
    [InlineData("stopped while waiting for another object's task")]
    public void A_stopped_forgotten_record_taken_back_runs_only_its_new_tasks(string how)
    {
        var log = new List<string>();
        var other = new GameObject("other").AddComponent<Runner>();
        switch (how)
        {
            case "turns its own object off":
                _runner.StartCoroutineAndForget(TurnOff(log, _runner.GameObject));
                // The same runner starts x below, so its object has to be active again.
                _runner.GameObject.SetActive(true);
                break;
            case "stopped while queued":
                _runner.StartCoroutineAndForget(Count(log, "a", 5));
                _runner.StopAllCoroutines();
                break;
            default:
                // The stopped record stays in the other task's waiters: were it taken back and given to a new
                // task, that task would also be stepped when the other one ends.
                var child = other.StartCoroutine(Count(log, "c", 1));
                _runner.StartCoroutineAndForget(WaitFor(log, child));
                _runner.StopAllCoroutines();
                break;
        }
        _runner.StartCoroutineAndForget(Count(log, "x", 3));
        // Two new tasks are started, so a record handed out twice would disturb x or y.
        other.StartCoroutineAndForget(Count(log, "y", 2));
        for (int frame = 0; frame < 3; frame++)
        {
            _host.Step();
            // The marks show in which frame an entry was made. A task stepped twice in one frame
            // would have two entries before the same mark.
            log.Add("|");
        }
        // The one entry made before x starts. In the waiting case it comes from the child, since
        // the parent logs nothing before its yield.
        string first = how switch
        {
            "turns its own object off" => "off",
            "stopped while queued" => "a0",
            _ => "c0",
        };
        Assert.Equal(new[] { first, "x0", "y0", "x1", "y1", "|", "x2", "|", "|" }, log);
        // x runs out in the third, silent frame; by then stopped, waiting and finished tasks must
        // all have left the count.
        Assert.Equal(0, _host.World.Scheduler.RunningCount);
    }
}
