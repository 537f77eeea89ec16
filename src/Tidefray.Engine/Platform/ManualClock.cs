namespace Tidefray.Engine;

/// <summary>
/// A clock that only moves when told to. Local time is UTC plus a fixed offset, so tests do not depend on
/// the machine's time zone.
/// </summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;

    /// <param name="utcStart">Starting instant; taken as UTC whatever its kind says.</param>
    /// <param name="localOffset">Local time minus UTC (zero when not given).</param>
    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>A clock at 2025-01-01 12:00 UTC with local time equal to UTC.</summary>
    public ManualClock() : this(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow => _utc;

    public DateTime Now => DateTime.SpecifyKind(_utc + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _utc += by;

    public void AdvanceSeconds(double seconds) => _utc += TimeSpan.FromSeconds(seconds);

    /// <summary>Jumps to an instant (taken as UTC); the clock may go backwards, as a player's clock can.</summary>
    public void Set(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
