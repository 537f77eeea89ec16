namespace Tidefray.Engine;

/// <summary>
/// Calendar time for the engine and the game (timers that run while the game is closed, daily rewards,
/// the time stamps sent to the score service). Reads go to <see cref="Source"/>, the system clock unless
/// a test or tool puts a <see cref="ManualClock"/> there.
/// </summary>
public static class Clock
{
    private static IClock _source = SystemClock.Instance;

    public static IClock Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => _source.UtcNow;

    public static DateTime Now => _source.Now;

    /// <summary>Puts a manual clock in place and returns it (tests).</summary>
    public static ManualClock UseManual(DateTime? utcStart = null)
    {
        var clock = utcStart is { } start ? new ManualClock(start) : new ManualClock();
        _source = clock;
        return clock;
    }

    internal static void Reset() => _source = SystemClock.Instance;
}
