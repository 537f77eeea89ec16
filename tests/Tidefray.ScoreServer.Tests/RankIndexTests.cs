/*
 * Checks RankIndex, which keeps players ordered by RankKey and answers one-based ranks, against
 * answers worked out without it. The random workload is mirrored in a dictionary that is sorted at
 * the end; the other tests use keys whose ranks follow from simple arithmetic. Higher scores rank
 * first, and rank 0 means the player is absent. The last test adds players while two tasks read,
 * so it also covers reads that overlap with growth.
 */
using Tidefray.ScoreServer.Ranking;

namespace Tidefray.ScoreServer.Tests;

public class RankIndexTests
{
    [Theory]
    [InlineData(1, 3000, 0)]
    [InlineData(2, 20000, 0)]
    // Loaded full chunks: the first posts split them; removed players come back under their old number.
    [InlineData(3, 30000, 6 * RankIndex.ChunkSize)]
    public void Random_workload_agrees_with_a_sorted_list(int seed, int steps, int loaded)
    {
        var rng = new Random(seed);
        var index = new RankIndex();
        var oracle = new Dictionary<string, RankKey>();
        // The pool is at least 1000 ids larger than the loaded set, so draws also hit absent
        // players: a removal then finds nothing and a set inserts.
        int pool = Math.Max(2500, loaded + 1000);
        for (int i = 0; i < loaded; i++) oracle["p" + i] = new RankKey(rng.Next(20), rng.Next(3), "p" + i);
        index.Load(oracle.Values);
        for (int step = 0; step < steps; step++)
        {
            string id = "p" + rng.Next(pool);
            int rankBefore = index.RankOf(id);
            if (rng.Next(10) == 0)
            {
                // Removing an absent player must return false and report rank 0, matching what
                // RankOf gave just before.
                Assert.Equal(oracle.Remove(id), index.Remove(id, out int removedFrom));
                Assert.Equal(rankBefore, removedFrom);
                continue;
            }
            // Few distinct scores and times: many ties decided by the later parts of the key.
            var key = new RankKey(rng.Next(20), rng.Next(3), id);
            // Setting the identical key again counts as no change: Set must return false and give
            // the same rank before and after.
            bool changed = !oracle.TryGetValue(id, out var old) || old != key;
            oracle[id] = key;
            Assert.Equal(changed, index.Set(key, out int before, out int after));
            Assert.Equal((rankBefore, index.RankOf(id)), (before, after));
        }

        var sorted = oracle.Values.OrderBy(k => k).ToList();
        Assert.Equal(sorted.Count, index.Count);
        Assert.Equal(sorted, index.Range(0, sorted.Count));
        // Range takes a zero-based offset but ranks start at one, so the element at i has rank i +
        // 1.
        for (int i = 0; i < sorted.Count; i += 7)
            Assert.Equal(i + 1, index.RankOf(sorted[i].PlayerId));
        Assert.Equal(sorted.Skip(100).Take(50), index.Range(100, 50));
        Assert.Equal(0, index.RankOf("nobody"));
        Assert.False(index.TryRank("nobody", out _, out _));
        foreach (var id in oracle.Keys.Take(300))
        {
            Assert.True(index.TryRank(id, out var key, out int rank));
            Assert.Equal(oracle[id], key);
            Assert.Equal(index.RankOf(id), rank);
            Assert.True(index.TryGet(id, out var got));
            Assert.Equal(key, got);
        }
    }

    [Fact]
    public void Ids_that_differ_only_in_case_are_ordered_ordinally()
    {
        var index = new RankIndex();
        // Equal scores and times leave the id to decide, and ordinal order puts A (65) and B (66)
        // before a (97) and b (98).
        index.Load([new RankKey(5, 1, "a"), new RankKey(5, 1, "B"), new RankKey(5, 1, "b"), new RankKey(5, 1, "A")]);
        Assert.Equal(["A", "B", "a", "b"], index.Range(0, 10).Select(k => k.PlayerId));
    }

    [Fact]
    public void Load_of_many_keys_splits_into_chunks_and_keeps_ranks()
    {
        var keys = Enumerable.Range(0, 10 * RankIndex.ChunkSize + 17).Select(i => new RankKey(1_000_000 - i, 0, "id" + i)).ToList();
        var index = new RankIndex();
        index.Load(keys);
        Assert.Equal(5000 + 1, index.RankOf("id5000"));
        index.Set(new RankKey(2_000_000, 0, "id5000"));
        Assert.Equal(1, index.RankOf("id5000"));
        // Moving id5000 to the top pushes id4999 from rank 5000 to 5001, while id5001 keeps 5002
        // because the moved player was ahead of it before and after.
        Assert.Equal(5000 + 1, index.RankOf("id4999"));
        Assert.Equal(5001 + 1, index.RankOf("id5001"));
        Assert.Equal(keys.Count, index.RankOf("id" + (keys.Count - 1)));
    }

    [Fact]
    public async Task Readers_keep_reading_while_new_players_grow_the_map_and_the_pages()
    {
        // Past two pages of the id table (65536 players each) and through several growths of the id map,
        // loaded and then added one by one, with readers running all the while.
        var index = new RankIndex();
        index.Load(Enumerable.Range(0, 70_000).Select(i => new RankKey(i, 0, "l" + i)));
        using var stop = new CancellationTokenSource();
        int misses = 0;
        var readers = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The additions rank below the loaded players, so l69999 stays first and l0 stays
                // at 70000 throughout; a failed lookup gives rank 0 and counts as a miss.
                if (!index.TryRank("l69999", out var key, out int rank) || key.Score != 69_999 || rank < 1) Interlocked.Increment(ref misses);
                if (index.RankOf("l0") < 70_000) Interlocked.Increment(ref misses);
            }
        })).ToArray();
        const int added = 80_000;
        for (int i = 0; i < added; i++) index.Set(new RankKey(-1 - i, 0, "n" + i)); // each below all before it
        await stop.CancelAsync();
        await Task.WhenAll(readers);

        Assert.Equal(0, misses);
        Assert.Equal(70_000 + added, index.Count);
        Assert.Equal(1, index.RankOf("l69999"));
        Assert.Equal(70_000 + 1, index.RankOf("n0"));
        Assert.Equal(70_000 + added, index.RankOf("n" + (added - 1)));
        // Removing a player from the middle moves the last one up from 150000 to 149999.
        Assert.True(index.Remove("n40000"));
        Assert.Equal(70_000 + added - 1, index.RankOf("n" + (added - 1)));
        Assert.True(index.Set(new RankKey(1_000_000, 0, "n40000")));
        Assert.Equal(1, index.RankOf("n40000"));
        Assert.Equal(["n40000", "l69999", "l69998"], index.Range(0, 3).Select(k => k.PlayerId));
    }
}
