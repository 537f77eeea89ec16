/*
 * Counts the outcomes of posts from concurrent requests without a lock. Each Count method raises
 * an in-process total and then adds to a meter instrument, because instruments can only be written
 * to and the totals are what the properties read back. The two steps are separate, so a reader may
 * briefly see one ahead of the other.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;

namespace Tidefray.ScoreServer;

/// <summary>
/// Counters of the service, published on the meter "Tidefray.ScoreServer" and kept as totals
/// that the running host exposes (for the admin check and the tests).
/// </summary>
public sealed class ScoreMetrics : IDisposable
{
    private readonly Meter _meter = new("Tidefray.ScoreServer");
    private readonly Counter<long> _accepted;
    private readonly Counter<long> _rejected;
    private readonly Counter<long> _duplicates;
    private readonly Counter<long> _flagged;
    private readonly Histogram<double> _skew;
    /// <summary>
    /// Keyed by the exact, case-sensitive reason; a reason not yet counted has no entry and reads
    /// as 0.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> _rejections = new(StringComparer.Ordinal);
    private long _acceptedTotal, _duplicateTotal, _flaggedTotal;

    public ScoreMetrics()
    {
        _accepted = _meter.CreateCounter<long>("score.posts.accepted");
        _rejected = _meter.CreateCounter<long>("score.posts.rejected");
        _duplicates = _meter.CreateCounter<long>("score.posts.duplicates");
        _flagged = _meter.CreateCounter<long>("score.posts.flagged");
        _skew = _meter.CreateHistogram<double>("score.posts.clock_skew", "s");
    }

    /// <summary>
    /// Interlocked.Read keeps the 64-bit read whole even in a 32-bit process.
    /// </summary>
    public long Accepted => Interlocked.Read(ref _acceptedTotal);
    public long Duplicates => Interlocked.Read(ref _duplicateTotal);
    public long Flagged => Interlocked.Read(ref _flaggedTotal);

    /// <summary>Rejections so far for one reason ("k-stale", "rate-limit", ...).</summary>
    public long Rejected(string reason) => _rejections.TryGetValue(reason, out var n) ? n : 0;

    internal void CountAccepted() { Interlocked.Increment(ref _acceptedTotal); _accepted.Add(1); }
    internal void CountDuplicate() { Interlocked.Increment(ref _duplicateTotal); _duplicates.Add(1); }
    internal void CountFlagged() { Interlocked.Increment(ref _flaggedTotal); _flagged.Add(1); }

    internal void CountRejected(string reason)
    {
        // A reason's first rejection stores 1, the second 2. The update function may run again
        // under contention, so it must stay free of side effects.
        _rejections.AddOrUpdate(reason, 1, static (_, n) => n + 1);
        _rejected.Add(1, new KeyValuePair<string, object?>("reason", reason));
    }

    /// <summary>
    /// Goes to the histogram only, with no total kept; the value must be in seconds, the unit
    /// declared there.
    /// </summary>
    internal void RecordSkew(double seconds) => _skew.Record(seconds);

    public void Dispose() => _meter.Dispose();
}
