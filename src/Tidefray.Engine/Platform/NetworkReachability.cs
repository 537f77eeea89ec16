using System.Net.NetworkInformation;

namespace Tidefray.Engine;

/// <summary>
/// Asks the operating system whether any network interface is up. The answer is refreshed on the thread pool
/// at most every <see cref="RefreshInterval"/>, so a read never waits; until the first check has finished it
/// answers true (the game then simply tries, and a failed request says why).
/// </summary>
public sealed class NetworkReachability : IReachability
{
    private readonly IClock? _clock;
    private volatile bool _reachable = true;
    private DateTime _lastCheck = DateTime.MinValue;
    private int _checking;

    public NetworkReachability(IClock? clock = null) => _clock = clock;

    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromSeconds(10);

    public bool IsReachable
    {
        get
        {
            var now = (_clock ?? Clock.Source).UtcNow;
            if ((now - _lastCheck).Duration() >= RefreshInterval && Interlocked.CompareExchange(ref _checking, 1, 0) == 0)
            {
                _lastCheck = now;
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
                    catch (NetworkInformationException) { _reachable = true; }
                    finally { Volatile.Write(ref _checking, 0); }
                }, null);
            }
            return _reachable;
        }
    }
}
