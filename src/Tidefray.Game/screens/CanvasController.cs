using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;

namespace Tidefray.Game.Screens;

/// <summary>
/// The poker bonus table (Canvas child 10), opened at the end of a run that completed missions while the player
/// holds poker chips ("Pocker"; a stored count below 0 counts as 0). DEAL spends one chip (flushed before a card
/// shows), deals five different cards of a 52-card deck, classifies the hand and pays its prize at once (flushed):
/// coins for two pair and better, one free use of a random special weapon ("Free1" to "Free4") for one pair. The
/// show follows on real time: the cards flip one by one, the cards that make the hand rise, and the hand's name,
/// picture and prize appear. CASH turns a chip into 100 coins. CLOSE always closes the table: on to the
/// mission-level screen when the run completed missions, otherwise back to the start screen. Esc closes it too.
/// Leaving during a show loses nothing: the prize was paid when the hand was dealt.
/// </summary>
public class CanvasController : Behaviour
{
    public const string ChipsKey = "Pocker";
    public const float CashCoins = 100f;
    public const float DealStagger = 0.15f;
    public const float CashShowSeconds = 0.5f;

    public static CanvasController? THIS;

    public TestAnimState?[] cards = new TestAnimState?[5];
    public Sprite?[] formCardImage = new Sprite?[7];
    public Sprite?[] gunTypeSprite = Array.Empty<Sprite?>();
    public Sprite? coinSprite;
    public TypeBonus typeBonus;

    public GameObject? bonusCanvas;
    public Image? imgForm;
    public Text? formText;
    public Text? bonusText;
    public Image? bonusIcon;
    public Text? noHandText;
    public Text? hintText;
    public Text? numberPocker;
    public Text? yourCoin;
    public Button? buttonDraw;
    public Button? buttonCash;
    public Button? buttonClose;
    public GameObject? cashAnimationObj;
    public GameObject? canvasPrizesTutorial;

    /// <summary>The weapon (1 to 4) a one-pair hand gives.</summary>
    private int gunType = 1;
    private readonly List<Card> _hand = new();
    private bool _showing;
    private bool _cashing;
    private bool _closeAsked;
    private bool _closed;
    private float _cashLeft;
    private float _coinsBeforeShow;
    private Coroutine? _show;

    public IReadOnlyList<Card> Hand => _hand;
    public int GunType => gunType;
    public bool IsShowing => _showing;

    /// <summary>Chips held; a damaged (negative) count is 0.</summary>
    public static int Chips => Math.Max(0, PlayerPrefs.GetInt(ChipsKey));

    /// <summary>The weapons a one-pair hand can give, by type 1 to 4.</summary>
    public static readonly string[] WeaponNames = { "", "MACHINE GUN", "ROCKET", "SHOTGUN", "FLAME THROWER" };

    protected override void Awake() => THIS = this;

    protected override void OnDestroy()
    {
        if (THIS == this) THIS = null;
    }

    protected override void OnEnable()
    {
        THIS = this;
        Time.TimeScale = 0f;
        _closeAsked = false;
        _closed = false;
        _showing = false;
        _cashing = false;
        _cashLeft = 0f;
        _hand.Clear();
        typeBonus = TypeBonus.NULL;
        gunType = Engine.Random.Range(1, 5);
        var source = FXSound.THIS != null ? FXSound.THIS.fxSound : null;
        if (source != null && source.IsPlaying) source.Stop();
        FXSound.Play(FXSound.THIS?.scrollClick);
        foreach (var c in cards) c?.ShowBack();
        bonusCanvas?.SetActive(false);
        noHandText?.GameObject.SetActive(false);
        cashAnimationObj?.SetActive(false);
        canvasPrizesTutorial?.SetActive(false);
        Refresh();
        Application.BackRequested += OnBack;
    }

    protected override void OnDisable()
    {
        Application.BackRequested -= OnBack;
        foreach (var c in cards) c?.Settle();
        _showing = false;
    }

    private void OnBack() => _closeAsked = true;

    protected override void Update()
    {
        if (_cashLeft > 0f)
        {
            _cashLeft -= Time.UnscaledDeltaTime;
            if (_cashLeft <= 0f)
            {
                cashAnimationObj?.SetActive(false);
                _cashing = false;
                Refresh();
            }
        }
        if (!_closeAsked) return;
        _closeAsked = false;
        if (canvasPrizesTutorial != null && canvasPrizesTutorial.ActiveSelf) canvasPrizesTutorial.SetActive(false);
        else CloseMenu();
    }

    /// <summary>DEAL: one chip for five cards; the prize is paid as the hand is classified, before the show.</summary>
    public void ButtonClicked()
    {
        if (_showing || _closed) return;
        int chips = Chips;
        if (chips <= 0)
        {
            Refresh();
            return;
        }
        PlayerPrefs.SetInt(ChipsKey, chips - 1);
        PlayerPrefs.Save();

        gunType = Engine.Random.Range(1, 5);
        _coinsBeforeShow = Balance(); // the counter shows the win when the show reveals it
        Deal();
        typeBonus = PokerHand.Classify(_hand);
        GetIt();
        Log.Write($"Poker: {string.Join(" ", _hand)} is {typeBonus}");

        foreach (var c in cards) c?.ShowBack();
        bonusCanvas?.SetActive(false);
        noHandText?.GameObject.SetActive(false);
        _showing = true;
        Refresh();
        _show = StartCoroutine(Show());
    }

