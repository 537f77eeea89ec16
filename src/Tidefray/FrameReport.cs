using System.Diagnostics;
using System.Globalization;

namespace Tidefray;

/// <summary>
/// The time between one frame's end and the next, for `--frame-report`: frames per second, the 99th percentile and
/// the worst frame, and the share of frames over 33 ms, leaving out the first second (start-up and first bakes).
/// </summary>
internal sealed class FrameReport
{
    private readonly List<double> _ms = new(60 * 600);
    private readonly List<string> _long = new();
    private long _last;
    private double _sinceFirst;

    /// <summary>Marks the end of a frame; <paramref name="where"/> names what the game was doing, for the long frames.</summary>
    public void Mark(Func<string>? where = null)
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            if (_sinceFirst >= 1000.0)
            {
                _ms.Add(ms);
                if (ms > 50.0 && _long.Count < 60)
                    _long.Add(string.Create(CultureInfo.InvariantCulture, $"{ms:0} ms at {(_sinceFirst + ms) / 1000.0:0.0} s{(where is null ? "" : " (" + where() + ")")}"));
            }
            _sinceFirst += ms;
        }
        _last = now;
    }

    public string Summary()
    {
        if (_ms.Count == 0) return "Frame report: no frames after the first second.";
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double total = _ms.Sum();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        double over33 = 100.0 * _ms.Count(m => m > 33.0) / _ms.Count;
        double over50 = _ms.Count(m => m > 50.0);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame report: {_ms.Count} frames after the first second, {1000.0 * _ms.Count / total:0.0} fps, p99 {p99:0.0} ms, worst {sorted[^1]:0.0} ms, over 33 ms {over33:0.0}%, over 50 ms {over50:0}.")
            + (_long.Count > 0 ? "\nFrame report: frames over 50 ms: " + string.Join("; ", _long) + "." : "");
    }
}
