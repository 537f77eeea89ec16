/*
 * Posts scores to the game's PHP-style endpoints and checks the world list, the own rank, the
 * saved record and the level lists that result. Each test starts its own server and steers the
 * tie-breaking time with the manual clock or with an explicit tick value k in the post. Ranks are
 * served from an ordered board held by the running server, while the database holds the rows. Many
 * tests therefore ask both, through SqlRankAsync or CheckBoardAsync, and one restarts the server
 * to see the same order come back.
 */
namespace Tidefray.ScoreServer.Tests;

/// <summary>Keep-the-best, ties, profile freshness and the board order, on every engine the run has.</summary>
public class BoardSemanticsTests
{
    public static IEnumerable<object[]> Engines() => TestDatabase.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Empty_board_answers_null_and_an_empty_level_list(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        Assert.Equal("null", await t.WorldAsync());
        Assert.Equal("null", await t.MyRankAsync("1234567"));
        // An empty id gets the same answer as an unknown one, not an error.
        Assert.Equal("null", await t.MyRankAsync(""));
        Assert.Equal("null", await t.LoadDataAsync("1234567"));
        Assert.Equal("null", await t.LoadDataAsync(""));
        // The trailing commas leave empty entries in the friend list, which must be tolerated.
        Assert.Equal("null", await t.OkAsync("GetDataFriend.php", ("table", "user"), ("limit", "50"), ("fb_list", "1234567,,")));
        Assert.Equal("[]", await t.OkAsync("GetLevelTopScore.php", ("table", "hightscorelevel"), ("level", "2")));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Score_only_rises_and_an_equal_repost_keeps_its_place(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // The answer carries the score that is stored and then the rank, not the score that was
        // posted; the 300 posted further down is answered with 500.
        Assert.Equal("Done:500:1", await t.PostScoreAsync("alice", 500, "Alice"));
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("Done:500:2", await t.PostScoreAsync("bob", 500, "Bob"));     // same score, later: behind Alice
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("Done:500:1", await t.PostScoreAsync("alice", 300, "Alice")); // lower: accepted, kept
        Assert.Equal("Done:500:1", await t.PostScoreAsync("alice", 500, "Alice")); // equal later: keeps the earlier time
        Assert.Equal("Done:500:2", await t.PostScoreAsync("bob", 500, "Bob"));
        Assert.Equal("Alice;;500;alice\nBob;;500;bob\n", await t.WorldAsync());
        // One point more is enough to pass Alice, since time only matters between equal scores.
        Assert.Equal("Done:501:1", await t.PostScoreAsync("bob", 501, "Bob"));
        Assert.Equal("2;Alice;;500", await t.MyRankAsync("alice"));
        // Alice is second by now, yet the answer starts with 1, so that leading number is not her
        // rank.
        Assert.Equal("1;500", await t.LoadDataAsync("alice"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Equal_score_and_time_fall_back_to_the_id_in_ordinal_order(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // The clock stands still during the loop, so score and time tie and only the id can
        // decide.
        foreach (var id in new[] { "b", "a", "B", "A", "_x", "9" })
            await t.PostScoreAsync(id, 10, id);
        // By character code, digits come before capitals, then the underscore, then small letters.
        // A culture-aware or case-insensitive comparison would order these differently.
        var expected = new[] { "9", "A", "B", "_x", "a", "b" }; // ordinal
        Assert.Equal(expected, Wire.Rows(await t.WorldAsync()).Select(r => r[3]));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith($"{i + 1};", await t.MyRankAsync(expected[i]));
            // The database must rank by the same rule as the board, so a column collation that
            // ignores case would fail here.
            Assert.Equal(i + 1, await t.Server.Service.Store.SqlRankAsync(expected[i]));
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_late_older_post_raises_the_score_but_never_rolls_the_profile_back(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // Score and profile are judged separately: the highest score wins whatever its k, while
        // the name follows the highest k. That is why the second post changes only the score and
        // the third only the name.
        long k = t.Clock.Ticks;
        await t.PostScoreAsync("p1", 100, "New name", k);
        // Delayed request built earlier, with a higher score and the old name.
        await t.PostScoreAsync("p1", 200, "Old name", k - TimeSpan.TicksPerMinute);
        Assert.Equal("New name;;200;p1\n", await t.WorldAsync());
        // Newer k with a lower score: profile follows, score stays.
        await t.PostScoreAsync("p1", 50, "Newest", k + TimeSpan.TicksPerMinute);
        Assert.Equal("Newest;;200;p1\n", await t.WorldAsync());
    }

    public static TheoryData<string, string, string> StoredNames()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var engine in TestDatabase.Engines().Select(e => (string)e[0]))
        {
            // Each pair gives the name stored first and the one a later post brings. The last two
            // rows cover names that differ only by an accent, and a character outside the basic
            // plane, which takes two UTF-16 units and four UTF-8 bytes.
            data.Add(engine, "Plain", "Other");
            data.Add(engine, "Zoë Ærøskøbing", "Zoe Aeroskobing"); // same length in characters, longer in UTF-8
            data.Add(engine, "Kai", "Kaï");
            data.Add(engine, "海の王 🌊", "Sea king");
        }
        return data;
    }

    /// <summary>
    /// The own-rank answer comes from what the post's write stored (the writer hands it to the cache), not from the
    /// post: an older post's name never shows, a newer one's does, whatever characters the names are made of.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredNames))]
    public async Task The_own_rank_shows_the_stored_name_after_newer_and_older_posts(string engine, string first, string second)
    {
        await using var t = await TestServer.StartAsync(engine);
        long k = t.Clock.Ticks;
        Assert.Equal("Done:100:1", await t.PostScoreAsync("p1", 100, first, k));
        Assert.Equal($"1;{first};;100", await t.MyRankAsync("p1"));
        // A minute older than the stored profile: the score rises from 100 to 200 but the answer
        // keeps the first name.
        Assert.Equal("Done:200:1", await t.PostScoreAsync("p1", 200, second, k - TimeSpan.TicksPerMinute));
        Assert.Equal($"1;{first};;200", await t.MyRankAsync("p1"));
        // A minute newer with a lower score: 200 stays and the second name takes over.
        Assert.Equal("Done:200:1", await t.PostScoreAsync("p1", 50, second, k + TimeSpan.TicksPerMinute));
        Assert.Equal($"1;{second};;200", await t.MyRankAsync("p1"));
        Assert.Equal($"{second};;200;p1\n", await t.WorldAsync());
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_repeated_body_is_applied_once_and_answered_twice(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // The body is built once and sent unchanged, so both requests carry the same id, score and
        // k.
        var post = Wire.ScorePost("p1", 70, t.Clock.Ticks, "Me");
        Assert.Equal("Done:70:1", await t.OkAsync("PostData.php", post));
        Assert.Equal("Done:70:1", await t.OkAsync("PostData.php", post));
        Assert.Equal(1, t.Server.Metrics.Duplicates);
        // The answer alone cannot show that the repeat was not applied again, so the audit rows
        // are counted as well.
        Assert.Equal(1, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE outcome = 'accepted'"));

        // A repeat later gets the first answer as it was, though the rank has moved since.
        Assert.Equal("Done:90:1", await t.PostScoreAsync("p2", 90));
        // With 90 points p2 now leads and p1 is really second, but the repeat still reports rank 1
        // because the first answer is replayed, not computed anew.
        Assert.Equal("Done:70:1", await t.OkAsync("PostData.php", post));
        Assert.Equal(2, t.Server.Metrics.Duplicates);

        // The same id and k on the level endpoint is another post, and applies; its repeat is answered the same.
        var level = Wire.LevelPost("p1", 3, 70, t.Clock.Ticks);
        Assert.Equal("Done:70", await t.OkAsync("PostLevelScore.php", level));
        Assert.Equal(2, t.Server.Metrics.Duplicates);
        Assert.Equal("Done:70", await t.OkAsync("PostLevelScore.php", level));
        Assert.Equal(3, t.Server.Metrics.Duplicates);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_level_post_creates_no_player_and_the_record_check_stays_null(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // Level scores are kept apart from the overall record, so the player stays unknown to both
        // the record check and the world list.
        Assert.Equal("Done:5002", await t.OkAsync("PostLevelScore.php", Wire.LevelPost("p1", 2, 5002, t.Clock.Ticks, "Me")));
        Assert.Equal("null", await t.LoadDataAsync("p1"));
        Assert.Equal("null", await t.WorldAsync());
        // Keep-the-best holds per level too: 10 is accepted and answered with the stored 5002.
        Assert.Equal("Done:5002", await t.OkAsync("PostLevelScore.php", Wire.LevelPost("p1", 2, 10, t.Clock.Ticks + 1, "Me")));
        // The name holds quotes, a backslash and a closing tag, so the list parses and returns it
        // unchanged only if it is escaped properly.
        await t.OkAsync("PostLevelScore.php", Wire.LevelPost("p2", 2, 6000, t.Clock.Ticks, "Two \"quoted\" \\ </script>"));
        string json = await t.OkAsync("GetLevelTopScore.php", ("table", "hightscorelevel"), ("level", "2"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal("Two \"quoted\" \\ </script>", rows[0].GetProperty("name").GetString());
        Assert.Equal("6000", rows[0].GetProperty("score").GetString()); // a string: the client reads it as text
        Assert.Equal("p1", rows[1].GetProperty("facebookID").GetString());
        Assert.Equal("", rows[1].GetProperty("avatar").GetString());
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Rank_101_continues_the_list_and_agrees_with_sql(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // Integer division gives p0 to p2 1000 points, p3 to p5 999 and so on, down to 966 for
        // p102 to p104.
        for (int i = 0; i < 105; i++)
            await t.PostScoreAsync("p" + i, 1000 - i / 3, "P" + i); // ties in threes, broken by id
        var rows = Wire.Rows(await t.WorldAsync());
        Assert.Equal(100, rows.Length);
        var board = t.Server.Service.Board.Range(0, 105);
        Assert.Equal(board.Take(100).Select(k => k.PlayerId), rows.Select(r => r[3]));
        // The ranks sit at both ends and around the 100-row limit of the list. Rank 101 is
        // board[100], which the world list no longer shows but the own rank must still count.
        foreach (int rank in new[] { 1, 2, 99, 100, 101, 105 })
        {
            string id = board[rank - 1].PlayerId;
            Assert.StartsWith($"{rank};", await t.MyRankAsync(id));
            Assert.Equal(rank, await t.Server.Service.Store.SqlRankAsync(id));
        }
        Assert.Equal(10, Wire.Rows(await t.WorldAsync(10)).Length);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task The_top_100_follows_entries_moves_exits_and_renames(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // Scores run from 1000 for p0 to 1099 for p99, so the list is exactly full and p0 holds
        // the last place, index 99.
        for (int i = 0; i < 100; i++) await t.PostScoreAsync("p" + i, 1000 + i, "P" + i);
        Assert.Equal("p0", Wire.Rows(await t.WorldAsync())[99][3]);

        t.Clock.Advance(TimeSpan.FromSeconds(1));
        await t.PostScoreAsync("new", 1000, "New"); // ties p0's score, later: stays out
        Assert.Equal("p0", Wire.Rows(await t.WorldAsync())[99][3]);
        Assert.StartsWith("101;", await t.MyRankAsync("new"));

        // At 1001 the newcomer stands behind p1, who had that score earlier, and ahead of p0: p1
        // is 99th, new is 100th and p0 drops to 101st.
        await t.PostScoreAsync("new", 1001, "New");   // ties p1, later: enters at 100 and pushes p0 out
        var rows = Wire.Rows(await t.WorldAsync());
        Assert.Equal("new", rows[99][3]);
        Assert.Equal("p1", rows[98][3]);

        await t.PostScoreAsync("new", 5000, "New");   // moves to the top
        Assert.Equal("new", Wire.Rows(await t.WorldAsync())[0][3]);

        // p50 already has 1050, so the newer k changes only the name. A cached list must be
        // refreshed for this although no rank moves.
        await t.PostScoreAsync("p50", 1050, "Renamed", t.Clock.Ticks + 1);
        Assert.Contains(Wire.Rows(await t.WorldAsync()), r => r[0] == "Renamed" && r[3] == "p50");

        // Hiding takes out the leader, so everyone moves up one and p0 has to be fetched back from
        // just below the list's edge.
        Assert.True(await t.Server.HidePlayerAsync("new"));
        rows = Wire.Rows(await t.WorldAsync());
        Assert.DoesNotContain(rows, r => r[3] == "new");
        Assert.Equal("p0", rows[99][3]);
        Assert.Equal("null", await t.MyRankAsync("new"));
        Assert.Equal("1;5000", await t.LoadDataAsync("new")); // the record still exists

        // The score was kept while hidden, so the player returns straight to first place without
        // posting again.
        Assert.True(await t.Server.UnhidePlayerAsync("new"));
        Assert.StartsWith("1;New;", await t.MyRankAsync("new"));
        Assert.True(await t.Server.DeletePlayerAsync("new"));
        Assert.Equal("null", await t.LoadDataAsync("new"));
        Assert.Empty(await t.Server.CheckBoardAsync());
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Random_workload_then_restart_leaves_index_and_sql_in_agreement(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // The fixed seed makes ids, scores and times the same on each run, though the interleaving
        // of the posts can still vary.
        var rng = new Random(7);
        var posts = new List<Task<string>>();
        for (int i = 0; i < 400; i++)
        {
            string id = "u" + rng.Next(120);
            // Concurrent posts, few distinct scores: the writer groups them and ties abound.
            posts.Add(t.PostScoreAsync(id, rng.Next(30), "N" + id, t.Clock.Ticks + rng.Next(1000)));
            if (i % 50 == 0) t.Clock.Advance(TimeSpan.FromSeconds(1));
            // The result is not asserted, because this id's post was only just started and may not
            // have been stored yet.
            if (i % 97 == 0) await t.Server.HidePlayerAsync(id);
        }
        // All posts must be finished before board and database are compared, or a write still
        // under way would look like a disagreement.
        await Task.WhenAll(posts);
        Assert.Empty(await t.Server.CheckBoardAsync(200));
        // There are at most 120 different ids, so a range of 1000 takes in the whole board.
        var before = t.Server.Service.Board.Range(0, 1000);

        await t.RestartAsync();
        // A new server has only the database to build its board from, so equality shows that
        // order, ties and hidden players were all stored.
        Assert.Equal(before, t.Server.Service.Board.Range(0, 1000));
        Assert.Empty(await t.Server.CheckBoardAsync(200));
        var world = Wire.Rows(await t.WorldAsync());
        Assert.Equal(before.Take(100).Select(k => k.PlayerId), world.Select(r => r[3]));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Concurrent_posts_of_one_player_end_at_the_maximum(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        // 7 and 41 share no factor, so i * 7 % 41 gives each score from 1 to 40 once, in mixed
        // order. The top score 40 comes at i = 35 (245 = 5 * 41 + 40), so five posts with a newer
        // k and lower scores follow it and must not lower the result.
        var tasks = Enumerable.Range(1, 40).Select(i => t.PostScoreAsync("me", i * 7 % 41, "Me", t.Clock.Ticks + i)).ToList();
        await Task.WhenAll(tasks);
        Assert.Equal("1;40", await t.LoadDataAsync("me"));
        // The row is read directly as well, so that the stored score is checked and not just the
        // served one.
        Assert.Equal(40, await t.CountAsync("SELECT score FROM players WHERE player_id = 'me'"));
        Assert.Empty(await t.Server.CheckBoardAsync());
    }

    /// <summary>
    /// Out-of-range integers are pulled to the nearest bound, not refused. The 23-digit value does
    /// not fit in 64 bits and must still count as a large integer, not as a parse error.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("-1", 1)]
    [InlineData("101", 100)]
    [InlineData("1000000000", 100)]
    [InlineData("99999999999999999999999", 100)]
    [InlineData("3", 3)]
    public async Task Limit_is_clamped_to_1_to_100(string limit, int rows)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        // With 120 players stored, a result of 100 rows comes from the clamp and not from a lack
        // of players.
        for (int i = 0; i < 120; i++) await t.PostScoreAsync("p" + i, i);
        Assert.Equal(rows, Wire.Rows(await t.OkAsync("GetDataWorld.php", ("table", "user"), ("limit", limit))).Length);
    }

    /// <summary>
    /// Unlike a number out of range, text that is no integer is refused: an empty value does not
    /// fall back to a default, and 1.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    public async Task A_limit_that_is_no_integer_is_a_400(string limit)
    {
        await using var t = await TestServer.StartAsync("sqlite");
        var (status, body) = await t.PostAsync("GetDataWorld.php", ("table", "user"), ("limit", limit));
        Assert.Equal(400, (int)status);
        Assert.StartsWith("Error:", body);
    }
}
