using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tidefray.Engine;

/// <summary>The steps of a frame, in the order <see cref="GameHost.Frame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Time, input and the systems' early update (UI routing, web completions).</summary>
    Input,
    /// <summary>Physics steps.</summary>
    Fixed,
    /// <summary>Starts, updates, tasks and scheduled calls.</summary>
    Update,
    /// <summary>Late updates, animators, tweens, particles, audio.</summary>
    Late,
    /// <summary>Drawing and end-of-frame tasks.</summary>
    Render,
    /// <summary>Handing the frame to the screen (in a window: the swap and the wait for the frame rate).</summary>
    Present,
    /// <summary>Destroys and a scene load.</summary>
    Load,
}

/// <summary>
/// How long each step of the last frame took, and the garbage collector's pauses in it: for naming what a long
/// frame spent its time on (<c>--frame-report</c>). Costs a timestamp a step while it is set on the host.
/// </summary>
public sealed class FramePhaseTimes
{
    private const int Count = (int)FramePhase.Load + 1;
    private readonly long[] _at = new long[Count];
    private long _last;
    private TimeSpan _gcBegin;
    private int _gen2Begin;

    /// <summary>Milliseconds of each step of the last frame.</summary>
    public double this[FramePhase phase] => Stopwatch.GetElapsedTime(0, _at[(int)phase]).TotalMilliseconds;

    /// <summary>Garbage collector pauses during the last frame, in milliseconds.</summary>
    public double GcPauseMs { get; private set; }

    /// <summary>Full collections during the last frame.</summary>
    public int FullCollections { get; private set; }

    internal void Begin()
    {
        _last = Stopwatch.GetTimestamp();
        Array.Clear(_at);
        _gcBegin = GC.GetTotalPauseDuration();
        _gen2Begin = GC.CollectionCount(2);
    }

    internal void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _at[(int)phase] = now - _last;
        _last = now;
        if (phase == FramePhase.Load)
        {
            GcPauseMs = (GC.GetTotalPauseDuration() - _gcBegin).TotalMilliseconds;
            FullCollections = GC.CollectionCount(2) - _gen2Begin;
        }
    }

    /// <summary>The steps that took a millisecond or more, e.g. "update 12, render 30, load 210; GC 95 ms (1 full)".</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            double ms = this[(FramePhase)i];
            if (ms < 1.0) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{((FramePhase)i).ToString().ToLowerInvariant()} {ms:0}");
        }
        if (GcPauseMs >= 1.0)
            text.Append(CultureInfo.InvariantCulture, $"; GC {GcPauseMs:0} ms{(FullCollections > 0 ? $" ({FullCollections} full)" : "")}");
        return text.Length == 0 ? "every step under 1 ms" : text.ToString();
    }
}
