using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer.Social;

/// <summary>
/// The stand-in for the social network (accounts, profile, picture, friends), served under
/// "/social/". Its routes live in this group so they never mix with the score scripts; the
/// players' picture addresses start with this group's address (the "{base}social/" avatar prefix).
/// </summary>
internal static class SocialNetworkEndpoints
{
    public const string Prefix = "/social";

    /// <summary>Side of the picture when the request names no size.</summary>
    public const int DefaultPictureSize = 128;

    public static RouteGroupBuilder Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(Prefix);
        // Anyone's picture, by id, with no token: other players' leaderboards show it.
        group.MapGet("/{id}/picture", (HttpContext ctx, string id) => PublicPicture(ctx, id));
        return group;
    }

    private static IResult PublicPicture(HttpContext ctx, string id)
    {
        if (!FieldRules.IsValidId(id)) return SocialError.Result(404, "no such user", "not_found");
        int size = PictureSize(ctx.Request.Query, DefaultPictureSize);
        return Picture(ctx, id, size);
    }

    /// <summary>The smaller of "width" and "height" (either alone will do), clamped to what is drawn.</summary>
    internal static int PictureSize(IQueryCollection query, int fallback)
    {
        int? width = Int(query["width"]), height = Int(query["height"]);
        int size = width is { } w && height is { } h ? Math.Min(w, h) : width ?? height ?? fallback;
        return Math.Clamp(size, Identicon.MinSize, Identicon.MaxSize);

        static int? Int(string? text) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    /// <summary>The picture is drawn from the id alone, so it never changes: clients and proxies may keep it.</summary>
    internal static IResult Picture(HttpContext ctx, string id, int size)
    {
        string etag = "\"" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(id + "/" + size.ToString(CultureInfo.InvariantCulture))).AsSpan(0, 8)) + "\"";
        ctx.Response.Headers.CacheControl = "public, max-age=604800, immutable";
        ctx.Response.Headers.ETag = etag;
        if (ctx.Request.Headers.IfNoneMatch.ToString() == etag) return Results.StatusCode(304);
        return Results.Bytes(Identicon.Png(id, size), "image/png");
    }
}

/// <summary>The social network's error answer: {"error":{"message":...,"code":...}} with a 4xx status.</summary>
internal static class SocialError
{
    public static IResult Result(int status, string message, string code) =>
        Results.Json(new ErrorBody(new ErrorDetail(message, code)), SocialJson.Default.ErrorBody, statusCode: status);
}

internal sealed record ErrorDetail(
    [property: System.Text.Json.Serialization.JsonPropertyName("message")] string Message,
    [property: System.Text.Json.Serialization.JsonPropertyName("code")] string Code);

internal sealed record ErrorBody([property: System.Text.Json.Serialization.JsonPropertyName("error")] ErrorDetail Error);
