namespace Tidefray.ScoreServer.Ranking;

/// <summary>
/// A player's place on a board: higher score first, then whoever reached that score first,
/// then the id in ordinal order. Every list, rank and SQL ORDER BY uses this one order, so a
/// rank never contradicts the position in a list.
/// </summary>
internal readonly record struct RankKey(int Score, long ScoreAt, string PlayerId) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        int c = other.Score.CompareTo(Score);
        if (c != 0) return c;
        c = ScoreAt.CompareTo(other.ScoreAt);
        if (c != 0) return c;
        return string.CompareOrdinal(PlayerId, other.PlayerId);
    }
}
