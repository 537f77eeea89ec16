/*
 * Checks the time endpoint's text in several zones and that an unknown zone makes startup fail
 * with a configuration error naming it.
 */
namespace Tidefray.ScoreServer.Tests;

public class TimeServiceTests
{
    /// <summary>
    /// All three cases show one instant: 18:00:05 UTC is 03:00:05 the next day in Tokyo (+9) and
    /// 13:00:05 in New York (-5 in December).
    /// </summary>
    [Theory]
    [InlineData("UTC", "2026-12-23/18:00:05")]
    [InlineData("Asia/Tokyo", "2026-12-24/03:00:05")]
    [InlineData("America/New_York", "2026-12-23/13:00:05")]
    public async Task Time_is_the_date_a_slash_and_the_time_of_day_in_the_configured_zone(string zone, string expected)
    {
        await using var t = await TestServer.StartAsync("sqlite", o => o.TimeZone = zone);
        Assert.Equal(expected, await t.Http.GetStringAsync(t.Server.TimeUrl));
        // The form the game splits: date fields joined by "-", then "/", then a time span.
        var parts = expected.Split('/');
        Assert.Equal(3, parts[0].Split('-').Length);
        Assert.True(TimeSpan.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public async Task An_unknown_time_zone_stops_the_start()
    {
        // Disposed by the test itself, as the failed start yields no server to own it.
        using var db = new TestDatabase("sqlite");
        var options = TestServer.DefaultOptions(db);
        options.TimeZone = "Mars/Olympus";
        var e = await Assert.ThrowsAsync<ScoreServerConfigurationException>(() => ScoreServerHost.StartAsync(options));
        Assert.Contains("Mars/Olympus", e.Message);
    }
}
