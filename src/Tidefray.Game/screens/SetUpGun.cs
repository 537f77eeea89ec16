using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Screens;

/// <summary>
/// The weapon pick (Canvas child 4), opened by the run controller in every interlude between 2 and 7 s of the
/// phase clock. It offers the four special weapons with their stars for 80 × (paid picks of that weapon in this
/// run + 1) coins, or free while the profile holds free uses ("Free" + weapon). One countdown of
/// <see cref="timeEnd"/> seconds of physics-step time drives the four picture fills and the clock bar, ticks once a
/// second and clicks once at the end. A pick (a click, or the keys 1 to 4) that succeeds puts the weapon in hand at
/// once with a burst at the HUD's weapon icon, and the card slides away; a paid pick is priced against, and taken
/// from, the coins stored at that moment, and flushed. A weapon that cannot be paid for (and has no free use) is
/// not interactable, shows its price in red, and a tap on it is refused with a sound and a toast; only a pick that
/// succeeds ends the opening. The card slides away at the end of the countdown too, taking no touches from then
/// on, and is hidden 6 s later; a death while it shows closes it at once.
/// </summary>
public class SetUpGun : Behaviour
{
    public const float HideAfterOutSeconds = 6f;
    public const string NotEnoughCoins = "NOT ENOUGH COINS";

    public float timeEnd = 5f;
    public float paysForGun = 80f;

    /// <summary>Per slot (0 machine gun, 1 rocket, 2 shotgun, 3 flame thrower): the picture the countdown fills, and its dim copy behind.</summary>
    public Image[] imageGunsFilled = new Image[4];
    public Image[] imageGunsBackGround = new Image[4];

    /// <summary>The clock bar: full at the opening, empty when the countdown ends.</summary>
    public Image clockBar;

    /// <summary>"YourCoinHave": the stored coins.</summary>
    public Text coinHave;

    /// <summary>The four pick buttons, by slot.</summary>
    public Button[] buttonBuys = new Button[4];

    /// <summary>Over each slot, a catcher that is live only while that slot is refused: a tap on it explains why.</summary>
    public Button[] refusedCatchers = new Button[4];

    public Text sixBalletText, rocketText, threeLineGunText, fireText;

    /// <summary>Star pictures of slots 1 to 4 (five each).</summary>
    public Image[] starGun1 = Array.Empty<Image>(), starGun2 = Array.Empty<Image>(), starGun3 = Array.Empty<Image>(), starGun4 = Array.Empty<Image>();
    public Sprite? litStar, emptyStar;

    /// <summary>The free-use ribbons, each with its "FREE x" text among its children.</summary>
    public GameObject freeSixBallet, freeRocket, freeThreeGunLine, freeFire;

    /// <summary>The card that slides in from the right and out again.</summary>
    public RectTransform card;
    public Vector2 shownPosition;
    public Vector2 hiddenPosition;
    public CanvasGroup? cardGroup;

    /// <summary>Paid picks of each weapon in this run, plus one (the run's scene makes a new panel).</summary>
    public int numClickSixBallet = 1, numClickRocket = 1, numClickThreeGunLine = 1, numClickFire = 1;

    public static readonly Color PriceColor = Color.Hex("#1d2733");
    public static readonly Color RefusedColor = Color.Hex("#e0302b");

    private bool _clicked;
    private bool _buttonClicked;
    private bool _out;
    private float _outAt;
    private int _pickedInPhase = -1;
    private float _elapsed;

    /// <summary>A pick was made in this opening (the countdown stops).</summary>
    public bool clicked => _clicked;

    /// <summary>The one pick of this opening has been made (only a pick that succeeded sets it).</summary>
    public bool buttonClicked => _buttonClicked;

    /// <summary>The card has gone (or is going) away and takes no touches.</summary>
    public bool IsOut => _out;

    /// <summary>Seconds of the countdown run so far.</summary>
    public float Elapsed => _elapsed;

    private static readonly KeyCode[] PickKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    /// <summary>The weapon in slot k (the weapon table's order; 1 to 4 whatever it holds).</summary>
    public static int WeaponOf(int slot)
    {
        var data = GunData.THIS;
        int w = data != null && slot < data.gunType.Length ? data.gunType[slot] : 0;
        return w is >= 1 and <= 4 ? w : slot + 1;
    }

    public int PickCount(int slot) => slot switch
    {
        0 => numClickSixBallet,
        1 => numClickRocket,
        2 => numClickThreeGunLine,
        _ => numClickFire,
    };

    private void CountPaidPick(int slot)
    {
        switch (slot)
        {
            case 0: numClickSixBallet++; break;
            case 1: numClickRocket++; break;
            case 2: numClickThreeGunLine++; break;
            default: numClickFire++; break;
        }
    }

