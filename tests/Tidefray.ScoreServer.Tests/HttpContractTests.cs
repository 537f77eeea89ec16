/*
 * Checks what the service answers at the HTTP level: status codes, content types and the bodies of
 * refused requests. Each test starts a server of its own, so nothing stored by one case shows in
 * another. Most requests go through the TestServer helpers or its HttpClient. HeadOnlyAsync uses a
 * bare socket instead, because it has to send a head whose announced body never follows. BadPosts
 * builds its bodies before any server runs, and the theory that uses them checks the table, the
 * schema and the world list after each refusal.
 */
using System.Net;
using System.Text;

namespace Tidefray.ScoreServer.Tests;

/// <summary>The form and HTTP level: every bad request is a 4xx with an "Error:" body, never a 500, and stores nothing.</summary>
public class HttpContractTests
{
    /// <summary>
    /// The paths each method and media type check is run against. A script that is not listed here
    /// gets no such check from the loop below.
    /// </summary>
    private static readonly string[] Scripts =
        ["PostData.php", "GetDataWorld.php", "GetDataFriend.php", "GetMyRank.php", "GetLoadData.php", "PostLevelScore.php", "GetLevelTopScore.php"];

    [Fact]
    public async Task Every_script_refuses_get_and_non_form_bodies()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        foreach (var script in Scripts)
        {
            using var get = await t.Http.GetAsync(t.Url(script));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
            Assert.StartsWith("Error:", await get.Content.ReadAsStringAsync());

            var json = await t.SendAsync(script, "{\"table\":\"user\"}", "application/json");
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.Status);