    /// <summary>Five different cards of the 52.</summary>
    private void Deal()
    {
        _hand.Clear();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int p = 0; p < 5; p++)
        {
            Card card;
            do card = new Card(Engine.Random.Range(0, 4), Engine.Random.Range(0, 13));
            while (!keys.Add(card.Key));
            _hand.Add(card);
        }
    }

    /// <summary>Pays the prize of the hand just classified into the profile and flushes it.</summary>
    private void GetIt()
    {
        if (typeBonus == TypeBonus.ONEPAIR)
        {
            string key = "Free" + gunType.ToString(CultureInfo.InvariantCulture);
            PlayerPrefs.SetInt(key, Math.Max(0, PlayerPrefs.GetInt(key)) + 1);
        }
        else if (typeBonus != TypeBonus.NULL)
        {
            PlayerPrefs.SetFloat("CoinCollected", Balance() + PokerHand.Coins(typeBonus));
        }
        PlayerPrefs.Save();
    }

    private IEnumerator Show()
    {
        for (int i = 0; i < cards.Length && i < _hand.Count; i++)
        {
            cards[i]?.SetCard(_hand[i]);
            yield return new WaitForSecondsRealtime(DealStagger);
        }
        yield return new WaitForSecondsRealtime(TestAnimState.HalfFlipSeconds * 2f + 0.25f);
        var raised = PokerHand.Raised(_hand, typeBonus);
        if (typeBonus != TypeBonus.NULL)
            foreach (int i in raised) cards[i]?.Raise(true);
        yield return new WaitForSecondsRealtime(TestAnimState.RaiseSeconds);
        SetBonus();
        _showing = false;
        _show = null;
        Refresh();
    }

    /// <summary>The hand's name, picture and prize (or a word of comfort for no hand).</summary>
    private void SetBonus()
    {
        if (typeBonus == TypeBonus.NULL)
        {
            if (noHandText != null)
            {
                noHandText.GameObject.SetActive(true);
            }
            return;
        }
        int v = (int)typeBonus;
        FXSound.Play(FXSound.THIS?.bonus);
        if (imgForm != null) imgForm.Sprite = v - 1 < formCardImage.Length ? formCardImage[v - 1] : null;
        if (formText != null) formText.Content = PokerHand.Name(_hand, typeBonus);
        if (typeBonus == TypeBonus.ONEPAIR)
        {
            if (bonusText != null) bonusText.Content = "FREE " + WeaponNames[gunType];
            if (bonusIcon != null) bonusIcon.Sprite = gunType < gunTypeSprite.Length ? gunTypeSprite[gunType] : null;
        }
        else
        {
            if (bonusText != null) bonusText.Content = "+" + PokerHand.Coins(typeBonus).ToString(CultureInfo.InvariantCulture) + " COINS";
            if (bonusIcon != null) bonusIcon.Sprite = coinSprite;
        }
        bonusCanvas?.SetActive(true);
    }

    /// <summary>CASH: one chip for 100 coins, flushed.</summary>
    public void CashClick()
    {
        if (_showing || _cashing || _closed) return;
        int chips = Chips;
        if (chips <= 0)
        {
            Refresh();
            return;
        }
        PlayerPrefs.SetInt(ChipsKey, chips - 1);
        PlayerPrefs.SetFloat("CoinCollected", Balance() + CashCoins);
        PlayerPrefs.Save();
        FXSound.Play(FXSound.THIS?.pokerChip);
        cashAnimationObj?.SetActive(true);
        _cashing = true;
        _cashLeft = CashShowSeconds;
        Refresh();
    }

    /// <summary>CLOSE: on to the mission-level screen when the run completed missions, else back to the start screen.</summary>
    public void CloseMenu()
    {
        if (_closed) return;
        _closed = true;
        FXSound.Play(FXSound.THIS?.buttonClose);
        if (_show != null) StopCoroutine(_show);
        _show = null;
        PlayerPrefs.Save();
        GameObject.SetActive(false);
        PokerBonus.AfterPoker();
    }

    public void PrizesClickEnable() => canvasPrizesTutorial?.SetActive(true);

    public void prizesClickDisable() => canvasPrizesTutorial?.SetActive(false);

    private static float Balance()
    {
        float coins = PlayerPrefs.GetFloat("CoinCollected");
        return float.IsNaN(coins) || float.IsInfinity(coins) || coins < 0f ? 0f : coins;
    }

    /// <summary>The counters and the buttons: DEAL and CASH while chips are left, idle between shows.</summary>
    private void Refresh()
    {
        int chips = Chips;
        if (numberPocker != null) numberPocker.Content = "x " + chips.ToString(CultureInfo.InvariantCulture);
        if (yourCoin != null) yourCoin.Content = ((long)(_showing ? _coinsBeforeShow : Balance())).ToString(CultureInfo.InvariantCulture);
        bool idle = !_showing && !_cashing;
        if (buttonDraw != null)
        {
            buttonDraw.GameObject.SetActive(chips > 0 || _showing);
            buttonDraw.Interactable = idle && chips > 0;
        }
        if (buttonCash != null)
        {
            buttonCash.GameObject.SetActive(chips > 0 || _cashing);
            buttonCash.Interactable = idle && chips > 0;
        }
        buttonClose?.GameObject.SetActive(true);
        if (noHandText != null) noHandText.Content = chips > 0 ? "NO HAND - DEAL AGAIN!" : "NO HAND THIS TIME";
        bool result = (bonusCanvas != null && bonusCanvas.ActiveSelf) || (noHandText != null && noHandText.GameObject.ActiveSelf);
        hintText?.GameObject.SetActive(!result && !_showing);
    }
}
