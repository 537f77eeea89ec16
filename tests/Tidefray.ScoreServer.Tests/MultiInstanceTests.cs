/*
 * Runs two servers on one PostgreSQL database, or restarts a single one, and compares their
 * boards. The tests call PollChangesAsync or ReconcileAsync themselves before looking at the other
 * instance, so they need not wait for a background cycle.
 */
namespace Tidefray.ScoreServer.Tests;

/// <summary>Several stateless instances on one PostgreSQL, each with its own board fed by the change feed.</summary>
public class MultiInstanceTests
{
    [PostgresFact]
    public async Task A_post_to_one_instance_reaches_the_others_board_through_the_change_feed()
    {
        using var db = new TestDatabase("postgres");
        var clock = new ManualClock();
        await using var a = await TestServer.StartAsync(db, null, clock, ownsDatabase: false);
        await using var b = await TestServer.StartAsync(db, null, clock, ownsDatabase: false);

        for (int i = 0; i < 20; i++) await a.PostScoreAsync("p" + i, 100 + i, "P" + i);
        await b.Server.Service.PollChangesAsync();
        Assert.Equal(await a.WorldAsync(), await b.WorldAsync());

        // p3 had 103 points; the higher score with a later tick moves it to the top, this time
        // travelling from b to a.
        await b.PostScoreAsync("p3", 1000, "Top", clock.Ticks + 1);
        await a.Server.Service.PollChangesAsync();
        Assert.StartsWith("1;Top;", await a.MyRankAsync("p3"));
        Assert.Equal("Top;;1000;p3\n", await a.WorldAsync(1));

        await a.Server.HidePlayerAsync("p3");
        await b.Server.Service.PollChangesAsync();
        Assert.Equal("null", await b.MyRankAsync("p3"));

        await a.Server.DeletePlayerAsync("p4");
        // The deletion is picked up by a reconcile here, not by a poll.
        await b.Server.Service.ReconcileAsync();
        Assert.Empty(await b.Server.CheckBoardAsync());
        Assert.Equal(await a.WorldAsync(), await b.WorldAsync());
    }

    [PostgresFact]
    public async Task Ids_differing_only_in_case_sort_the_same_in_sql_and_in_memory()
    {
        await using var t = await TestServer.StartAsync("postgres");
        // All scores are equal and the posting order differs from the expected one, so the ids
        // must decide. Ordinal order puts capitals first, where a linguistic collation would mix
        // the cases.
        foreach (var id in new[] { "b", "B", "a", "A" }) await t.PostScoreAsync(id, 1, id);
        await t.RestartAsync(); // the board now comes from PostgreSQL's ORDER BY
        Assert.Equal(["A", "B", "a", "b"], Wire.Rows(await t.WorldAsync()).Select(r => r[3]));
        Assert.Empty(await t.Server.CheckBoardAsync());
    }
}
