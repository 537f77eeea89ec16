/*
 * Binds the score protocol's script routes to ScoreService and turns whatever happens to a request
 * into one Answer. The public Map pairs each script with a body limit and a handler; the private
 * one wraps them in a route. There RunAsync checks the request, reads the form and awaits the
 * handler, mapping the failures it expects to error answers, and WriteAsync then sends the result.
 * No state is kept between requests apart from the fixed form limits.
 */
using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer.Http;

/// <summary>
/// The seven scripts of the game's score protocol. Each takes a POST with a URL-encoded form and
/// answers plain text (JSON for the level list). Every failure is a 4xx/5xx whose body begins with
/// "Error:" and never with "Done".
/// </summary>
internal static class ScoreEndpoints
{
    /// <summary>Bodies of every script but the friends query.</summary>
    public const long SmallBodyLimit = 16 * 1024;

    /// <summary>The friends query repeats its id list on every call; 50 opens of the tab make about 450 KB.</summary>
    public const long FriendsBodyLimit = 1024 * 1024;

    /// <summary>
    /// These limits hold per field, on top of the whole-body limit of the route. A single value may
    /// be as long as the largest body, so one long id list fits.
    /// </summary>
    private static readonly FormOptions Form = new()
    {
        ValueLengthLimit = 1024 * 1024,
        KeyLengthLimit = 2048,
        ValueCountLimit = 1024,
        BufferBody = false,
    };

    public static void Map(IEndpointRouteBuilder app, ScoreService service)
    {
        // Both posts go without the abort token that the reads receive, so a client hanging up
        // does not cancel them through it.
        Map(app, "PostData.php", SmallBodyLimit, (form, ctx) => service.PostScoreAsync(form, ClientIp(ctx), ctx.Request.Headers.Authorization.ToString()));
        Map(app, "GetDataWorld.php", SmallBodyLimit, (form, ctx) => service.WorldAsync(form, ctx.RequestAborted));
        Map(app, "GetDataFriend.php", FriendsBodyLimit, (form, ctx) => service.FriendsAsync(form, ctx.RequestAborted));
        Map(app, "GetMyRank.php", SmallBodyLimit, (form, ctx) => service.MyRankAsync(form, ctx.RequestAborted));
        Map(app, "GetLoadData.php", SmallBodyLimit, (form, ctx) => service.LoadDataAsync(form, ctx.RequestAborted));
        Map(app, "PostLevelScore.php", SmallBodyLimit, (form, ctx) => service.PostLevelScoreAsync(form, ClientIp(ctx), ctx.Request.Headers.Authorization.ToString()));
        Map(app, "GetLevelTopScore.php", SmallBodyLimit, (form, ctx) => service.LevelTopAsync(form, ctx.RequestAborted), json: true);
    }

    private static void Map(IEndpointRouteBuilder app, string script, long bodyLimit,
        Func<IFormCollection, HttpContext, ValueTask<Answer>> handle, bool json = false)
    {
        // Accepts every HTTP method, so that RunAsync answers a wrong one itself.
        app.Map("/" + script, async ctx =>
        {
            var answer = await RunAsync(ctx, bodyLimit, handle);
            // Errors of the JSON script still go out as plain text.
            await WriteAsync(ctx, answer, json && answer.Status == 200);
        });
    }

    private static async ValueTask<Answer> RunAsync(HttpContext ctx, long bodyLimit, Func<IFormCollection, HttpContext, ValueTask<Answer>> handle)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            ctx.Response.Headers.Allow = "POST";
            return Answer.Error(405, "method");
        }
        if (!IsForm(ctx.Request.ContentType)) return Answer.Error(415, "content-type");

        var size = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Has to precede the first read of the body, after which the feature turns read-only and
        // setting it would throw.
        if (size is { IsReadOnly: false }) size.MaxRequestBodySize = bodyLimit;
        // A declared 20000 bytes is refused here for a 16384-byte script before any reading.
        // Without a length the comparison is false, and the limit set above acts during the read.
        if (ctx.Request.ContentLength > bodyLimit) return Answer.Error(413, "too-large");

        IFormCollection form;
        try
        {
            form = await SmallForm.ReadAsync(ctx.Request, Form, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Answer.Error(413, "too-large");
        }
        catch (BadHttpRequestException)
        {
            return Answer.Error(400, "form");
        }
        catch (InvalidDataException)
        {
            // Too many or too long fields end here, for example 1025 values.
            return Answer.Error(400, "form");
        }

        try
        {
            // The body may have arrived after the headers: then this runs where the socket finished reading it.
            if (!ScoreServerHost.RunsInline(ctx.Request.Path)) await IoThreads.LeaveAsync();
            // Awaited inside the try: handing back the unawaited task would let its exceptions
            // slip past the catches below.
            return await handle(form, ctx);
        }
        catch (DbException e)
        {
            Logger(ctx).LogWarning("The database did not answer {Path}: {Message}", ctx.Request.Path, e.Message);
            return Answer.Unavailable;
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // Only the client's own abort counts; other cancellations propagate. WriteAsync sees
            // the same token and sends nothing.
            return Answer.Error(499, "cancelled");
        }
    }

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>A URL-encoded form, parameters (a charset) allowed; the game's exact header is decided without parsing.</summary>
    private static bool IsForm(string? contentType) =>
        string.Equals(contentType, FormType, StringComparison.OrdinalIgnoreCase) ||
        (MediaTypeHeaderValue.TryParse(contentType, out var type) && type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase));

    private static async Task WriteAsync(HttpContext ctx, Answer answer, bool json)
    {
        if (ctx.RequestAborted.IsCancellationRequested) return;
        // Status and headers must be set before the first body write, which sends them.
        ctx.Response.StatusCode = answer.Status;
        ctx.Response.ContentType = json ? "application/json; charset=utf-8" : "text/plain; charset=utf-8";
        if (!answer.Bytes.IsEmpty)
        {
            ctx.Response.ContentLength = answer.Bytes.Length;
            await ctx.Response.Body.WriteAsync(answer.Bytes);
        }
        else
        {
            // Encoded straight into the response's buffer.
            ctx.Response.ContentLength = Encoding.UTF8.GetByteCount(answer.Body);
            // The length above counts bytes, not characters ("é" is 2), and must match what is
            // written here. The flush then sends it.
            Encoding.UTF8.GetBytes(answer.Body, ctx.Response.BodyWriter);
            await ctx.Response.BodyWriter.FlushAsync(ctx.RequestAborted);
        }
    }

    /// <summary>
    /// An unknown address is "" in ClientAddress and becomes null for the service.
    /// </summary>
    private static string? ClientIp(HttpContext ctx) => ClientAddress.Of(ctx) is { Length: > 0 } address ? address : null;

    private static ILogger Logger(HttpContext ctx) =>
        ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tidefray.ScoreServer");
}
