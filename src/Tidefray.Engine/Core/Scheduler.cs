using System.Collections;

namespace Tidefray.Engine;

/// <summary>
/// Runs timed tasks. Each wait kind has its own queue, resumed at its point of the frame:
/// physics-step waits after each fixed step, frame / seconds / real-time / condition waits after Update,
/// end-of-frame waits after drawing.
/// </summary>
internal sealed class Scheduler
{
    private List<Coroutine> _nextFrame = new(), _nextFrameSwap = new();
    private List<Coroutine> _scaled = new(), _scaledSwap = new();
    private List<Coroutine> _realtime = new(), _realtimeSwap = new();
    private List<Coroutine> _fixed = new(), _fixedSwap = new();
    private List<Coroutine> _endOfFrame = new(), _endOfFrameSwap = new();
    private List<Coroutine> _custom = new(), _customSwap = new();
    private readonly Dictionary<Behaviour, List<Coroutine>> _byOwner = new(ReferenceEqualityComparer.Instance);

    private readonly List<Coroutine> _keep = new();
    // Records of forgotten starts that ended by running out, ready for the next such start.
    private readonly Stack<Coroutine> _spare = new();
    // Owner lists that emptied, for the next owner that starts a task.
    private readonly Stack<List<Coroutine>> _spareLists = new();
    private static readonly IEnumerator NoRoutine = Array.Empty<object>().GetEnumerator();

    public int RunningCount { get; private set; }

    public Coroutine Start(Behaviour owner, IEnumerator routine, bool reusable = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroyed)
        {
            Log.Write($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            return Coroutine.Finished();
        }
        Coroutine c;
        if (reusable && _spare.TryPop(out var spare))
        {
            c = spare;
            c.Owner = owner;
            c.Routine = routine;
            c.IsDone = false;
        }
        else c = new Coroutine(owner, routine);
        c.Reusable = reusable;
        if (!_byOwner.TryGetValue(owner, out var list))
            _byOwner[owner] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Coroutine>(2);
        list.Add(c);
        RunningCount++;
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.Stopped = true;
        Finish(c, resumeWaiters: false);
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        // Stopping runs no task code and takes the task out of its owner's list (the list itself goes when empty).
        while (_byOwner.TryGetValue(owner, out var list) && list.Count > 0) Stop(list[^1]);
    }

