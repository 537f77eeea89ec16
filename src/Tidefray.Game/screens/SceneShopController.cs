using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Services;

namespace Tidefray.Game.Screens;

/// <summary>
/// The shop scene's controller: the header (back to "MainScene", the mission-level badge, coins and gems, a
/// rewarded video for 25 coins), the two tabs and their pages (weapons, boats), the weapon upgrades and the boat
/// purchases and choice. The page shown first is the stored "ChooseStore" (1 boats, anything else weapons).
/// Balances, locks and the video button follow the profile every frame. Esc is the back button.
/// </summary>
public class SceneShopController : Behaviour
{
    public static SceneShopController? THIS;

    public const string MainSceneName = "MainScene";
    public const float VideoCoins = 25f;
    public const string NotEnoughCoins = "NOT ENOUGH COINS";
    public const string NotEnoughGems = "NOT ENOUGH GEMS";

    /// <summary>The two pages: 0 weapons, 1 boats.</summary>
    public GameObject[] pagesUpgrade = Array.Empty<GameObject>();

    /// <summary>The two tab labels: the chosen one green, the other grey.</summary>
    public Text[] textButtonChoose = Array.Empty<Text>();
    public static readonly Color ChosenLabel = new(0f, 1f, 0f, 1f);
    public static readonly Color OtherLabel = new(0.5f, 0.5f, 0.5f, 1f);

    public Image levelMission;
    public Sprite[] levelMissionSprite = Array.Empty<Sprite>();
    public Text textMission;
    public Text yourCoin;
    public Text yourGems;
    public Button videoButton;
    public bool isBackClick;

    /// <summary>Where toasts go (the shop's canvas).</summary>
    public Transform toastParent;

    /// <summary>One row per weapon, by weapon index.</summary>
    public ShopWeaponRow[] weapons = Array.Empty<ShopWeaponRow>();

    /// <summary>One card per boat, by boat number.</summary>
    public ShopBoatCard[] boats = Array.Empty<ShopBoatCard>();

    /// <summary>The purchase confirmation: its question, and the boat it asks about (0 when closed).</summary>
    public GameObject confirmPopup;
    public Text confirmText;
    public int confirmBoat;

    public Sprite? litStar, emptyStar;

    /// <summary>The tab row (its looks follow the page shown).</summary>
    public Content.Scenes.UiTabs? tabs;

    protected override void Awake() => THIS = this;

    protected override void OnEnable() => Application.BackRequested += OnBack;

    protected override void OnDisable() => Application.BackRequested -= OnBack;

    protected override void OnDestroy()
    {
        if (THIS == this) THIS = null;
    }

    protected override void Start()
    {
        int level = Math.Max(1, PlayerPrefs.GetInt("LevelMission"));
        if (levelMission != null && levelMissionSprite.Length > 0)
            levelMission.Sprite = levelMissionSprite[Math.Clamp(level - 1, 0, levelMissionSprite.Length - 1)];
        if (textMission != null) textMission.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        RefreshBalances();
        ShowPage(PlayerPrefs.GetInt("ChooseStore") == 1 ? 1 : 0);
        for (int i = 0; i < weapons.Length; i++) ShowWeapon(i);
        ShowBoats();
        if (confirmPopup != null) confirmPopup.SetActive(false);
        Music.THIS?.PlayTrack(3);
        var data = DataManager.Instance;
        if (data != null && data.CheckTutorial <= 0) data.AddCheckTutorial(1);
    }

    protected override void Update()
    {
        RefreshBalances();
        if (videoButton != null) videoButton.Interactable = NAdManager.IsRewardVideoReady();
        ShowBoats();
    }

    /// <summary>The page shown: 0 weapons, 1 boats.</summary>
    public int Page { get; private set; }

    private void RefreshBalances()
    {
        if (yourCoin != null) yourCoin.Content = NGameData.Balance(PlayerPrefs.GetFloat("CoinCollected"));
        if (yourGems != null) yourGems.Content = NGameData.Balance(PlayerPrefs.GetFloat("Gems"));
    }

