using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// Fixed-window rate limit per key (player id or client address) on the service's clock. A
/// refused request costs one dictionary look-up and writes nothing. Takes no lock: every request
/// passes one of these (the per-address budgets), and a lock there made the requests of all cores
/// queue behind whichever thread held it, for as long as that thread waited for a core. Each
/// window has a map of its own; the first request of a new window swaps in an empty one.
/// </summary>
internal sealed class FixedWindowCounter(int permitsPerWindow, TimeSpan window, TimeProvider clock)
{
    private sealed class Window(long index)
    {
        public readonly long Index = index;
        public readonly ConcurrentDictionary<string, StrongBox<int>> Counts = new(StringComparer.Ordinal);
    }

    private Window _current = new(long.MinValue);

    public bool TryTake(string key)
    {
        var counts = Current().Counts;
        if (!counts.TryGetValue(key, out var used)) used = counts.GetOrAdd(key, static _ => new StrongBox<int>());
        while (true)
        {
            int n = Volatile.Read(ref used.Value);
            if (n >= permitsPerWindow) return false;
            if (Interlocked.CompareExchange(ref used.Value, n + 1, n) == n) return true;
        }
    }

    /// <summary>Whether a permit is left, without taking it (failed logins take one afterwards).</summary>
    public bool HasLeft(string key) =>
        !Current().Counts.TryGetValue(key, out var used) || Volatile.Read(ref used.Value) < permitsPerWindow;

    private Window Current()
    {
        long index = clock.GetUtcNow().UtcTicks / window.Ticks;
        var current = Volatile.Read(ref _current);
        while (current.Index != index)
        {
            // A thread that read the clock just before another swapped in the next window counts in that one; a clock
            // set back further than that starts over, as a clock moving on does.
            if (current.Index == index + 1) return current;
            var fresh = new Window(index);
            var seen = Interlocked.CompareExchange(ref _current, fresh, current);
            current = seen == current ? fresh : seen;
        }
        return current;
    }
}
