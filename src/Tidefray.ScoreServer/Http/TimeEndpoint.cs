using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tidefray.ScoreServer.Http;

/// <summary>
/// The time service: GET /time answers the date and the time of day in the configured zone, as
/// "2026-12-23/19:00:05", so the game can tell the time of day without trusting the device clock.
/// </summary>
internal static class TimeEndpoint
{
    public static string Format(DateTimeOffset utcNow, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(utcNow, zone).ToString("yyyy'-'MM'-'dd'/'HH':'mm':'ss", CultureInfo.InvariantCulture);

    public static void Map(IEndpointRouteBuilder app, TimeProvider clock, TimeZoneInfo zone)
    {
        app.MapGet("/time", () => Results.Text(Format(clock.GetUtcNow(), zone), "text/plain; charset=utf-8"));
    }
}
