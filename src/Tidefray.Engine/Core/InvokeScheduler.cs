/*
 * Keeps delayed calls in one list, which Run checks against scaled time. Run gathers the due
 * entries in a second list before calling any, so a called method may schedule or cancel freely,
 * and a call it adds waits for a later Run. Both lists share the entries, so the cancel flag also
 * stops one already gathered.
 */
namespace Tidefray.Engine;

/// <summary>
/// Method calls by name after a scaled delay. They survive the object's deactivation and end with its destruction.
/// </summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Method = "";
        public float At;
        /// <summary>
        /// Seconds between calls; zero or less means one call only.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    public void Schedule(Behaviour target, string method, float delay, float repeat) =>
        _entries.Add(new Entry { Target = target, Method = method, At = Time.Elapsed + MathF.Max(0f, delay), Repeat = repeat });

    public void Cancel(Behaviour target, string method)
    {
        foreach (var e in _entries) if (ReferenceEquals(e.Target, target) && e.Method == method) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public void CancelAll(Behaviour target)
    {
        foreach (var e in _entries) if (ReferenceEquals(e.Target, target)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    /// <summary>
    /// A null method matches any call waiting on the target.
    /// </summary>
    public bool IsScheduled(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Calls what is due, in the order it was scheduled.</summary>
    public void Run()
    {
        if (_entries.Count == 0) return;
        _due.Clear();
        foreach (var e in _entries) if (!e.Cancelled && Time.Elapsed >= e.At) _due.Add(e);
        if (_due.Count == 0) return;
        foreach (var e in _due)
        {
            if (e.Cancelled || e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            // Settled before the call, so a one-shot no longer counts as scheduled inside its own
            // method. Repeats step from the due time: due at 2.0, repeat 0.5, run at 2.3 gives
            // 2.5, not 2.8.
            if (e.Repeat > 0f) e.At += e.Repeat; else e.Cancelled = true;
            if (!MessageCache.TryInvoke(e.Target, e.Method, null))
                Log.Write($"Trying to Invoke method: {e.Target.GetType().Name}.{e.Method} couldn't be called.");
        }
        _entries.RemoveAll(static e => e.Cancelled);
        _due.Clear();
    }

    public void Clear() => _entries.Clear();
}
