using System.Text.Json;

namespace Tidefray.ScoreServer.Tests;

/// <summary>A level's top list is never older than a post answered "Done", however reads and posts interleave.</summary>
public class LevelListTests
{
    public static IEnumerable<object[]> Engines() => TestDatabase.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Every_level_post_answered_Done_is_in_the_next_list_while_other_readers_fill_the_cache(string engine)
    {
        await using var t = await TestServer.StartAsync(engine, o => o.LevelTopCount = 1000);
        using var stop = new CancellationTokenSource();
        var level = ("level", "4");
        async Task<HashSet<string>> ListAsync()
        {
            using var doc = JsonDocument.Parse(await t.OkAsync("GetLevelTopScore.php", ("table", "hightscorelevel"), level));
            return doc.RootElement.EnumerateArray().Select(e => e.GetProperty("facebookID").GetString()!).ToHashSet();
        }
        // Readers that keep asking for the list, so that some read is in flight whenever a post commits.
        var readers = Enumerable.Range(0, 6).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested) await ListAsync();
        })).ToList();
        try
        {
            // Posters whose commits keep emptying the cache while the readers fill it again.
            var posters = Enumerable.Range(0, 4).Select(p => Task.Run(async () =>
            {
                for (int i = 1; i <= 100; i++)
                {
                    string id = $"p{p}-{i}";
                    Assert.Equal($"Done:{i}", await t.OkAsync("PostLevelScore.php", Wire.LevelPost(id, 4, i, t.Clock.Ticks + i)));
                    Assert.Contains(id, await ListAsync());
                }
            })).ToList();
            await Task.WhenAll(posters);
            Assert.Equal(400, (await ListAsync()).Count);
        }
        finally
        {
            stop.Cancel();
            await Task.WhenAll(readers);
        }
    }
}
