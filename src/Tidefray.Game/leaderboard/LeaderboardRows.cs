using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>One ranking row as the screens show it.</summary>
public readonly record struct RankRow(int Rank, string Name, string Avatar, int Score, string Id);

/// <summary>
/// Reading the score service's answers for the screens. A row that does not split into its four fields, or whose
/// score (or rank) is not a whole number, is skipped with a log line; the rest is shown.
/// </summary>
public static class LeaderboardRows
{
    /// <summary>Rows "name;avatar;score;facebookID", each ended by "\n" (the piece after the last "\n" is not a row), ranked from 1 in order.</summary>
    public static List<RankRow> Ranking(string text)
    {
        var rows = new List<RankRow>();
        if (string.IsNullOrEmpty(text) || text == "null") return rows;
        var pieces = text.Split('\n');
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var f = pieces[i].Split(';');
            if (f.Length != 4 || !TryWhole(f[2], out int score))
            {
                Log.Write("Leaderboard: skipped a row that does not read: \"" + Short(pieces[i]) + "\"");
                continue;
            }
            rows.Add(new RankRow(i + 1, f[0], f[1], score, f[3]));
        }
        return rows;
    }

    /// <summary>The own-rank answer "rank;name;avatar;score"; null when it does not read.</summary>
    public static RankRow? MyRank(string text)
    {
        var f = (text ?? "").TrimEnd('\n').Split(';');
        if (f.Length != 4 || !TryWhole(f[0], out int rank) || !TryWhole(f[3], out int score) || rank < 1)
        {
            Log.Write("Leaderboard: the own rank does not read: \"" + Short(text ?? "") + "\"");
            return null;
        }
        return new RankRow(rank, f[1], f[2], score, NProfileManager.id);
    }

    /// <summary>A level's top list: a JSON array of {"name","score","avatar","facebookID"}; anything else gives no rows.</summary>
    public static List<RankRow> LevelTop(string text)
    {
        var rows = new List<RankRow>();
        if (!Json.TryParse(text, out var value) || value is not List<object?> list) return rows;
        foreach (var item in list)
        {
            if (item is not Dictionary<string, object?> map) continue;
            string Get(string key) => map.TryGetValue(key, out var v) ? Json.AsText(v) : "";
            if (!TryWhole(Get("score"), out int score))
            {
                Log.Write("Leaderboard: skipped a level row whose score is not a whole number");
                continue;
            }
            rows.Add(new RankRow(rows.Count + 1, Get("name"), Get("avatar"), score, Get("facebookID")));
        }
        return rows;
    }

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Short(string text) => text.Length > 80 ? text[..80] + "…" : text;
}