    public void StopAllOwnedBy(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && _byOwner.ContainsKey(b)) StopAllOwnedBy(b);
    }

    private void Finish(Coroutine c, bool resumeWaiters)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        RunningCount--;
        if (c.Owner is not null && _byOwner.TryGetValue(c.Owner, out var list))
        {
            list.Remove(c);
            if (list.Count == 0)
            {
                _byOwner.Remove(c.Owner);
                _spareLists.Push(list);
            }
        }
        if (resumeWaiters && c.Waiters is { } waiters)
        {
            c.Waiters = null;
            foreach (var w in waiters) if (!w.IsDone) Advance(w);
        }
    }

    // A record is taken back when it is in no queue and no handle to it exists: it ran out or was stopped inside
    // Advance (its own step turned its object off), or it was stopped while waiting and its queue just dropped it.
    // One stopped while waiting for another task sits in that task's waiters, so it is left to the collector.
    private void Recycle(Coroutine c)
    {
        if (!c.Reusable || c.Waiters is not null) return;
        c.Owner = null;
        c.Routine = NoRoutine;
        c.Custom = null;
        c.ResumeAt = 0f;
        c.Stopped = false;
        c.Reusable = false;
        _spare.Push(c);
    }

    /// <summary>Runs the task to its next yield and files it under that wait.</summary>
    private void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.IsDone) return;
            bool more;
            try { more = c.Routine.MoveNext(); }
            catch (Exception e)
            {
                World.Current.ReportException(e, $"task of {c.Owner?.GetType().Name} on \"{c.Owner?.Name}\"");
                Finish(c, resumeWaiters: true);
                return;
            }
            if (c.IsDone)
            {
                // Stopped from inside its own step.
                Recycle(c);
                return;
            }
            if (!more)
            {
                Finish(c, resumeWaiters: true);
                Recycle(c);
                return;
            }
            object? y = c.Routine.Current;
            switch (y)
            {
                case null:
                    _nextFrame.Add(c);
                    return;
                case WaitForSeconds w:
                    c.ResumeAt = Time.Elapsed + w.Seconds;
                    _scaled.Add(c);
                    return;
                case WaitForSecondsRealtime r:
                    c.ResumeAt = Time.RealtimeSinceStartup + r.Seconds;
                    _realtime.Add(c);
                    return;
                case WaitForFixedUpdate:
                    _fixed.Add(c);
                    return;
                case WaitForEndOfFrame:
                    _endOfFrame.Add(c);
                    return;
                case CustomYieldInstruction custom:
                    c.Custom = custom;
                    _custom.Add(c);
                    return;
                case Coroutine child:
                    if (child.IsDone) continue;
                    (child.Waiters ??= new List<Coroutine>(1)).Add(c);
                    return;
                case IEnumerator nested:
                    {
                        var owner = c.Owner;
                        if (owner is null) { Finish(c, true); return; }
                        var child2 = Start(owner, nested);
                        if (child2.IsDone) continue;
                        (child2.Waiters ??= new List<Coroutine>(1)).Add(c);
                        return;
                    }
                default:
                    World.Current.ReportException(
                        new InvalidOperationException($"A task yielded a {y.GetType().Name}, which is not a wait the engine knows " +
                            "(use null, WaitForSeconds, WaitForSecondsRealtime, WaitForFixedUpdate, WaitForEndOfFrame, WaitUntil, " +
                            "a CustomYieldInstruction, a Coroutine or an IEnumerator)."),
                        $"task of {c.Owner?.GetType().Name} on \"{c.Owner?.Name}\"");
                    Finish(c, resumeWaiters: true);
                    return;
            }
        }
    }

    public void ResumeFixed() => Drain(ref _fixed, ref _fixedSwap, static _ => true);
    public void ResumeEndOfFrame() => Drain(ref _endOfFrame, ref _endOfFrameSwap, static _ => true);

    /// <summary>After Update: next-frame, scaled, real-time and condition waits.</summary>
    public void ResumeFrame()
    {
        Drain(ref _nextFrame, ref _nextFrameSwap, static _ => true);
        Drain(ref _scaled, ref _scaledSwap, static c => Time.Elapsed >= c.ResumeAt);
        Drain(ref _realtime, ref _realtimeSwap, static c => Time.RealtimeSinceStartup >= c.ResumeAt);
        Drain(ref _custom, ref _customSwap, static c =>
        {
            try { return !c.Custom!.KeepWaiting; }
            catch (Exception e)
            {
                World.Current.ReportException(e, "wait condition");
                return true;
            }
        });
    }

    // Takes the queue, resumes what is due, and keeps the rest in order; tasks that yield again
    // during the pass land in the fresh queue and wait for the next pass.
    private void Drain(ref List<Coroutine> queue, ref List<Coroutine> swap, Func<Coroutine, bool> due)
    {
        if (queue.Count == 0) return;
        var work = queue;
        queue = swap;
        queue.Clear();
        var keep = _keep;
        keep.Clear();
        foreach (var c in work)
        {
            if (c.IsDone)
            {
                Recycle(c);
                continue;
            }
            if (due(c)) Advance(c);
            else keep.Add(c);
        }
        if (keep.Count > 0) queue.InsertRange(0, keep);
        keep.Clear();
        work.Clear();
        swap = work;
    }

    public void Clear()
    {
        _nextFrame.Clear(); _scaled.Clear(); _realtime.Clear(); _fixed.Clear(); _endOfFrame.Clear(); _custom.Clear();
        _byOwner.Clear();
        _spare.Clear();
        _spareLists.Clear();
        RunningCount = 0;
    }
}
