namespace Tidefray.ScoreServer.Tests;

/// <summary>The friends query with the id lists the real client sends.</summary>
public class FriendsTests
{
    public static IEnumerable<object[]> Engines() => TestDatabase.Engines();

    private static Task<string> Friends(TestServer t, string list, int limit = 50) =>
        t.OkAsync("GetDataFriend.php", ("table", "user"), ("limit", limit.ToString()), ("fb_list", list));

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Repeated_empty_unknown_and_bad_ids_still_give_the_friends_in_world_order(string engine)
    {
        await using var t = await TestServer.StartAsync(engine);
        for (int i = 0; i < 30; i++) await t.PostScoreAsync("f" + i, i * 10, "F" + i);
        // The client's shape: own id, the friends, an entry without id; then all of it again.
        string once = "f3,f10,f7,,unknown,f20,bad;id,f'x";
        string list = once + "," + once + ",";
        var rows = Wire.Rows(await Friends(t, list));
        Assert.Equal(["f20", "f10", "f7", "f3"], rows.Select(r => r[3]));
        Assert.Equal(["F20", "200"], rows[0][..1].Append(rows[0][2]));
        Assert.Equal(2, Wire.Rows(await Friends(t, list, 2)).Length);
        Assert.Equal("null", await Friends(t, "nobody,,ghost,"));
        Assert.Equal("null", await Friends(t, ""));
    }

    [Fact]
    public async Task More_than_the_bounded_number_of_ids_still_answers()
    {
        await using var t = await TestServer.StartAsync("sqlite", o => o.MaxFriendIds = 5000);
        await t.PostScoreAsync("early", 5);
        await t.PostScoreAsync("late", 9);
        string list = "early," + string.Join(",", Enumerable.Range(0, 6000).Select(i => "x" + i)) + ",late";
        // Only the first 5,000 distinct ids are looked at: "late" is past the bound.
        Assert.Equal(["early"], Wire.Rows(await Friends(t, list)).Select(r => r[3]));
    }
}
