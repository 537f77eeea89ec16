/*
 * Posts hostile, odd and out-of-range field values to a fresh SQLite-backed service per case and
 * checks the answer, the stored rows and the lists read back. Names are cleaned and accepted,
 * whereas ids, e-mails, avatars, device ids and levels that break a rule are refused with status
 * 400. Most cases start from a valid post and change one field, so the outcome can be put down to
 * that field. Row counts are read straight from the database, which shows that a refusal stored
 * nothing and not merely that it answered with an error.
 */
using System.Net;

namespace Tidefray.ScoreServer.Tests;

/// <summary>What players type and send: rows must still parse into four fields, and nothing reaches the SQL.</summary>
public class FieldsAndOutputTests
{
    /// <summary>
    /// Pairs of the name sent and the name shown. Semicolons become commas, control characters
    /// vanish, blanks alone become empty, and long names end at 64 text elements: 63 letters and
    /// two emoji keep one emoji whole.
    /// </summary>
    public static TheoryData<string, string> Names() => new()
    {
        { "semi;colon", "semi,colon" },
        { "line\nbreak", "linebreak" },
        { "crlf\r\nname", "crlfname" },
        { "tab\there", "tabhere" },
        { "   ", "" },
        { new string('x', 1000), new string('x', 64) },
        { new string('a', 63) + "😀😀", new string('a', 63) + "😀" },   // cut between text elements
        { "\u202Eright-to-left\u200F", "\u202Eright-to-left\u200F" },
        { "null", "null" },
        { "' OR 1=1 --", "' OR 1=1 --" },
        { "\"; DROP TABLE players; --", "\", DROP TABLE players, --" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Names_are_stored_cleaned_and_rows_keep_four_fields(string name, string shown)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // Taken before the post and compared at the end: a name that ran as SQL could change the
        // tables.
        var schema = await t.Server.Service.Store.SchemaObjectsAsync();
        await t.PostScoreAsync("p1", 10, name);
        var rows = Wire.Rows(await t.WorldAsync());
        var row = Assert.Single(rows);
        // An uncleaned "semi;colon" would split into two and give five fields.
        Assert.Equal(4, row.Length);
        Assert.Equal(shown, row[0]);
        Assert.Equal(4, (await t.MyRankAsync("p1")).Split(';').Length);
        // "null" is also the answer for a missing player, so a player of that name must still be
        // told apart from none.
        Assert.NotEqual("null", await t.LoadDataAsync("p1"));
        Assert.Equal(schema, await t.Server.Service.Store.SchemaObjectsAsync());
    }

    [Fact]
    public async Task A_nul_character_in_a_field_is_refused_as_a_bad_form()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        var (status, body) = await t.PostAsync("PostData.php", Wire.ScorePost("p1", 10, t.Clock.Ticks, "nul\0byte"));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.StartsWith("Error:", body);
        // The refusal comes before anything is written, so no player exists under the otherwise
        // valid id.
        Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM players"));
    }

