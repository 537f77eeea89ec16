/*
 * Starts with ProfileCache on its own: stamps that refuse late fills, players sharing slots, and a
 * ring of bytes that wraps under concurrent reads. Then whole servers are started through
 * TestServer, posts are sent to them, and the own-rank text (rank;name;avatar;score) is compared
 * with the expected or stored row. The group-commit tests also call the store's batch writers
 * directly on a writer connection, to make a group fail at its end. Posts carry explicit k values
 * offset from the test clock, because the newer k decides which name stays.
 */
using System.Globalization;
using Tidefray.ScoreServer.Scoring;
using Tidefray.ScoreServer.Storage;

namespace Tidefray.ScoreServer.Tests;

/// <summary>
/// The own-rank query answers names and avatars from memory, and PostgreSQL writes a group commit
/// as one batch: both must answer exactly what the database holds, under concurrent posts too.
/// </summary>
public class ReadCacheAndBatchTests
{
    /// <summary>
    /// Forwards the shared list because MemberData looks the name up in this class.
    /// </summary>
    public static IEnumerable<object[]> Engines() => TestDatabase.Engines();

    [Fact]
    public void A_read_that_began_before_a_write_never_overwrites_it()
    {
        var cache = new ProfileCache(64);
        // A miss hands out a stamp along with the answer. Fill must present it when the database
        // read returns, and is refused if the entry was written or forgotten in between.
        Assert.False(cache.TryGetText("p1", out _, out var before));
        cache.Set("p1", "New", "new.png", 0);              // the writer commits while the read runs
        cache.Fill("p1", "Old", "old.png", before);        // the read, from before the commit, comes back
        Assert.True(cache.TryGetText("p1", out var fields, out _));
        Assert.Equal("New;new.png", fields);

        cache.Forget("p1");
        Assert.False(cache.TryGetText("p1", out _, out var afterForget));
        cache.Fill("p1", "Old", "old.png", before);        // a stale stamp stays refused
        Assert.False(cache.TryGetText("p1", out _, out _));
        // This stamp was taken after the Forget and nothing has changed since, so the fill is
        // accepted.
        cache.Fill("p1", "Fresh", "", afterForget);
        Assert.True(cache.TryGetText("p1", out fields, out var beforeClear));
        Assert.Equal("Fresh;", fields);

        // A hit hands out a stamp too, and Clear must make it stale; otherwise a read already
        // under way would put old fields back into the emptied cache.
        cache.Clear();
        cache.Fill("p1", "Old", "", beforeClear);
        Assert.False(cache.TryGetText("p1", out _, out _));
    }

    [Fact]
    public void A_change_from_the_feed_keeps_an_entry_written_at_that_change_or_later()
    {
        var cache = new ProfileCache(64);
        // The last argument is the number of the change that wrote the entry. Forget drops the
        // entry just for a higher number, so 100 and 105 leave it and 106 removes it.
        cache.Set("p1", "Mine", "", 105);
        cache.Forget("p1", 100);  // an older row of the feed
        cache.Forget("p1", 105);  // our own write, read back
        Assert.True(cache.TryGetText("p1", out var fields, out _));
        Assert.Equal("Mine;", fields);
        cache.Forget("p1", 106);  // another instance wrote after us
        Assert.False(cache.TryGetText("p1", out _, out _));
    }

