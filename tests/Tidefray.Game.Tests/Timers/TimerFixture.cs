using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Tests.Timers;

/// <summary>
/// A headless host on a manual clock with an in-memory profile. <see cref="Restart"/> ends the host and starts a
/// new one on only what the profile had flushed, as a crash and a new launch would. A fresh host puts the
/// system clock and an empty store back, so both are set after it is made.
/// </summary>
public sealed class TimerFixture : IDisposable
{
    public static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public TimerFixture(DateTime? start = null)
    {
        StoredTime.ForgetReports();
        Host = NewHost();
        Clock = new ManualClock(start ?? Noon);
        Engine.Clock.Source = Clock;
        Store = new MemoryPreferencesStore();
        PlayerPrefs.UseStore(Store);
    }

    public ManualClock Clock { get; }
    public MemoryPreferencesStore Store { get; private set; }
    public GameHost Host { get; private set; }

    private static GameHost NewHost()
    {
        var host = new GameHost();
        host.World.RethrowCallbackExceptions = true;
        return host;
    }

    /// <summary>Quits without the orderly flush and starts a fresh host on what the profile had flushed.</summary>
    public void Restart()
    {
        Host.Dispose();
        var saved = Store.Saved;
        Host = NewHost();
        Engine.Clock.Source = Clock;
        Store = new MemoryPreferencesStore(saved);
        PlayerPrefs.UseStore(Store);
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Clock.Source = SystemClock.Instance;
        PlayerPrefs.UseStore(new MemoryPreferencesStore());
    }
}
