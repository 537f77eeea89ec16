namespace Tidefray.Engine;

/// <summary>Where the game reads the calendar time from: the system clock on the desktop, a manual one in tests.</summary>
public interface IClock
{
    /// <summary>Now, in UTC (<see cref="DateTimeKind.Utc"/>).</summary>
    DateTime UtcNow { get; }

    /// <summary>Now, in the player's local time (<see cref="DateTimeKind.Local"/>).</summary>
    DateTime Now { get; }
}
