using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Services;

namespace Tidefray.Game.Screens;

/// <summary>
/// The second-chance panel (Canvas child 3), opened by the player's death step: for five seconds a revival with
/// one life for 100 × the revivals bought in this run plus one coins, or for a watched rewarded video. A clock on
/// the coin button fills as the time runs and ticks every second; when it is full the run ends, on the
/// mission-level screen when the run completed missions, otherwise straight back to the menu.
/// </summary>
public class BuyLife : Behaviour
{
    public const float OfferSeconds = 5f;

    public bool seconChange;
    public Button? buttonBuyLife;
    public Button? buttonBuyLifeWatchAds;

    /// <summary>Set by a finished video until the revival it pays for; the revival reads and clears it.</summary>
    public static bool BuyLifeWatchAds;

    private Image? imgYourCoin;
    private Animator? anim;
    public GameObject?[] m_levels = new GameObject?[10];
    private int useAds;

    private float _elapsed;
    private bool _timeUp;

    /// <summary>Seconds the offer has run (game time).</summary>
    public float Elapsed => _elapsed;

    /// <summary>True while the offer still waits for a choice.</summary>
    public bool IsOfferOpen => !seconChange && !_timeUp;

    public int VideoRequests => useAds;

    /// <summary>The coin offer's disc and price: grey with the price in red while the stored coins fall short.</summary>
    public Image? coinDisc;
    public Sprite? discNormal;
    public Sprite? discShort;
    public Text? priceLabel;
    /// <summary>The whole seconds the offer has left, the run's score and the best score.</summary>
    public Text? secondsText;
    public Text? scoreText;
    public Text? bestText;

    private static readonly Color PriceNormal = Color.White;
    private static readonly Color PriceShort = Color.Hex("#ff4a3d");

    /// <summary>The coin price of the next revival.</summary>
    public static int Price => PlayerController.RevivalPriceStep * (PlayerController.Intance != null ? PlayerController.Intance.numberClickReload : 1);

    /// <summary>True when the stored coins pay the coin revival.</summary>
    public static bool CanPay => PlayerPrefs.GetFloat("CoinCollected") >= Price;

    protected override void OnEnable()
    {
        FXSound.Play(FXSound.THIS?.scrollClick);
        ShowCoinOffer(CanPay);
        if (buttonBuyLifeWatchAds != null) buttonBuyLifeWatchAds.Interactable = true;

        if (LevelManager.checkClearAllStages != 1)
        {
            int n = LevelManager.THIS != null ? (LevelManager.THIS.checkGameState + 1) / 2 : 0;
            for (int k = 0; k < Math.Min(n, m_levels.Length); k++) m_levels[k]?.SetActive(false);
        }
        else
        {
            foreach (var marker in m_levels) marker?.SetActive(false);
        }

        imgYourCoin = Named<Image>("ButtonBuyLife");
        var priceText = Named<Text>("NumberDiamon");
        if (priceText != null) priceText.Content = Price.ToString(CultureInfo.InvariantCulture);

        seconChange = false;
        _timeUp = false;
        _elapsed = 0f;
        _secondsShown = -1;
        ShowSeconds();
        var player = PlayerController.Intance;
        int score = player != null ? player.scoreIntNew : 0;
        if (scoreText != null) scoreText.Content = "SCORE " + score.ToString(CultureInfo.InvariantCulture);
        if (bestText != null) bestText.Content = "BEST " + Math.Max(score, PlayerPrefs.GetInt("BESTSCORE")).ToString(CultureInfo.InvariantCulture);
        anim = GetComponent<Animator>();
        if (anim != null) anim.Enabled = true;
        StartCoroutine(CountDown());
    }

    /// <summary>Every frame, after the physics steps: the video button is live only when a video is ready to be shown.</summary>
    protected override void Update()
    {
        // Coins that were still flying to the counter at the death are banked as they arrive, and may make up the price.
        if (IsOfferOpen) ShowCoinOffer(CanPay);
        if (buttonBuyLifeWatchAds == null) return;
        // Once the offer is decided (a revival or the time-out) or while the requests rest, a video could no longer pay.
        buttonBuyLifeWatchAds.Interactable = IsOfferOpen && useAds <= 3 && NAdManager.IsRewardVideoReady();
    }

