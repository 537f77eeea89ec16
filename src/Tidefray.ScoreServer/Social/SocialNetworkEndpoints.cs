using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Tidefray.ScoreServer.Social;

/// <summary>
/// The stand-in for the social network (accounts, profile, picture, friends), served under
/// "/social/". Its routes live in this group so they never mix with the score scripts; the
/// players' picture addresses start with this group's address (the "{base}social/" avatar prefix).
/// </summary>
internal static class SocialNetworkEndpoints
{
    public const string Prefix = "/social";

    public static RouteGroupBuilder Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(Prefix);
        // The social login work adds its routes here (profile, picture, friends, the login dialog's calls).
        return group;
    }
}
