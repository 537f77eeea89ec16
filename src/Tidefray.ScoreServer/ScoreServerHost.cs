using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tidefray.ScoreServer.Http;
using Tidefray.ScoreServer.Scoring;
using Tidefray.ScoreServer.Social;

namespace Tidefray.ScoreServer;

/// <summary>
/// Starts the score service: alone from the command line, or inside another program (the game
/// starts it on 127.0.0.1 with a free port and points its client at <see cref="RunningScoreServer.BaseUrl"/>).
/// </summary>
public static class ScoreServerHost
{
    /// <summary>
    /// Starts the service in this process with exactly these settings (no settings file is read).
    /// With the default <see cref="ScoreServerOptions.Urls"/> replaced by "http://127.0.0.1:0" it
    /// binds loopback on a free port. Throws <see cref="ScoreServerConfigurationException"/> for bad settings.
    /// </summary>
    public static Task<RunningScoreServer> StartAsync(ScoreServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, TimeProvider.System, null, ct);

    /// <summary>As above with a given clock and logging (tests, and hosts that route the logs).</summary>
    public static async Task<RunningScoreServer> StartAsync(ScoreServerOptions options, TimeProvider clock,
        Action<ILoggingBuilder>? logging, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ScoreServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        return await StartCoreAsync(builder, options, clock, ct);
    }

    /// <summary>The "ScoreService" section of a configuration, as options.</summary>
    public static ScoreServerOptions LoadOptions(IConfiguration configuration)
    {
        var options = new ScoreServerOptions();
        var section = configuration.GetSection(ScoreServerOptions.SectionName);
        section.Bind(options);
        ApplyFormerAddressBudget(section, options);
        return options;
    }