    private IEnumerator CountDown()
    {
        FXSound.Play(FXSound.THIS?.tictac);
        float t = 0f, s = 0f;
        bool first = true;
        while (t < OfferSeconds && (first || !seconChange))
        {
            first = false;
            float dt = Time.FixedDeltaTime;
            t += dt;
            s += dt;
            _elapsed = Math.Min(t, OfferSeconds);
            ShowSeconds();
            if (imgYourCoin != null) imgYourCoin.FillAmount = t / OfferSeconds;
            if (t >= OfferSeconds)
            {
                _timeUp = true;
                if (buttonBuyLife != null) buttonBuyLife.Interactable = false;
                if (buttonBuyLifeWatchAds != null) buttonBuyLifeWatchAds.Interactable = false;
            }
            if (useAds > 3 && buttonBuyLifeWatchAds != null) buttonBuyLifeWatchAds.Interactable = false;
            if (s > 1f)
            {
                FXSound.Play(FXSound.THIS?.tictac);
                s = 0f;
            }
            yield return WaitForFixedUpdate.Instance;
        }
        if (seconChange) yield break;
        _timeUp = true;
        FXSound.Play(FXSound.THIS?.scrollClick);
        if (RunEnd.CompletedMissions) anim?.SetTrigger("Out");
        else
        {
            var source = FXSound.THIS != null ? FXSound.THIS.fxSound : null;
            if (source != null && source.IsPlaying) source.Stop();
        }
        StartCoroutine(WaitForSecondHideBuyLife(1f));
        RunEnd.Finish();
    }

    private int _secondsShown = -1;

    private void ShowSeconds()
    {
        int left = (int)MathF.Ceiling(Math.Max(0f, OfferSeconds - _elapsed - 1e-4f));
        if (secondsText == null || left == _secondsShown) return;
        _secondsShown = left;
        secondsText.Content = left.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowCoinOffer(bool canPay)
    {
        if (buttonBuyLife != null) buttonBuyLife.Interactable = canPay;
        if (coinDisc != null && (canPay ? discNormal : discShort) is { } look) coinDisc.Sprite = look;
        if (priceLabel != null) priceLabel.Color = canPay ? PriceNormal : PriceShort;
    }

    /// <summary>The coin button: a revival for the price shown (without enough coins the run ends).</summary>
    public void UseSecondChange()
    {
        if (!IsOfferOpen) return;
        seconChange = true;
        FXSound.Play(FXSound.THIS?.buttonBuy);
        anim?.SetTrigger("Out");
        PlayerController.Intance?.PlayerReload();
        StartCoroutine(WaitForSecondHideBuyLife(1f));
    }

    /// <summary>The video button: up to three video requests, then a four-second rest.</summary>
    public void UseVideoADS()
    {
        if (!IsOfferOpen) return;
        useAds += 1;
        if (useAds > 3)
        {
            Invoke(nameof(waitnow), 4f);
            return;
        }
        NAdManager.ShowAdRewardVideo(() =>
        {
            BuyLifeWatchAds = true;
            UseVideoADSCallBack();
        });
        FXSound.Play(FXSound.THIS?.buttonBuy);
    }

    /// <summary>The revival paid by a finished video: free, and the coin price stays as it was.</summary>
    public void UseVideoADSCallBack()
    {
        if (seconChange || !IsActiveAndEnabled)
        {
            // The offer was already decided: the video pays no second revival.
            BuyLifeWatchAds = false;
            return;
        }
        seconChange = true;
        FXSound.Play(FXSound.THIS?.buttonBuy);
        anim?.SetTrigger("Out");
        PlayerController.Intance?.PlayerReload();
        StartCoroutine(WaitForSecondHideBuyLife(1f));
    }

    public void waitnow()
    {
        useAds = 0;
        BuyLifeWatchAds = false;
    }

    /// <summary>Ends the run the way the time-out does.</summary>
    public void AfterUseSecondChance() => RunEnd.Finish();

    /// <summary>A component on the object of that name: in the panel first (its children wake with it), else in the scene.</summary>
    private T? Named<T>(string name) where T : Component
    {
        foreach (var c in GetComponentsInChildren<T>(true))
            if (c.GameObject.Name == name) return c;
        var go = GameObject.Find(name);
        return go != null ? go.GetComponent<T>() : null;
    }

    private IEnumerator WaitForSecondHideBuyLife(float time)
    {
        yield return new WaitForSeconds(time);
        GameObject.SetActive(false);
    }
}
