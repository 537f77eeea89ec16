using System.Net;
using System.Net.Sockets;
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;
using Tidefray.ScoreServer;

namespace Tidefray;

/// <summary>
/// Points the game's score client at the score service: the address in the settings when one is set, else the
/// service built into the program, started in the background on 127.0.0.1 (a free port, SQLite in the data folder)
/// once the first frame is shown, so that it never delays it. Requests sent before it is up wait for it (<see cref="HttpWebTransport.HoldUntil"/>).
/// </summary>
public sealed class ScoreServiceLink : IDisposable
{
    private readonly Task<RunningScoreServer?>? _embedded;

    private ScoreServiceLink(string baseUrl, Task<RunningScoreServer?>? embedded)
    {
        BaseUrl = baseUrl;
        _embedded = embedded;
    }

    /// <summary>The service's base address, ending in "/".</summary>
    public string BaseUrl { get; }

    public bool IsEmbedded => _embedded is not null;

    public static ScoreServiceLink Connect(GameSettings settings, string dataFolder)
    {
        if (settings.ServerUrl.Length > 0)
        {
            string url = settings.ServerUrl.EndsWith('/') ? settings.ServerUrl : settings.ServerUrl + "/";
            NDatabase.serverUrl = url;
            return new ScoreServiceLink(url, null);
        }
        int port = FreeLoopbackPort();
        string baseUrl = $"http://127.0.0.1:{port}/";
        NDatabase.serverUrl = baseUrl;
        var options = ScoreServerOptions.Embedded(Path.Combine(dataFolder, "scores.db"), NDatabase.separator);
        options.Urls = $"http://127.0.0.1:{port}";
        // The service starts once the first frame is shown: its start (the web host, the database) would only
        // compete with the window opening, and the first scene asks it nothing it cannot ask again.
        var start = Task.Run(async () =>
        {
            await FirstFrameGate.Passed.ConfigureAwait(false);
            try { return (RunningScoreServer?)await ScoreServerHost.StartAsync(options).ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Write($"The built-in score service did not start: {e.Message}");
                return null;
            }
        });
        // What the game asks it before it is up waits for it rather than failing.
        HttpWebTransport.Shared.HoldUntil(baseUrl, start);
        return new ScoreServiceLink(baseUrl, start);
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until the built-in service answers; true at once for a remote one.</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        if (_embedded is null) return true;
        return _embedded.Wait(timeout) && _embedded.Result is not null;
    }

    private static int FreeLoopbackPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try { return ((IPEndPoint)listener.LocalEndpoint).Port; }
        finally { listener.Stop(); }
    }

    public void Dispose()
    {
        if (_embedded is null) return;
        try
        {
            if (_embedded.Wait(TimeSpan.FromSeconds(5)) && _embedded.Result is { } server)
                server.StopAsync().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Write($"Stopping the built-in score service: {e.GetBaseException().Message}");
        }
    }
}