    /// <summary>
    /// "RequestsPerIpPerMinute" was once the one per-address budget for every route. A settings file that still sets
    /// it keeps its meaning: each of today's per-kind budgets that the file leaves unset takes that value.
    /// </summary>
    internal static void ApplyFormerAddressBudget(IConfiguration section, ScoreServerOptions options)
    {
        if (section[FormerAddressBudget] is not { } text) return;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int budget) || budget < 1)
            throw new ScoreServerConfigurationException($"ScoreService:{FormerAddressBudget} must be a whole number of 1 or more (it sets every per-address budget that is not set on its own).");
        if (section[nameof(ScoreServerOptions.PostsPerIpPerMinute)] is null) options.PostsPerIpPerMinute = budget;
        if (section[nameof(ScoreServerOptions.ReadsPerIpPerMinute)] is null) options.ReadsPerIpPerMinute = budget;
        if (section[nameof(ScoreServerOptions.TimeChecksPerIpPerMinute)] is null) options.TimeChecksPerIpPerMinute = budget;
        if (section[nameof(ScoreServerOptions.PicturesPerIpPerMinute)] is null) options.PicturesPerIpPerMinute = budget;
        if (section[nameof(ScoreServerOptions.SocialPerIpPerMinute)] is null) options.SocialPerIpPerMinute = budget;
    }

    internal const string FormerAddressBudget = "RequestsPerIpPerMinute";

    /// <summary>
    /// The stand-alone service: appsettings.json, environment (ScoreService__Separator, ...) and
    /// the command line (--urls, --database, --ScoreService:Name=value).
    /// </summary>
    internal static async Task<RunningScoreServer> StartFromCommandLineAsync(string[] args, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ApplicationName = typeof(ScoreServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        var options = OptionsFromConfiguration(builder.Configuration);
        return await StartCoreAsync(builder, options, TimeProvider.System, ct);
    }

    internal static ScoreServerOptions OptionsFromConfiguration(IConfiguration configuration)
    {
        var options = LoadOptions(configuration);
        if (configuration["database"] is { Length: > 0 } database) options.Database = database;
        if (configuration["urls"] is { Length: > 0 } urls) options.Urls = urls;
        return options;
    }

    private static async Task<RunningScoreServer> StartCoreAsync(WebApplicationBuilder builder, ScoreServerOptions options,
        TimeProvider clock, CancellationToken ct)
    {
        var settings = ScoreSettings.Check(options, clock);
        var o = settings.Options;

        // SQLite's calls block the pool thread they run on (a read that misses the cache, the world top's
        // rebuild, the purge): let the pool grow at once to a few threads per core instead of after its slow ramp.
        ThreadPool.GetMinThreads(out int workers, out int io);
        if (workers < 4 * Environment.ProcessorCount) ThreadPool.SetMinThreads(4 * Environment.ProcessorCount, io);

        builder.WebHost.UseUrls(o.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // A request runs on the thread that read it from its connection instead of being handed to the thread pool:
        // one thread switch less per request, which halved the own-rank query's latency under the mix (and more on a
        // busy machine, where every switch waits for a core). Whatever may wait for SQLite or burn the processor moves
        // to the pool first (RunsInline below, and IoThreads.LeaveAsync where an await may come back on a socket's thread).
        builder.WebHost.UseSockets(so => so.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Every script has a small body; the friends query raises its own limit. Kestrel's
            // minimum body data rate stays on, against slow senders.
            k.Limits.MaxRequestBodySize = ScoreEndpoints.SmallBodyLimit;
        });

        // The hosting layer's per-request log lines (request starting, finished) are never shown at the service's
        // levels, yet while its logger is on it makes a logging scope and an activity for every request.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tidefray.ScoreServer");

        ScoreService service;
        try
        {
            service = await ScoreService.StartAsync(settings, log, ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        try
        {
            if (!string.IsNullOrEmpty(o.PathBase)) app.UsePathBase(o.PathBase);
            var perIp = new RequestBudgets(o, clock);
            app.Use(async (ctx, next) =>
            {
                // Limits and errors come before any database work.
                string ip = ClientAddress.Of(ctx);
                var kind = RequestBudgets.KindOf(ctx.Request.Path);
                if (!perIp.TryTake(kind, ip))
                {
                    service.Metrics.CountRejected(RequestBudgets.Reason(kind));
                    await WritePlain(ctx, 429, "Error:rate-limit");
                    return;
                }
                try
                {
                    if (!RunsInline(ctx.Request.Path)) await IoThreads.LeaveAsync();
                    await next(ctx);
                }
                catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
                {
                    log.LogError(e, "Request to {Path} failed", ctx.Request.Path);
                    if (!ctx.Response.HasStarted) await WritePlain(ctx, 500, "Error:internal");
                }
            });
            app.UseRouting();
            ScoreEndpoints.Map(app, service);
            TimeEndpoint.Map(app, clock, settings.TimeZone);
            SocialNetworkEndpoints.Map(app, service);

            // No avatar passes until the prefix is known (it may name our own address).
            settings.AvatarPrefix = "\0";
            await app.StartAsync(ct);

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            string first = addresses?.FirstOrDefault() ?? o.Urls.Split(';')[0];
            string baseUrl = LoopbackFor(first).TrimEnd('/') + o.PathBase + "/";
            settings.AvatarPrefix = o.AvatarPrefix.Replace("{base}", string.IsNullOrEmpty(o.PublicBaseUrl) ? baseUrl : o.PublicBaseUrl.TrimEnd('/') + "/",
                StringComparison.Ordinal);
            log.LogInformation("Score service listening at {BaseUrl}", baseUrl);
            return new RunningScoreServer(app, service, baseUrl);
        }
        catch
        {
            await service.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The requests that stay on the connection's thread: the own-rank query (answered from memory; a miss moves to
    /// the pool before it reads the database), the score and level posts (checked in memory, then they wait for the
    /// writer without holding the thread) and the time. Every other request may block on SQLite or on a password
    /// hash, and runs on the pool.
    /// </summary>
    internal static bool RunsInline(PathString path)
    {
        string p = path.Value ?? "";
        return p.Equals("/GetMyRank.php", StringComparison.OrdinalIgnoreCase) || p.Equals("/PostData.php", StringComparison.OrdinalIgnoreCase) ||
               p.Equals("/PostLevelScore.php", StringComparison.OrdinalIgnoreCase) || p.Equals("/time", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A wildcard listen address is reached through loopback from this machine.</summary>
    private static string LoopbackFor(string address) => address
        .Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)
        .Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal)
        .Replace("://+", "://127.0.0.1", StringComparison.Ordinal)
        .Replace("://*", "://127.0.0.1", StringComparison.Ordinal);

    private static async Task WritePlain(HttpContext ctx, int status, string body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(body);
    }
}
