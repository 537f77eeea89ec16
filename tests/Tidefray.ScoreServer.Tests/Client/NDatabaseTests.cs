/*
 * Drives the score client over real HTTP against a service on loopback, while a headless host
 * advances frames by hand. Tests call a client method and then Settle, which alternates between
 * waiting for the watched transport to fall idle and stepping the host, since stepped frames hand
 * the answers over. They then check what went out, through the recorded calls, and what came back,
 * through callback values, callback slots and log lines. The client and engine settings are
 * static, so InitializeAsync sets them anew before it adds the component, and DisposeAsync puts
 * the transport and device id back.
 */
using System.Text;
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;

namespace Tidefray.ScoreServer.Tests.Client;

/// <summary>The game's score client on the headless host, against the real service on loopback.</summary>
public sealed class NDatabaseTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private GameHost _host = null!;
    private WatchedTransport _transport = null!;
    private FakeSocialNetwork _social = null!;
    private NDatabase _db = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync("sqlite");
        _host = new GameHost();
        // Pins the client's clock to the server's, so the ticks sent as k agree with the server's
        // time and a test can compare them exactly.
        Clock.UseManual(_server.Clock.GetUtcNow().UtcDateTime);
        Device.SetUniqueIdentifier("device-test");
        // The wrapper has to be in place before the first request; a call sent past it would be
        // missing from Calls and WhenIdle would not wait for it.
        _transport = new WatchedTransport(HttpWebTransport.Shared);
        WebRequest.Transport = _transport;
        _social = new FakeSocialNetwork();
        NDatabase.socialNetwork = _social;
        NDatabase.serverUrl = _server.Server.BaseUrl;
        NDatabase.separator = Wire.Separator;
        // A static field outlives the test that set it, so it is cleared before the new component
        // is added.
        NDatabase.Instance = null;
        NProfileManager.id = "1234567";
        NProfileManager.name = "Tester";
        NProfileManager.email = "nomail";
        NProfileManager.avatarUrl = "";
        // Tests that check a posted score put their own value here first, such as 120 or 500.
        NProfileManager.score = 9999;
        _db = new GameObject("NDatabase").AddComponent<NDatabase>();
    }

    public async Task DisposeAsync()
    {
        // Requests still in flight finish while host and server are up, so no answer arrives for a
        // host already disposed.
        await _transport.WhenIdle();
        _host.Dispose();
        WebRequest.Transport = HttpWebTransport.Shared;
        Device.SetUniqueIdentifier(null);
        await _server.DisposeAsync();
    }

    /// <summary>Steps frames, letting every request in flight answer between rounds, until the condition holds.</summary>
    private async Task<bool> Settle(Func<bool>? until = null, int rounds = 60)
    {
        for (int i = 0; i < rounds; i++)
        {
            // Tested before waiting, so a condition that already holds costs no frame.
            if (until != null && until()) return true;
            // Idle first, then step: the step can hand over answers that have arrived, and a
            // request it starts is awaited in the next round.
            await _transport.WhenIdle();
            _host.Step(10);
        }
        // The last step may have met the condition, so it is asked once more. Without a condition
        // the rounds run to the end and the result is true, which is how tests give an unwanted
        // callback time to show up.
        return until?.Invoke() ?? true;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so this also fails if a field is sent twice. The
    /// order is not kept for checking here; tests read it from Fields.
    /// </summary>
    private static Dictionary<string, string> FormOf(WebCall call) => call.Form!.Fields.ToDictionary(f => f.Key, f => f.Value);

    [Fact]
    public async Task A_score_post_sends_the_fields_in_order_with_one_k_and_lands_in_the_world_list()
    {
        NProfileManager.score = 120;
        bool posted = false;
        _db.PostData(() => posted = true);
        Assert.True(await Settle(() => posted));

        var call = Assert.Single(_transport.Calls);
        Assert.Equal(_server.Server.BaseUrl + "PostData.php", call.Url);
        Assert.Equal(["table", "avatar", "facebookID", "score", "k", "name", "email", "idDevice"], call.Form!.Fields.Select(f => f.Key));
        var form = FormOf(call);
        // The score travels as Base64 of UTF-8 text: the number, the separator, then the same k
        // that is also sent in plain form.
        string decoded = Encoding.UTF8.GetString(Convert.FromBase64String(form["score"]));
        Assert.Equal("120" + Wire.Separator + form["k"], decoded);
        Assert.Equal(Clock.UtcNow.Ticks.ToString(), form["k"]);
        Assert.Equal("device-test", form["idDevice"]);
        Assert.Contains("PostScore", _host.LogLines);
        Assert.Contains("Done", _host.LogLines); // the answer's parts are logged

        string? world = null;
        _db.GetData(text => world = text, 100);
        Assert.True(await Settle(() => world != null));
        // A row is name;avatar;score;id and a line feed. The avatar is empty here, hence the two
        // semicolons in a row.
        Assert.Equal("Tester;;120;1234567\n", world);
        // A handled answer empties the slot, so the callback cannot run again for a later one.
        Assert.Null(_db.callbackGetData);
    }

    [Fact]
    public async Task No_id_or_no_device_id_sends_no_score_post_and_runs_no_callback()
    {
        bool posted = false;
        NProfileManager.id = "";
        _db.PostData(() => posted = true);
        await Settle(rounds: 5);
        // The id is valid again below, so only the device id, the text "Null", can hold back these
        // posts.
        Device.SetUniqueIdentifier("Null");
        NProfileManager.id = "1234567";
        _db.PostData(() => posted = true);
        _db.PostScoreLevel(2, 10, () => { });
        await Settle(rounds: 5);
        Assert.Empty(_transport.Calls);
        Assert.False(posted);
        // The callback is put in its slot even when nothing is sent, and it stays there.
        Assert.NotNull(_db.callbackPostData);
        Assert.Equal("null", await _server.LoadDataAsync("1234567"));
    }

    [Fact]
    public async Task Null_and_empty_answers_leave_the_callback_in_its_slot_but_the_record_check_always_answers()
    {
        bool called = false;
        Action<string> world = _ => called = true;
        _db.GetData(world, 100);              // empty board: "null"
        _db.GetDataMyRank(_ => called = true);
        string? record = null;
        _db.GetDataLoadData(t => record = t);
        string? level = null;
        _db.GetLevelTopScore(4, t => level = t);
        Assert.True(await Settle(() => record != null && level != null));
        // The record and level answers may be handled before the world and rank ones, so further
        // rounds run before the callbacks are taken as not called.
        await Settle(rounds: 3);
        Assert.False(called);
        Assert.Same(world, _db.callbackGetData);
        Assert.NotNull(_db.callbackGetDataMyrank);
        Assert.Equal("null", record);
        // Absence is spelled differently by endpoint: "null" for a missing record, an empty JSON
        // array for a level without scores.
        Assert.Equal("[]", level);

        // A server that cannot be reached: empty texts.
        await _server.Server.StopAsync();
        bool postDone = false;
        _db.PostData(() => postDone = true);
        _db.GetData(world, 100);
        record = null;
        _db.GetDataLoadData(t => record = t);
        // The post's callback runs even on an empty answer, unlike the world list's, so it is no
        // proof that the score was stored.
        Assert.True(await Settle(() => postDone && record != null));
        await Settle(rounds: 3);
        Assert.Equal("", record);             // counts as an existing record
        Assert.False(called);
        Assert.Same(world, _db.callbackGetData);
        await _server.RestartAsync();
    }

    [Fact]
    public async Task Own_rank_and_the_record_check_follow_the_server()
    {
        // Scores 1000, 1001 and 1002 lie above the player's 500, which makes the own rank 4.
        for (int i = 0; i < 3; i++) await _server.PostScoreAsync("other" + i, 1000 + i, "Other " + i);
        NProfileManager.score = 500;
        bool posted = false;
        _db.PostData(() => posted = true);
        Assert.True(await Settle(() => posted));
        string? rank = null, record = null;
        _db.GetDataMyRank(t => rank = t);
        _db.GetDataLoadData(t => record = t);
        Assert.True(await Settle(() => rank != null && record != null));
        // The rank answer is rank;name;avatar;score, without the id that ends a world row.
        Assert.Equal("4;Tester;;500", rank);
        Assert.NotEqual("null", record);
        Assert.NotEqual("", record);
    }

    [Fact]
    public async Task Two_friends_queries_send_the_same_list_and_get_the_friends_in_order()
    {
        await _server.PostScoreAsync("111", 50, "Ann");
        await _server.PostScoreAsync("222", 70, "Ben");
        await _server.PostScoreAsync("1234567", 60, "Tester");
        _social.FriendsAnswer = """{"friends":{"data":[{"id":"111","name":"Ann"},{"name":"no id"},{"id":"222"}],"paging":{}}}""";
        string? first = null, second = null;
        _db.GetDataFriend(t => first = t);
        Assert.True(await Settle(() => first != null));
        _db.GetDataFriend(t => second = t);
        Assert.True(await Settle(() => second != null));

        Assert.Equal("/me?fields=friends.limit(500)", _social.Paths[0]);
        var lists = _transport.Calls.Where(c => c.Url.EndsWith("GetDataFriend.php")).Select(c => FormOf(c)["fb_list"]).ToList();
        // The player's own id comes first, then one element per friend. The entry without an id
        // leaves an empty element, hence the two commas.
        Assert.Equal("1234567,111,,222", lists[0]);
        Assert.Equal("1234567,111,,222", lists[1]); // the list is made anew: the form does not grow
        Assert.Equal("50", FormOf(_transport.Calls.Last())["limit"]);
        // Rows come by falling score, 70, 60, 50, not in the order of the list sent.
        Assert.Equal(["222", "1234567", "111"], Wire.Rows(second!).Select(r => r[3]));
        // The count is the three entries of the answer, the one without an id included and the
        // player not.
        Assert.Contains("Found friends on FB, _friendCount ... 3", _host.LogLines);
        Assert.Contains("GetScoreFriend", _host.LogLines);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"error":{"message":"expired"}}""")]
    [InlineData("""{"friends":{}}""")]
    public async Task A_friends_answer_of_the_wrong_shape_sends_nothing(string answer)
    {
        _social.FriendsAnswer = answer;
        bool called = false;
        _db.GetDataFriend(_ => called = true);
        await Settle(rounds: 5);
        Assert.Empty(_transport.Calls);
        // Not even the player's own id is put on the list when the answer cannot be read.
        Assert.Empty(_db.listFB);
        Assert.False(called);
    }

    [Fact]
    public async Task Level_posts_need_a_login_and_the_top_list_shows_them()
    {
        _social.IsLoggedIn = false;
        bool ran = false;
        // Logged out, the callback still runs, so a caller cannot read it as a sent post.
        _db.PostScoreLevel(2, 5002, () => ran = true);
        await Settle(rounds: 3);
        Assert.True(ran);                                   // run without sending
        Assert.Empty(_transport.Calls);
        Assert.Contains("FB.IsLoggedIn False", _host.LogLines);
        Assert.Contains("PostScoreLevel 5002", _host.LogLines);

        _social.IsLoggedIn = true;
        ran = false;
        _db.PostScoreLevel(2, 5002, () => ran = true);
        Assert.True(await Settle(() => ran));
        var call = Assert.Single(_transport.Calls);
        // Unlike a score post, a level post carries neither e-mail nor device id, and ends with
        // the level.
        Assert.Equal(["table", "facebookID", "avatar", "name", "score", "k", "level"], call.Form!.Fields.Select(f => f.Key));
        Assert.Equal("hightscorelevel", FormOf(call)["table"]);
        Assert.Equal("null", await _server.LoadDataAsync("1234567")); // a level post makes no player

        string? top = null;
        _db.GetLevelTopScore(2, t => top = t);
        Assert.True(await Settle(() => top != null));
        using var json = System.Text.Json.JsonDocument.Parse(top!);
        var row = Assert.Single(json.RootElement.EnumerateArray().ToList());
        // The score is a JSON string, not a number; GetString would throw on a number.
        Assert.Equal("5002", row.GetProperty("score").GetString());
        Assert.Equal("1234567", row.GetProperty("facebookID").GetString());
    }

    [Fact]
    public async Task At_time_scale_0_the_polling_stands_still_and_the_answer_is_handled_once_time_runs()
    {
        await _server.PostScoreAsync("111", 50, "Ann");
        Time.TimeScale = 0f;
        string? world = null;
        _db.GetData(t => world = t, 100);
        Assert.Single(_transport.Calls);                    // the request itself goes out at once
        await Settle(rounds: 10);
        // Settle has waited for the transport to fall idle, so the answer is already here; only
        // its handling is held back.
        Assert.Null(world);
        Time.TimeScale = 1f;
        Assert.True(await Settle(() => world != null));
        Assert.Equal("Ann;;50;111\n", world);
    }

    [Fact]
    public async Task A_second_request_of_a_kind_takes_over_the_slot_and_the_first_answer_consumes_it()
    {
        await _server.PostScoreAsync("111", 50, "Ann");
        var seen = new List<string>();
        _db.GetData(_ => seen.Add("first"), 100);
        _db.GetData(_ => seen.Add("second"), 100);
        await Settle(rounds: 10);
        // Both requests share one slot. The second callback replaces the first before an answer is
        // handled, the first answer handled runs and clears it, and the other finds the slot
        // empty: one entry, "second".
        Assert.Equal(["second"], seen);
        Assert.Null(_db.callbackGetData);
    }

    [Fact]
    public async Task The_leaderboard_text_is_the_world_list_fetched_through_the_same_protocol()
    {
        Assert.Equal(["The leaderboard is empty."], await LeaderboardText.FetchWorldAsync(_server.Server.BaseUrl));
        await _server.PostScoreAsync("111", 50, "Ann");
        await _server.PostScoreAsync("222", 70, "Ben;Two");
        var lines = await LeaderboardText.FetchWorldAsync(_server.Server.BaseUrl, 100);
        // The semicolon in "Ben;Two" would split the row, so the service stores a comma; 70 ranks
        // above 50.
        Assert.Equal(["1. Ben,Two 70", "2. Ann 50"], lines);
        var call = _transport.Calls.Last();
        Assert.Equal(["table", "limit"], call.Form!.Fields.Select(f => f.Key));

        await _server.Server.StopAsync();
        var failed = await LeaderboardText.FetchWorldAsync(_server.Server.BaseUrl);
        // A failed fetch comes back as a single line of text to show, not as an exception.
        Assert.StartsWith("The score service did not answer", Assert.Single(failed));
        await _server.RestartAsync();
    }
}
