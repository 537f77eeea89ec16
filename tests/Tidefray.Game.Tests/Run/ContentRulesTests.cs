/*
 * Guards the rules that tie the level files, map sets, spawn markers and phase deadlines together,
 * so that a content edit that would stall or unbalance a run fails here. ReadLevel parses level
 * files in a short-lived host of its own. The map, marker and deadline tests start a run scene and
 * keep its host in a field for Dispose. The last test also plays the first stage to compare real
 * map changes with the calculated bound.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>The run's content: the nine level files, the 19 map sets, the markers and the phase deadlines.</summary>
public sealed class ContentRulesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-content-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        DevSwitches.NoEnemies = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly string[] Keywords = { "ENEMY", "FLYENEMY", "BOAT", "AIR", "FOLLOWAIR", "SUBMARINE" };
    /// <summary>
    /// Runs parallel to Keywords: Counts[i] is the number of values on the Keywords[i] line, for
    /// example 5 for FOLLOWAIR. A new keyword needs an entry in both.
    /// </summary>
    private static readonly int[] Counts = { 2, 3, 3, 4, 5, 3 };

    /// <summary>
    /// Splits a line at its first space into keyword and values, so "BOAT 1/4/2" becomes BOAT with
    /// 1, 4 and 2. An unknown or repeated keyword fails at once, while a missing one is left for
    /// the caller to notice.
    /// </summary>
    private static Dictionary<string, float[]> ReadLevel(int level)
    {
        using var host = new GameHost();
        Tidefray.Game.Content.GameResources.RegisterLevels();
        var asset = Resources.Load<TextAsset>("Levels/" + level.ToString(CultureInfo.InvariantCulture));
        Assert.NotNull(asset);
        var lines = new Dictionary<string, float[]>();
        foreach (var raw in asset!.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.Trim().Split(' ', 2);
            Assert.Contains(parts[0], Keywords);
            Assert.False(lines.ContainsKey(parts[0]), $"level {level}: {parts[0]} twice");
            // The invariant culture keeps "1.5" readable on machines that use a decimal comma.
            lines[parts[0]] = parts[1].Split('/').Select(v => float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        }
        return lines;
    }

    public static TheoryData<int> Levels() => new() { 2, 4, 6, 8, 10, 12, 14, 16, 18 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_file_has_all_six_lines_with_sound_values(int level)
    {
        var l = ReadLevel(level);
        for (int i = 0; i < Keywords.Length; i++)
        {
            Assert.True(l.ContainsKey(Keywords[i]), $"level {level} lacks {Keywords[i]}");
            Assert.Equal(Counts[i], l[Keywords[i]].Length);
        }
        // Fire intervals above 1 s: the delay is the base plus −1 to 2, and a delay at or below 0 fires every frame.
        Assert.True(l["ENEMY"][1] > 1f);
        Assert.True(l["FLYENEMY"][2] > 1f);
        Assert.True(l["AIR"][2] > 1f);
        Assert.True(l["FOLLOWAIR"][2] > 1f);
        // Pauses above 0, busy flags 0 or 1, submarines per wave 0 to 4.
        Assert.True(l["ENEMY"][0] > 0f && l["FLYENEMY"][1] > 0f && l["BOAT"][1] > 0f && l["FOLLOWAIR"][1] > 0f && l["SUBMARINE"][1] > 0f);
        foreach (var k in new[] { "FLYENEMY", "BOAT", "AIR", "FOLLOWAIR", "SUBMARINE" }) Assert.Contains(l[k][0], new[] { 0f, 1f });
        Assert.InRange(l["SUBMARINE"][2], 0f, 4f);
    }

    [Fact]
    public void The_enemy_mix_ramps_up_over_the_stages()
    {
        // Index 0 is level file 2 and index 8 is file 18, so index k is stage k + 1, as the
        // messages count.
        var stages = new[] { 2, 4, 6, 8, 10, 12, 14, 16, 18 }.Select(ReadLevel).ToList();
        for (int k = 1; k < stages.Count; k++)
        {
            var a = stages[k - 1];
            var b = stages[k];
            Assert.True(b["ENEMY"][0] <= a["ENEMY"][0] && b["ENEMY"][1] <= a["ENEMY"][1], $"stage {k + 1}: gunmen come slower");
            // A first value of 0 means the kind is switched on and 1 that it is off. ENEMY is not
            // counted because its first value is a pause, not a flag.
            int On(Dictionary<string, float[]> s) => new[] { "FLYENEMY", "BOAT", "AIR", "FOLLOWAIR", "SUBMARINE" }.Count(x => s[x][0] == 0f);
            Assert.True(On(b) >= On(a), $"stage {k + 1} switches a kind off");
            Assert.True(b["SUBMARINE"][2] >= a["SUBMARINE"][2]);
        }
        // By the last stage all five optional kinds must be on.
        Assert.Equal(5, new[] { "FLYENEMY", "BOAT", "AIR", "FOLLOWAIR", "SUBMARINE" }.Count(x => stages[^1][x][0] == 0f));
    }

    [Fact]
    public void Every_map_set_leads_with_two_pieces_and_sets_1_to_18_hold_one_transition()
    {
        _host = TestRunScene.Start(_dir);
        var lm = LevelManager.THIS!;
        Assert.Equal(19, lm.gameMapState.Length);
        // Remembers which set first used a looping tag, so the same tag turning up in another set
        // fails.
        var tagOwner = new Dictionary<string, int>();
        for (int n = 0; n < 19; n++)
        {
            var set = lm.gameMapState[n];
            Assert.Equal(n == 0, set.ActiveSelf);
            var pieces = set.GetComponentsInChildren<ObjectPoolingMap>(includeInactive: true);
            // Set 0 needs two lead pieces and two map pieces; the others also need one transition.
            Assert.Equal(2, pieces.Count(p => p.GameObject.Tag == "FirstMap" + n));
            Assert.Equal(n == 0 ? 0 : 1, pieces.Count(p => p.GameObject.Tag == "Transition"));
            Assert.Equal(2, pieces.Count(p => p.GameObject.Tag == "Map" + n));
            foreach (var p in pieces)
            {
                // A piece counts as gone at x = −width with its middle there: it must be off the widest screen by then.
                Assert.True(p.lenghtSprite / 2f > 6.3f, $"{p.GameObject.Tag} of set {n} is only {p.lenghtSprite} wide");
                Assert.Contains(p.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), r => r.Sprite is not null);
                if (p.GameObject.Tag == "Transition") continue;
                // Looping tags belong to one set, so no piece lines up behind another set's.
                if (tagOwner.TryGetValue(p.GameObject.Tag, out int owner)) Assert.Equal(n, owner);
                tagOwner[p.GameObject.Tag] = n;
            }
        }
        Assert.Equal(9, lm.weather.Transform.ChildCount);
    }

    [Fact]
    public void Markers_sit_where_the_waves_need_them()
    {
        _host = TestRunScene.Start(_dir);
        var lm = LevelManager.THIS!;
        var end = lm.pointEnemyDestroyed.Transform.Position;
        Assert.True(end.X < -6.86f);
        // The 0.5 is taken off the end marker's height to get the lowest target a walker heads
        // for, which must stay at 1.5 or higher.
        Assert.True(end.Y - 0.5f >= 1.5f, "walkers must keep firing at the lowest walking target");
        Assert.Equal(11, lm.spawnEnemys.Length);
        foreach (var s in lm.spawnEnemys.Select(m => m.Transform.Position))
        {
            // Gunmen must start to the right of the end marker, or they would begin past their
            // destination.
            Assert.InRange(s.X, end.X, 7.8f);
            Assert.InRange(s.Y, 1f, 4.86f);
            Assert.InRange(s.Y, MapLayout.ShoreFrontY, MapLayout.ShoreBackY);
        }
        Assert.Equal(4, lm.spawnSubMarine.Length);
        foreach (var s in lm.spawnSubMarine.Select(m => m.Transform.Position)) Assert.True(s.Y > -6f && s.Y < -2.5f);
    }

    [Fact]
    public void The_deadlines_outlast_the_measured_map_changes()
    {
        var t = MapLayout.PhaseDeadlines();
        float worst = MapLayout.WorstMapChangeSeconds;
        Assert.True(worst < 7f, "the weapon pick opens only before clock 7 s");
        for (int k = 0; k < 9; k++)
        {
            // Odd entries end interludes and even ones end fights: stage 1 uses t[1] and t[2],
            // stage 9 uses t[17] and t[18]. The array therefore needs at least 19 entries.
            float interlude = t[2 * k + 1], fight = t[2 * k + 2];
            Assert.True(interlude > worst + 2f);
            Assert.True(fight > interlude + worst + 20f, $"stage {k + 1}: the fight is too short");
            Assert.True(fight > 30f + 5f, $"stage {k + 1} gets no mines");
            // t[2 * k] is the previous stage's fight deadline; stage 1 has none, so it is skipped.
            if (k > 0) Assert.True(fight > t[2 * k], "later fights last longer");
        }

        // Measure the first stage's two map changes with the boat at the left wall (the slowest scroll).
        _host = TestRunScene.Start(_dir, frameTime: 0.05f);
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        // 2000 steps of 0.05 s allow up to 100 s of game time before the wait gives up.
        Assert.True(_host.RunUntil(() => lm.checkGameState == 1, 2000));
        float toInterlude = lm.timePlayingGame;
        Assert.True(_host.RunUntil(() => lm.checkGameState == 2, 2000));
        // The clock is not reset when the interlude ends at t[1], so that deadline is subtracted
        // to get the length of the second map change alone.
        float toFight = lm.timePlayingGame - t[1];
        Assert.True(toInterlude <= worst && toFight <= worst, $"measured {toInterlude:F2} s and {toFight:F2} s against the bound {worst:F2} s");
        Assert.True(toInterlude < t[1] && toInterlude < 7f);
        // The fight really starts at t[1] + toFight, and more than 20 s must remain from there to
        // its deadline.
        Assert.True(t[2] > t[1] + toFight + 20f);
    }
}
