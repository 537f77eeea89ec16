/*
 * Feeds the level manager damaged level text and checks which values of its stage table survive.
 * Each test starts a run scene in its own temporary directory with enemies off, then parses a
 * string directly, loads a registered "Levels/2" resource, or writes bad pauses straight into the
 * table. The assertions read the fields of the shared LevelManager and the lines the host has
 * logged. Level registrations and the enemy switch are static, so Dispose puts both back for
 * whichever test runs next.
 */
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>Level files that do not hold what they should: the stage table never takes a number that would stop or flood a fight.</summary>
public sealed class LevelFileCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-levels-").FullName;
    private readonly GameHost _host;
    private readonly LevelManager _lm;

    public LevelFileCheckTests()
    {
        _host = TestRunScene.Start(_dir, noEnemies: true);
        _lm = LevelManager.THIS!;
    }

    public void Dispose()
    {
        // The fallback test replaces "Levels/2" in the static registry; without this a later test
        // would load the damaged text.
        Tidefray.Game.Content.GameResources.RegisterLevels();
        _host.Dispose();
        DevSwitches.NoEnemies = false;
        // A file that is still open leaves the directory behind instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("ENEMY NaN/3")]
    [InlineData("ENEMY 4/Infinity")]
    [InlineData("ENEMY -Infinity/3")]
    [InlineData("ENEMY 1e1/3")]
    [InlineData("ENEMY 4/3E-1")]
    [InlineData("ENEMY 0x10/3")]
    [InlineData("ENEMY 4,5/3")]
    [InlineData("ENEMY ./3")]
    [InlineData("ENEMY 0/3")]      // a pause of 0
    [InlineData("ENEMY -2/3")]     // below 0
    [InlineData("ENEMY 4/0")]      // a firing interval of 0
    [InlineData("BOAT 0/0/100")]
    [InlineData("FLYENEMY 0/-1/3")]
    [InlineData("FOLLOWAIR 0/0/2/3/100")]
    public void NumbersThatAreNotPlainDecimalsAndPausesOfZeroOrLessAreMalformed(string line)
    {
        // Known good values first, all different from the bad rows, so that even a half-stored
        // line shows up in the comparison below.
        _lm.ProcessGameDataFromString("ENEMY 5/2.5\nFLYENEMY 0/6/3\nBOAT 0/12/100\nFOLLOWAIR 0/25/2/3/120");
        var before = (_lm.timeEnemyToRespawn, _lm.timeEnemyToShoot, _lm.timeBoatRespawn, _lm.timeEnemyFlyRespawn, _lm.timeAirFollowRespawn);
        // A line is taken whole or not at all: in "ENEMY 4/0" the 4 is valid, yet the enemy pause
        // has to stay at 5.
        var taken = _lm.ProcessGameDataFromString(line);
        Assert.Empty(taken);
        Assert.Equal(before, (_lm.timeEnemyToRespawn, _lm.timeEnemyToShoot, _lm.timeBoatRespawn, _lm.timeEnemyFlyRespawn, _lm.timeAirFollowRespawn));
        Assert.Single(_host.LogLines, l => l.Contains(line, StringComparison.Ordinal) && l.Contains("malformed"));
    }

    [Theory]
    [InlineData("ENEMY 4/3", 4f)]
    [InlineData("ENEMY +4.25/3", 4.25f)]
    [InlineData("ENEMY 0.5/3", 0.5f)]
    [InlineData("ENEMY 7./3", 7f)]
    public void PlainDecimalsAreTaken(string line, float pause)
    {
        Assert.Contains("ENEMY", _lm.ProcessGameDataFromString(line));
        Assert.Equal(pause, _lm.timeEnemyToRespawn);
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("no BOAT line")]
    [InlineData("malformed BOAT line")]
    [InlineData("empty file")]
    public void TheFirstFightFallsBackToItsStockValuesNeverToZeros(string damage)
    {
        string stock = LevelManager.FirstFightStock;
        switch (damage)
        {
            case "missing file": Resources.Register("Levels/2", () => null!); break;
            case "no BOAT line": Resources.RegisterText("Levels/2", string.Join("\n", stock.Split('\n').Where(l => !l.StartsWith("BOAT")))); break;
            // Replace changes nothing when the text is not found, so this literal has to match the
            // BOAT line of FirstFightStock.
            case "malformed BOAT line": Resources.RegisterText("Levels/2", stock.Replace("BOAT 1/18/100", "BOAT 0/NaN/100")); break;
            case "empty file": Resources.RegisterText("Levels/2", ""); break;
        }
        _lm.LoadDataFromLocal(LevelManager.FirstFightLevel);
        Assert.Equal((1, 18f, 100f), (_lm.isSpawnBoat, _lm.timeBoatRespawn, _lm.healthBoat));
        Assert.Equal((11f, 6f), (_lm.timeEnemyToRespawn, _lm.timeEnemyToShoot));
        Assert.Equal((1, 30f, 2.5f, 1, 60f), (_lm.isSpawnAirFollow, _lm.timeAirFollowRespawn, _lm.timeAirFollowShoot, _lm.countAirFollowShoot, _lm.healthAirFollow));
        Assert.Contains(_host.LogLines, l => l.Contains("Levels/2", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStockLinesAreTheShippedFirstFightFile()
    {
        // Registers the shipped files anew, so the comparison does not depend on what was
        // registered before.
        Tidefray.Game.Content.GameResources.RegisterLevels();
        var shipped = Resources.Load<TextAsset>("Levels/2")!.Text.Trim().Split('\n').Select(l => l.Trim());
        Assert.Equal(LevelManager.FirstFightStock.Split('\n'), shipped);
    }

    [Fact]
    public void NoWaveTimerFiresEveryFrameWhateverTheStageTableHolds()
    {
        // A table left at zeros (the way a damaged file used to leave it): boats would come every frame.
        _lm.timeBoatRespawn = 0f;
        _lm.timeEnemyToRespawn = -3f;
        _lm.isSpawnBoat = 0;
        _lm.isSpawnEnemy = 0;
        int starts = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            // A flag of 0 means the boat wave may start; StartWave has to keep it from returning
            // to 0 on every frame.
            if (_lm.isSpawnBoat == 0) { starts++; _lm.StartWave(LevelManager.Wave.Boat, 0); }
            _host.Step();
        }
        // Counts the 60 frames as one second: one start at once, then one per MinWavePause. Were
        // that pause 0.5, the limit would be 3.
        Assert.InRange(starts, 1, (int)(1f / LevelManager.MinWavePause) + 1);
    }
}
