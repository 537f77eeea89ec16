using BenchmarkDotNet.Attributes;
using Tidefray.ScoreServer.Ranking;

namespace Tidefray.Benchmarks;

/// <summary>
/// The score service's in-memory board: own rank, one accepted post (remove old key, insert new)
/// and the top-100 walk, at board sizes from 10 thousand to 10 million players. Scores follow a
/// Pareto-like spread (many ties at low scores, as real boards have).
/// </summary>
[MemoryDiagnoser]
public class RankIndexBenchmarks
{
    private RankIndex _board = null!;
    private string[] _ids = null!;
    private int[] _scores = null!;
    private int _next;

    [Params(10_000, 100_000, 1_000_000, 10_000_000)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new System.Random(42);
        _ids = new string[Players];
        _scores = new int[Players];
        var keys = new RankKey[Players];
        for (int i = 0; i < Players; i++)
        {
            _ids[i] = "p" + (1000000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _scores[i] = (int)Math.Min(int.MaxValue, 10 / Math.Pow(1 - rng.NextDouble(), 1.2));
            keys[i] = new RankKey(_scores[i], rng.NextInt64(1_000_000), _ids[i]);
        }
        _board = new RankIndex();
        _board.Load(keys);
    }

    [Benchmark]
    public int OwnRank() => _board.RankOf(_ids[(int)((_next++ * 7919L) % Players)]);

    [Benchmark]
    public bool AcceptedPost()
    {
        int i = (int)((_next++ * 7919L) % Players);
        _scores[i] += 7;
        return _board.Set(new RankKey(_scores[i], 2_000_000 + _next, _ids[i]));
    }

    [Benchmark]
    public int Top100Walk() => _board.Range(0, 100).Count;
}
