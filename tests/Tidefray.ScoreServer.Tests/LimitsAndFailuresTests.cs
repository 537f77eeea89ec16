/*
 * Pushes the service into refusals and failures and checks both the answer and what remains stored
 * afterwards. Rate limits are lowered through the server options, and time stands still on a
 * ManualClock, so a window ends only when a test advances it. Database failures are caused from
 * outside, by a second SQLite connection to the same file that locks it or drops a table. The
 * shutdown test keeps one database across two servers and compares what the first acknowledged
 * with what the second loads.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Tidefray.ScoreServer.Tests;

/// <summary>Rate limits, a database that does not answer, and shutting down with posts in the queue.</summary>
public class LimitsAndFailuresTests
{
    [Fact]
    public async Task A_budget_taken_from_many_threads_at_once_lets_exactly_its_permits_through_each_window()
    {
        var clock = new ManualClock();
        var counter = new Tidefray.ScoreServer.Scoring.FixedWindowCounter(1000, TimeSpan.FromMinutes(1), clock);
        // One storm makes 8 times 500, so 4,000 attempts on 1,000 permits. Each task counts its
        // own successes and the sums are added at the end, so the test itself shares no counter
        // between threads.
        async Task<int> Storm() => (await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            int taken = 0;
            for (int i = 0; i < 500; i++)
                if (counter.TryTake("10.0.0.1")) taken++;
            return taken;
        })))).Sum();

        Assert.Equal(1000, await Storm());
        Assert.False(counter.HasLeft("10.0.0.1"));
        Assert.True(counter.HasLeft("10.0.0.2"));
        // The step is exactly the length of the window, so this also pins the boundary: at one
        // full minute the new window has already begun.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(counter.HasLeft("10.0.0.1"));
        Assert.Equal(1000, await Storm());
    }

    [Fact]
    public async Task Posts_per_id_are_limited_per_minute_and_the_next_minute_lets_them_through()
    {
        await using var t = await TestServer.StartAsync("sqlite", o => o.PostsPerIdPerMinute = 3);
        // The scores 1, 2 and 3 use up the budget of p1, each with its own tick value. The refused
        // 99 must leave the best score at 3, which the load below confirms.
        for (int i = 1; i <= 3; i++) await t.PostScoreAsync("p1", i, k: t.Clock.Ticks + i);
        var (status, body) = await t.PostAsync("PostData.php", Wire.ScorePost("p1", 99, t.Clock.Ticks + 9));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("Error:rate-limit", body);
        Assert.Equal("1;3", await t.LoadDataAsync("p1"));
        await t.PostScoreAsync("p2", 5);              // another id is not affected
        t.Clock.Advance(TimeSpan.FromMinutes(1));
        // The answer holds the score and then the rank: 99 is ahead of the 5 that p2 posted.
        Assert.Equal("Done:99:1", await t.PostScoreAsync("p1", 99));
    }

    [Fact]
    public async Task Reads_per_address_are_limited_and_the_next_minute_lets_them_through()
    {
        await using var t = await TestServer.StartAsync("sqlite", o => o.ReadsPerIpPerMinute = 5);
        // These five reads spend the whole budget, so the next one is the first to be refused.
        for (int i = 0; i < 5; i++) await t.WorldAsync();
        var (status, body) = await t.PostAsync("GetDataWorld.php", ("table", "user"), ("limit", "10"));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("Error:rate-limit", body);
        t.Clock.Advance(TimeSpan.FromMinutes(1));
        await t.WorldAsync();
    }

    [Fact]
    public async Task Time_checks_and_picture_fetches_never_use_up_the_budget_of_score_posts()
    {
        // The four limits all differ, so a budget shared by mistake between two kinds of request
        // would run out at the wrong count.
        await using var t = await TestServer.StartAsync("sqlite", o =>
        {
            o.PostsPerIpPerMinute = 3;
            o.ReadsPerIpPerMinute = 4;
            o.TimeChecksPerIpPerMinute = 5;
            o.PicturesPerIpPerMinute = 6;
        });
        async Task<HttpStatusCode> Get(string path)
        {
            using var response = await t.Http.GetAsync(t.Url(path));
            return response.StatusCode;
        }
        // Each budget runs out on its own: the time checks and the pictures of a leaderboard tab first.
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, await Get("time"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Get("time"));
        // Each request asks for another id, so the seventh is refused for the address and not for
        // repeating a picture.
        for (int i = 0; i < 6; i++) Assert.Equal(HttpStatusCode.OK, await Get($"social/guest-{i}/picture?g&width=128&height=128"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Get("social/guest-9/picture?g&width=128&height=128"));
        for (int i = 0; i < 4; i++) await t.WorldAsync();
        Assert.Equal(HttpStatusCode.TooManyRequests, (await t.PostAsync("GetDataWorld.php", ("table", "user"), ("limit", "10"))).Status);

        // The posts still have all of theirs.
        for (int i = 1; i <= 3; i++) Assert.StartsWith("Done", await t.PostScoreAsync("p" + i, i));
        // The fourth post goes to the other posting script and is still refused, which shows that
        // both scripts draw on one budget per address.
        var (status, body) = await t.PostAsync("PostLevelScore.php", Wire.LevelPost("p1", 1, 5, t.Clock.Ticks));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("Error:rate-limit", body);
        Assert.Equal(1, t.Server.Metrics.Rejected("rate-limit-ip-posts"));
        Assert.Equal(1, t.Server.Metrics.Rejected("rate-limit-ip-time"));
        Assert.Equal(1, t.Server.Metrics.Rejected("rate-limit-ip-pictures"));
    }

    [Fact]
    public async Task A_locked_database_gives_503_then_the_writer_resumes()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        await t.PostScoreAsync("p1", 10);
        // The setting is the prefix "sqlite:" followed by the file path; the range cuts the prefix
        // off.
        string file = t.Database.Setting["sqlite:".Length..];
        // With pooling off, disposing the connection really closes the file. That ends the open
        // transaction and releases the lock before the post is repeated.
        await using (var locker = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await locker.OpenAsync();
            using (var cmd = locker.CreateCommand())
            {
                // EXCLUSIVE takes the lock at once; a plain BEGIN would lock nothing until the
                // first statement that needs it.
                cmd.CommandText = "BEGIN EXCLUSIVE";
                await cmd.ExecuteNonQueryAsync();
            }
            var (status, body) = await t.PostAsync("PostData.php", Wire.ScorePost("p1", 20, t.Clock.Ticks + 1));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Equal("Error:unavailable", body);
            Assert.Equal(10, t.Server.Service.Board.Range(0, 1)[0].Score); // the board did not move
        }
        // The same post again, once the lock is gone: not a duplicate, since it was never committed.
        Assert.Equal("Done:20:1", await t.OkAsync("PostData.php", Wire.ScorePost("p1", 20, t.Clock.Ticks + 1)));
    }

    [Fact]
    public async Task A_broken_database_gives_503_on_reads_and_posts_and_never_500()
    {
        await using var t = await TestServer.StartAsync("sqlite");
        await t.PostScoreAsync("p1", 10);
        string file = t.Database.Setting["sqlite:".Length..];
        await using (var vandal = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await vandal.OpenAsync();
            using var cmd = vandal.CreateCommand();
            // The table disappears under a running server, whose board in memory still holds p1
            // with 10. That is why the rank below can still be answered.
            cmd.CommandText = "DROP TABLE players";
            await cmd.ExecuteNonQueryAsync();
        }
        // The own rank of a player just posted is answered from memory; a read that needs the database is a 503.
        Assert.Equal("1;Player;;10", await t.MyRankAsync("p1"));
        var (status, body) = await t.PostAsync("GetLoadData.php", ("table", "user"), ("facebookID", "p1"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("Error:unavailable", body);
        var (postStatus, postBody) = await t.PostAsync("PostData.php", Wire.ScorePost("p1", 20, t.Clock.Ticks + 1));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, postStatus);
        Assert.Equal("Error:unavailable", postBody);
        // The failed post of 20 must not reach the board either, or it would show a score that was
        // never stored.
        Assert.Equal(10, t.Server.Service.Board.Range(0, 1)[0].Score);
    }

    [Fact]
    public async Task Stopping_with_posts_queued_loses_no_acknowledged_post()
    {
        // The test owns the database, not the servers: both are started with ownsDatabase false,
        // so the data survives the first one and is removed in the finally block.
        var db = new TestDatabase("sqlite");
        try
        {
            var clock = new ManualClock();
            var t = await TestServer.StartAsync(db, null, clock, ownsDatabase: false);
            int answered = 0;
            // Without this option the test could resume inside the TrySetResult call, and so begin
            // the shutdown on the thread of the post that was just answered.
            var someAnswered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var posts = Enumerable.Range(0, 300).Select(async i =>
            {
                string body;
                // A post cut off by the shutdown counts as an empty answer. The exception is
                // caught here so that WhenAll can still collect the other answers.
                try { body = (await t.PostAsync("PostData.php", Wire.ScorePost("q" + i, i, clock.Ticks))).Body; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { body = ""; }
                // Increment hands each post a different number, so just one of them sees 20.
                // Failed posts count too, so the wait ends even when some get no answer.
                if (Interlocked.Increment(ref answered) == 20) someAnswered.TrySetResult();
                return (i, body);
            }).ToList();
            await someAnswered.Task;
            await t.Server.StopAsync(); // with the rest in flight or queued
            var answers = await Task.WhenAll(posts);
            await t.DisposeAsync();
            Assert.Contains(answers, a => a.body.StartsWith("Done"));

            await using var again = await TestServer.StartAsync(db, null, clock, ownsDatabase: false);
            foreach (var (i, body) in answers)
            {
                // Only acknowledged posts are checked, for example q7 must load with the score 7.
                // A post without "Done" may or may not have been stored, so nothing is expected of
                // it.
                if (body.StartsWith("Done")) Assert.Equal($"1;{i}", await again.LoadDataAsync("q" + i));
            }
            Assert.Empty(await again.Server.CheckBoardAsync());
        }
        finally { db.Dispose(); }
    }
}
