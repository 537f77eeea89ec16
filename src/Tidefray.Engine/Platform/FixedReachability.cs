namespace Tidefray.Engine;

/// <summary>A reachability answer set by hand: tests, and runs whose server is on this machine.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(bool reachable) => IsReachable = reachable;

    public bool IsReachable { get; set; }
}
