/*
 * Checks how the server's options are read and refused. Bad values are set on otherwise working
 * options and must stop ScoreServerHost.StartAsync with a configuration exception whose message
 * helps the operator. Loading is tested through LoadOptions, once with the shipped
 * appsettings.json and once with values held in memory. The last test starts two embedded servers
 * side by side.
 */
using Microsoft.Extensions.Configuration;

namespace Tidefray.ScoreServer.Tests;

public class SettingsTests
{
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "missing")]
    [InlineData("~|", "2 characters")]
    [InlineData("~||~", "4 characters")]
    [InlineData("~1~", "not allowed")]
    [InlineData("~-~", "not allowed")]
    [InlineData("~ ~", "not allowed")]
    [InlineData("~é~", "not allowed")]
    public async Task A_bad_separator_stops_the_start_with_a_clear_message(string? separator, string says)
    {
        using var db = new TestDatabase("sqlite");
        var options = TestServer.DefaultOptions(db);
        options.Separator = separator;
        // The message must name the setting and the broken rule, while the value itself stays out
        // of it.
        var e = await Assert.ThrowsAsync<ScoreServerConfigurationException>(() => ScoreServerHost.StartAsync(options));
        Assert.Contains("ScoreService:Separator", e.Message);
        Assert.Contains(says, e.Message);
        // Null and empty are skipped because an empty string is contained in any message, so the
        // check would fail for them.
        if (!string.IsNullOrEmpty(separator)) Assert.DoesNotContain(separator, e.Message); // kept out of logs
        // The setting reads sqlite:PATH, so cutting off the prefix leaves the path; a missing file
        // shows that the separator is checked before the database is created.
        Assert.False(File.Exists(db.Setting["sqlite:".Length..]));                          // nothing was opened
    }

    /// <summary>
    /// The rows are an unknown engine, a bare path without a prefix, and a prefix without a path.
    /// The message has to show the expected form in all three cases.
    /// </summary>
    [Theory]
    [InlineData("mysql:server=x")]
    [InlineData("scores.db")]
    [InlineData("sqlite:")]
    public async Task A_bad_database_setting_is_refused(string database)
    {
        using var db = new TestDatabase("sqlite");
        var options = TestServer.DefaultOptions(db);
        options.Database = database;
        var e = await Assert.ThrowsAsync<ScoreServerConfigurationException>(() => ScoreServerHost.StartAsync(options));
        Assert.Contains("sqlite:PATH", e.Message);
    }

    [Fact]
    public void The_shipped_settings_file_names_every_setting_and_a_valid_separator()
    {
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"))
            .AddCommandLine(["--database", "sqlite:x.db", "--urls", "http://127.0.0.1:5999"])
            .Build();
        var options = ScoreServerHost.LoadOptions(configuration);
        Assert.Equal(3, options.Separator!.Length);
        Assert.Equal(TimeSpan.FromHours(24), options.FreshnessWindow);
        // Loading keeps the {base} placeholder as written and does not fill it in.
        Assert.Equal("{base}social/", options.AvatarPrefix);
        var section = configuration.GetSection(ScoreServerOptions.SectionName);
        // Reflection makes this cover new options as well: a public property added to
        // ScoreServerOptions fails here until the file gives it a value. The section is read
        // directly, so a default set in code does not hide a missing entry.
        foreach (var property in typeof(ScoreServerOptions).GetProperties())
            Assert.True(section[property.Name] != null, $"appsettings.json lacks ScoreService:{property.Name}");
    }

    // A settings file from before the per-kind budgets still sets what it set; a per-kind budget given too wins.
    [Fact]
    public void The_former_single_address_budget_still_sets_the_budgets_it_does_not_name()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ScoreService:RequestsPerIpPerMinute"] = "45",
            ["ScoreService:PicturesPerIpPerMinute"] = "900",
        }).Build();
        // The old key gives 45 to the four budgets not named, and the explicit 900 for pictures
        // stays.
        var options = ScoreServerHost.LoadOptions(configuration);
        Assert.Equal([45, 45, 45, 900, 45],
            [options.PostsPerIpPerMinute, options.ReadsPerIpPerMinute, options.TimeChecksPerIpPerMinute, options.PicturesPerIpPerMinute, options.SocialPerIpPerMinute]);

        // A value that is no number must be refused under the old key's name, which is the one the
        // operator will find in the file.
        var bad = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["ScoreService:RequestsPerIpPerMinute"] = "lots" }).Build();
        var e = Assert.Throws<ScoreServerConfigurationException>(() => ScoreServerHost.LoadOptions(bad));
        Assert.Contains("RequestsPerIpPerMinute", e.Message);
    }

    [Fact]
    public async Task The_embedded_start_binds_loopback_on_a_free_port()
    {
        using var db = new TestDatabase("sqlite");
        using var other = new TestDatabase("sqlite");
        // Both servers run at the same time on separate databases, so differing addresses show
        // that neither claims a fixed port.
        await using var a = await ScoreServerHost.StartAsync(ScoreServerOptions.Embedded(Path.Combine(db.Folder, "a.db"), Wire.Separator));
        await using var b = await ScoreServerHost.StartAsync(ScoreServerOptions.Embedded(Path.Combine(other.Folder, "b.db"), Wire.Separator));
        Assert.StartsWith("http://127.0.0.1:", a.BaseUrl);
        Assert.EndsWith("/", a.BaseUrl);
        Assert.NotEqual(a.BaseUrl, b.BaseUrl);
        using var http = new HttpClient();
        // The time answer is a date and a time joined by a slash, such as 2026-12-23/18:00:05.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}/\d{2}:\d{2}:\d{2}$", await http.GetStringAsync(a.TimeUrl));
    }
}