            // This is a form too, with a field the scripts know, but in the multipart encoding.
            // The 415 shows that only the URL-encoded kind is accepted.
            using var multipart = new MultipartFormDataContent { { new StringContent("user"), "table" } };
            using var mp = await t.Http.PostAsync(t.Url(script), multipart);
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, mp.StatusCode);
            Assert.StartsWith("Error:", await mp.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// The body is the same valid query in each row, so the content type alone decides the outcome.
    /// The second row shows that case does not matter, and the fourth that a longer name with the
    /// right beginning does not pass.
    /// </summary>
    [Theory]
    [InlineData("application/x-www-form-urlencoded", true)]
    [InlineData("Application/X-WWW-Form-URLEncoded", true)]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8", true)]
    [InlineData("application/x-www-form-urlencoded-x", false)]
    [InlineData("text/plain; charset=utf-8", false)]
    public async Task A_form_is_recognised_by_its_media_type_with_or_without_parameters(string contentType, bool form)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        await t.PostScoreAsync("p1", 10, "One", t.Clock.Ticks);
        var (status, body) = await t.SendAsync("GetMyRank.php", "table=user&facebookID=p1", contentType);
        if (form) Assert.Equal((HttpStatusCode.OK, "1;One;;10"), (status, body));
        else Assert.Equal(HttpStatusCode.UnsupportedMediaType, status);
    }

    /// <summary>
    /// Each row starts from one valid post and spoils one aspect of it, with a label that appears
    /// in the failure message. The tick count comes from a separate ManualClock, since no server
    /// exists when the rows are made; its parameterless constructor starts at a fixed instant. The
    /// Replace calls depend on the text Wire.Body produces: if "table=user" were no longer found,
    /// the row would send the valid body and its test would fail on the status.
    /// </summary>
    public static TheoryData<string, string> BadPosts()
    {
        long k = new ManualClock().Ticks;
        string good = Wire.Body(Wire.ScorePost("1234567", 50, k));
        return new TheoryData<string, string>
        {
            { "no body", "" },
            { "field repeated", good + "&score=" + Uri.EscapeDataString(Wire.Score(60, k)) },
            { "field missing", Wire.Body(Wire.ScorePost("1234567", 50, k).Where(f => f.Item1 != "email").ToArray()) },
            { "table wrong", good.Replace("table=user", "table=players") },
            { "table missing", good.Replace("table=user&", "") },
            { "table as SQL", good.Replace("table=user", "table=" + Uri.EscapeDataString("user; DROP TABLE players; --")) },
            { "key of 3 KB", good + "&" + new string('x', 3000) + "=1" },
            { "2,000 fields", good + string.Concat(Enumerable.Range(0, 2000).Select(i => $"&f{i}=1")) },
            { "malformed escapes", good.Replace("score=", "score=%ZZ%") + "&%G1=%" },
            { "id of bad form", good.Replace("facebookID=1234567", "facebookID=" + Uri.EscapeDataString("1' OR 1=1 --")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadPosts))]
    public async Task Bad_score_posts_are_refused_without_a_change(string what, string body)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // The schema is read before the post so that a table dropped or added by the SQL row would
        // show up as a difference, even if the count of players were still zero.
        var before = await t.Server.Service.Store.SchemaObjectsAsync();
        var (status, text) = await t.SendAsync("PostData.php", body);
        Assert.True((int)status is >= 400 and < 500, $"{what}: {(int)status} {text}");
        Assert.StartsWith("Error:", text);
        Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM players"));
        Assert.Equal(before, await t.Server.Service.Store.SchemaObjectsAsync());
        // An empty world list is answered with the word "null", so this confirms that the board in
        // front of the database took nothing in either.
        Assert.Equal("null", await t.WorldAsync());
    }

    [Fact]
    public async Task Unknown_extra_fields_are_ignored()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // The developer aid puts "data=data" between k and name.
        var fields = Wire.ScorePost("1234567", 77, t.Clock.Ticks).ToList();
        // The index counts from zero: five fields stay ahead of the extra pair, and the list must
        // hold at least five or Insert throws.
        fields.Insert(5, ("data", "data"));
        Assert.StartsWith("Done", await t.OkAsync("PostData.php", fields.ToArray()));
    }

    [Fact]
    public async Task Oversize_bodies_get_413_and_the_friends_query_gets_its_larger_limit()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // An unknown field is ignored in a small post, so the 413 can only come from the 20,000
        // characters of padding.
        var big = Wire.Body(Wire.ScorePost("1234567", 5, t.Clock.Ticks)) + "&pad=" + new string('a', 20_000);
        var (status, text) = await t.SendAsync("PostData.php", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.StartsWith("Error:", text);

        // A friends list of about 1 MiB (the client's list grows with every open of the tab) still answers.
        // Each id travels as "1234567%2C": 90,000 of them make about 900 KB.
        var ids = string.Join(",", Enumerable.Range(0, 90_000).Select(i => (1000000 + i % 20_000).ToString()));
        // The modulo leaves 20,000 distinct ids, 1000000 to 1019999, each sent four or five times.
        // At 10 characters per entry the list is about 900,000 bytes, under the 1,048,576 of 1
        // MiB; the next request announces one byte more than that and is refused.
        var (ok, _) = await t.PostAsync("GetDataFriend.php", ("table", "user"), ("limit", "50"), ("fb_list", ids));
        Assert.Equal(HttpStatusCode.OK, ok);
        Assert.Equal("HTTP/1.1 413 Payload Too Large", await HeadOnlyAsync(t, "GetDataFriend.php", 1024 * 1024 + 1));
    }

    [Fact]
    public async Task A_one_megabyte_post_is_refused_on_its_length_alone()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        Assert.Equal("HTTP/1.1 413 Payload Too Large", await HeadOnlyAsync(t, "PostData.php", 1024 * 1024));
    }

    /// <summary>Sends only the head of a form POST of the given length and reads the status line of the answer.</summary>
    private static async Task<string?> HeadOnlyAsync(TestServer t, string script, long length)
    {
        // The answer must come without the service waiting for (or buffering) the body.
        var uri = new Uri(t.Server.BaseUrl);
        // HttpClient would send a body along with the head, so the request is written by hand on a
        // socket.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        var head = Encoding.ASCII.GetBytes(
            $"POST /{script} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {length}\r\n\r\n");
        // Nothing follows the blank line that ends the head. A service that waited for the
        // announced bytes would leave the read below waiting as well.
        await stream.WriteAsync(head);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // The result is null if the connection closes without an answer, and the callers'
        // comparison then fails.
        return await reader.ReadLineAsync();
    }

    [Fact]
    public async Task Answers_are_plain_utf8_text_and_json_for_the_level_list()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        using var world = await t.Http.PostAsync(t.Url("GetDataWorld.php"),
            new StringContent("table=user&limit=100", Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal("text/plain; charset=utf-8", world.Content.Headers.ContentType!.ToString());
        // With nothing stored, the level list is an empty JSON array, unlike the "null" text of
        // the world list.
        using var level = await t.Http.PostAsync(t.Url("GetLevelTopScore.php"),
            new StringContent("table=hightscorelevel&level=3", Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal("application/json; charset=utf-8", level.Content.Headers.ContentType!.ToString());
        Assert.Equal("[]", await level.Content.ReadAsStringAsync());
    }
}