    private void ShowPage(int page)
    {
        Page = page;
        for (int i = 0; i < pagesUpgrade.Length; i++)
            if (pagesUpgrade[i] != null) pagesUpgrade[i].SetActive(i == page);
        if (tabs != null && tabs.Index != page) tabs.Select(page);
        for (int i = 0; i < textButtonChoose.Length; i++)
            if (textButtonChoose[i] != null) textButtonChoose[i].Color = i == page ? ChosenLabel : OtherLabel;
    }

    public void ClickWePons()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        ShowPage(0);
    }

    public void ClickVehicles()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        ShowPage(1);
    }

    // ---- weapons ----

    public void ClickButtonUpgradeNormal() => Upgrade(0);
    public void ClickButtonUpgradeSixBallet() => Upgrade(1);
    public void ClickButtonUpgradeRocket() => Upgrade(2);
    public void ClickButtonUpgradeThreeLine() => Upgrade(3);
    public void ClickButtonUpgradeFirer() => Upgrade(4);

    /// <summary>Buys the next star of weapon <paramref name="weapon"/>, or refuses with a sound and a toast.</summary>
    public bool Upgrade(int weapon)
    {
        if (weapon < 0 || weapon >= WeaponStars.WeaponCount) return false;
        if (WeaponStars.Stars(weapon) >= WeaponStars.MaxStars) return false;
        if (!WeaponStars.TryBuy(weapon))
        {
            Refuse(NotEnoughCoins);
            return false;
        }
        FXSound.Play(FXSound.THIS?.buttonBuy);
        RefreshBalances();
        if (weapon < weapons.Length) ShowWeapon(weapon);
        return true;
    }

    /// <summary>Writes a weapon's row from the profile: stats, stars, the next star's price and change, or MAX.</summary>
    public void ShowWeapon(int weapon)
    {
        var row = weapon < weapons.Length ? weapons[weapon] : null;
        if (row == null) return;
        int s = WeaponStars.Stars(weapon);
        for (int k = 0; k < row.stars.Length; k++)
            if (row.stars[k] != null) row.stars[k].Sprite = k < s ? litStar : emptyStar;
        if (row.stats != null) row.stats.Content = StatsLine(weapon);
        bool full = s >= WeaponStars.MaxStars;
        if (row.full != null) row.full.SetActive(full);
        if (row.upgrade != null) row.upgrade.GameObject.SetActive(!full);
        if (row.price != null) row.price.Content = full ? "" : Prefs.General(WeaponStars.PriceOfNext(s));
        if (row.preview != null)
        {
            var change = WeaponStars.NextChange(weapon);
            row.preview.Content = change is { } c
                ? WeaponStars.Label(c.stat) + " " + WeaponStars.Show(c.stat, c.before) + " \u2192 " + WeaponStars.Show(c.stat, c.after)
                : "FULLY UPGRADED";
        }
    }

    public static string StatsLine(int weapon)
    {
        string n = weapon.ToString(CultureInfo.InvariantCulture);
        return "POWER " + WeaponStars.Show(WeaponStars.Stat.Power, PlayerPrefs.GetFloat("Power" + n))
            + "   RANGE " + WeaponStars.Show(WeaponStars.Stat.Rate, PlayerPrefs.GetFloat("Rate" + n))
            + "   AMMO " + WeaponStars.Show(WeaponStars.Stat.Ammo, PlayerPrefs.GetFloat("Ammo" + n));
    }

    // ---- boats ----

    /// <summary>Shows each boat's lock (with its level and gem price) or its SELECT / SELECTED state.</summary>
    public void ShowBoats()
    {
        int chosen = BoatLocks.Chosen();
        for (int n = 0; n < boats.Length; n++)
        {
            var card = boats[n];
            if (card == null) continue;
            bool open = BoatLocks.IsUnlocked(n);
            SetActive(card.imgLockBoat, !open);
            if (card.boatBuy != null) SetActive(card.boatBuy.GameObject, !open);
            SetActive(card.boatSelect?.GameObject, open && n != chosen);
            SetActive(card.boatSelected, open && n == chosen);
        }
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>Chooses an unlocked boat for the runs; a locked one (reached by keyboard) is refused.</summary>
    public bool ClickSelectBoat(int number)
    {
        if (!BoatLocks.IsUnlocked(number))
        {
            string why = number >= 1 && number < BoatLocks.Count
                ? "LOCKED: LEVEL " + BoatLocks.UnlockLevel[number].ToString(CultureInfo.InvariantCulture) + " OR GEMS"
                : "NO SUCH BOAT";
            Refuse(why);
            return false;
        }
        BoatLocks.TryChoose(number);
        FXSound.Play(FXSound.THIS?.buttonOpen);
        ShowBoats();
        return true;
    }

    /// <summary>The buy button of a locked boat: asks for confirmation when the gems cover it, else refuses.</summary>
    public void AskUnlockBoat(int number)
    {
        if (number < 1 || number >= BoatLocks.Count || BoatLocks.IsUnlocked(number)) return;
        if (PlayerPrefs.GetFloat("Gems") < BoatLocks.GemPrice[number])
        {
            Refuse(NotEnoughGems);
            return;
        }
        FXSound.Play(FXSound.THIS?.buttonOpen);
        confirmBoat = number;
        if (confirmText != null)
            confirmText.Content = "UNLOCK THE " + BoatLocks.Names[number] + " FOR " + Prefs.General(BoatLocks.GemPrice[number]) + " GEMS?";
        if (confirmPopup != null)
        {
            if (confirmPopup.GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Show();
            else confirmPopup.SetActive(true);
        }
    }

    /// <summary>The confirmation's YES: buys the boat it asked about.</summary>
    public void ConfirmUnlock()
    {
        int number = confirmBoat;
        CloseConfirm();
        BuyUnlockBoat(number);
    }

    /// <summary>The confirmation's NO (and Esc while it shows).</summary>
    public void CancelUnlock()
    {
        FXSound.Play(FXSound.THIS?.buttonClose);
        CloseConfirm();
    }

    private void CloseConfirm()
    {
        confirmBoat = 0;
        if (confirmPopup == null || !confirmPopup.ActiveSelf) return;
        if (confirmPopup.GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Hide();
        else confirmPopup.SetActive(false);
    }

    /// <summary>Unlocks boat 1..4 for good with gems (flushed); refuses a number outside 1..4 before anything is spent.</summary>
    public bool BuyUnlockBoat(int number)
    {
        if (number < 1 || number >= BoatLocks.Count)
        {
            Log.Write("BuyUnlockBoat: no boat " + number.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (BoatLocks.IsUnlocked(number)) return false;
        if (!BoatLocks.TryBuy(number))
        {
            Refuse(NotEnoughGems);
            return false;
        }
        FXSound.Play(FXSound.THIS?.buttonBuy);
        RefreshBalances();
        ShowBoats();
        Toast(BoatLocks.Names[number] + " UNLOCKED!");
        return true;
    }

    // ---- header ----

    /// <summary>A rewarded video; watched to the end it pays 25 coins, flushed.</summary>
    public void VideoAds()
    {
        if (!NAdManager.IsRewardVideoReady()) return;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        NAdManager.ShowAdRewardVideo(() =>
        {
            FXSound.PlayOneShot(FXSound.THIS?.coinPickup, 0);
            PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + VideoCoins);
            PlayerPrefs.Save();
            Toast("+25 COINS");
        });
    }

    /// <summary>Back to "MainScene" through the fade overlay (doors shut for 2 s); only the first press counts.</summary>
    public void BackClick()
    {
        if (isBackClick) return;
        isBackClick = true;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        SceneFader.LeaveTo(MainSceneName, waitSeconds: SceneFader.ShopSeconds);
    }

    // Esc closes the confirmation first; otherwise it is BACK.
    private void OnBack()
    {
        if (confirmPopup != null && confirmPopup.ActiveSelf && confirmBoat != 0)
        {
            CancelUnlock();
            return;
        }
        BackClick();
    }

    private void Refuse(string message)
    {
        FXSound.Play(FXSound.THIS?.buttonClose);
        Toast(message);
    }

    private void Toast(string message)
    {
        if (toastParent != null) Content.Scenes.UiToast.Show(toastParent, message);
    }
}
