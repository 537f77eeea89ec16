/*
 * Tests the weapon pick that opens between stages of a run: prices, free uses, the countdown,
 * death, the bot's choice and the card's place on the window. The constructor starts the game,
 * StartRun presses play and waits for the run, and OpenPick forces the run into an interlude so
 * that the next step opens the card. Tests then tap or press keys and read the result from
 * PlayerPrefs, the player's gun type and the sound log. The order is fixed: coins and free uses
 * may change at any time, but OpenPick needs a started run.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Shop;

public class WeaponPickTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly SoundLog _sounds = new();

    public WeaponPickTests() => _f.StartGame();

    public void Dispose()
    {
        _sounds.Dispose();
        _f.Dispose();
    }

    private static LevelManager Run => LevelManager.THIS!;
    /// <summary>
    /// Found by its position under the canvas, so the order of the canvas's children matters to
    /// these tests, as it does for children 2 and 3 used below.
    /// </summary>
    private SetUpGun Pick => _f.Canvas.GetChild(4).GameObject.GetComponent<SetUpGun>()!;
    private static PlayerController Player => PlayerController.Intance!;

    private void StartRun()
    {
        _f.Click(_f.Canvas.GetChild(2).GameObject.GetComponentInChildren<Button>()!.RectTransform);
        Assert.True(_f.Host.RunUntil(() => Run.startingGame, 120), "the box never broke");
        // Waits out the slide of the on-screen display, with 0.1 s to spare, so that tests begin
        // with it at rest.
        _f.Host.StepSeconds(HudBuilder.SlideSeconds + 0.1f);
    }

    /// <summary>Puts the run in interlude <paramref name="count"/>, three seconds into its clock: the pick opens.</summary>
    private SetUpGun OpenPick(int count = 1)
    {
        (Run.level, Run.checkGameState, Run.gameState, Run.timePlayingGame) = (count, count, GameState.NextState, 3f);
        // The step lets the game itself react to the state set above, so the pick opens by the
        // normal path and not by a direct call. Sounds are cleared only after the slide, and
        // counts in the tests start there.
        _f.Host.Step();
        Assert.True(Pick.GameObject.ActiveSelf, "the pick did not open");
        _f.Host.StepSeconds(0.4f); // slid in
        _sounds.Names.Clear();
        return Pick;
    }

    private void Tap(SetUpGun pick, int slot)
    {
        // A card that cannot be bought has an active catcher. Tapping whichever of the two is live
        // sends the click where a player's tap would land, for refused and open slots alike.
        var target = pick.refusedCatchers[slot].GameObject.ActiveSelf ? pick.refusedCatchers[slot].RectTransform : pick.buttonBuys[slot].RectTransform;
        _f.Click(target);
    }

    private static string? ToastText() => GameObject.Find(UiToast.ObjectName)?.GetComponentInChildren<Text>()?.Content;

    [Fact]
    public void APaidPickTakesTheStoredCoinsArmsTheWeaponAndRaisesItsPrice()
    {
        PlayerPrefs.SetFloat("CoinCollected", 100f);
        StartRun();
        var pick = OpenPick();
        Assert.All(new[] { pick.sixBalletText, pick.rocketText, pick.threeLineGunText, pick.fireText }, t => Assert.Equal("80", t.Content));
        Assert.All(pick.buttonBuys, b => Assert.True(b.Interactable));
        Assert.Equal("100", pick.coinHave.Content);

        // Slots count from 0, so this is the rocket: 100 - 80 leaves 20 coins.
        Tap(pick, 1);
        Assert.Equal(20f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(GunType.Rocket, Player.gunType);
        var icon = GameObject.Find("MenuPlayingGame")!.Transform.GetChild(2).GameObject.GetComponent<Image>()!;
        // The rocket sits in slot 1 of the pick but at index 2 among the run's gun pictures.
        Assert.Equal(Run.gunTypeSprite[2], icon.Sprite);
        Assert.NotNull(GameObject.Find(IconBurst.ObjectName));
        Assert.True(pick.buttonClicked);
        Assert.True(pick.IsOut);
        Assert.All(pick.buttonBuys, b => Assert.False(b.Interactable));
        Assert.False(pick.cardGroup!.BlocksRaycasts);
        Assert.Contains("scrollClick", _sounds.Names);

        // The card is gone: nothing more is bought, not by a tap nor by a key.
        Tap(pick, 0);
        // Number keys count from 1, so key 4 means slot 3. The 20 coins left would not pay for it,
        // but the balance and gun staying as they were is checked either way.
        _f.PressKey(KeyCode.Alpha4);
        Assert.Equal(20f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(GunType.Rocket, Player.gunType);
        _f.Host.StepSeconds(1.1f);
        Assert.Null(GameObject.Find(IconBurst.ObjectName));
        _f.Host.StepSeconds(SetUpGun.HideAfterOutSeconds);
        Assert.False(pick.GameObject.ActiveSelf);

        // The next interlude: the rocket costs 160 now, the others still 80.
        PlayerPrefs.SetFloat("CoinCollected", 500f);
        // The same run goes on into another interlude. Only the weapon that was paid for has
        // doubled, from 80 to 160, so the raise is kept per weapon.
        OpenPick(3);
        Assert.Equal("160", pick.rocketText.Content);
        Assert.Equal("80", pick.sixBalletText.Content);
    }

    [Fact]
    public void ARefusedTapLeavesThePickOpenAndThePriceFollowsTheLiveBalance()
    {
        // Below the price of 80, so all four slots start out refused.
        PlayerPrefs.SetFloat("CoinCollected", 50f);
        StartRun();
        var pick = OpenPick();
        Assert.All(pick.buttonBuys, b => Assert.False(b.Interactable));
        Assert.Equal(SetUpGun.RefusedColor, pick.fireText.Color);
        Tap(pick, 3);
        Assert.Equal(new[] { "buttonClose" }, _sounds.Names);
        Assert.Equal(SetUpGun.NotEnoughCoins, ToastText());
        Assert.False(pick.buttonClicked);
        Assert.Equal(GunType.NormalGun, Player.gunType);

        // Coins arrive while the pick shows: the flame thrower is open now and is priced against what is stored.
        PlayerPrefs.SetFloat("CoinCollected", 90f);
        // The card reads the balance again on each step, so one step is needed before the slot
        // opens. The purchase then leaves 90 - 80 = 10.
        _f.Host.Step();
        Assert.True(pick.buttonBuys[3].Interactable);
        Assert.Equal(SetUpGun.PriceColor, pick.fireText.Color);
        Assert.Equal("90", pick.coinHave.Content);
        _f.PressKey(KeyCode.Alpha4);
        Assert.Equal(10f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(GunType.FireGun, Player.gunType);
    }

    [Fact]
    public void ABalanceThatFellWhileThePickShowedIsTheOneCharged()
    {
        PlayerPrefs.SetFloat("CoinCollected", 300f);
        StartRun();
        var pick = OpenPick();
        PlayerPrefs.SetFloat("CoinCollected", 100f); // spent elsewhere meanwhile
        Tap(pick, 0);
        // 100 - 80 = 20. Charging against the balance seen at opening would have written 300 - 80
        // = 220 and brought spent coins back.
        Assert.Equal(20f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(GunType.SixBarreled, Player.gunType);
    }

    [Fact]
    public void AFreeUseIsSpentInsteadOfCoins()
    {
        PlayerPrefs.SetFloat("CoinCollected", 0f);
        // Free3 belongs to slot 2 and key 3. With no coins at all it is the one slot that can be
        // taken, while the rocket stays shut.
        PlayerPrefs.SetInt("Free3", 2);
        StartRun();
        var pick = OpenPick();
        Assert.True(pick.freeThreeGunLine.ActiveSelf);
        Assert.Equal("FREE x2", pick.freeThreeGunLine.GetComponentInChildren<Text>()!.Content);
        Assert.False(pick.freeRocket.ActiveSelf);
        Assert.True(pick.buttonBuys[2].Interactable);
        Assert.False(pick.buttonBuys[1].Interactable);
        _f.PressKey(KeyCode.Alpha3);
        Assert.Equal(1, PlayerPrefs.GetInt("Free3"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(GunType.ThreeLineGun, Player.gunType);
        Assert.All(pick.buttonBuys, b => Assert.False(b.Interactable));
        Assert.Equal("80", pick.threeLineGunText.Content); // a free pick does not raise the price
    }

    [Fact]
    public void OneCountdownFillsTheFourPicturesTicksEachSecondAndClicksOnce()
    {
        PlayerPrefs.SetFloat("CoinCollected", 500f);
        StartRun();
        var pick = OpenPick();
        // The bar empties as the pictures fill: shortly after opening it is still about nine
        // tenths full, and at the end it stands at 0.
        Assert.InRange(pick.clockBar.FillAmount, 0.85f, 0.95f);
        // The pick has already been open for 0.4 s, so waiting the full time from here runs past
        // the end of the countdown.
        _f.Host.StepSeconds(pick.timeEnd);
        Assert.All(pick.imageGunsFilled, i => Assert.Equal(1f, i.FillAmount));
        Assert.Equal(0f, pick.clockBar.FillAmount);
        Assert.Equal(4, _sounds.Count("tictac")); // at 1, 2, 3 and 4 s (the first with the opening)
        Assert.Equal(1, _sounds.Count("scrollClick"));
        Assert.True(pick.IsOut);
        // The card is out but nothing was clicked, which tells a countdown that ran out from a
        // purchase.
        Assert.False(pick.buttonClicked);
        Assert.All(pick.buttonBuys, b => Assert.False(b.Interactable));
        Tap(pick, 1);
        // 500 coins would easily pay for the rocket, so it is the closed card that stops the tap
        // and not the price.
        Assert.Equal(500f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(GunType.NormalGun, Player.gunType);
        _f.Host.StepSeconds(SetUpGun.HideAfterOutSeconds + 0.1f);
        Assert.False(pick.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADeathWhileThePickShowsClosesItAtOnce()
    {
        PlayerPrefs.SetFloat("CoinCollected", 500f);
        StartRun();
        var pick = OpenPick();
        // Lives and flag are set together to stage a death without a collision. The next step has
        // to close the card without the usual wait.
        Player.liveCurrent = 0;
        Player.playerDead = true;
        _f.Host.Step();
        Assert.False(pick.GameObject.ActiveSelf);
        Assert.True(_f.Canvas.GetChild(3).GameObject.ActiveSelf); // the second chance
        // Called directly, since the card can no longer be tapped: a pick after death is refused
        // and costs nothing.
        Assert.False(pick.Pick(1));
        Assert.Equal(500f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    [Fact]
    public void TheAttractBotTakesTheWeaponWithTheMostStarsItCanHave()
    {
        PlayerPrefs.SetFloat("CoinCollected", 100f);
        // Stars are granted by weapon number, which is the slot plus one here: 3 is the shotgun
        // with two stars, 4 the flame thrower with four.
        WeaponStars.Grant(3, 2);
        WeaponStars.Grant(4, 4);
        PlayerPrefs.SetInt("Free1", 0);
        StartRun();
        var bot = AutoPlay.Install();
        bot.weave = false;
        try
        {
            var pick = OpenPick();
            // The balance drops below 80 after the card has opened. The bot has to judge by the
            // present state, or it would go for the flame thrower it could afford at first.
            PlayerPrefs.SetFloat("CoinCollected", 70f); // the flame thrower (4 stars) is out of reach now; the shotgun is free
            PlayerPrefs.SetInt("Free3", 1);
            Assert.True(_f.Host.RunUntil(() => pick.buttonClicked, 120), "the bot never picked");
            Assert.Equal(GunType.ThreeLineGun, Player.gunType);
            Assert.Equal(0, PlayerPrefs.GetInt("Free3"));
        }
        finally
        {
            // The bot is held in a static field, so it is destroyed and the field cleared even
            // when a check fails. Otherwise it would play on in later tests.
            EngineObject.Destroy(bot.GameObject);
            AutoPlay.THIS = null;
        }
    }

    /// <summary>
    /// The window shapes run from nearly square, 1280 by 1024 at 1.25, to very wide, 1728 by 720 at
    /// 2.4.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1720, 720)]
    [InlineData(1728, 720)]
    public void TheShownCardCoversNeitherTheAmmunitionGaugeNorTheBoat(int width, int height)
    {
        var renderer = (RecordingRenderer)_f.Host.Renderer;
        (renderer.Width, renderer.Height) = (width, height);
        _f.Host.Step(2); // the canvases refit to the window
        StartRun();
        var pick = OpenPick();
        _f.Host.StepSeconds(0.6f); // fully in, the canvas refitted to the window
        var card = pick.card.ScreenRect;
        var gauge = GameObject.Find("AmmoGauge")!.GetComponent<RectTransform>()!.ScreenRect;
        // Two rectangles are apart as soon as one axis separates them, so it is enough for the
        // card to lie right of the gauge or above it.
        Assert.True(card.XMin > gauge.XMax || card.YMin > gauge.YMax, $"{width}x{height}: the card {card} covers the gauge {gauge}");
        // The boat's hull and the gunman on it, as the camera shows them.
        var cam = Run.GetComponent<Camera>()!;
        foreach (var collider in new[] { Player.boatObj.GetComponent<Collider2D>()!, Player.GetComponentInChildren<ShootAndCollisionPlayer>()!.GetComponent<Collider2D>()! })
        {
            var b = collider.Bounds;
            // The lower left and upper right corners of the collider's box are turned into window
            // pixels, so that they can be compared with the card's rectangle.
            var low = cam.WorldToScreenPoint(new Vector3(b.XMin, b.YMin, 0f));
            var high = cam.WorldToScreenPoint(new Vector3(b.XMax, b.YMax, 0f));
            // Here the card must lie to the right of the boat or below it.
            Assert.True(card.XMin > high.X || card.YMax < low.Y, $"{width}x{height}: the card {card} covers the boat ({low.X:F0},{low.Y:F0})-({high.X:F0},{high.Y:F0})");
        }
        Assert.True(card.XMax <= width && card.YMin >= 0f, $"{width}x{height}: the card {card} runs off the window");
    }
}
