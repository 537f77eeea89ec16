/*
 * Exercises the shop scene with real clicks and keys and compares labels, sounds and stored values
 * after each action. OpenShop prepares nearly every scene test: it writes a first-run profile into
 * an in-memory store, lets the test change it, loads the scene and empties the sound log. From
 * then on PlayerPrefs is the link between test and shop, while the store's Saved entries show what
 * has been flushed. A few tests skip the screen and check the star table, the purchase rules or
 * the boat locks directly.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Scenes;
using Tidefray.Game.Screens;
using Tidefray.Game.Services;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Shop;

public class ShopSceneTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly SoundLog _log = new();
    /// <summary>
    /// This is the log's own list and not a copy, so clearing it starts a new count for the sounds
    /// that follow.
    /// </summary>
    private List<string> _sounds => _log.Names;
    /// <summary>
    /// Kept in a field because PlayerPrefs shows the current values, while Saved on this object
    /// shows what a flush has written.
    /// </summary>
    private readonly MemoryPreferencesStore _store = new();

    public ShopSceneTests()
    {
        // The advert settings and services are static. They are reset before and after each test
        // so that short load times or a running video do not carry over.
        AdSettings.Reset();
        AdServices.Reset();
    }

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
        // The static preferences are pointed at a new empty store, so nothing this test saved is
        // seen by the next one.
        PlayerPrefs.UseStore(new MemoryPreferencesStore());
        AdSettings.Reset();
        AdServices.Reset();
    }

    /// <summary>A first-run profile, then the shop loaded on its own.</summary>
    private SceneShopController OpenShop(Action? profile = null)
    {
        // The order counts: choose the store, empty it, write the defaults, then apply the test's
        // values so that they win over the defaults. All of it comes before the load, as the scene
        // reads the profile when it opens.
        PlayerPrefs.UseStore(_store);
        PlayerPrefs.DeleteAll();
        new GameObject("InitGame").AddComponent<InitGame>().WriteFirstRunProfile();
        profile?.Invoke();
        _f.Host.LoadScene(GameScenes.Shop);
        _f.Host.Step(3);
        // Sounds made while the scene opens are dropped, so tests can compare the whole list with
        // what their own actions caused.
        _sounds.Clear();
        return SceneShopController.THIS!;
    }

    private static Text Toast() => GameObject.Find(UiToast.ObjectName)!.GetComponentInChildren<Text>()!;

    [Fact]
    public void TheShopIsARegisteredSceneWithItsHeader()
    {
        var shop = OpenShop(() =>
        {
            // The two balances cover both number forms: 1234.5 keeps its decimal, 7 shows none.
            PlayerPrefs.SetFloat("CoinCollected", 1234.5f);
            PlayerPrefs.SetFloat("Gems", 7f);
            PlayerPrefs.SetInt("LevelMission", 4);
        });
        Assert.Equal(GameScenes.Shop, SceneManager.ActiveScene.Name);
        Assert.Equal("1234.5", shop.yourCoin.Content);
        Assert.Equal("7", shop.yourGems.Content);
        Assert.Equal("LEVEL 4", shop.textMission.Content);
        Assert.Equal("badge/small/4", shop.levelMission.Sprite!.Name);
        Assert.Equal("Open", _f.DoorsState);
        // Balances follow the profile while the shop shows.
        PlayerPrefs.SetFloat("Gems", 9f);
        _f.Host.Step();
        Assert.Equal("9", shop.yourGems.Content);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("esc")]
    public void BackReturnsToMainSceneThroughTheOverlayOnce(string how)
    {
        var shop = OpenShop();
        if (how == "button")
        {
            _f.Click(GameObject.Find("ButtonBack")!.RectTransform!);
            // The second press comes while the first is already on its way. It must not start
            // another return, which the single buttonOpen sound below confirms.
            _f.Click(GameObject.Find("ButtonBack")!.RectTransform!);
        }
        else
        {
            Application.RequestBack();
            Application.RequestBack();
        }
        Assert.True(shop.isBackClick);
        Assert.Equal(1, _sounds.Count(s => s == "buttonOpen"));
        Assert.True(_f.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 3 * 60), "MainScene never came back");
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Open", 2 * 60), _f.DoorsState);
    }

    /// <summary>
    /// Only 0 and 1 name a page. The stored values 7 and -1 fall back to page 0 instead of indexing
    /// outside the two pages.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheShopOpensOnThePageChooseStoreNames(int stored, int page)
    {
        var shop = OpenShop(() => PlayerPrefs.SetInt("ChooseStore", stored));
        Assert.Equal(page, shop.Page);
        Assert.Equal(page == 0, shop.pagesUpgrade[0].ActiveSelf);
        Assert.Equal(page == 1, shop.pagesUpgrade[1].ActiveSelf);
        Assert.Equal(SceneShopController.ChosenLabel, shop.textButtonChoose[page].Color);
        // With two pages, 1 - page is the other one: 1 for page 0 and 0 for page 1.
        Assert.Equal(SceneShopController.OtherLabel, shop.textButtonChoose[1 - page].Color);
        // The other tab turns the page and the colours.
        _f.Click(shop.tabs!.tabs[1 - page].RectTransform);
        Assert.Equal(1 - page, shop.Page);
        Assert.True(shop.pagesUpgrade[1 - page].ActiveSelf);
        Assert.Equal(SceneShopController.ChosenLabel, shop.textButtonChoose[1 - page].Color);
        Assert.Equal(SceneShopController.OtherLabel, shop.textButtonChoose[page].Color);
    }

    [Fact]
    public void TheVideoButtonIsLiveOnlyWhileAVideoIsReadyAndPays25()
    {
        // Times are shortened to fit the waits below: a video loads in 0.2 s and is ready after
        // 0.5 s, and one of 1 s has ended after 1.2 s.
        AdSettings.LoadSeconds = 0.2f;
        AdSettings.VideoSeconds = 1f;
        var shop = OpenShop(() => PlayerPrefs.SetFloat("CoinCollected", 10f));
        _f.Host.StepSeconds(0.5f);
        Assert.True(shop.videoButton.Interactable);
        _f.Click(shop.videoButton.RectTransform);
        // The button goes dead as soon as the video starts, so one loaded video cannot be started
        // twice.
        Assert.False(shop.videoButton.Interactable);
        _f.Host.StepSeconds(1.2f);
        // The balance is checked after the advert is closed and one more step has run: 10 + 25 =
        // 35.
        HouseAdvertService.Current!.Close();
        _f.Host.Step();
        Assert.Equal(35f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal("35", shop.yourCoin.Content);
    }

    [Fact]
    public void EachStarCostsItsPriceAndTheFifthShowsMax()
    {
        // 7500 is the exact sum of the five prices, 500 + 1000 + 1500 + 2000 + 2500, so the last
        // star leaves 0 coins.
        var shop = OpenShop(() => PlayerPrefs.SetFloat("CoinCollected", 7500f));
        var row = shop.weapons[2];
        float[] prices = { 500f, 1000f, 1500f, 2000f, 2500f };
        float coins = 7500f;
        for (int s = 0; s < 5; s++)
        {
            Assert.Equal(Prefs.General(prices[s]), row.price.Content);
            _f.Click(row.upgrade.RectTransform);
            coins -= prices[s];
            Assert.Equal(coins, PlayerPrefs.GetFloat("CoinCollected"));
            Assert.Equal(s + 1, PlayerPrefs.GetFloat("Star2"));
            Assert.Equal("ui/star-lit", row.stars[s].Sprite!.Name);
            // After the fifth star there is no next one, and stars[5] would lie outside the row.
            if (s < 4) Assert.Equal("ui/star-empty", row.stars[s + 1].Sprite!.Name);
        }
        Assert.Equal(5, _sounds.Count(n => n == "buttonBuy"));
        Assert.Equal(3.5f, PlayerPrefs.GetFloat("Rate2"));
        Assert.Equal(42f, PlayerPrefs.GetFloat("Power2"));
        Assert.True(row.full.ActiveSelf);
        Assert.False(row.upgrade.GameObject.ActiveSelf);
        Assert.Equal("", row.price.Content);
        // Called directly because the button is hidden by now: the operation has to refuse by
        // itself and leave stars and coins alone.
        Assert.False(shop.Upgrade(2)); // no sixth star
        Assert.Equal(5, PlayerPrefs.GetFloat("Star2"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    [Fact]
    public void ACoinShortStarIsRefusedWithASoundAndAToast()
    {
        // One coin below the first price of 500, to test the edge. The same click succeeds below
        // with exactly 500, so the comparison includes equality.
        var shop = OpenShop(() => PlayerPrefs.SetFloat("CoinCollected", 499f));
        var row = shop.weapons[0];
        Assert.Equal("POWER 15 \u2192 18", row.preview.Content);
        _f.Click(row.upgrade.RectTransform);
        // A refusal must change nothing: star, coins and power are each read back.
        Assert.Equal(0f, PlayerPrefs.GetFloat("Star0"));
        Assert.Equal(499f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(15f, PlayerPrefs.GetFloat("Power0"));
        Assert.Equal(new[] { "buttonClose" }, _sounds);
        Assert.Equal(SceneShopController.NotEnoughCoins, Toast().Content);

        PlayerPrefs.SetFloat("CoinCollected", 500f);
        _f.Click(row.upgrade.RectTransform);
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(18f, PlayerPrefs.GetFloat("Power0"));
        Assert.Equal("1000", row.price.Content);
        // The preview now describes the second star, which raises another stat than the first one
        // did.
        Assert.Equal("RANGE 2.5 \u2192 2.7", row.preview.Content);
        // Flushed at once: what is saved already holds the star and the coins.
        Assert.Equal(1f, _store.Saved["Star0"].FloatValue);
        Assert.Equal(0f, _store.Saved["CoinCollected"].FloatValue);
    }

    /// <summary>
    /// Each case gives a weapon, the number of stars to buy, the stat to read and its final value.
    /// Weapon 4 appears twice: three stars bring its power to 47, five bring it to 50.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Power1", 25f)]
    [InlineData(3, 3, "Ammo3", 40f)]
    [InlineData(4, 3, "Power4", 47f)]
    [InlineData(4, 5, "Power4", 50f)]
    [InlineData(0, 5, "Power0", 25f)]
    public void EveryStarRaisesItsStat(int weapon, int stars, string key, float value)
    {
        OpenShop(() => PlayerPrefs.SetFloat("CoinCollected", 7500f));
        float before = PlayerPrefs.GetFloat(key);
        for (int s = 0; s < stars; s++)
        {
            // Read before the purchase, because it describes the star about to be bought. After
            // TryBuy it would describe the one after that.
            var change = WeaponStars.NextChange(weapon)!.Value;
            Assert.True(change.after > change.before, $"star {s + 1} of weapon {weapon} does not raise {change.stat}");
            Assert.True(WeaponStars.TryBuy(weapon));
        }
        Assert.Equal(value, PlayerPrefs.GetFloat(key));
        Assert.True(value > before);
    }

    [Fact]
    public void EveryEntryOfTheStarTableIsAGain()
    {
        // Starting values by weapon index. Weapon 0, for example, begins with power 15, rate 2.5
        // and ammunition 10000.
        float[] power = { 15, 24, 35, 17, 45 }, rate = { 2.5f, 2.7f, 3, 2.5f, 3 }, ammo = { 10000, 35, 20, 35, 20 };
        for (int w = 0; w < 5; w++)
        {
            var now = new Dictionary<WeaponStars.Stat, float> { [WeaponStars.Stat.Power] = power[w], [WeaponStars.Stat.Rate] = rate[w], [WeaponStars.Stat.Ammo] = ammo[w] };
            foreach (var (stat, value) in WeaponStars.Table[w])
            {
                Assert.True(value > now[stat], $"weapon {w}: {stat} {now[stat]} -> {value}");
                // The new value becomes the base for the next entry of the same stat. Once weapon
                // 0 has gone from power 15 to 18, a later power entry must beat 18 and not just
                // 15.
                now[stat] = value;
            }
        }
    }

    /// <summary>
    /// The count is held between 0 and 5 and fractions are dropped: 7 reads as 5, -2 as 0 and 2.6
    /// as 2. NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 5)]
    [InlineData(-2f, 0)]
    [InlineData(2.6f, 2)]
    [InlineData(float.NaN, 0)]
    public void StoredStarsAreReadClamped(float stored, int shown)
    {
        var shop = OpenShop(() =>
        {
            PlayerPrefs.SetFloat("Star3", stored);
            PlayerPrefs.SetFloat("CoinCollected", 5000f);
        });
        var row = shop.weapons[3];
        Assert.Equal(shown, row.stars.Count(s => s.Sprite!.Name == "ui/star-lit"));
        Assert.Equal(shown == 5, row.full.ActiveSelf);
        if (shown < 5)
        {
            // The next star costs 500 times its number: with 2.6 stored, two are lit and the third
            // costs 1500.
            Assert.Equal(Prefs.General((shown + 1) * 500f), row.price.Content);
            _f.Click(row.upgrade.RectTransform);
            // The purchase counts on from the clamped number, so a stored 2.6 becomes 3 and not
            // 3.6, and -2 becomes 1.
            Assert.Equal(shown + 1, PlayerPrefs.GetFloat("Star3"));
        }
    }

    // ---- boats ----

    private static bool Shows(GameObject? go) => go != null && go.ActiveInHierarchy;

    [Fact]
    public void LockedBoatsShowTheirLevelAndPriceAndCannotBeChosenByKeyboard()
    {
        var shop = OpenShop(() =>
        {
            PlayerPrefs.SetInt("ChooseStore", 1);
            // Level 10 leaves boat 3 locked, while boat 4 is open because its purchase is stored.
            // The array below lists the expected state by boat number.
            PlayerPrefs.SetInt("LevelMission", 10);
            PlayerPrefs.SetInt("BuyBoat4", 1);
        });
        bool[] open = { true, true, true, false, true };
        for (int n = 0; n < 5; n++)
        {
            var card = shop.boats[n];
            Assert.Equal(!open[n], Shows(card.imgLockBoat));
            Assert.Equal(!open[n], Shows(card.boatBuy?.GameObject));
            // The chosen boat, number 0 here, shows the selected mark in place of its SELECT
            // button, so the button needs a boat that is both open and not chosen.
            Assert.Equal(open[n] && n != 0, Shows(card.boatSelect.GameObject));
            Assert.Equal(n == 0, Shows(card.boatSelected));
        }
        // Boat 0 is left out because it is not for sale. The others cost 5, 15, 30 and 60 gems.
        Assert.Equal(new[] { "5", "15", "30", "60" }, shop.boats.Skip(1).Select(c => c.boatPrice.Content));

        // Tab walks every control of the page: the locked boat's SELECT is never reached, Enter chooses nothing locked.
        var seen = new List<Selectable>();
        for (int i = 0; i < 30; i++)
        {
            _f.PressKey(KeyCode.Tab);
            if (EventSystem.CurrentSelected is { } s) seen.Add(s);
        }
        Assert.DoesNotContain(shop.boats[3].boatSelect, seen);
        // Finding an open boat's button proves that the walk did reach the cards. Without it, the
        // absence of the locked one would prove little.
        Assert.Contains(shop.boats[2].boatSelect, seen);

        // The select operation itself refuses the locked boat, with a sound and a toast.
        _sounds.Clear();
        Assert.False(shop.ClickSelectBoat(3));
        Assert.Equal(0, PlayerPrefs.GetInt("ChooseBoat"));
        Assert.Equal(new[] { "buttonClose" }, _sounds);
        Assert.StartsWith("LOCKED", Toast().Content);

        Assert.True(shop.ClickSelectBoat(4));
        Assert.Equal(4, PlayerPrefs.GetInt("ChooseBoat"));
        // The cards are compared after one more step, whereas the stored choice is checked
        // straight after the call.
        _f.Host.Step();
        Assert.True(Shows(shop.boats[4].boatSelected));
        Assert.False(Shows(shop.boats[0].boatSelected));
        Assert.True(Shows(shop.boats[0].boatSelect.GameObject));
    }

    [Fact]
    public void ABoatIsBoughtWithGemsAfterConfirmation()
    {
        var shop = OpenShop(() =>
        {
            PlayerPrefs.SetInt("ChooseStore", 1);
            // Exactly the price of boat 2, so the purchase has to succeed with nothing left over.
            PlayerPrefs.SetFloat("Gems", 15f);
        });
        var card = shop.boats[2];
        _f.Click(card.boatBuy.RectTransform);
        Assert.True(shop.confirmPopup.ActiveSelf);
        Assert.Contains("15 GEMS", shop.confirmText.Content);
        Assert.Equal(15f, PlayerPrefs.GetFloat("Gems")); // nothing spent before YES
        _f.Host.StepSeconds(0.4f);

        // NO (here by Esc) closes it and spends nothing; the shop stays.
        Application.RequestBack();
        _f.Host.StepSeconds(0.5f);
        Assert.False(shop.confirmPopup.ActiveSelf);
        // Back goes to the open popup first: it closes that and does not also leave the shop.
        Assert.False(shop.isBackClick);
        Assert.Equal(15f, PlayerPrefs.GetFloat("Gems"));

        _f.Click(card.boatBuy.RectTransform);
        _f.Host.StepSeconds(0.4f);
        _f.Click(GameObject.Find("ButtonYes")!.RectTransform!);
        Assert.Equal(0f, PlayerPrefs.GetFloat("Gems"));
        Assert.Equal(1, PlayerPrefs.GetInt("BuyBoat2"));
        Assert.Equal(0, PlayerPrefs.GetInt("ChooseBoat")); // bought, not chosen
        Assert.Contains("buttonBuy", _sounds);
        _f.Host.StepSeconds(0.5f);
        Assert.False(Shows(card.imgLockBoat));
        Assert.True(Shows(card.boatSelect.GameObject));
        // Read from the store itself: both the boat and the spent gems have been flushed, not just
        // set in memory.
        Assert.Equal(1, _store.Saved["BuyBoat2"].IntValue);
        Assert.Equal(0f, _store.Saved["Gems"].FloatValue);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void BuyingABoatOutsideOneToFourSpendsNothing(int number)
    {
        // 100 gems would pay for any boat, the dearest being 60, so a refusal here can come only
        // from the number.
        var shop = OpenShop(() => PlayerPrefs.SetFloat("Gems", 100f));
        Assert.False(shop.BuyUnlockBoat(number));
        Assert.Equal(100f, PlayerPrefs.GetFloat("Gems"));
    }

    [Fact]
    public void TooFewGemsRefusesWithoutAsking()
    {
        var shop = OpenShop(() => PlayerPrefs.SetFloat("Gems", 4f));
        // Boat 1 costs 5 gems and 4 are there. The question is not even asked, and the purchase
        // called directly below makes the same check again.
        shop.AskUnlockBoat(1);
        Assert.False(shop.confirmPopup.ActiveSelf);
        Assert.Equal(new[] { "buttonClose" }, _sounds);
        Assert.Equal(SceneShopController.NotEnoughGems, Toast().Content);
        Assert.False(shop.BuyUnlockBoat(1));
        Assert.Equal(4f, PlayerPrefs.GetFloat("Gems"));
    }

    /// <summary>
    /// Numbers outside 0 to 4 read as 0 whatever the level. Boat 3 is locked at level 1 and so
    /// reads as 0, but at level 15 it stands.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0)]
    [InlineData(-3, 20, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(3, 15, 3)]
    public void TheChosenBoatReadsAsTheDinghyWhenOutOfRangeOrLocked(int stored, int level, int chosen)
    {
        // No scene is opened here, so the test clears the preferences itself. A purchase left in
        // them could unlock the boat.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt("ChooseBoat", stored);
        PlayerPrefs.SetInt("LevelMission", level);
        Assert.Equal(chosen, BoatLocks.Chosen());
    }
}
