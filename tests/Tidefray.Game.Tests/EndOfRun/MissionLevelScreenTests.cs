/*
 * Checks the screen that ends a run with its missions: what it pays, when it raises the mission
 * level, which boat it announces and when the player may go on. A test first marks missions in the
 * store, through Complete or CheckMission, and then calls Open, which freezes the game and
 * activates the screen. The activation pays the coins at once, while the show plays out as the
 * host steps, and CONTINUE appearing marks its end. Marking must come before Open, since the
 * screen pays for what it finds then. Results are read from PlayerPrefs and from the widgets.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Profile;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.EndOfRun;

public class MissionLevelScreenTests : IDisposable
{
    /// <summary>
    /// The callback runs once the game has started, so each test opens with a balance of 50 and the
    /// sums below are 50 plus 100 for each mission paid.
    /// </summary>
    private readonly EndOfRunFixture _f = new(() => PlayerPrefs.SetFloat("CoinCollected", 50f));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The widgets are found by canvas index and by object name, inactive ones included. The
    /// lookups therefore work before the screen opens, but break when the canvas order or a name
    /// changes.
    /// </summary>
    private GameObject Screen => _f.Child(7);
    private Archivement Logic => Screen.GetComponentInChildren<Archivement>(true)!;
    private GameObject Continue => _f.Named<Button>(Screen, "ButtonContinue").GameObject;
    private GameObject UnlockPanel => _f.Named<Transform>(Screen, "UnlockPanel").GameObject;
    private string LevelLabel => _f.Named<Text>(Screen, "LevelText").Content;

    /// <summary>The run completed <paramref name="inRun"/>; the slots in <paramref name="doneBefore"/> were done in earlier runs.</summary>
    private void Complete(int[] inRun, params int[] doneBefore)
    {
        var store = _f.Store;
        // Both groups get the done mark, but only inRun goes on the run's list, which is what the
        // screen pays for. Complete(new[] { 1, 3 }, 0, 2) marks all four slots and lists two,
        // worth 200 coins.
        foreach (int i in doneBefore.Concat(inRun)) store.isCompleteMissions[i] = 1;
        store.numberMissionComplete.AddRange(inRun);
    }

    private void Open()
    {
        Time.TimeScale = 0f; // the pause screen's home button freezes the game behind the screen
        // The scale is already 0 here, so a show that ran on game time would never end and the
        // RunUntil calls below would run out.
        Screen.SetActive(true);
    }

    [Fact]
    public void OpeningPaysOneHundredPerMissionOfTheRunAtOnceAndOffersContinue()
    {
        // Slots 1 and 3 stay open, so the level cannot rise. The payment is 2 x 100 on top of 50,
        // which makes 250.
        Complete(new[] { 0, 2 });
        _f.Played.Clear();
        Open();
        Assert.Equal(250f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(PlayerPrefs.HasUnsavedChanges); // flushed
        // One pickup sound for each mission paid; it may be any of the first three clips.
        Assert.Equal(2, _f.Played.Count(c => Tidefray.Game.Framework.FXSound.THIS!.coinPickup.Take(3).Contains(c)));
        Assert.False(_f.Named<Button>(Screen, "ButtonGetIt").GameObject.ActiveSelf);
        Assert.True(Continue.ActiveSelf);
        Assert.Equal("LEVEL 1", LevelLabel);
        Assert.Equal("badge/large/1", Logic.avatarLevel!.Sprite!.Name);
        var icons = Logic.missionImage;
        // Slot 0 is done and takes its icon from missionsComPlete, slot 1 is open and takes it
        // from missions. Both arrays are indexed by the slot's order number, not by the slot.
        Assert.Equal(_f.Run.missionsComPlete[_f.Store.orderMissions[0]], icons[0]!.Sprite);
        Assert.Equal(_f.Run.missions[_f.Store.orderMissions[1]], icons[1]!.Sprite);
        Assert.Equal(_f.Store.infomationMission[3], Logic.missionText[3]!.Content);

        // With a mission of the level still open the level stays and nothing more is paid.
        _f.Host.StepSeconds(10f);
        Assert.Equal(1, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(250f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(UnlockPanel.ActiveSelf);
    }

    [Fact]
    public void TheMissionsOfTheRunAreCelebratedAndTheOpenOnesShowTheirProgress()
    {
        _f.StartRun();
        // The argument of CheckMission is not the slot: 2 counts up slot 0, as the "3/10" below
        // shows, while 1 completes slot 1.
        for (int i = 0; i < 3; i++) _f.Store.CheckMission(2); // 3 of 10 kills
        _f.Store.CheckMission(1);                               // "REACH STAGE 2" done in this run
        _f.Store.isCompleteMissions[3] = 1;                     // the jumps were done in an earlier run
        _f.Host.StepSeconds(1f);
        PlayerPrefs.SetInt("BESTSCORE", 99_999);
        Open();
        var coins = Logic.coinTotal!;
        Assert.Equal("50", coins.Content);                      // the balance before the show: it counts up
        Assert.Equal(150f, PlayerPrefs.GetFloat("CoinCollected")); // but the coins are paid and kept already
        Assert.Equal("SCORE " + _f.Player.scoreIntNew, _f.Named<Text>(Screen, "Score").Content);
        Assert.Equal("BEST 99999", _f.Named<Text>(Screen, "Best").Content);

        Assert.True(Logic.tickMark[1]!.ActiveSelf);
        Assert.True(Logic.tickMark[3]!.ActiveSelf);
        Assert.False(Logic.tickMark[0]!.ActiveSelf);
        Assert.Equal("3/10", Logic.progressText[0]!.Content);
        Assert.True(Logic.progressText[0]!.GameObject.ActiveSelf);
        Assert.Equal("0/10", Logic.progressText[2]!.Content);
        Assert.False(Logic.progressText[1]!.GameObject.ActiveSelf);
        var rows = Screen.GetComponentInChildren<Archivement>(true)!.Transform.GetChild(0);
        Assert.True(rows.GetChild(1).GameObject.GetComponent<Animator>()!.Enabled);  // the run's mission glows
        Assert.False(rows.GetChild(0).GameObject.GetComponent<Animator>()!.Enabled); // an open one does not
        // Row 3 is done and ticked like row 1, but in an earlier run, so it does not glow.
        Assert.False(rows.GetChild(3).GameObject.GetComponent<Animator>()!.Enabled);

        bool flew = _f.Host.RunUntil(() => Logic.flyingReward!.GameObject.ActiveSelf, 60);
        Assert.True(flew, "no +100 flew");
        // The step limit turns a celebration that hangs into a failed test instead of an endless
        // one.
        Assert.True(_f.Host.RunUntil(() => !Logic.IsCelebrating, 120));
        // The label arrives at the 150 stored since the opening: the show only catches up with the
        // balance.
        Assert.Equal("150", coins.Content);
        Assert.True(Logic.effectCollected[1]!.ActiveSelf);
        Assert.False(Logic.effectCollected[3]!.ActiveSelf);     // paid in its own run
    }

    [Fact]
    public void AllFourDoneRaisesTheLevelOnceAndShowsTheNextMissionsWithoutPayingTwice()
    {
        Complete(new[] { 1, 3 }, 0, 2);
        // A copy, because the level-up brings new texts into the store; if the array were refilled
        // in place, the comparison below would set the new texts against themselves.
        string[] oldTexts = (string[])_f.Store.infomationMission.Clone();
        Open();
        Assert.Equal(250f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.False(Continue.ActiveSelf); // the level-up show runs first
        // Drops the sounds of the opening, so the count below covers the level-up show alone.
        _f.Played.Clear();
        Assert.True(_f.Host.RunUntil(() => Continue.ActiveSelf, 60 * 12), "the show never ended");
        Assert.Equal(2, PlayerPrefs.GetInt("LevelMission"));
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        Assert.Equal(250f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal("LEVEL 2", LevelLabel);
        Assert.Equal(4, _f.CountPlayed(fx => fx.levelUp));
        Assert.True(Logic.nextLevel!.ActiveSelf);
        Assert.Equal("badge/large/3", Logic.nextLevel.GetComponentInChildren<Image>()!.Sprite!.Name); // the level after the new one
        Assert.Equal("badge/large/2", Logic.avatarLevel!.Sprite!.Name);
        // Each line of the level's file ends in a slash and the mission's text, and line i belongs
        // to row i.
        var level2 = MissionFile.Read(2).Split('\n');
        for (int i = 0; i < 4; i++)
        {
            Assert.EndsWith("/" + Logic.missionText[i]!.Content, level2[i]);
            Assert.NotEqual(oldTexts[i], Logic.missionText[i]!.Content);
        }
        Assert.False(UnlockPanel.ActiveSelf); // level 2 brings no boat

        // Opening again in the same scene neither pays the level again nor raises it twice.
        Screen.SetActive(false);
        Open();
        _f.Host.StepSeconds(12f);
        Assert.Equal(2, PlayerPrefs.GetInt("LevelMission"));
    }

    /// <summary>
    /// The levels are those before the rise: 9 becomes 10 and brings boat 1, while 3 becomes 4 and
    /// brings none, written as -1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, -1)]
    [InlineData(9, 1)]
    [InlineData(14, 2)]
    [InlineData(19, 3)]
    public void TheNewLevelAnnouncesItsBoatForTwoSeconds(int level, int boat)
    {
        PlayerPrefs.SetInt("LevelMission", level);
        Complete(new[] { 0 }, 1, 2, 3);
        Open();
        // Stops at whichever comes first. Without a boat CONTINUE appears while the panel is still
        // hidden, so the second check makes the result false.
        bool shown = _f.Host.RunUntil(() => UnlockPanel.ActiveSelf || Continue.ActiveSelf, 60 * 12) && UnlockPanel.ActiveSelf;
        Assert.Equal(level + 1, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(Archivement.isHaveBoatUnlock(level + 1), boat >= 0);
        if (boat < 0)
        {
            Assert.False(shown);
            return;
        }
        Assert.True(shown);
        Assert.False(Continue.ActiveSelf);
        Assert.Equal(MissionLevelScreenBuilder.BoatNames[boat], Logic.txtBoatUnlock!.Content);
        Assert.Same(Logic.boatUnlockSprite[boat], Logic.ImgBoatUnlock!.Sprite);
        // 1.9 s and then 0.2 s close in on the two seconds: the panel is up at 1.9 and gone at
        // 2.1, when CONTINUE takes its place.
        _f.Host.StepSeconds(1.9f);
        Assert.True(UnlockPanel.ActiveSelf);
        _f.Host.StepSeconds(0.2f);
        Assert.False(UnlockPanel.ActiveSelf);
        Assert.True(Continue.ActiveSelf);
    }

    [Fact]
    public void AMissingMissionFileForTheNewLevelStillLetsThePlayerGoOn()
    {
        // Level 2 is where four finished missions lead from level 1. Its file goes before the
        // screen opens, yet the level and the coins, 50 + 4 x 100 = 450, must still be stored.
        File.Delete(MissionFile.PathOf(2));
        Complete(new[] { 0, 1, 2, 3 });
        Open();
        Assert.True(_f.Host.RunUntil(() => Continue.ActiveSelf, 60 * 12), "the player is stuck on the screen");
        Assert.Equal(2, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(450f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    [Fact]
    public void TheLastStockLevelRisesToTheFinalLevelWhichShowsEveryMissionDone()
    {
        PlayerPrefs.SetInt("LevelMission", StockMissions.LastLevel);
        Complete(new[] { 0 }, 1, 2, 3);
        Open();
        Assert.True(_f.Host.RunUntil(() => Continue.ActiveSelf, 60 * 12), "the player is stuck on the screen");
        Assert.Equal(StockMissions.FinalLevel, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal("LEVEL " + StockMissions.FinalLevel, LevelLabel);
        var store = _f.Store;
        Assert.True(store.IsFinalLevel);
        for (int i = 0; i < 4; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(Logic.missionText[i]!.Content));
            Assert.Equal(store.infomationMission[i], Logic.missionText[i]!.Content);
            // The new level shows the done icon in all four slots, though none of its missions was
            // played.
            Assert.Equal(_f.Run.missionsComPlete[store.orderMissions[i]], Logic.missionImage[i]!.Sprite);
        }
        // This level has no mission file, so the texts checked above cannot have been read from
        // one.
        Assert.False(File.Exists(MissionFile.PathOf(StockMissions.FinalLevel)));

        // Opening again does not go past it.
        Screen.SetActive(false);
        Open();
        _f.Host.StepSeconds(12f);
        Assert.Equal(StockMissions.FinalLevel, PlayerPrefs.GetInt("LevelMission"));
    }

    [Fact]
    public void EscPressesContinueOnlyOnceItShows()
    {
        _f.StartRun();
        // Leaving the run loads "MainScene" again, so the number of loads tells whether and how
        // often it was left.
        var loads = _f.CountLoads();
        Complete(new[] { 1, 3 }, 0, 2); // a level-up: its show runs before CONTINUE
        Open();
        // CONTINUE is still hidden during the show, so this press must not lead to a load.
        Application.RequestBack();
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(0, loads());
        Assert.True(_f.Host.RunUntil(() => Continue.ActiveSelf, 60 * 12), "the show never ended");
        Application.RequestBack();
        Assert.True(_f.Host.RunUntil(() => loads() == 1, 180), "Esc did not leave the run");
        Assert.Equal(2, PlayerPrefs.GetInt("LevelMission"));
    }

    [Fact]
    public void ContinuePressedTwiceLeavesTheRunOnce()
    {
        _f.StartRun();
        var loads = _f.CountLoads();
        Complete(new[] { 0 });
        Open();
        _f.Host.StepSeconds(0.5f); // the card grows in on real time
        var button = _f.Named<Button>(Screen, "ButtonContinue");
        _f.Click(button);
        // The button also lifts the freeze that Open put on; otherwise the next run would start
        // standing still.
        Assert.Equal(1f, Time.TimeScale);
        // Calls the handler directly, so the second request arrives whatever state the button is
        // in.
        Logic.CloseMenu();
        Assert.True(_f.Host.RunUntil(() => loads() == 1, 180), "the run was not left");
        // Leaves time for a second load to happen, should the repeated press have started one.
        _f.Host.StepSeconds(3f);
        Assert.Equal(1, loads());
    }
}