    [Fact]
    public void Players_sharing_a_slot_take_it_over_and_each_reads_only_its_own_fields()
    {
        var cache = new ProfileCache(64); // far fewer slots than players
        for (int i = 0; i < 1000; i++) cache.Set("p" + i, "Name " + i, "", 0);
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (!cache.TryGetText("p" + i, out var fields, out _)) continue;
            hits++;
            Assert.Equal("Name " + i + ";", fields);
        }
        // A slot holds one player's entry, so at most 64 of the 1000 can still hit; the lower
        // bound stops an always-missing cache from passing.
        Assert.InRange(hits, 1, 64);
    }

    [Fact]
    public void Entries_overwritten_as_the_ring_wraps_miss_and_never_read_another_players_bytes()
    {
        var cache = new ProfileCache(1024, ringBytes: 4096); // the ring holds far fewer entries than there are slots
        // The address length varies with i % 97, so entry boundaries shift from lap to lap and a
        // stale position would show up as wrong text.
        for (int i = 0; i < 2000; i++) cache.Set("p" + i, "Name " + i, "http://a/" + new string('x', i % 97), 0);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            if (!cache.TryGetText("p" + i, out var fields, out _)) continue;
            hits++;
            Assert.Equal("Name " + i + ";http://a/" + new string('x', i % 97), fields);
        }
        // The last entries have 19 to 115 characters, about 67 on average, so at one byte a
        // character roughly 60 fit into 4096 bytes; the bounds leave ample room around that.
        Assert.InRange(hits, 10, 200);
        Assert.True(cache.TryGetText("p1999", out _, out _)); // the newest are kept
    }

    [Fact]
    public void Fields_are_kept_as_they_go_out_in_a_row_and_overlong_ones_are_left_to_the_database()
    {
        var cache = new ProfileCache(64);
        cache.Set("p1", "A;B\tC", "http://a/x;y", 0);
        Assert.True(cache.TryGetText("p1", out var fields, out _));
        // A semicolon separates the fields, so one inside a name becomes a comma and one inside an
        // address becomes %3B; the tab turns into a space.
        Assert.Equal("A,B C;http://a/x%3By", fields);
        // The name alone uses up MaxFields, so the text with its separator cannot fit. The refused
        // Set must still remove the earlier entry, or the old name would go on being answered.
        cache.Set("p1", new string('n', ProfileCache.MaxFields), "", 0);
        Assert.False(cache.TryGetText("p1", out _, out _));
    }

    [Fact]
    public async Task Readers_racing_the_writer_round_a_small_ring_see_whole_entries_only()
    {
        var cache = new ProfileCache(64, ringBytes: 4096);
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            for (int round = 0; round < 200_000; round++)
            {
                int p = round % 300;
                cache.Set("p" + p, "Name " + p + " " + new string('y', round % 50), "", 0);
            }
            stop.Cancel();
        });
        var readers = Enumerable.Range(0, 3).Select(r => Task.Run(() =>
        {
            long hits = 0;
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // 7 and 300 share no factor, so the steps reach all 300 players, and r starts the
                // three readers at different ones.
                int p = (i * 7 + r) % 300;
                if (!cache.TryGetText("p" + p, out var fields, out _)) continue;
                hits++;
                string prefix = "Name " + p + " ";
                // The prefix shows that the entry belongs to the player asked for, and the rest
                // must be an unbroken run of y up to the closing semicolon; bytes from a
                // half-written or foreign entry would break one of the two.
                Assert.StartsWith(prefix, fields);
                Assert.Matches("^y*;$", fields[prefix.Length..]);
            }
            return hits;
        })).ToArray();
        // The readers stop when the writer finishes, so the time limits turn a hang into a
        // failure. Awaiting the readers also brings out assertions that failed inside their tasks.
        await writer.WaitAsync(TimeSpan.FromMinutes(1));
        var hits = await Task.WhenAll(readers).WaitAsync(TimeSpan.FromMinutes(1));
        // Without a single hit the checks in the loop would never have run.
        Assert.True(hits.Sum() > 0);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task The_own_rank_follows_each_rename_at_once_and_never_a_late_older_one(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        long k = t.Clock.Ticks;
        await t.PostScoreAsync("p1", 100, "First", k);
        await t.PostScoreAsync("p2", 50, "Other", k);
        Assert.Equal("1;First;;100", await t.MyRankAsync("p1"));
        await t.PostScoreAsync("p1", 90, "Second", k + 10);                  // newer key, lower score: the name follows
        Assert.Equal("1;Second;;100", await t.MyRankAsync("p1"));
        await t.PostScoreAsync("p1", 300, "Stale", k - TimeSpan.TicksPerMinute); // older key: the score rises, the name stays
        Assert.Equal("1;Second;;300", await t.MyRankAsync("p1"));
        // The other player's 400 passes 300, so p1 drops to second although its own row did not
        // change.
        await t.PostScoreAsync("p2", 400, "Other", k + 20);
        Assert.Equal("2;Second;;300", await t.MyRankAsync("p1"));

        // A hidden player gets no rank, yet score and name are kept and come back with the unhide.
        await t.Server.HidePlayerAsync("p1");
        Assert.Equal("null", await t.MyRankAsync("p1"));
        await t.Server.UnhidePlayerAsync("p1");
        Assert.Equal("2;Second;;300", await t.MyRankAsync("p1"));
        await t.Server.DeletePlayerAsync("p1");
        Assert.Equal("null", await t.MyRankAsync("p1"));
        // The score of 5 shows that the deleted best of 300 is gone, and the new name shows that
        // no cached one survived the delete.
        await t.PostScoreAsync("p1", 5, "Reborn", k + 30);
        Assert.Equal("2;Reborn;;5", await t.MyRankAsync("p1"));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Own_ranks_read_during_a_storm_of_renaming_posts_end_on_what_is_stored(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        const int players = 20, rounds = 15;
        long k0 = t.Clock.Ticks;
        // Every player posts a new name and a higher score each round, all at once, while other
        // requests keep asking for the same players' ranks.
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 8).Select(async r =>
        {
            int seen = 0;
            while (!stop.IsCancellationRequested)
            {
                string answer = await t.MyRankAsync("p" + (seen++ % players).ToString(CultureInfo.InvariantCulture));
                // Before a player's first post the answer is null; after it there are exactly four
                // fields, so a torn or half-updated row would show.
                Assert.True(answer == "null" || answer.Split(';').Length == 4, answer);
            }
            return seen;
        }).ToList();
        for (int round = 0; round < rounds; round++)
        {
            // Awaiting the whole round keeps rounds from overlapping. With 20 players and steps of
            // 100, k in a later round is higher than any k before it, so the last round's name
            // must win: player 3 ends as R14P3 with score 14003.
            await Task.WhenAll(Enumerable.Range(0, players).Select(p =>
                t.PostScoreAsync("p" + p, 1000 * round + p, $"R{round}P{p}", k0 + round * 100 + p)));
        }
        stop.Cancel();
        Assert.All(await Task.WhenAll(readers), n => Assert.True(n > 0));

        for (int p = 0; p < players; p++)
        {
            string id = "p" + p;
            // The rank counted by SQL and the stored row are the reference here; the server's own
            // answer has to agree with both.
            int rank = (int)await t.Server.Service.Store.SqlRankAsync(id);
            var row = await t.Server.Service.Store.GetPlayerAsync(id, CancellationToken.None);
            Assert.Equal($"R{rounds - 1}P{p}", row!.Name);
            Assert.Equal($"{rank};{row.Name};;{row.Score}", await t.MyRankAsync(id));
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_group_commit_of_mixed_posts_stores_each_one_as_posted_one_by_one(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        long k = t.Clock.Ticks;
        // Many posts at once so they share commits: new players, the same player twice with rising
        // scores, level posts, and refused posts whose audit rows ride along.
        var posts = new List<Task<(System.Net.HttpStatusCode Status, string Body)>>();
        for (int i = 0; i < 120; i++)
            posts.Add(t.PostAsync("PostData.php", Wire.ScorePost("g" + i, 10 + i, k + i, "G" + i)));
        for (int i = 0; i < 40; i++)
            posts.Add(t.PostAsync("PostData.php", Wire.ScorePost("twice", 500 + i, k + 1000 + i, "T" + i)));
        // 30 is a multiple of 3, so posts i and i + 30 come from the same player on the same
        // level. That makes 60 posts but 30 stored rows, the second post raising the first by 30.
        for (int i = 0; i < 60; i++)
            posts.Add(t.PostAsync("PostLevelScore.php", Wire.LevelPost("g" + (i % 30), 1 + i % 3, 100 + i, k + 2000 + i)));
        for (int i = 0; i < 30; i++)
            posts.Add(t.PostAsync("PostData.php", Wire.ScorePost("bad" + i, 5, k + i, avatar: "http://elsewhere.example/x.png")));
        var answers = await Task.WhenAll(posts);

        // WhenAll keeps the order in which the tasks were added: 0 to 119 are the new players, 120
        // to 159 the repeated one, 160 to 219 the level posts and 220 to 249 the refused ones.
        for (int i = 0; i < 120; i++) Assert.StartsWith($"Done:{10 + i}:", answers[i].Body);
        Assert.All(answers.Skip(120).Take(40), a => Assert.StartsWith("Done:", a.Body));
        Assert.All(answers.Skip(160).Take(60), a => Assert.StartsWith("Done:", a.Body));
        Assert.All(answers.Skip(220), a => Assert.Equal(System.Net.HttpStatusCode.BadRequest, a.Status));

        // The last post for this player carries both the highest score, 500 + 39, and the newest
        // k, so score and name both come from it whatever order the posts arrive in.
        Assert.Equal(539, await t.CountAsync("SELECT score FROM players WHERE player_id = 'twice'"));
        Assert.Equal("1;T39;;539", await t.MyRankAsync("twice"));
        for (int level = 1; level <= 3; level++)
        {
            long best = await t.CountAsync($"SELECT MAX(score) FROM level_scores WHERE level = {level}");
            // The highest i for levels 1, 2 and 3 are 57, 58 and 59, which gives 157, 158 and 159.
            Assert.Equal(100 + 57 + (level - 1), best);
        }
        Assert.Equal(30, await t.CountAsync("SELECT COUNT(*) FROM level_scores")); // 30 players, each on one level
        // 120 new players, 40 repeated posts and 60 level posts make 220.
        Assert.Equal(220, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE outcome = 'accepted'"));
        Assert.Equal(30, await t.CountEventuallyAsync("SELECT COUNT(*) FROM post_audit WHERE outcome = 'avatar'", 30));
        // Player g7 posted 10 + 7 = 17; the row must carry its own values and not those of a
        // neighbour in the batch.
        Assert.Equal(1, await t.CountAsync(
            "SELECT COUNT(*) FROM post_audit WHERE player_id = 'g7' AND endpoint = 1 AND score = 17 AND client_ip_hash IS NOT NULL AND device_id IS NOT NULL"));
        Assert.Empty(await t.Server.CheckBoardAsync());
        // The same board and rank must come back after a restart, which shows that they do not
        // rest on memory alone.
        await t.RestartAsync();
        Assert.Empty(await t.Server.CheckBoardAsync());
        Assert.Equal("1;T39;;539", await t.MyRankAsync("twice"));
    }

    [PostgresFact]
    public async Task A_group_whose_last_statement_fails_stores_none_of_its_posts()
    {
        // A group of posts is one batch and its own transaction: a failing audit insert at its end takes
        // the upserts before it back too, and the writer's connection serves the next group as usual.
        await using var t = await TestServer.StartAsync("postgres");
        var store = t.Server.Service.Store;
        long k = t.Clock.Ticks;
        // Builds a score post with its audit row attached. A null outcome is let through on
        // purpose, as that is what makes the audit insert fail in the database.
        WriteItem Post(string id, int score, string? outcome) => new ScoreWrite(new ScorePostData(id, "N" + id, "nomail", "", "dev", score, k))
        {
            Audit = new AuditEntry(k, AuditEndpoint.ScorePost, id, null, score, k, outcome!, null, "dev"),
        };
        await using (var c = await store.OpenWriterConnectionAsync())
        {
            // The first post is valid and the second carries the null outcome, so finding neither
            // player afterwards proves that the whole group was undone.
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() =>
                store.WritePostsBatchAsync(c, [Post("atom1", 10, "accepted"), Post("atom2", 20, null)], k, CancellationToken.None));
            Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM players WHERE player_id IN ('atom1', 'atom2')"));
            Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE player_id IN ('atom1', 'atom2')"));

            // The cast gives access to Stored, which the batch fills with the row as the database
            // now holds it.
            var again = (ScoreWrite)Post("atom1", 30, "accepted");
            await store.WritePostsBatchAsync(c, [again], k, CancellationToken.None);
            Assert.Equal(30, again.Stored.Score);
        }
        Assert.Equal(30, await t.CountAsync("SELECT score FROM players WHERE player_id = 'atom1'"));
        // One row, from the second group; the accepted row of the failed group must not have
        // survived.
        Assert.Equal(1, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE player_id = 'atom1'"));
        Assert.StartsWith("Done:40:", await t.PostScoreAsync("atom1", 40));
    }

    [Fact]
    public async Task A_sqlite_group_whose_last_statement_fails_stores_none_of_its_posts_and_the_connection_goes_on()
    {
        // SQLite's groups run on the writer connection's own prepared statements: a failing audit insert at the end
        // rolls the upserts before it back, and the same statements serve the next group.
        await using var t = await TestServer.StartAsync("sqlite");
        var store = t.Server.Service.Store;
        long k = t.Clock.Ticks;
        WriteItem Post(string id, int score, string? outcome) => new ScoreWrite(new ScorePostData(id, "N" + id, "nomail", "", "dev", score, k))
        {
            Audit = new AuditEntry(k, AuditEndpoint.ScorePost, id, null, score, k, outcome!, null, "dev"),
        };
        await using (var c = await store.OpenWriterConnectionAsync())
        {
            // WritePostsSqlite runs synchronously, so the exception comes straight out of the call
            // and no awaiting assert is needed.
            Assert.ThrowsAny<System.Data.Common.DbException>(() =>
                store.WritePostsSqlite(c, [Post("atom1", 10, "accepted"), Post("atom2", 20, null)], k));
            Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM players WHERE player_id IN ('atom1', 'atom2')"));
            Assert.Equal(0, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE player_id IN ('atom1', 'atom2')"));

            var again = (ScoreWrite)Post("atom1", 30, "accepted");
            var level = new LevelWrite(new LevelPostData(3, "atom1", "Natom1", "", 70, k));
            // One group mixes a score, a level score and a lone audit row, so the different
            // prepared statements run in the same transaction after the earlier failure.
            store.WritePostsSqlite(c, [again, level, new AuditWrite { Audit = new AuditEntry(k, AuditEndpoint.LevelPost, "atom1", 3, null, k, "level", [1, 2], null) }], k);
            Assert.Equal(30, again.Stored.Score);
            Assert.Equal(70, level.Best);
            // The release comes while the connection is still open; leaving the block disposes it
            // right afterwards.
            store.ReleaseWriterConnection(c);
        }
        Assert.Equal(30, await t.CountAsync("SELECT score FROM players WHERE player_id = 'atom1'"));
        // One row came with the score post and one is the lone audit entry; the level write
        // carried no audit of its own.
        Assert.Equal(2, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE player_id = 'atom1'"));
        // The null score and the two-byte hash [1, 2] must arrive as NULL and length 2, not as
        // values left over from the score post's row.
        Assert.Equal(1, await t.CountAsync("SELECT COUNT(*) FROM post_audit WHERE player_id = 'atom1' AND level = 3 AND score IS NULL AND length(client_ip_hash) = 2"));
        Assert.StartsWith("Done:40:", await t.PostScoreAsync("atom1", 40));
    }

    [PostgresFact]
    public async Task A_rename_on_another_instance_reaches_this_ones_own_rank_through_the_feed()
    {
        using var db = new TestDatabase("postgres");
        var clock = new ManualClock();
        // Neither server owns the database, since both share it; db is declared first and is
        // therefore disposed last, after both servers.
        await using var a = await TestServer.StartAsync(db, null, clock, ownsDatabase: false);
        await using var b = await TestServer.StartAsync(db, null, clock, ownsDatabase: false);
        await a.PostScoreAsync("p1", 100, "Before", clock.Ticks);
        Assert.Equal("1;Before;;100", await a.MyRankAsync("p1"));
        // The score is the same and k is one tick newer, so the name is all that changes and the
        // rank cannot hide a stale one.
        await b.PostScoreAsync("p1", 100, "After", clock.Ticks + 1);
        // Polling by hand makes the change arrive at a known moment instead of waiting for a
        // timer.
        await a.Server.Service.PollChangesAsync();
        Assert.Equal("1;After;;100", await a.MyRankAsync("p1"));
        // Its own later post is not undone by the feed reading it back.
        await a.PostScoreAsync("p1", 150, "Mine", clock.Ticks + 2);
        await a.Server.Service.PollChangesAsync();
        Assert.Equal("1;Mine;;150", await a.MyRankAsync("p1"));
    }
}
