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

    /// <summary>Loads the level file of a stage (one retry); when it is still missing the stage keeps the previous values.</summary>
    public void LoadDataFromLocal(int currentLevel)
    {
        string path = "Levels/" + currentLevel.ToString(CultureInfo.InvariantCulture);
        var asset = Resources.Load<TextAsset>(path) ?? Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Write($"Level file {path} is missing; the stage keeps the previous stage's values");
            return;
        }
        ProcessGameDataFromString(asset.Text);
    }

    /// <summary>
    /// Reads keyword lines into the stage table. A line that lacks values or holds one that does not convert
    /// changes nothing and is reported once; a later line of the same keyword wins.
    /// </summary>
    public void ProcessGameDataFromString(string mapText)
    {
        foreach (var line in mapText.Split('\n'))
        {
            if (line.Length == 0) continue;
            string? keyword = null;
            foreach (var k in Keywords)
            {
                if (line.StartsWith(k, StringComparison.Ordinal)) { keyword = k; break; }
            }
            if (keyword is null) continue;
            var values = line.Replace(keyword, "").Trim().Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (!ApplyLine(keyword, values)) Log.Write($"Level line \"{line.TrimEnd('\r')}\" is malformed and was skipped");
        }
    }

    private bool ApplyLine(string keyword, string[] v)
    {
        switch (keyword)
        {
            case "ENEMY":
                if (!R(v, 0, out var a) || !R(v, 1, out var b)) return false;
                timeEnemyToRespawn = a; timeEnemyToShoot = b;
                return true;
            case "FLYENEMY":
                if (!I(v, 0, out var f) || !R(v, 1, out var fa) || !R(v, 2, out var fb)) return false;
                isSpawnEnemyFly = f; timeEnemyFlyRespawn = fa; timeEnenmyFlyShoot = fb;
                return true;
            case "BOAT":
                if (!I(v, 0, out var bf) || !R(v, 1, out var ba) || !R(v, 2, out var bh)) return false;
                isSpawnBoat = bf; timeBoatRespawn = ba; healthBoat = bh;
                return true;
            case "AIR":
                if (!I(v, 0, out var af) || !R(v, 1, out var aa) || !R(v, 2, out var ab) || !R(v, 3, out var ah)) return false;
                isSpawnAir = af; timeAirRespawn = aa; timeAirShoot = ab; healthAir = ah;
                return true;
            case "FOLLOWAIR":
                if (!I(v, 0, out var ff) || !R(v, 1, out var fr) || !R(v, 2, out var fs) || !I(v, 3, out var fn) || !R(v, 4, out var fh)) return false;
                isSpawnAirFollow = ff; timeAirFollowRespawn = fr; timeAirFollowShoot = fs; countAirFollowShoot = fn; healthAirFollow = fh;
                return true;
            default: // SUBMARINE
                if (!I(v, 0, out var sf) || !R(v, 1, out var sr) || !I(v, 2, out var sn)) return false;
                isSpawnSubMarine = sf; timeSubMarineRespawn = sr;
                // More than four would make the draw of distinct surfacing points loop for ever.
                numberSpawnOneWay = Math.Clamp(sn, 0, MaxSubmarinesPerWave);
                return true;
        }
    }

    private static bool R(string[] v, int i, out float value)
    {
        value = 0f;
        return i < v.Length && float.TryParse(v[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static bool I(string[] v, int i, out int value)
    {
        value = 0;
        return i < v.Length && int.TryParse(v[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
