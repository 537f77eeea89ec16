/*
 * Checks the bare start screen: its shop buttons, chosen boat, weapon stars, balances and layout.
 * The first class starts the game in its constructor, and its tests change PlayerPrefs and either
 * step, for values the menu follows live, or call Reload, for values read when the scene is built.
 * The last run's coins live in static fields of MainMenu, which are cleared around each test. The
 * layout class leaves starting to the test, because the window size must be set beforehand.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Scenes;

public class StartScreenTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public StartScreenTests()
    {
        // Static values outlive a scene and a host, so they are cleared before StartGame builds
        // the menu that shows them.
        MainMenu.LastRunCoins = 0f;
        MainMenu.HasLastRun = false;
        _f.StartGame();
    }

    public void Dispose()
    {
        MainMenu.LastRunCoins = 0f;
        MainMenu.HasLastRun = false;
        _f.Dispose();
    }

    /// <summary>
    /// Inactive components are included, and First throws when no component has the name.
    /// </summary>
    private T Named<T>(string name) where T : Component =>
        _f.Canvas.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    private void Reload()
    {
        // The scene keeps its name across the reload, so that cannot tell when it is done. The
        // wait is for a LevelManager other than the old one, and the null check covers the moment
        // when there is none. Objects fetched before the call belong to the old scene.
        var old = LevelManager.THIS;
        _f.Host.LoadScene(GameScenes.Main);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS != null && LevelManager.THIS != old, 60));
        _f.Host.Step(2);
    }

    [Fact]
    public void AShopButtonPressedTwiceStoresItsPageOnceAndMakesOneTripThatLoadsTheShopTwoSecondsLater()
    {
        // 7 is a value no button here stores, so the 0 read later proves that the weapons button
        // wrote its page.
        PlayerPrefs.SetInt("ChooseStore", 7);
        _f.Click(Named<Button>("ButtonWeapons").RectTransform);
        _f.Click(Named<Button>("ButtonWeapons").RectTransform);
        // The first press wins: had this one counted, the stored page would be 1.
        _f.Click(Named<Button>("ButtonBoats").RectTransform);
        Assert.Equal(0, PlayerPrefs.GetInt("ChooseStore"));
        Assert.True(SceneFader.Find()!.IsBusy);
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Closed", 30));

        // The doors stay shut for 2 s over the start screen; the run cannot start meanwhile.
        _f.Host.StepSeconds(1.8f);
        Assert.Equal(GameScenes.Main, SceneManager.ActiveScene.Name);
        _f.PressKey(KeyCode.Return);
        Assert.False(_f.Canvas.GetChild(2).GameObject.GetComponentInChildren<TouchToPlay>()!.Pressed);
        Assert.True(_f.Host.RunUntil(() => SceneManager.ActiveScene.Name == MenuChooseItem.ShopScene, 30));
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Open", 60), _f.DoorsState);
        Assert.False(SceneFader.Find()!.IsBusy);
        Assert.Equal(0, PlayerPrefs.GetInt("ChooseStore"));
    }

    [Fact]
    public void TheBoatsButtonOpensTheBoatsPageAndNoShopButtonWorksOnceTheRunStarts()
    {
        _f.PressKey(KeyCode.Return);
        _f.Host.Step();
        var chooser = _f.Canvas.GetComponentInChildren<MenuChooseItem>(true)!;
        // With the run started, the call must leave both the fader and the chooser's own flag
        // untouched.
        chooser.LoadUpgradeScene(1);
        Assert.False(SceneFader.Find()!.IsBusy);
        Assert.False(chooser.UpgradeClicked);

        Reload();
        // Fetched again because the earlier chooser went with the old scene.
        chooser = _f.Canvas.GetComponentInChildren<MenuChooseItem>(true)!;
        chooser.LoadUpgradeScene(1);
        Assert.Equal(1, PlayerPrefs.GetInt("ChooseStore"));
        Assert.True(SceneFader.Find()!.IsBusy);
    }

    [Theory]
    [InlineData(3, 1, 0, 0)]   // locked: the mission level is below 15 and it was not bought
    [InlineData(3, 1, 1, 3)]   // bought
    [InlineData(9, 30, 0, 0)]  // out of range
    public void TheChosenBoatIsReadAsTheDinghyWhenOutOfRangeOrLocked(int stored, int level, int bought, int shown)
    {
        PlayerPrefs.SetInt("ChooseBoat", stored);
        PlayerPrefs.SetInt("LevelMission", level);
        PlayerPrefs.SetInt("BuyBoat3", bought);
        Reload();
        var chooser = _f.Canvas.GetComponentInChildren<MenuChooseItem>(true)!;
        // The static lookup, the picture and the name have to agree on one index.
        Assert.Equal(shown, MenuChooseItem.ChosenBoat());
        Assert.Same(LevelManager.THIS!.avatarBoat[shown], chooser.boat.Sprite);
        Assert.Equal(chooser.boatNames[shown], chooser.boatName.Content);
    }

    [Fact]
    public void EveryWeaponShowsItsStarsClampedToWholeStarsFromZeroToFive()
    {
        // Fractions are cut off and the result is held between 0 and 5: 7.5 gives 5, -1 gives 0,
        // 2.7 gives 2, and NaN gives 0.
        float[] stored = { 2f, 7.5f, -1f, 2.7f, float.NaN };
        for (int i = 0; i < 5; i++) PlayerPrefs.SetFloat("Star" + i, stored[i]);
        Reload();
        var chooser = _f.Canvas.GetComponentInChildren<MenuChooseItem>(true)!;
        var rows = new[] { chooser.starGunNormal, chooser.starGun1, chooser.starGun2, chooser.starGun3, chooser.starGun4 };
        int[] lit = { 2, 5, 0, 2, 0 };
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(5, rows[k].Length);
            // Counts the lit pictures in the row; their order is not checked.
            Assert.Equal(lit[k], rows[k].Count(s => s.Sprite == chooser.starLit));
            Assert.Same(LevelManager.THIS!.gunSprites[k], chooser.guns[k].Sprite);
        }
    }

    [Fact]
    public void BalancesFollowEveryChangeAndTheLastRunsCoinsSurviveTheReload()
    {
        var menu = _f.Canvas.GetComponent<MainMenu>()!;
        Assert.Equal(("0", "0", "0"), (menu.yourCashCoin.Content, menu.yourGems.Content, menu.score.Content));
        // No run yet in this program: no "LAST RUN +0" row.
        Assert.False(menu.coinCollected.Transform.Parent!.GameObject.ActiveSelf);
        // Balances keep their fraction, unlike the stars, so 1234.9 is shown in full after one
        // step.
        PlayerPrefs.SetFloat("CoinCollected", 1234.9f);
        PlayerPrefs.SetFloat("Gems", 15f);
        PlayerPrefs.SetInt("BESTSCORE", 4200);
        _f.Host.Step();
        Assert.Equal(("1234.9", "15", "4200"), (menu.yourCashCoin.Content, menu.yourGems.Content, menu.score.Content));
        PlayerPrefs.SetFloat("CoinCollected", float.NaN);
        _f.Host.Step();
        Assert.Equal("0", menu.yourCashCoin.Content);

        _f.PressKey(KeyCode.Return);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS!.startingGame, 120));
        // Set on the running level's manager, which the reload replaces, so "+37" can only appear
        // if the amount was carried over outside the scene.
        LevelManager.THIS!.coinCollected = 37f;
        _f.Host.Step();
        Reload();
        menu = _f.Canvas.GetComponent<MainMenu>()!;
        Assert.Equal("+37", menu.coinCollected.Content);
        Assert.True(menu.coinCollected.Transform.Parent!.GameObject.ActiveInHierarchy);
    }
}

public class StartScreenLayoutTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Edges may touch or cross by up to half a pixel, which absorbs rounding. With a ending at x =
    /// 100, b starting at 99.6 is clear of it, while b starting at 99 overlaps if their heights
    /// meet too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1720, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1728, 720)] // the widest shape the window shows whole; wider windows get bars
    public void TheStartScreensPartsKeepClearOfEachOtherAndOfTheRegionsKeptForOtherButtons(int width, int height)
    {
        (_f.Recorder.Width, _f.Recorder.Height) = (width, height);
        // Started only now, so the screen is first laid out at the size under test.
        _f.StartGame();
        _f.Host.Step(3);
        var parts = new[] { "Loadout", "LevelCard", "Scores", "TitleHolder", "PlayArea", "CoinBalance", "GemBalance" }
            .ToDictionary(n => n, n => _f.Canvas.GetComponentsInChildren<RectTransform>(true).First(t => t.Name == n).ScreenRect);
        // Fixed sizes grow with the window's height alone: 1080 / 720 gives 1.5, however wide the
        // window is.
        float s = height / 720f;
        float rowWidth = StartScreenSlots.RowWidth;
        // Each region hangs from a corner: the slot row from the bottom right, the gear and
        // portrait as one box from the top left, and the life bar from the top right. The life
        // bar's offset marks its upper right corner, so its size is subtracted to reach the lower
        // left one.
        var kept = new Dictionary<string, Rect>
        {
            ["slot row"] = new(width - (StartScreenSlots.SlotMargin + rowWidth) * s, StartScreenSlots.SlotMargin * s, rowWidth * s, StartScreenSlots.SlotSize * s),
            ["gear and portrait"] = new(StartScreenSlots.GearOffset.X * s, height - (24f + StartScreenSlots.PortraitSize.Y) * s,
                (StartScreenSlots.PortraitOffset.X + StartScreenSlots.PortraitSize.X - StartScreenSlots.GearOffset.X) * s, StartScreenSlots.PortraitSize.Y * s),
            ["life bar"] = new(width + (StartScreenSlots.LifeBarOffset.X - StartScreenSlots.LifeBarSize.X) * s, height + (StartScreenSlots.LifeBarOffset.Y - StartScreenSlots.LifeBarSize.Y) * s,
                StartScreenSlots.LifeBarSize.X * s, StartScreenSlots.LifeBarSize.Y * s),
        };
        // Screen rectangles have their origin at the bottom left, like the regions above.
        Assert.True(parts["TitleHolder"].Y > parts["PlayArea"].Y);
        var names = parts.Keys.ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            var r = parts[names[i]];
            Assert.True(r.X >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y >= -0.5f && r.Y + r.Height <= height + 0.5f, $"{names[i]} leaves the window: {r}");
            // Starting at i + 1 compares each pair once; the overlap test gives the same answer in
            // either order.
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Overlap(r, parts[names[j]]), $"{names[i]} {r} overlaps {names[j]} {parts[names[j]]}");
            foreach (var (region, k) in kept)
                Assert.False(Overlap(r, k), $"{names[i]} {r} overlaps the {region} {k}");
        }
    }
}
