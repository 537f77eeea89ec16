/*
 * Drives the start screen as a player would, through clicks, keys and the back request. The
 * constructor resets the static settings and instances and installs a manual clock before it
 * starts the game, so the scene never sees values from an earlier test. Tests find objects by name
 * with Named, then step the host for animations and videos or move the clock for countdowns. Coins
 * and lives are compared both as current preferences and as flushed values.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Profile;
using Tidefray.Game.Scenes;
using Tidefray.Game.Services;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Timers;

/// <summary>The gift, the life bar and the life popup on the real start screen.</summary>
public class StartScreenTimerTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly ManualClock _clock;

    public StartScreenTimerTests()
    {
        Configuration.instance = null;
        TimeManager.sharedInstance = null;
        TimerSettings.Reset();
        AdSettings.Reset();
        AdServices.Reset();
        AdSettings.VideoSeconds = 1f;
        AdSettings.LoadSeconds = 0.2f;
        StoredTime.ForgetReports();
        _clock = new ManualClock(TimerFixture.Noon);
        Clock.Source = _clock;
        _f.StartGame();
    }

    public void Dispose()
    {
        _f.Dispose();
        Configuration.instance = null;
        TimeManager.sharedInstance = null;
        // The clock source is static; left in place, the manual clock would hand later tests a
        // time that stands still.
        Clock.Source = SystemClock.Instance;
        AdSettings.Reset();
        AdServices.Reset();
    }

    /// <summary>
    /// Saved on this store holds only flushed values, so reading it shows what a crash would leave,
    /// which PlayerPrefs alone does not.
    /// </summary>
    private static MemoryPreferencesStore Store => (MemoryPreferencesStore)PlayerPrefs.Store;

    /// <summary>
    /// Relies on the menu being the first child of the canvas; a sibling placed before it would
    /// break every lookup below.
    /// </summary>
    private static GameObject Menu => GameObject.Find("Canvas")!.Transform.GetChild(0).GameObject;

    /// <summary>
    /// Searches inactive objects too, because windows and badges are often off when they are
    /// checked. It returns the first match, so for a name used more than once, such as "Timer", the
    /// caller must pass a narrow enough parent.
    /// </summary>
    private static GameObject Named(Transform under, string name)
    {
        foreach (var t in under.GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == name) return t.GameObject;
        throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// Looked up anew at each use, since ReloadScene replaces the objects and a kept reference
    /// would point into the old scene.
    /// </summary>
    private DailyReward Gift => Named(Menu.Transform, "DailyGift").GetComponent<DailyReward>()!;
    private Button GiftButton => Named(Menu.Transform, "DailyGift").GetComponent<Button>()!;
    private GameObject RewardWindow => Named(_f.Canvas, TimerFeaturesBuilder.RewardWindowName);

    private void ReloadScene()
    {
        _f.Host.LoadScene(GameScenes.Main);
        _f.Host.Step(3);
    }

    [Fact]
    public void TheLifeBarAndThePopupSitWhereTheGameFindsThem()
    {
        var bar = GameObject.Find(Life.ObjectName)!;
        Assert.NotNull(bar.GetComponent<Life>());
        Assert.True(bar.ActiveInHierarchy);
        // The popup is reached by its child index, so adding or moving canvas children can break
        // this without any name changing.
        Assert.Equal("LifePopup", _f.Canvas.GetChild(LifePopup.CanvasIndex).Name);
        Assert.NotNull(_f.Canvas.GetChild(LifePopup.CanvasIndex).GameObject.GetComponent<LifePopup>());
        Assert.Equal("HUD", Named(_f.Canvas, "Life").Transform.Parent!.Name); // "Life" stays the run's heart row
        Assert.Equal("5/5", Named(bar.Transform, "Timer").GetComponent<Text>()!.Content);
        Assert.Equal("FREE", Named(Named(Menu.Transform, "DailyGift").Transform, "Ready").GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void TheGiftIsPaidAndFlushedAtTheTapAndKeptWhenTheScreenIsLeftDuringItsShow()
    {
        float before = PlayerPrefs.GetFloat("CoinCollected");
        Assert.True(GiftButton.Interactable);
        _f.Click(GiftButton.RectTransform);
        // Read straight after the click, with no step between, because the gift must be drawn and
        // paid at the tap and not at the end of the show.
        int paid = Gift.LastReward;
        Assert.InRange(paid, 20, 50);
        Assert.Equal(0, paid % 5);
        Assert.Equal(before + paid, Store.Saved["CoinCollected"].FloatValue);
        // The running timer must be saved with the coins; otherwise a crash after the tap would
        // allow a second gift.
        Assert.True(Store.Saved.ContainsKey(DailyReward.TimerKey));
        Assert.True(RewardWindow.ActiveSelf);
        _f.PressKey(KeyCode.Return); // the window is modal: no run starts under it
        Assert.False(Tidefray.Game.Run.LevelManager.THIS!.touchPlay);
        Assert.False(GiftButton.Interactable);
        Assert.Equal("00:10:00", Named(Named(Menu.Transform, "DailyGift").Transform, "Time").GetComponentInChildren<Text>()!.Content);

        _f.Host.StepSeconds(1f); // in the middle of the shake
        ReloadScene();
        Assert.Equal(before + paid, PlayerPrefs.GetFloat("CoinCollected"));
        // The new scene opens without the window: the interrupted show is neither resumed nor paid
        // again.
        Assert.False(RewardWindow.ActiveSelf);
        Assert.False(GiftButton.Interactable);

        _clock.AdvanceSeconds(4 * 60);
        _f.Host.Step();
        Assert.Equal("00:06:00", Named(Named(Menu.Transform, "DailyGift").Transform, "Time").GetComponentInChildren<Text>()!.Content);
        _f.Click(GiftButton.RectTransform);
        Assert.Equal(before + paid, PlayerPrefs.GetFloat("CoinCollected")); // no second gift while it counts
        // Four minutes and six make the full ten, so the gift is ready and its badge returns.
        _clock.AdvanceSeconds(6 * 60);
        _f.Host.Step();
        Assert.True(GiftButton.Interactable);
        Assert.True(Named(Menu.Transform, "DailyGift").transformBadge().ActiveSelf);
    }

    [Fact]
    public void TheShowRunsOnRealTimeAndEndsWithCongratulations()
    {
        // With scaled time stopped, the show can reach its end only if it runs on unscaled time.
        Time.TimeScale = 0f;
        _f.Click(GiftButton.RectTransform);
        int paid = Gift.LastReward;
        var controller = RewardWindow.GetComponent<RewardUIController>()!;
        Assert.True(controller.isRewarding);
        _f.Click(RewardWindow.GetComponent<Button>()!.RectTransform); // closing is refused during the show
        Assert.True(RewardWindow.ActiveSelf);
        Assert.True(_f.Host.RunUntil(() => Named(RewardWindow.transform(), "Congrats").ActiveSelf, 5 * 60));
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), Named(RewardWindow.transform(), "Amount").GetComponent<Text>()!.Content);
        // The shown amount climbs by one coin a frame, so a gift of 35 takes 35 frames.
        Assert.Equal(paid, controller.CountUpFrames);
        Assert.True(_f.Host.RunUntil(() => !RewardWindow.ActiveSelf, 5 * 60), "the window did not close by itself");
        Assert.False(Named(_f.Canvas, TimerFeaturesBuilder.RewardBackgroundName).ActiveSelf);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void EscClosesTheRewardWindowOnceItsShowIsOverAndNeverReachesTheQuitQuestion()
    {
        _f.Click(GiftButton.RectTransform);
        Application.RequestBack(); // during the show: refused, and no quit question under it
        _f.Host.Step();
        Assert.True(RewardWindow.ActiveSelf);
        Assert.False(Named(_f.Canvas, "QuitConfirm").ActiveSelf);
        var controller = RewardWindow.GetComponent<RewardUIController>()!;
        // Waits for the gap between the end of the show and the window's own closing, as only
        // there does the back request have something to close.
        Assert.True(_f.Host.RunUntil(() => !controller.isRewarding, 5 * 60));
        Assert.True(RewardWindow.ActiveSelf); // closable now, not yet closed by itself
        Application.RequestBack();
        _f.Host.Step();
        Assert.False(RewardWindow.ActiveSelf);
        Assert.False(Named(_f.Canvas, TimerFeaturesBuilder.RewardBackgroundName).ActiveSelf);
        Assert.False(Named(_f.Canvas, "QuitConfirm").ActiveSelf);
    }

    [Fact]
    public void GiftsAreTwentyToFiftyInStepsOfFiveWithFiftyRarer()
    {
        var counts = new Dictionary<int, int>();
        // The fixed seed makes the counts the same in each run.
        Random.InitState(11);
        // The shares fit a whole number from 20 to 50 cut down to a multiple of five: 31 values,
        // of which five lead to 20 (20 to 24) but just one to 50. In 31000 draws that means about
        // 5000 for each lower gift and 1000 for 50.
        for (int i = 0; i < 31000; i++)
        {
            int r = DailyReward.DrawReward(20, 50);
            counts[r] = counts.GetValueOrDefault(r) + 1;
        }
        Assert.Equal(new[] { 20, 25, 30, 35, 40, 45, 50 }, counts.Keys.Order());
        Assert.InRange(counts[50], 800, 1200);      // about 1 in 31
        foreach (int v in new[] { 20, 25, 30, 35, 40, 45 }) Assert.InRange(counts[v], 4500, 5500); // about 5 in 31
    }

    [Fact]
    public void TheLifePopupBuysAndWatchesLivesWheneverTheStockIsBelowTheCap()
    {
        var stock = Configuration.instance!;
        var popupRoot = _f.Canvas.GetChild(LifePopup.CanvasIndex).GameObject;
        _f.Click(GameObject.Find(Life.ObjectName)!.RectTransform!);
        _f.Host.StepSeconds(0.5f);
        Assert.True(popupRoot.ActiveSelf);
        var buy = Named(popupRoot.Transform, "ButtonBuy");
        var watch = Named(popupRoot.Transform, "ButtonWatch");
        // At the cap neither button is offered, as there is nothing to buy or earn.
        Assert.Equal("Life: 5/5", Named(popupRoot.Transform, "LifeRemain").GetComponent<Text>()!.Content);
        Assert.False(buy.ActiveSelf);
        Assert.False(watch.ActiveSelf);

        PlayerPrefs.SetFloat("CoinCollected", 150f);
        stock.ReduceLife();
        stock.ReduceLife();
        _f.Host.Step();
        Assert.Equal("Life: 3/5", Named(popupRoot.Transform, "LifeRemain").GetComponent<Text>()!.Content);
        Assert.True(buy.ActiveSelf);
        Assert.True(watch.ActiveSelf);
        // The bar shows the time to a full stock, not to the next life: two missing lives at ten
        // minutes each.
        Assert.Equal("20:00", Named(GameObject.Find(Life.ObjectName)!.Transform, "Timer").GetComponent<Text>()!.Content);

        _f.Click(buy.RectTransform!);
        Assert.Equal(4, stock.life);
        // The life cost 100 of the 150 coins, and coins and stock are checked in the flushed
        // values.
        Assert.Equal(50f, Store.Saved["CoinCollected"].FloatValue);
        Assert.Equal(4, Store.Saved[Configuration.stringLife].IntValue);
        Assert.False(buy.GetComponent<Button>()!.Interactable); // 50 coins are not enough

        _f.Host.StepSeconds(0.5f);
        _f.Click(watch.RectTransform!);
        var house = HouseAdvertService.Current!;
        Assert.True(house.IsShowing);
        // Longer than the 1 s video, so closing it counts as watched to the end and brings the
        // life.
        _f.Host.StepSeconds(1.2f);
        house.Close();
        _f.Host.Step(2);
        Assert.Equal(5, stock.life);
        Assert.Equal(50f, PlayerPrefs.GetFloat("CoinCollected")); // the video life is free
        Assert.False(buy.ActiveSelf);
        Assert.Equal("5/5", Named(GameObject.Find(Life.ObjectName)!.Transform, "Timer").GetComponent<Text>()!.Content);

        // Leaves the cap again while the popup is still open, to show that it follows the stock
        // without being reopened.
        stock.ReduceLife();
        _f.Host.Step();
        Assert.True(buy.ActiveSelf); // the buttons come back at once
    }

    [Fact]
    public void RunsDoNotSpendTheStock()
    {
        var stock = Configuration.instance!;
        // The play button is found under the third canvas child, so this too depends on the order
        // of the children.
        var play = _f.Canvas.GetChild(2).GetComponentInChildren<Button>()!;
        _f.Click(play.RectTransform);
        _f.Host.StepSeconds(5f);
        // Starting and playing a run leaves this stock alone; the run's hearts are a separate
        // count.
        Assert.Equal(5, stock.life);
    }
}

internal static class TimerTestExtensions
{
    /// <summary>
    /// Lets a lookup that returns a GameObject be passed on to Named, which takes a Transform.
    /// </summary>
    public static Transform transform(this GameObject go) => go.Transform;

    /// <summary>
    /// Finds the badge even when it is switched off, so that a test can check ActiveSelf, and
    /// throws when the slot has none.
    /// </summary>
    public static GameObject transformBadge(this GameObject slot)
    {
        foreach (var t in slot.GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == "ReadyBadge") return t.GameObject;
        throw new InvalidOperationException("no badge");
    }
}
