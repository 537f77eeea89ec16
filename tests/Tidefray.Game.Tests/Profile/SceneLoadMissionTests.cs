/*
 * Loads the real scenes and checks what happens to the saved level and missions before play
 * begins. Tests write preferences and mission files first, because the scene reads them while
 * loading, then start the game and compare three views of the same state: the store behind
 * ReadWriteTextMission.THIS, the saved data and the screens. Canvas child 0 is the start screen
 * and child 7 the mission-level screen.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Profile;

/// <summary>What the mission store settles while "MainScene" loads, before any run.</summary>
public class SceneLoadMissionTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A returning player (the first-run rule stays off) at a level whose file the test wrote.</summary>
    private void StartAt(int level, string missionText, float coins = 50f)
    {
        PlayerPrefs.SetInt("TutNum", 1);
        PlayerPrefs.SetInt("LevelMission", level);
        PlayerPrefs.SetFloat("CoinCollected", coins);
        MissionFile.Write(level.ToString(), missionText);
        MissionFile.Write((level + 1).ToString(), StockMissions.TextOf(level + 1));
        _f.StartGame();
    }

    /// <summary>
    /// Looked up on each use rather than kept, because Continue brings up the start screen anew.
    /// </summary>
    private GameObject MissionScreen => _f.Canvas.GetChild(7).GameObject;

    [Fact]
    public void ALevelLeftWithAllFourDoneLevelsUpOnTheStartScreenWithoutPayingAgain()
    {
        // The done flag is the field between the first two slashes, so this replacement turns
        // "Mission1/0/" into "Mission1/1/" and does the same for the other three lines.
        StartAt(3, StockMissions.TextOf(3).Replace("/0/", "/1/"));
        Assert.True(MissionScreen.ActiveSelf, "the mission-level screen did not open");
        Assert.True(_f.Canvas.GetChild(0).GameObject.ActiveSelf); // over the start screen
        Assert.True(_f.Host.RunUntil(() => PlayerPrefs.GetInt("LevelMission") == 4, 60 * 10), "the level did not rise");
        // The wait gives a late payout time to arrive; the coins must still be the 50 that StartAt
        // stored.
        _f.Host.StepSeconds(8f);
        Assert.Equal(50f, PlayerPrefs.GetFloat("CoinCollected"));
        // The search includes inactive objects, so a hidden button is found and then fails the
        // active check, instead of making First throw.
        var cont = MissionScreen.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "ButtonContinue");
        Assert.True(cont.GameObject.ActiveInHierarchy);
        _f.Click(cont.RectTransform);
        // THIS can be null while scenes change, hence the null-conditional read inside the polled
        // condition.
        Assert.True(_f.Host.RunUntil(() => ReadWriteTextMission.THIS?.currentLevelMission == 4, 60 * 5), "the start screen did not come back at level 4");
        _f.Host.Step(3);
        Assert.False(_f.Canvas.GetChild(7).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(24, 24)] // every stock level done: the final level
    [InlineData(40, 24)] // out of range (a damaged profile): the final level
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void ALevelPastTheLastStockLevelIsTheFinalOneAndAnOutOfRangeLevelIsBroughtBack(int stored, int level)
    {
        PlayerPrefs.SetInt("TutNum", 1);
        // No mission file is written here, so level 1 also depends on the store rebuilding its
        // file from stock.
        PlayerPrefs.SetInt("LevelMission", stored);
        _f.StartGame();
        _f.Host.Step(5);
        Assert.Equal(level, PlayerPrefs.GetInt("LevelMission"));
        var store = ReadWriteTextMission.THIS!;
        Assert.Equal(level, store.currentLevelMission);
        Assert.Equal(level == StockMissions.FinalLevel, store.IsFinalLevel);
        Assert.False(MissionScreen.ActiveSelf); // the final level's set shows as done but is no level-up

        // Every screen has four missions to show: no blank rows, no "0/0".
        var menu = _f.Canvas.GetComponentInChildren<Tidefray.Game.Content.Scenes.MainMenuPanel>(true)!;
        Assert.Equal("LEVEL " + level, menu.levelText.Content);
        Assert.All(menu.missionTexts, t => Assert.False(string.IsNullOrWhiteSpace(t.Content)));
        Assert.All(store.orderMissions, code => Assert.InRange(code, 1, 23));
        // The remaining checks concern the final level; the rows brought back to level 1 stop
        // here.
        if (level != StockMissions.FinalLevel) return;
        Assert.All(store.isCompleteMissions, done => Assert.Equal(1, done));

        // A run at the final level counts nothing, writes no mission file and never raises the level.
        foreach (int code in Enumerable.Range(1, 23)) store.CheckMission(code);
        Assert.Empty(store.numberMissionComplete);
        Assert.False(File.Exists(MissionFile.PathOf(StockMissions.FinalLevel)));
        Assert.False(Tidefray.Game.Screens.RunEnd.OpenPendingLevelUp());
        _f.Canvas.GetChild(7).GameObject.SetActive(true); // even opened, the screen does not level up
        _f.Host.StepSeconds(8f);
        Assert.Equal(StockMissions.FinalLevel, PlayerPrefs.GetInt("LevelMission"));
    }

    [Fact]
    public void AnOpenLevelDoesNotOpenTheMissionScreen()
    {
        // One done mission out of four is not enough for a level-up.
        StartAt(3, StockMissions.TextOf(3).Replace("Mission1/0/", "Mission1/1/"));
        _f.Host.Step(5);
        Assert.False(MissionScreen.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, true)] // more stars than the mission names still meet it
    [InlineData(0f, false)]
    public void UpgradeMissionsAreCheckedAsTheSceneLoads(float pistolStars, bool done)
    {
        // The stars must be stored before StartAt, because the upgrade mission is judged during
        // the load, without any CheckMission call from the test.
        PlayerPrefs.SetFloat("Star0", pistolStars);
        StartAt(2, StockMissions.TextOf(2)); // slot 3: "UPGRADE WEAPON:PISTOL 1STAR"
        var store = ReadWriteTextMission.THIS!;
        // Slot index 2 is the row named "Mission3": 1 or 3 stars meet "1STAR", 0 stars do not. The
        // same result is then expected in the row's colour and in the file.
        Assert.Equal(done ? 1 : 0, store.isCompleteMissions[2]);
        var menu = _f.Canvas.GetChild(0).GameObject;
        var row = menu.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == "Mission3");
        var text = row.GameObject.GetComponentInChildren<Text>()!;
        Assert.Equal(done, text.Color == Color.Hex("#7dff8a"));
        // Line index 2 is Mission3 and field index 1 its done flag, so this shows that the result
        // was saved and not just displayed.
        Assert.Equal(done ? 1 : 0, MissionFile.Read(2).Split('\n')[2].Split('/')[1] == "1" ? 1 : 0);
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("Gallery")]
    public void ASceneStartedOnItsOwnOnANewDataFolderSetsUpTheFirstRunProfile(string scene)
    {
        // Loads the scene directly with no preferences set, so the profile can come only from the
        // scene's own start-up.
        _f.Host.LoadScene(scene);
        _f.Host.Step(3);
        Assert.Equal(1, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(StockMissions.TextOf(1), MissionFile.Read(1));
        if (scene != "MainScene") return;
        var menu = _f.Canvas.GetChild(0).GameObject;
        var label = menu.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "LevelText");
        Assert.Equal("LEVEL 1", label.Content);
        Assert.Equal("KILL 10 ENEMIES IN 1 GAME", ReadWriteTextMission.THIS!.infomationMission[0]);
    }

    [Fact]
    public void ARestoredSaveIsToldOnTheStartScreen()
    {
        string path = Path.Combine(_f.DataFolder, JsonFilePreferencesStore.DefaultFileName);
        PlayerPrefs.UseStore(new JsonFilePreferencesStore(path));
        PlayerPrefs.SetInt("TutNum", 1);
        PlayerPrefs.SetInt("LevelMission", 2);
        PlayerPrefs.SetFloat("CoinCollected", 120f);
        PlayerPrefs.Save();
        PlayerPrefs.SetFloat("CoinCollected", 130f);
        // Saving twice gives the store an earlier save to fall back on. Level 2 is in both saves,
        // so the level check holds whichever one is restored.
        PlayerPrefs.Save();
        // Cuts the JSON off in the middle of a key, as an interrupted write would, and the new
        // store below then has to read it.
        File.WriteAllText(path, "{\"ints\": {\"LevelMiss");
        PlayerPrefs.UseStore(new JsonFilePreferencesStore(path));
        try
        {
            _f.StartGame();
            Assert.Equal(2, PlayerPrefs.GetInt("LevelMission"));
            var toast = _f.Canvas.GetComponentsInChildren<Tidefray.Game.Content.Scenes.UiToast>(true).Single();
            Assert.Contains("restored", toast.GetComponentInChildren<Text>()!.Content);
        }
        finally
        {
            // The preferences store is static, so the file-backed one is swapped out even when an
            // assertion fails, before the folder goes away.
            PlayerPrefs.UseStore(new MemoryPreferencesStore());
        }
    }
}
