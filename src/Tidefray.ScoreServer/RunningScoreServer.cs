using Microsoft.AspNetCore.Builder;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer;

/// <summary>A started score service: where it listens, its counters, moderation, and how to stop it.</summary>
public sealed class RunningScoreServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningScoreServer(WebApplication app, ScoreService service, string baseUrl)
    {
        _app = app;
        Service = service;
        BaseUrl = baseUrl;
    }

    /// <summary>The base URL of the scripts, ending in "/": "PostData.php" and the others go after it.</summary>
    public string BaseUrl { get; }

    /// <summary>The time service's address (GET).</summary>
    public string TimeUrl => BaseUrl + "time";

    public ScoreMetrics Metrics => Service.Metrics;

    internal ScoreService Service { get; }

    /// <summary>Takes a player out of every list and of other players' ranks (own rank answers "null").</summary>
    public Task<bool> HidePlayerAsync(string playerId) => Service.HideAsync(playerId);

    public Task<bool> UnhidePlayerAsync(string playerId) => Service.UnhideAsync(playerId);

    /// <summary>Deletes everything stored about a player.</summary>
    public Task<bool> DeletePlayerAsync(string playerId) => Service.DeleteAsync(playerId);

    /// <summary>Compares the in-memory board with the database; returns the disagreements (none when healthy).</summary>
    public Task<List<string>> CheckBoardAsync(int sample = 100) => Service.CheckBoardAsync(sample);

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    /// <summary>
    /// Stops listening, lets the requests in flight finish, then commits (or answers with an error)
    /// every post still queued: none is acknowledged and then lost.
    /// </summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { await _app.StopAsync(); }
        finally
        {
            await Service.DisposeAsync();
            await _app.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
