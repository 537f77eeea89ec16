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
        long index = clock.GetUtcNow().UtcTicks / window.Ticks;
        lock (_gate)
        {
            if (index != _windowIndex)
            {
                _counts.Clear();
                _windowIndex = index;
            }
            _counts.TryGetValue(key, out int used);
            if (used >= permitsPerWindow) return false;
            _counts[key] = used + 1;
            return true;
        }
    }
}
