using Tidefray.Engine;
namespace Tidefray.Game.Profile;

/// <summary>
/// The missions of mission levels 1 to 23 as the first run writes them (every done flag 0), and the final level
/// that follows them: the level reached once every stock mission is done. It has no mission file and nothing left
/// to do but play; its displays show the whole set as done and it never rises.
/// </summary>
public static class StockMissions
{
    public const int LastLevel = 23;

    /// <summary>The level after the last stock level, where progression ends.</summary>
    public const int FinalLevel = LastLevel + 1;

    /// <summary>
    /// What the final level shows in its four slots: every line done, never written to a file. The type codes only
    /// pick the (done) icons: the stage flag, kills, coins and points.
    /// </summary>
    public static readonly string FinalText = string.Join("\n",
        "Mission1/1/11/1/ALL 23 MISSION LEVELS DONE",
        "Mission2/1/10/1/EVERY MISSION COMPLETE",
        "Mission3/1/5/1/NO MORE MISSIONS TO PLAY",
        "Mission4/1/8/1/PLAY ON FOR THE BEST SCORE");

    /// <summary>
    /// Brings a stored "LevelMission" outside 1 to <see cref="FinalLevel"/> (a damaged or hand-edited profile) back
    /// into range, with one log line, so no screen shows a level that has no missions and can never rise. The
    /// level of a new profile (no key yet) is left to the first-run rule.
    /// </summary>
    public static void NormaliseStoredLevel()
    {
        if (!PlayerPrefs.HasKey("LevelMission")) return;
        int level = PlayerPrefs.GetInt("LevelMission");
        int fixedLevel = Math.Clamp(level, 1, FinalLevel);
        if (fixedLevel == level) return;
        Log.Write(FormattableString.Invariant($"LevelMission {level} is out of range: set to {fixedLevel}"));
        PlayerPrefs.SetInt("LevelMission", fixedLevel);
        PlayerPrefs.Save();
    }

