/*
 * Starts the score service in-process for a test and wraps its database, manual clock, options and
 * HTTP client. StartAsync builds the options, lets the test adjust them and starts the host; the
 * request helpers then build on one another, from SendAsync through PostAsync to OkAsync and the
 * named script calls. CountAsync bypasses HTTP and queries the service's store. DisposeAsync must
 * run last, as it stops the service and may drop the database.
 */
using System.Net;
using System.Text;

namespace Tidefray.ScoreServer.Tests;

/// <summary>The real service on loopback (a free port) over a test-owned database, and an HTTP client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// True when this instance created the database; otherwise the caller must dispose it after the
    /// last server using it has stopped.
    /// </summary>
    private readonly bool _ownsDatabase;

    public TestDatabase Database { get; }
    public ManualClock Clock { get; }
    public ScoreServerOptions Options { get; }
    /// <summary>
    /// Replaced by RestartAsync, so a reference taken earlier points to the stopped server.
    /// </summary>
    public RunningScoreServer Server { get; private set; }
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };

    private TestServer(TestDatabase database, bool ownsDatabase, ManualClock clock, ScoreServerOptions options, RunningScoreServer server)
    {
        Database = database;
        _ownsDatabase = ownsDatabase;
        Clock = clock;
        Options = options;
        Server = server;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side. The high request
    /// limits and hour-long intervals keep throttling and periodic work out of ordinary tests; a
    /// test of those overrides them through configure.
    /// </summary>
    public static ScoreServerOptions DefaultOptions(TestDatabase db) => new()
    {
        Separator = Wire.Separator,
        Database = db.Setting,
        Urls = "http://127.0.0.1:0",
        TimeZone = "UTC",
        PostsPerIdPerMinute = 1000,
        PostsPerIpPerMinute = 1_000_000,
        ReadsPerIpPerMinute = 1_000_000,
        TimeChecksPerIpPerMinute = 1_000_000,
        PicturesPerIpPerMinute = 1_000_000,
        SocialPerIpPerMinute = 1_000_000,
        ChangeFeedInterval = TimeSpan.FromHours(1),
        ReconcileInterval = TimeSpan.FromHours(2),
        DatabaseTimeoutSeconds = 1,
        PasswordIterations = 1000,
    };

    public static async Task<TestServer> StartAsync(string engine, Action<ScoreServerOptions>? configure = null, ManualClock? clock = null)
    {
        var db = new TestDatabase(engine);
        // If the start fails there is no TestServer to dispose the database, so it is dropped
        // here. The await must stay inside the try, or a failure of the start would bypass the
        // catch.
        try { return await StartAsync(db, configure, clock, ownsDatabase: true); }
        catch { db.Dispose(); throw; }
    }

    /// <summary>Another instance over the same database (for restarts and several instances).</summary>
    public static async Task<TestServer> StartAsync(TestDatabase db, Action<ScoreServerOptions>? configure, ManualClock? clock, bool ownsDatabase)
    {
        var options = DefaultOptions(db);
        // Runs after the defaults are set and before the host starts, so the test's values win and
        // are in place at startup.
        configure?.Invoke(options);
        clock ??= new ManualClock();
        var server = await ScoreServerHost.StartAsync(options, clock, null);
        return new TestServer(db, ownsDatabase, clock, options, server);
    }

    /// <summary>Stops the service and starts it again on the same database (the board is rebuilt from it).</summary>
    public async Task RestartAsync()
    {
        // The old server stops before the new one opens the same database. Options and Clock carry
        // over, so time doesn't jump.
        await Server.StopAsync();
        Server = await ScoreServerHost.StartAsync(Options, Clock, null);
    }

    /// <summary>
    /// Reads BaseUrl on every call because a restart on port 0 can change the port.
    /// </summary>
    public string Url(string script) => Server.BaseUrl + script;

    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string script, params (string, string)[] fields) =>
        await SendAsync(script, Wire.Body(fields));

    public async Task<(HttpStatusCode Status, string Body)> SendAsync(string script, string body, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        // Replaces the header StringContent sets itself, so the content type goes out as the test
        // gave it, without an added charset.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var response = await Http.PostAsync(Url(script), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<string> OkAsync(string script, params (string, string)[] fields)
    {
        var (status, body) = await PostAsync(script, fields);
        Assert.True(status == HttpStatusCode.OK, $"{script}: {(int)status} {body}");
        return body;
    }

    /// <summary>A score post with k = the server's now; asserts it was accepted.</summary>
    public Task<string> PostScoreAsync(string id, long score, string name = "Player", long? k = null, string avatar = "") =>
        OkAsync("PostData.php", Wire.ScorePost(id, score, k ?? Clock.Ticks, name, avatar));

    public Task<string> WorldAsync(int limit = 100) => OkAsync("GetDataWorld.php", ("table", "user"), ("limit", limit.ToString()));

    public Task<string> MyRankAsync(string id) => OkAsync("GetMyRank.php", ("table", "user"), ("facebookID", id));

    public Task<string> LoadDataAsync(string id) => OkAsync("GetLoadData.php", ("table", "user"), ("facebookID", id));

    public Task<long> CountAsync(string sql) => Server.Service.Store.ScalarAsync(sql);

    /// <summary>
    /// Audit rows of rejected posts are written by the background writer after the answer has gone out:
    /// wait (bounded) until the count reaches what is expected, and return the last count seen.
    /// </summary>
    public async Task<long> CountEventuallyAsync(string sql, long expected, int timeoutMs = 5000)
    {
        // Measured in real time, since the background writer needs real time to finish and the
        // manual clock is not involved.
        var deadline = Environment.TickCount64 + timeoutMs;
        long n = await CountAsync(sql);
        // Stops as soon as the count reaches or passes the expected number; with an expected 0 it
        // returns after one query.
        while (n < expected && Environment.TickCount64 < deadline)
        {
            await Task.Delay(5);
            n = await CountAsync(sql);
        }
        return n;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The service has to stop before its database is removed, because it may still be using
        // it.
        await Server.StopAsync();
        if (_ownsDatabase) Database.Dispose();
    }
}
