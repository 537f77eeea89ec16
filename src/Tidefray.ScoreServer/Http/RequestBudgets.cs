using Microsoft.AspNetCore.Http;
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer.Http;

/// <summary>
/// Requests per client address per minute, counted separately for each kind of route, so that a
/// chatty feature (the time checks, a leaderboard tab's pictures) never uses up the budget of the
/// score posts.
/// </summary>
internal sealed class RequestBudgets
{
    public enum Kind
    {
        Post,
        Read,
        Time,
        Picture,
        Social,
    }

    private readonly FixedWindowCounter[] _counters;

    public RequestBudgets(ScoreServerOptions o, TimeProvider clock)
    {
        var minute = TimeSpan.FromMinutes(1);
        _counters =
        [
            new FixedWindowCounter(o.PostsPerIpPerMinute, minute, clock),
            new FixedWindowCounter(o.ReadsPerIpPerMinute, minute, clock),
            new FixedWindowCounter(o.TimeChecksPerIpPerMinute, minute, clock),
            new FixedWindowCounter(o.PicturesPerIpPerMinute, minute, clock),
            new FixedWindowCounter(o.SocialPerIpPerMinute, minute, clock),
        ];
    }

    /// <summary>Which budget a request path (after the path base) draws on.</summary>
    public static Kind KindOf(PathString path)
    {
        string p = path.Value ?? "";
        if (p.Equals("/PostData.php", StringComparison.OrdinalIgnoreCase) || p.Equals("/PostLevelScore.php", StringComparison.OrdinalIgnoreCase))
            return Kind.Post;
        if (p.Equals("/time", StringComparison.OrdinalIgnoreCase)) return Kind.Time;
        if (p.StartsWith("/social/", StringComparison.OrdinalIgnoreCase))
            return p.EndsWith("/picture", StringComparison.OrdinalIgnoreCase) ? Kind.Picture : Kind.Social;
        return Kind.Read;
    }

    public bool TryTake(Kind kind, string address) => _counters[(int)kind].TryTake(address);

    public static string Reason(Kind kind) => kind switch
    {
        Kind.Post => "rate-limit-ip-posts",
        Kind.Read => "rate-limit-ip-reads",
        Kind.Time => "rate-limit-ip-time",
        Kind.Picture => "rate-limit-ip-pictures",
        _ => "rate-limit-ip-social",
    };
}
