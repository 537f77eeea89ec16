namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// Fixed-window rate limit per key (player id or client address) on the service's clock. A
/// refused request costs one dictionary look-up and writes nothing.
/// </summary>
internal sealed class FixedWindowCounter(int permitsPerWindow, TimeSpan window, TimeProvider clock)
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private long _windowIndex = long.MinValue;

    public bool TryTake(string key)
    {
        lock (_gate)
        {
            Roll();
            _counts.TryGetValue(key, out int used);
            if (used >= permitsPerWindow) return false;
            _counts[key] = used + 1;
            return true;
        }
    }

    /// <summary>Whether a permit is left, without taking it (failed logins take one afterwards).</summary>
    public bool HasLeft(string key)
    {
        lock (_gate)
        {
            Roll();
            return _counts.GetValueOrDefault(key) < permitsPerWindow;
        }
    }

    private void Roll()
    {
        long index = clock.GetUtcNow().UtcTicks / window.Ticks;
        if (index == _windowIndex) return;
        _counts.Clear();
        _windowIndex = index;
    }
}
