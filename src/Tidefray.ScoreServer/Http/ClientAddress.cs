using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Tidefray.ScoreServer.Http;

/// <summary>
/// The client's address as text, made once per connection rather than once per request (the
/// per-address budgets and the audit look it up on every request of a keep-alive connection).
/// </summary>
internal static class ClientAddress
{
    private static readonly object Key = new();

    public static string Of(HttpContext ctx)
    {
        var items = ctx.Features.Get<IConnectionItemsFeature>()?.Items;
        if (items != null && items.TryGetValue(Key, out var known) && known is string text) return text;
        string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        if (items != null) items[Key] = address;
        return address;
    }
}
