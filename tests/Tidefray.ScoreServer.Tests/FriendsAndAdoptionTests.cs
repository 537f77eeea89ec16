/*
 * Exercises the account side of the service over HTTP: friendships, pictures, token-bound score
 * posts and the merging of a guest into an account. Tests start their own server, create accounts
 * that yield an id and a token, and act as a player by sending that player's token. Results are
 * read back through the same endpoints a client uses, so both the answer and its lasting effect
 * are checked. The friendship, token and guest tests run once per database engine, the others on
 * SQLite alone. Their steps build on one another, so the order of the posts decides the expected
 * ranks and lists.
 */
using System.Net;
using System.Text.Json;
using Tidefray.Engine;

namespace Tidefray.ScoreServer.Tests;

/// <summary>Friends, the account's own picture, posts that need the account's token, and a guest joining an account.</summary>
public class FriendsAndAdoptionTests
{
    public static IEnumerable<object[]> Engines() => TestDatabase.Engines();

    /// <summary>The ids of a friends answer, read as the score client reads it: friends, then data, then each id.</summary>
    private static List<string> FriendIds(string json)
    {
        // GetProperty throws on a missing name, so an answer of another shape fails the test
        // instead of reading as no friends.
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("friends").GetProperty("data").EnumerateArray()
            .Select(e => e.GetProperty("id").GetString()!).ToList();
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_request_accepted_makes_both_friends_and_a_removal_ends_it_both_ways(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        var (anna, annaToken) = await t.AccountAsync("anna", "Anna");
        var (ben, benToken) = await t.AccountAsync("ben", "Ben");
        var (cleo, cleoToken) = await t.AccountAsync("cleo", "Cleo");

        // The login name is "ben"; the upper-case spelling shows that names are found regardless
        // of case.
        var asked = await t.SendAsync(HttpMethod.Post, "me/friends", annaToken, ("name", "BEN"));
        Assert.Equal(HttpStatusCode.OK, asked.Status);
        Assert.Equal("requested", asked.Json.GetProperty("status").GetString());
        Assert.Equal(ben, asked.Json.GetProperty("id").GetString());
        // Asking again is harmless: the status stays "requested", and the single entry checked
        // below shows that no second request was stored.
        Assert.Equal("requested", (await t.SendAsync(HttpMethod.Post, "me/friends", annaToken, ("name", "ben"))).Json.GetProperty("status").GetString());
        Assert.Empty(FriendIds((await t.GetAsync("me?fields=friends.limit(500)", annaToken)).Body)); // not before the accept

        var requests = (await t.GetAsync("me/friends/requests", benToken)).Json;
        var entry = Assert.Single(requests.GetProperty("data").EnumerateArray());
        Assert.Equal((anna, "Anna", "anna"), (entry.GetProperty("id").GetString(), entry.GetProperty("name").GetString(), entry.GetProperty("username").GetString()));
        // The same endpoint serves both sides: "data" holds requests received, "sent" those still
        // waiting for the other player.
        Assert.Equal(ben, Assert.Single((await t.GetAsync("me/friends/requests", annaToken)).Json.GetProperty("sent").EnumerateArray()).GetProperty("id").GetString());

        // There is no separate accept call. Asking someone who has already asked you makes the two
        // friends.
        var accepted = await t.SendAsync(HttpMethod.Post, "me/friends", benToken, ("name", "anna"));
        Assert.Equal("friends", accepted.Json.GetProperty("status").GetString());
        Assert.Empty((await t.GetAsync("me/friends/requests", benToken)).Json.GetProperty("data").EnumerateArray());
        await t.SendAsync(HttpMethod.Post, "me/friends", cleoToken, ("name", "anna"));
        await t.SendAsync(HttpMethod.Post, "me/friends", annaToken, ("name", cleo)); // accept by id works too

        // The answer the client reads, with the friends by name and the limit applied.
        var annas = await t.GetAsync("me?fields=friends.limit(500)", annaToken);
        Assert.Equal([ben, cleo], FriendIds(annas.Body));
        Assert.Equal("Ben", annas.Json.GetProperty("friends").GetProperty("data")[0].GetProperty("name").GetString());
        // The limit cuts the list after sorting, so the first name, Ben, is the one left.
        Assert.Equal([ben], FriendIds((await t.GetAsync("me?fields=friends.limit(1)", annaToken)).Body));
        Assert.Equal([anna], FriendIds((await t.GetAsync("me?fields=friends.limit(500)", benToken)).Body));

        // Anna removes Ben with her token alone; Ben's own list is empty afterwards, while her
        // friendship with Cleo stays.
        var removed = await t.SendAsync(HttpMethod.Delete, "me/friends/" + ben, annaToken);
        Assert.True(removed.Json.GetProperty("removed").GetBoolean());
        Assert.Equal([cleo], FriendIds((await t.GetAsync("me?fields=friends.limit(500)", annaToken)).Body));
        Assert.Empty(FriendIds((await t.GetAsync("me?fields=friends.limit(500)", benToken)).Body));
    }

    /// <summary>
    /// The account is "dora", so the second case is a request to oneself. An empty name is answered
    /// like an unknown one.
    /// </summary>
    [Theory]
    [InlineData("nobody", HttpStatusCode.NotFound, "not_found")]
    [InlineData("dora", HttpStatusCode.BadRequest, "invalid_request")]
    [InlineData("", HttpStatusCode.NotFound, "not_found")]
    public async Task A_friend_request_to_nobody_or_oneself_is_refused(string name, HttpStatusCode status, string code)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        var (_, token) = await t.AccountAsync("dora");
        var reply = await t.SendAsync(HttpMethod.Post, "me/friends", token, ("name", name));
        Assert.Equal(status, reply.Status);
        Assert.Equal(code, reply.ErrorCode);
    }

