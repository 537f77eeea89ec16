using Tidefray.ScoreServer;

// The score service on its own:
//   dotnet run --project src/Tidefray.ScoreServer -- --urls http://127.0.0.1:5080 --database sqlite:scores.db
// Moderation against the same database (then exits):
//   ... -- --database ... --hide ID | --unhide ID | --delete ID | --check
// Socket completions run on the sockets' own event threads (one per core) instead of being handed to the thread
// pool; with Kestrel's inline scheduling (ScoreServerHost) a request then runs from start to end on the thread that
// read it: a thread switch less for every request and every PostgreSQL answer, which at the same rate cut the mix's
// p99 by a third or more. Nothing blocks on those threads (IoThreads.LeaveAsync). The runtime reads this when the
// first socket is made, so it is set before anything else; an operator's own setting wins.
if (Environment.GetEnvironmentVariable(InlineCompletions) is null) Environment.SetEnvironmentVariable(InlineCompletions, "1");

try
{
    var admin = AdminCommand.Parse(args);
    if (admin != null) return await admin.RunAsync(args);

    await using var server = await ScoreServerHost.StartFromCommandLineAsync(args, CancellationToken.None);
    long[] atStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    var pausedAtStart = GC.GetTotalPauseDuration();
    await server.WaitForShutdownAsync();
    // A line for whoever tunes the service: how much the collector paused it over its life.
    var gc = GC.GetGCMemoryInfo(GCKind.Any);
    Console.Error.WriteLine(System.FormattableString.Invariant(
        $"Stopped. Since ready: garbage collections {GC.CollectionCount(0) - atStart[0]} / {GC.CollectionCount(1) - atStart[1]} / {GC.CollectionCount(2) - atStart[2]} (gen 0 / 1 / 2), paused {(GC.GetTotalPauseDuration() - pausedAtStart).TotalMilliseconds:0} ms in all; the last one {gc.PauseDurations[0].TotalMilliseconds:0.0} ms; {GC.GetTotalAllocatedBytes() / 1048576} MB allocated in all"));
    return 0;
}
catch (ScoreServerConfigurationException e)
{
    Console.Error.WriteLine("The score service cannot start: " + e.Message);
    return 2;
}
catch (System.Data.Common.DbException e)
{
    Console.Error.WriteLine("The score service cannot start: the database could not be opened: " + e.Message);
    return 3;
}
catch (IOException e)
{
    // For example the port is taken.
    Console.Error.WriteLine("The score service cannot start: " + e.Message);
    return 3;
}

internal static partial class Program
{
    private const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
}
