using Tidefray.Engine;
using System.Globalization;

namespace Tidefray.Game.Run;

// The stage table: the enemy mix and pacing of the coming fight, read from the level file "Levels/" + level.
public partial class LevelManager
{
    public float timeEnemyToRespawn;
    public float timeEnemyToShoot;
    public int isSpawnEnemyFly;
    public float timeEnemyFlyRespawn;
    public float timeEnenmyFlyShoot;
    public int isSpawnBoat;
    public float timeBoatRespawn;
    public float healthBoat;
    public int isSpawnAir;
    public float timeAirRespawn;
    public float timeAirShoot;
    public float healthAir;
    public int isSpawnAirFollow;
    public float timeAirFollowRespawn;
    public float timeAirFollowShoot;
    public int countAirFollowShoot;
    public float healthAirFollow;
    public int isSpawnSubMarine;
    public float timeSubMarineRespawn;
    public int numberSpawnOneWay;

    /// <summary>Most submarines one wave can place: there are four surfacing points.</summary>
    public const int MaxSubmarinesPerWave = 4;

    private static readonly string[] Keywords = { "ENEMY", "FLYENEMY", "BOAT", "AIR", "FOLLOWAIR", "SUBMARINE" };

    /// <summary>The level of the first fight, whose file has no earlier stage to fall back on.</summary>
    public const int FirstFightLevel = 2;

    /// <summary>The first fight's stock lines: what a missing or malformed line of that file falls back to.</summary>
    public static readonly string FirstFightStock = string.Join("\n",
        "ENEMY 11/6",
        "FLYENEMY 1/12/4",
        "BOAT 1/18/100",
        "AIR 1/20/4/100",
        "FOLLOWAIR 1/30/2.5/1/60",
        "SUBMARINE 1/15/0");

    /// <summary>
    /// Loads the level file of a stage (one retry); when it is still missing the stage keeps the previous values.
    /// The first fight's file has no previous stage: what it lacks comes from its stock lines.
    /// </summary>
    public void LoadDataFromLocal(int currentLevel)
    {
        string path = "Levels/" + currentLevel.ToString(CultureInfo.InvariantCulture);
        var asset = Resources.Load<TextAsset>(path) ?? Resources.Load<TextAsset>(path);
        bool first = currentLevel == FirstFightLevel;
        if (asset is null)
        {
            if (first)
            {
                Log.Write($"Level file {path} is missing; the first fight takes its stock values");
                ProcessGameDataFromString(FirstFightStock);
            }
            else Log.Write($"Level file {path} is missing; the stage keeps the previous stage's values");
            return;
        }
        var taken = ProcessGameDataFromString(asset.Text);
        if (!first || taken.Count == Keywords.Length) return;
        // Every keyword the file did not set well is taken from the stock lines, never left at zero.
        foreach (var line in FirstFightStock.Split('\n'))
        {
            string keyword = KeywordOf(line)!;
            if (taken.Contains(keyword)) continue;
            Log.Write($"Level file {path} has no valid {keyword} line; the first fight takes the stock \"{line}\"");
            ApplyLine(keyword, ValuesOf(line, keyword));
        }
    }

    private static string? KeywordOf(string line)
    {
        foreach (var k in Keywords)
            if (line.StartsWith(k, StringComparison.Ordinal)) return k;
        return null;
    }

    private static string[] ValuesOf(string line, string keyword) => line.Replace(keyword, "").Trim().Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads keyword lines into the stage table. A line that lacks values, holds one that is not a plain decimal
    /// number ("NaN", "Infinity" and exponent forms are not), or a pause of 0 or less, changes nothing and is
    /// reported once; a later line of the same keyword wins. Gives the keywords set by a valid line.
    /// </summary>
    public HashSet<string> ProcessGameDataFromString(string mapText)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in mapText.Split('\n'))
        {
            if (line.Length == 0) continue;
            string? keyword = KeywordOf(line);
            if (keyword is null) continue;
            if (ApplyLine(keyword, ValuesOf(line, keyword))) taken.Add(keyword);
            else Log.Write($"Level line \"{line.TrimEnd('\r')}\" is malformed and was skipped");
        }
        return taken;
    }

    private bool ApplyLine(string keyword, string[] v)
    {
        switch (keyword)
        {
            case "ENEMY":
                if (!P(v, 0, out var a) || !P(v, 1, out var b)) return false;
                timeEnemyToRespawn = a; timeEnemyToShoot = b;
                return true;
            case "FLYENEMY":
                if (!I(v, 0, out var f) || !P(v, 1, out var fa) || !P(v, 2, out var fb)) return false;
                isSpawnEnemyFly = f; timeEnemyFlyRespawn = fa; timeEnenmyFlyShoot = fb;
                return true;
            case "BOAT":
                if (!I(v, 0, out var bf) || !P(v, 1, out var ba) || !R(v, 2, out var bh)) return false;
                isSpawnBoat = bf; timeBoatRespawn = ba; healthBoat = bh;
                return true;
            case "AIR":
                if (!I(v, 0, out var af) || !P(v, 1, out var aa) || !P(v, 2, out var ab) || !R(v, 3, out var ah)) return false;
                isSpawnAir = af; timeAirRespawn = aa; timeAirShoot = ab; healthAir = ah;
                return true;
            case "FOLLOWAIR":
                if (!I(v, 0, out var ff) || !P(v, 1, out var fr) || !P(v, 2, out var fs) || !I(v, 3, out var fn) || !R(v, 4, out var fh)) return false;
                isSpawnAirFollow = ff; timeAirFollowRespawn = fr; timeAirFollowShoot = fs; countAirFollowShoot = fn; healthAirFollow = fh;
                return true;
            default: // SUBMARINE
                if (!I(v, 0, out var sf) || !P(v, 1, out var sr) || !I(v, 2, out var sn)) return false;
                isSpawnSubMarine = sf; timeSubMarineRespawn = sr;
                // More than four would make the draw of distinct surfacing points loop for ever.
                numberSpawnOneWay = Math.Clamp(sn, 0, MaxSubmarinesPerWave);
                return true;
        }
    }

    /// <summary>A real value: a plain decimal number ("12", "-3.5", "0.25"), finite.</summary>
    private static bool R(string[] v, int i, out float value)
    {
        value = 0f;
        if (i >= v.Length) return false;
        var s = v[i].AsSpan().Trim();
        if (!IsPlainDecimal(s)) return false;
        return float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>A pause or interval: a real value above 0 (a timer of 0 would fire every frame).</summary>
    private static bool P(string[] v, int i, out float value) => R(v, i, out value) && value > 0f;

    internal static bool IsPlainDecimal(ReadOnlySpan<char> s)
    {
        int i = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? 1 : 0;
        int digits = 0, points = 0;
        for (; i < s.Length; i++)
        {
            if (s[i] >= '0' && s[i] <= '9') digits++;
            else if (s[i] == '.' && points++ == 0) { }
            else return false;
        }
        return digits > 0;
    }

    private static bool I(string[] v, int i, out int value)
    {
        value = 0;
        return i < v.Length && int.TryParse(v[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