    [Fact]
    public async Task The_own_picture_is_200_square_and_the_public_one_needs_no_token()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        var (id, token) = await t.AccountAsync("emma");
        using var request = new HttpRequestMessage(HttpMethod.Get, t.Url("social/me/picture?type=square&height=200&width=200"));
        request.Headers.Authorization = new("Bearer", token);
        using var own = await t.Http.SendAsync(request);
        Assert.Equal("image/png", own.Content.Headers.ContentType?.MediaType);
        var image = PixelImage.DecodePng(await own.Content.ReadAsByteArrayAsync());
        Assert.Equal((200, 200), (image.Width, image.Height));
        // Sent without an authorization header, unlike the request above, and with its own size,
        // so the picture follows the query's measures.
        var other = PixelImage.DecodePng(await t.Http.GetByteArrayAsync(t.Url($"social/{id}/picture?g&width=128&height=128")));
        Assert.Equal(128, other.Width);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task An_account_posts_only_with_its_own_token_and_a_guest_without_any(string engine)
    {
        // The short lifetime lets the end of the test expire the token by moving the clock.
        await using var t = await TestServer.StartAsync(engine, o => o.TokenLifetime = TimeSpan.FromHours(1));
        var (id, token) = await t.AccountAsync("finn", "Finn");
        var (_, otherToken) = await t.AccountAsync("gale");
        string avatar = t.Url($"social/{id}/picture?g&width=128&height=128");

        // No token, an unknown one, and a valid one of another account: the last shows that being
        // logged in is not enough, the token must belong to the posted id.
        foreach (var (bearer, what) in new[] { ((string?)null, "none"), ("forged", "unknown"), (otherToken, "another account's") })
        {
            var (status, body) = await t.PostWithTokenAsync("PostData.php", bearer, Wire.ScorePost(id, 900, t.Clock.Ticks, "Finn", avatar));
            Assert.True(status == HttpStatusCode.Unauthorized && body == "Error:auth", $"{what} token: {(int)status} {body}");
            (status, body) = await t.PostWithTokenAsync("PostLevelScore.php", bearer, Wire.LevelPost(id, 2, 900, t.Clock.Ticks, "Finn", avatar));
            Assert.True(status == HttpStatusCode.Unauthorized && body == "Error:auth", $"{what} token, level: {(int)status} {body}");
        }
        // An upper-case spelling of an account id is no way round it.
        Assert.Equal("Error:auth", (await t.PostWithTokenAsync("PostData.php", null, Wire.ScorePost(id.ToUpperInvariant(), 5, t.Clock.Ticks))).Body);
        // An empty board answers "null", so none of the refused posts left a score behind.
        Assert.Equal("null", await t.WorldAsync());

        // A score post answers Done:score:rank, a level post only Done:score.
        Assert.Equal("Done:900:1", (await t.PostWithTokenAsync("PostData.php", token, Wire.ScorePost(id, 900, t.Clock.Ticks, "Finn", avatar))).Body);
        Assert.Equal("Done:900", (await t.PostWithTokenAsync("PostLevelScore.php", token, Wire.LevelPost(id, 2, 900, t.Clock.Ticks, "Finn", avatar))).Body);
        // A guest id needs no token. Its 50 points rank second, behind the account's 900.
        Assert.Equal("Done:50:2", await t.PostScoreAsync("guest-abc", 50));
        Assert.Equal($"Finn;{avatar};900;{id}\n", Wire.Rows(await t.WorldAsync()).Take(1).Select(r => string.Join(";", r) + "\n").Single());

        // Moves the clock by exactly the lifetime, so a token is already invalid at that moment
        // and not only after it.
        t.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal("Error:auth", (await t.PostWithTokenAsync("PostData.php", token, Wire.ScorePost(id, 950, t.Clock.Ticks, "Finn", avatar))).Body);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_guest_joins_the_account_keeping_the_higher_scores_and_leaves_the_lists(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        const string guest = "guest-machine1", device = "device-machine-1";
        // This post ties the guest to its device; the adoption further down must name the same
        // one.
        await t.OkAsync("PostData.php", Wire.ScorePost(guest, 500, t.Clock.Ticks, "GUEST MACH", device: device));
        await t.OkAsync("PostLevelScore.php", Wire.LevelPost(guest, 3, 70, t.Clock.Ticks, "GUEST MACH"));
        await t.OkAsync("PostLevelScore.php", Wire.LevelPost(guest, 4, 10, t.Clock.Ticks, "GUEST MACH"));
        await t.PostScoreAsync("someone", 300, "Someone");
        var (id, token) = await t.AccountAsync("hana", "Hana");
        // The account starts lower in total, 200 against 500, has nothing on level 3, and is
        // higher on level 4, 40 against 10, so the merge is tested in both directions.
        await t.PostWithTokenAsync("PostData.php", token, Wire.ScorePost(id, 200, t.Clock.Ticks, "Hana"));
        await t.PostWithTokenAsync("PostLevelScore.php", token, Wire.LevelPost(id, 4, 40, t.Clock.Ticks, "Hana"));

        // Three refusals come before the real adoption: a wrong device, an unknown guest, and an
        // id that is a player's but no guest's.
        var wrongDevice = await t.SendAsync(HttpMethod.Post, "me/adopt", token, ("guest_id", guest), ("device", "device-other"));
        Assert.Equal((HttpStatusCode.Forbidden, "device_mismatch"), (wrongDevice.Status, wrongDevice.ErrorCode));
        var noGuest = await t.SendAsync(HttpMethod.Post, "me/adopt", token, ("guest_id", "guest-nobody"), ("device", device));
        Assert.Equal((HttpStatusCode.NotFound, "not_found"), (noGuest.Status, noGuest.ErrorCode));
        var notGuest = await t.SendAsync(HttpMethod.Post, "me/adopt", token, ("guest_id", "someone"), ("device", device));
        Assert.Equal(HttpStatusCode.BadRequest, notGuest.Status);
        // With the guest at 500, Someone at 300 and Hana at 200, rank 2 shows that the guest still
        // holds first place and the refused tries moved nothing.
        Assert.Equal("2;Someone;;300", await t.MyRankAsync("someone"));

        var adopted = await t.SendAsync(HttpMethod.Post, "me/adopt", token, ("guest_id", guest), ("device", device));
        Assert.Equal(HttpStatusCode.OK, adopted.Status);
        // The higher of the two totals is kept, not their sum: 500 from 500 and 200.
        Assert.Equal(500, adopted.Json.GetProperty("score").GetInt32());
        // The account's id is made by the server, so it is mapped to a fixed word to compare the
        // order. The guest's row is gone, leaving two.
        Assert.Equal(["hana", "someone"], Wire.Rows(await t.WorldAsync()).Select(r => r[3] == id ? "hana" : r[3]));
        Assert.Equal("null", await t.MyRankAsync(guest));
        Assert.StartsWith("1;Hana;", await t.MyRankAsync(id));
        // Reads a level's list as pairs of id and score, in the order given; the score is text, as
        // the level list sends it.
        async Task<List<(string, string)>> Level(int level)
        {
            using var doc = JsonDocument.Parse(await t.OkAsync("GetLevelTopScore.php", ("table", "hightscorelevel"), ("level", level.ToString())));
            return doc.RootElement.EnumerateArray().Select(e => (e.GetProperty("facebookID").GetString()!, e.GetProperty("score").GetString()!)).ToList();
        }
        Assert.Equal([(id, "70")], await Level(3));
        Assert.Equal([(id, "40")], await Level(4)); // the account's own was higher

        // Again into the same account changes nothing; into another account is refused.
        Assert.Equal(HttpStatusCode.OK, (await t.SendAsync(HttpMethod.Post, "me/adopt", token, ("guest_id", guest), ("device", device))).Status);
        var (_, otherToken) = await t.AccountAsync("ivo");
        var taken = await t.SendAsync(HttpMethod.Post, "me/adopt", otherToken, ("guest_id", guest), ("device", device));
        // The guest stays bound to the first account, even though the device given is the right
        // one.
        Assert.Equal((HttpStatusCode.Conflict, "already_adopted"), (taken.Status, taken.ErrorCode));

        await t.RestartAsync();
        // After the restart the board must agree with what is stored; an empty result means no
        // difference was found.
        Assert.Empty(await t.Server.CheckBoardAsync());
        // The merged rank and the guest's absence hold after the restart too, so the adoption was
        // stored and did not live only in the running service.
        Assert.StartsWith("1;Hana;", await t.MyRankAsync(id));
        Assert.Equal("null", await t.MyRankAsync(guest));
    }
}
