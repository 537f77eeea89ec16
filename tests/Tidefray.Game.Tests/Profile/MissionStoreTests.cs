/*
 * Pins how the mission store reads, counts, repairs and rewrites the Base64 mission files. A test
 * first puts a file in the fixture's data folder, then creates the store, which loads the level
 * named by the "LevelMission" preference, and then feeds it event codes through CheckMission.
 * Results are read from the store's arrays, indexed by zero-based slot, and from the file on disk.
 */
using System.Text;
using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Tests.Profile;

public class MissionStoreTests : IDisposable
{
    private readonly ProfileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The preference has to be set before AddComponent, because the tests find the store loaded as
    /// soon as this returns. A mission file must likewise be written before the call, or the store
    /// rebuilds it from stock.
    /// </summary>
    private static ReadWriteTextMission NewStore(int level)
    {
        PlayerPrefs.SetInt("LevelMission", level);
        return new GameObject("store").AddComponent<ReadWriteTextMission>();
    }

    private static void WriteStock(int level) => MissionFile.Write(level.ToString(), StockMissions.TextOf(level));

    [Fact]
    public void FileIsBase64OfTheUtf8TextWithOneLineEnd()
    {
        WriteStock(1);
        var content = File.ReadAllText(MissionFile.PathOf(1));
        Assert.EndsWith("\n", content);
        // A mission line is name/done/code/target/text. The four lines are joined by "\n" with
        // none after the last, and the closing line end is added after encoding, so it is not part
        // of the Base64.
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(
            "Mission1/0/2/10/KILL 10 ENEMIES IN 1 GAME\nMission2/0/1/1/REACH STAGE 2\nMission3/0/4/10/EARN 10 COINS IN 1 GAME\nMission4/0/6/10/JUMP 10 TIMES IN 1 GAME")) + "\n", content);
        Assert.EndsWith("/ms7.txt", MissionFile.PathOf(7));
    }

    [Fact]
    public void ReachingStageTwoCompletesTheMissionAndRewritesTheFile()
    {
        WriteStock(1);
        var store = NewStore(1);
        store.CheckMission(1);
        // CheckMission takes an event code while this list holds slots: code 1 belongs to
        // Mission2, so slot 1 is recorded.
        Assert.Equal(new[] { 1 }, store.numberMissionComplete);
        var lines = MissionFile.Read(1).Split('\n');
        Assert.Equal("Mission2/1/1/1/REACH STAGE 2", lines[1]);
        Assert.Equal("Mission1/0/2/10/KILL 10 ENEMIES IN 1 GAME", lines[0]);
        // Reporting a finished mission again must not list its slot twice.
        store.CheckMission(1);
        Assert.Single(store.numberMissionComplete);
    }

    [Fact]
    public void CountsReachTheTargetOneReportAtATime()
    {
        WriteStock(1);
        var store = NewStore(1);
        // Code 4 is Mission3, slot 2, with target 10: nine reports leave it open at 9 and the
        // tenth completes it.
        for (int i = 0; i < 9; i++) store.CheckMission(4);
        Assert.Empty(store.numberMissionComplete);
        Assert.Equal(9, store.ProgressOf(2));
        store.CheckMission(4);
        Assert.Equal(new[] { 2 }, store.numberMissionComplete);
    }

    [Fact]
    public void OneCoinMovesBothCoinMissionsOfLevelThree()
    {
        WriteStock(3);
        var store = NewStore(3);
        // The two coin missions listen to different codes, so one coin is sent as two reports, and
        // slots 0 and 2 each move by one.
        store.CheckMission(4);
        store.CheckMission(5);
        Assert.Equal(1, store.ProgressOf(0));
        Assert.Equal(1, store.ProgressOf(2));
    }

    [Theory]
    // Reached-milestone codes complete on one report whatever their stock target.
    [InlineData(12, 11)] // REACH STAGE 3, target 5
    [InlineData(13, 12)] // REACH STAGE 4, target 7
    [InlineData(4, 13)]  // PISTOL 2STAR, target 2
    [InlineData(23, 23)] // MACHINEGUN 5STAR, target 5
    public void MilestoneMissionsCompleteOnTheirReport(int level, int code)
    {
        WriteStock(level);
        var store = NewStore(level);
        store.CheckMission(code);
        Assert.Single(store.numberMissionComplete);
    }

    [Fact]
    public void DoneMissionsFromEarlierRunsStayDoneAndIgnoreReports()
    {
        MissionFile.Write("1", StockMissions.TextOf(1).Replace("Mission1/0/", "Mission1/1/"));
        var store = NewStore(1);
        // Twenty reports exceed the target of 10, so an empty list shows that the code is ignored,
        // not that the count fell short. A done mission has no entry in orderMissionOneLevel,
        // which leaves three of four.
        for (int i = 0; i < 20; i++) store.CheckMission(2);
        Assert.Empty(store.numberMissionComplete);
        Assert.False(store.orderMissionOneLevel.ContainsKey(2));
        Assert.Equal(3, store.orderMissionOneLevel.Count);
    }

    [Theory]
    [InlineData("missing", "missing")]
    [InlineData("empty", "empty")]
    [InlineData("not base64 !!", "not Base64")]
    [InlineData("bad field", "damaged")]
    [InlineData("three lines", "no Mission4 line")]
    [InlineData("leading space", "no Mission1 line")]
    public void DamagedFilesOfTheCurrentLevelAreRebuiltFromTheStockMissions(string damage, string said)
    {
        // "missing" has no case on purpose of the data: the fixture's folder starts empty, so no
        // file exists. The last three cases are valid Base64 and fail later, when the decoded
        // lines are parsed.
        switch (damage)
        {
            case "empty": File.WriteAllText(MissionFile.PathOf(1), ""); break;
            case "not base64 !!": File.WriteAllText(MissionFile.PathOf(1), damage); break;
            case "bad field": MissionFile.Write("1", StockMissions.TextOf(1).Replace("Mission1/0/2/", "Mission1/x/2/")); break;
            case "three lines": MissionFile.Write("1", string.Join("\n", StockMissions.TextOf(1).Split('\n').Take(3))); break;
            // The space lands before "Mission1" in the decoded text, so the first line no longer
            // begins with its name.
            case "leading space": MissionFile.Write("1", " " + StockMissions.TextOf(1)); break;
        }
        var store = NewStore(1);
        Assert.Equal(new[] { 2, 1, 4, 6 }, store.orderMissions);
        Assert.Equal(new[] { 10, 1, 10, 10 }, store.numberCompletes);
        Assert.Equal("REACH STAGE 2", store.infomationMission[1]);
        Assert.Equal(StockMissions.TextOf(1), MissionFile.Read(1)); // written back whole
        var said1 = Assert.Single(_f.Host.LogLines, l => l.Contains("Mission file of level 1"));
        Assert.Contains(said, said1);
        Assert.Contains("rebuilt", said1);
        store.CheckMission(1);
        Assert.Equal(new[] { 1 }, store.numberMissionComplete);
    }

    [Fact]
    public void TheLevelAfterTheLastStockLevelShowsEverySlotDoneAndCountsNothing()
    {
        // No file is written first, and the check further down shows that loading the final level
        // does not create one either.
        var store = NewStore(StockMissions.FinalLevel);
        Assert.True(store.IsFinalLevel);
        Assert.False(store.IsLevelComplete); // shown done, but no level-up
        Assert.All(store.isCompleteMissions, d => Assert.Equal(1, d));
        Assert.All(store.infomationMission, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        store.CheckMission(2);
        Assert.Empty(store.numberMissionComplete);
        Assert.False(File.Exists(MissionFile.PathOf(StockMissions.FinalLevel)));
        // A level below the stock table still loads nothing.
        Assert.False(store.LoadDataFromLocal(0));
        Assert.Contains(_f.Host.LogLines, l => l.Contains("has no stock missions"));
    }

    [Fact]
    public void LinesAreParsedAsStoredIncludingOddOnes()
    {
        // The text is the fifth field of a split on "/", so "UP/GRADE" yields "UP" and "GRADE"
        // falls into a sixth field.
        MissionFile.Write("2", "Mission1/0/2/10/KILL\nMission2/0/7/15/DIVE 15 TIMES\r\nMission3/0/9/1/UP/GRADE\nMission4/0/8/2000/POINTS");
        var store = NewStore(2);
        Assert.Equal(2, store.orderMissions[0]);
        Assert.Equal("DIVE 15 TIMES", store.infomationMission[1]); // the carriage return is trimmed away
        Assert.Equal("UP", store.infomationMission[2]);        // text after a "/" is lost
    }
}
