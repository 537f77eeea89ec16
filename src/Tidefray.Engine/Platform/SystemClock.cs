namespace Tidefray.Engine;

/// <summary>
/// The machine's clock. This is the one place in the engine and the game that reads the wall clock;
/// everything else goes through <see cref="Clock"/> so that tests can drive time.
/// </summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // the injected clock's desktop implementation is the allowed reader of the wall clock
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