    public static TheoryData<string, string, bool> Fields() => new()
    {
        // field, value, accepted
        { "email", "nomail", true },
        { "email", "someone@example.org", true },
        { "email", new string('e', 300), false },
        { "avatar", "{base}social/123/picture?g&width=128&height=128", true },
        { "avatar", "{base}social/1;2", true },
        { "avatar", "javascript:alert(1)", false },
        { "avatar", "data:image/png;base64,AAAA", false },
        { "avatar", "file:///etc/passwd", false },
        { "avatar", "http://elsewhere.example/social/1", false },
        { "avatar", "{base}social/" + new string('a', 600), false },
        { "idDevice", "Null", false },
        { "idDevice", "", false },
        { "idDevice", "\"; DROP TABLE players; --", true },
        { "facebookID", "", false },
        { "facebookID", new string('1', 65), false },
        { "facebookID", "12;34", false },
        { "facebookID", "o'neil", false },
        { "facebookID", "--", true },
        { "facebookID", "a\0b", false },
        { "facebookID", "ünï", false },
        { "facebookID", new string('1', 64), true },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public async Task Field_rules_decide_what_is_stored(string field, string value, bool accepted)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // The theory data is static and cannot know the address of a server started per case, so a
        // placeholder stands in until here.
        value = value.Replace("{base}", t.Server.BaseUrl);
        // Swaps the value of one field and keeps the order and the rest of a valid post, so a
        // refusal can only come from that field.
        var post = Wire.ScorePost("p1", 10, t.Clock.Ticks).Select(f => f.Item1 == field ? (f.Item1, value) : f).ToArray();
        var (status, body) = await t.PostAsync("PostData.php", post);
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
        Assert.Equal(accepted, body.StartsWith("Done"));
        Assert.Equal(accepted ? 1 : 0, await t.CountAsync("SELECT COUNT(*) FROM players"));
        if (accepted && field == "avatar")
        {
            var row = Assert.Single(Wire.Rows(await t.WorldAsync()));
            Assert.Equal(4, row.Length);
            // In an address a semicolon is escaped, not turned into a comma as in names:
            // "social/1;2" is listed as "social/1%3B2", and the row keeps four fields.
            Assert.Equal(value.Replace(";", "%3B"), row[1]);
        }
        if (!accepted)
        {
            // A refused id is not audited (it is not a player); every other refusal leaves one audit row.
            long expected = field == "facebookID" ? 0 : 1;
            Assert.Equal(expected, await t.CountEventuallyAsync("SELECT COUNT(*) FROM post_audit WHERE outcome <> 'accepted'", expected));
        }
    }

    [Fact]
    public async Task E_mail_and_device_id_are_never_answered()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // E-mail and device id both contain the word "secret", so one search at the end covers the
        // two.
        await t.OkAsync("PostData.php", Wire.ScorePost("p1", 10, t.Clock.Ticks, "Me", email: "secret@example.org", device: "device-secret"));
        await t.OkAsync("PostLevelScore.php", Wire.LevelPost("p1", 1, 10, t.Clock.Ticks));
        // Joins the answers of the five reading endpoints, so a leak in any one of them is found.
        string all = await t.WorldAsync() + await t.MyRankAsync("p1") + await t.LoadDataAsync("p1") +
                     await t.OkAsync("GetDataFriend.php", ("table", "user"), ("limit", "50"), ("fb_list", "p1")) +
                     await t.OkAsync("GetLevelTopScore.php", ("table", "hightscorelevel"), ("level", "1"));
        Assert.DoesNotContain("secret", all);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("1001")]
    [InlineData("x")]
    public async Task Level_posts_outside_the_levels_are_refused(string level)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // The level is swapped in as text afterwards, because a value such as "x" is no number to
        // build the post with.
        var post = Wire.LevelPost("p1", 1, 10, t.Clock.Ticks).Select(f => f.Item1 == "level" ? ("level", level) : f).ToArray();
        var (status, body) = await t.PostAsync("PostLevelScore.php", post);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("Error:level", body);
        Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM level_scores"));
    }

    [Fact]
    public async Task Scores_above_the_configured_maximum_are_refused_and_big_gains_flagged()
    {
        // With these limits 1001 is one point too many, and a rise of more than 100 points an hour
        // counts as a big gain.
        await using var t = await TestServer.StartAsync("sqlite", o => { o.MaxScore = 1000; o.MaxGainPerHour = 100; });
        var (status, body) = await t.PostAsync("PostData.php", Wire.ScorePost("p1", 1001, t.Clock.Ticks));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("Error:score-limit", body);

        await t.PostScoreAsync("p1", 10);
        // The two hours matter: 190 points over them are 95 an hour, below the limit of 100.
        t.Clock.Advance(TimeSpan.FromHours(2));
        await t.PostScoreAsync("p1", 200);       // +190 in 2 h: fine
        Assert.Equal("Done:900:1", await t.PostScoreAsync("p1", 900)); // +700 at once: accepted, flagged
        // A flag does not refuse the post. The score stands, and the flag shows in the metrics and
        // in the audit table.
        Assert.Equal(1, t.Server.Metrics.Flagged);
        Assert.Equal(1, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE outcome = 'flagged'"));
    }
}