    /// <summary>The coin price of the weapon in slot k at this opening.</summary>
    public float PriceOf(int slot) => paysForGun * PickCount(slot);

    public static int FreeUses(int weapon) => Math.Max(0, PlayerPrefs.GetInt(FreeKey(weapon)));

    // The preference keys "Free0".."Free4", made once: the pick asks for them every frame it shows.
    private static readonly string[] FreeKeys = Enumerable.Range(0, 8).Select(w => "Free" + w.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string FreeKey(int weapon) =>
        (uint)weapon < (uint)FreeKeys.Length ? FreeKeys[weapon] : "Free" + weapon.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether slot k can be picked now: a free use, or the stored coins cover its price.</summary>
    public bool CanPick(int slot) => FreeUses(WeaponOf(slot)) > 0 || StoredCoins() >= PriceOf(slot);

    private static float StoredCoins()
    {
        float c = PlayerPrefs.GetFloat("CoinCollected");
        return float.IsNaN(c) ? 0f : c;
    }

    private Text? PriceText(int slot) => slot switch
    {
        0 => sixBalletText,
        1 => rocketText,
        2 => threeLineGunText,
        _ => fireText,
    };

    private GameObject? FreeBadge(int slot) => slot switch
    {
        0 => freeSixBallet,
        1 => freeRocket,
        2 => freeThreeGunLine,
        _ => freeFire,
    };

    private Image[] Stars(int slot) => slot switch
    {
        0 => starGun1,
        1 => starGun2,
        2 => starGun3,
        _ => starGun4,
    };

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        // One pick per interlude: an opening after a pick in the same phase (a revival inside the window) stays shut.
        if (lm != null && _pickedInPhase == lm.checkGameState && lm.checkGameState % 2 == 1)
        {
            GameObject.SetActive(false);
            return;
        }
        FXSound.Play(FXSound.THIS?.readytogo);
        FXSound.Play(FXSound.THIS?.tictac);
        _clicked = false;
        _buttonClicked = false;
        _out = false;
        _elapsed = 0f;
        var sprites = lm?.gunSprites;
        for (int k = 0; k < 4; k++)
        {
            int w = WeaponOf(k);
            if (sprites is not null && w < sprites.Length && sprites[w] is { } picture)
            {
                if (imageGunsFilled[k] != null) imageGunsFilled[k].Sprite = picture;
                if (imageGunsBackGround[k] != null) imageGunsBackGround[k].Sprite = picture;
            }
            if (imageGunsFilled[k] != null) imageGunsFilled[k].FillAmount = 0f;
            int s = WeaponStars.Stars(w);
            var stars = Stars(k);
            for (int i = 0; i < stars.Length; i++)
                if (stars[i] != null) stars[i].Sprite = i < s ? litStar : emptyStar;
            if (PriceText(k) is { } price) price.Content = Prefs.General(PriceOf(k));
            if (FreeBadge(k) is { } badge)
            {
                int free = FreeUses(w);
                badge.SetActive(free > 0);
                if (free > 0 && badge.GetComponentInChildren<Text>() is { } t) t.Content = "FREE x" + free.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (clockBar != null) clockBar.FillAmount = 1f;
        if (cardGroup != null)
        {
            cardGroup.BlocksRaycasts = true;
            cardGroup.Interactable = true;
        }
        if (card != null)
        {
            Tween.Cancel(card.GameObject);
            card.AnchoredPosition = hiddenPosition;
            Tween.AnchoredPosition(card, shownPosition, 0.35f, Ease.OutBack);
        }
        RefreshChoices();
        StartCoroutine(Countdown());
    }

    protected override void Update()
    {
        var player = PlayerController.Intance;
        if (player != null && player.playerDead)
        {
            // A death closes the pick at once; the second chance takes the screen.
            GameObject.SetActive(false);
            return;
        }
        if (_out)
        {
            var lm = LevelManager.THIS;
            if (Time.Elapsed - _outAt >= HideAfterOutSeconds || lm == null || lm.checkGameState % 2 == 0) GameObject.SetActive(false);
            return;
        }
        RefreshChoices();
        if (MenuPlayingGame.checkPaused != 0) return;
        for (int k = 0; k < PickKeys.Length; k++)
            if (Input.GetKeyDown(PickKeys[k]))
            {
                Pick(k);
                break;
            }
    }

    /// <summary>The stored coins, each slot's price colour, and which slots take a tap.</summary>
    private void RefreshChoices()
    {
        if (coinHave != null) coinHave.Content = NGameData.Balance(StoredCoins());
        for (int k = 0; k < 4; k++)
        {
            bool open = !_buttonClicked && !_out;
            bool can = CanPick(k);
            if (buttonBuys[k] != null) buttonBuys[k].Interactable = open && can;
            if (refusedCatchers[k] != null && refusedCatchers[k].GameObject.ActiveSelf != (open && !can)) refusedCatchers[k].GameObject.SetActive(open && !can);
            if (PriceText(k) is { } price) price.Color = can || FreeUses(WeaponOf(k)) > 0 ? PriceColor : RefusedColor;
        }
    }

    private IEnumerator Countdown()
    {
        float tick = 0f;
        while (_elapsed < timeEnd && !_clicked)
        {
            yield return WaitForFixedUpdate.Instance;
            if (_clicked) break;
            float dt = Time.FixedDeltaTime;
            _elapsed = MathF.Min(timeEnd, _elapsed + dt);
            tick += dt;
            float f = _elapsed / timeEnd;
            for (int k = 0; k < imageGunsFilled.Length; k++)
                if (imageGunsFilled[k] != null) imageGunsFilled[k].FillAmount = f;
            if (clockBar != null) clockBar.FillAmount = 1f - f;
            if (tick >= 1f && _elapsed < timeEnd)
            {
                tick -= 1f;
                FXSound.Play(FXSound.THIS?.tictac);
            }
        }
        if (!_clicked)
        {
            FXSound.Play(FXSound.THIS?.scrollClick);
            Out();
        }
    }

    /// <summary>The card goes: off screen, no more touches, hidden 6 s later.</summary>
    public void Out()
    {
        if (_out) return;
        _out = true;
        _outAt = Time.Elapsed;
        if (cardGroup != null)
        {
            cardGroup.BlocksRaycasts = false;
            cardGroup.Interactable = false;
        }
        RefreshChoices();
        if (card != null)
        {
            Tween.Cancel(card.GameObject);
            Tween.AnchoredPosition(card, hiddenPosition, 0.3f, Ease.InBack);
        }
    }

    public void ButtonSixBallet() => Pick(0);
    public void ButtonRocket() => Pick(1);
    public void ButtonThreeGun() => Pick(2);
    public void ButtonFire() => Pick(3);

    /// <summary>A tap on a refused slot: why it cannot be picked.</summary>
    public void Refused(int slot)
    {
        if (_buttonClicked || _out) return;
        FXSound.Play(FXSound.THIS?.buttonClose);
        var canvas = GameObject.Find("Canvas");
        if (canvas != null) Content.Scenes.UiToast.Show(canvas.Transform, NotEnoughCoins);
    }

    /// <summary>Picks the weapon of slot k: free when a free use is left, else for its price from the stored coins.</summary>
    public bool Pick(int slot)
    {
        if (slot < 0 || slot > 3 || _buttonClicked || _out || !GameObject.ActiveInHierarchy) return false;
        int w = WeaponOf(slot);
        string freeKey = "Free" + w.ToString(CultureInfo.InvariantCulture);
        int free = FreeUses(w);
        bool paid = free <= 0;
        if (!paid)
        {
            PlayerPrefs.SetInt(freeKey, free - 1);
        }
        else
        {
            float price = PriceOf(slot);
            float coins = StoredCoins();
            if (coins < price)
            {
                Refused(slot);
                return false;
            }
            PlayerPrefs.SetFloat("CoinCollected", coins - price);
            CountPaidPick(slot);
        }
        PlayerPrefs.Save();
        _buttonClicked = true;
        _clicked = true;
        var lm = LevelManager.THIS;
        if (lm != null) _pickedInPhase = lm.checkGameState;
        var player = PlayerController.Intance;
        if (player != null)
        {
            player.gunType = (GunType)w;
            player.SetUpGun((GunType)w);
        }
        ShowInHud(w);
        if (w != 1 && (paid || w != 2)) FXSound.Play(FXSound.THIS?.scrollClick);
        Out();
        return true;
    }

    /// <summary>The HUD's weapon icon (child 2 of "MenuPlayingGame") shows the weapon, with a burst behind it.</summary>
    private static void ShowInHud(int weapon)
    {
        var hud = GameObject.Find("MenuPlayingGame");
        if (hud == null || hud.Transform.ChildCount <= 2) return;
        var icon = hud.Transform.GetChild(2).GameObject.GetComponent<Image>();
        if (icon == null) return;
        var icons = LevelManager.THIS?.gunTypeSprite;
        if (icons is not null && weapon < icons.Length && icons[weapon] is { } sprite) icon.Sprite = sprite;
        Content.Scenes.IconBurst.At(icon);
    }
}