    private static readonly (int code, int target, string text)[][] Table =
    {
        new[] { (2, 10, "KILL 10 ENEMIES IN 1 GAME"), (1, 1, "REACH STAGE 2"), (4, 10, "EARN 10 COINS IN 1 GAME"), (6, 10, "JUMP 10 TIMES IN 1 GAME") },
        new[] { (10, 50, "ACCUMMULATE 50 KILLS"), (7, 15, "DIVE 15 TIMES IN 1 GAME"), (9, 1, "UPGRADE WEAPON:PISTOL 1STAR"), (8, 2000, "GET 2000 POINTS IN 1 GAME") },
        new[] { (4, 50, "EARN 50 COINS IN 1 GAME"), (7, 20, "DIVE 20 TIMES IN 1 GAME"), (5, 200, "ACCUMMULATE 200 COINS"), (6, 20, "JUMP 20 TIMES IN 1 GAME") },
        new[] { (5, 400, "ACCUMMULATE 400 COINS"), (7, 20, "DIVE 20 TIMES IN 1 GAME"), (13, 2, "UPGRADE WEAPON:PISTOL 2STAR"), (6, 10, "JUMP 10 TIMES IN 1 GAME") },
        new[] { (4, 80, "EARN 80 COINS IN 1 GAME"), (1, 1, "REACH STAGE 2"), (15, 1, "UPGRADE WEAPON:ROCKET 1STAR"), (6, 30, "JUMP 30 TIMES IN 1 GAME") },
        new[] { (2, 30, "KILL 30 ENEMIES IN 1 GAME"), (8, 4000, "GET 4000 POINTS IN 1 GAME"), (4, 90, "EARN 90 COINS IN 1 GAME"), (6, 30, "JUMP 30 TIMES IN 1 GAME") },
        new[] { (2, 40, "KILL 40 ENEMIES IN 1 GAME"), (8, 5000, "GET 5000 POINTS IN 1 GAME"), (4, 110, "EARN 110 COINS IN 1 GAME"), (6, 50, "JUMP 50 TIMES IN 1 GAME") },
        new[] { (4, 140, "EARN 140 COINS IN 1 GAME"), (8, 6000, "GET 6000 POINTS IN 1 GAME"), (16, 3, "UPGRADE WEAPON:ROCKET 3STAR"), (6, 60, "JUMP 60 TIMES IN 1 GAME") },
        new[] { (10, 150, "ACCUMMULATE 150 KILLS"), (8, 8500, "GET 8500 POINTS IN 1 GAME"), (4, 150, "EARN 150 COINS IN 1 GAME"), (6, 55, "JUMP 55 TIMES IN 1 GAME") },
        new[] { (2, 25, "KILL 25 ENEMIES IN 1 GAME"), (7, 30, "DIVE 30 TIMES IN 1 GAME"), (8, 9000, "GET 9000 POINTS IN 1 GAME"), (6, 20, "JUMP 20 TIMES IN 1 GAME") },
        new[] { (4, 180, "EARN 180 COINS IN 1 GAME"), (7, 40, "DIVE 40 TIMES IN 1 GAME"), (17, 5, "UPGRADE WEAPON:ROCKET 5STAR"), (6, 59, "JUMP 59 TIMES IN 1 GAME") },
        new[] { (2, 50, "KILL 50 ENEMIES IN 1 GAME"), (11, 5, "REACH STAGE 3"), (4, 250, "EARN 250 COINS IN 1 GAME"), (8, 11000, "GET 11000 POINTS IN 1 GAME") },
        new[] { (2, 60, "KILL 60 ENEMIES IN 1 GAME"), (12, 7, "REACH STAGE 4"), (5, 500, "ACCUMMULATE 500 COINS"), (6, 50, "JUMP 50 TIMES IN 1 GAME") },
        new[] { (4, 200, "EARN 200 COINS IN 1 GAME"), (7, 60, "DIVE 60 TIMES IN 1 GAME"), (5, 500, "ACCUMMULATE 500 COINS"), (6, 60, "JUMP 60 TIMES IN 1 GAME") },
        new[] { (10, 200, "ACCUMMULATE 200 KILLS"), (8, 5000, "GET 5000 POINTS IN 1 GAME"), (4, 120, "EARN 120 COINS IN 1 GAME"), (6, 69, "JUMP 69 TIMES IN 1 GAME") },
        new[] { (8, 6000, "GET 6000 POINTS IN 1 GAME"), (7, 50, "DIVE 50 TIMES IN 1 GAME"), (14, 5, "UPGRADE WEAPON:PISTOL 5STARS"), (6, 39, "JUMP 39 TIMES IN 1 GAME") },
        new[] { (4, 120, "EARN 120 COINS IN 1 GAME"), (11, 5, "REACH STAGE 3"), (18, 1, "UPGRADE WEAPON:FLAME-THROWER 1STARS"), (6, 49, "JUMP 49 TIMES IN 1 GAME") },
        new[] { (10, 200, "ACCUMMULATE 200 KILLS"), (4, 150, "EARN 150 COINS IN 1 GAME"), (19, 2, "UPGRADE WEAPON:FLAME-THROWER 2STARS"), (6, 55, "JUMP 55 TIMES IN 1 GAME") },
        new[] { (2, 80, "KILL 80 ENEMIES IN 1 GAME"), (11, 5, "REACH STAGE 3"), (4, 100, "EARN 100 COINS IN 1 GAME"), (6, 40, "JUMP 40 TIMES IN 1 GAME") },
        new[] { (10, 400, "ACCUMMULATE 400 KILLS"), (4, 160, "EARN 160 COINS IN 1 GAME"), (20, 5, "UPGRADE WEAPON:FLAME-THROWER 5STARS"), (6, 65, "JUMP 65 TIMES IN 1 GAME") },
        new[] { (4, 160, "EARN 160 COINS IN 1 GAME"), (8, 6500, "GET 6500 POINTS IN 1 GAME"), (21, 3, "UPGRADE WEAPON:SHOTGUN 3STAR"), (6, 70, "JUMP 70 TIMES IN 1 GAME") },
        new[] { (10, 150, "ACCUMMULATE 150 KILLS"), (7, 25, "DIVE 25 TIMES IN 1 GAME"), (22, 5, "UPGRADE WEAPON:SHOTGUN 5STAR"), (8, 4000, "GET 4000 POINTS IN 1 GAME") },
        new[] { (4, 190, "EARN 190 COINS IN 1 GAME"), (7, 45, "DIVE 45 TIMES IN 1 GAME"), (23, 5, "UPGRADE WEAPON:MACHINEGUN 5STAR"), (6, 19, "JUMP 19 TIMES IN 1 GAME") },
    };

    /// <summary>The mission text of a level (1 to 23): four lines "MissionN/0/code/target/DESCRIPTION" joined by "\n".</summary>
    public static string TextOf(int level)
    {
        if (level < 1 || level > LastLevel) throw new ArgumentOutOfRangeException(nameof(level), $"Stock missions exist for levels 1 to {LastLevel}.");
        var rows = Table[level - 1];
        var lines = new string[4];
        for (int i = 0; i < 4; i++)
        {
            var (code, target, text) = rows[i];
            lines[i] = FormattableString.Invariant($"Mission{i + 1}/0/{code}/{target}/{text}");
        }
        return string.Join("\n", lines);
    }
}
