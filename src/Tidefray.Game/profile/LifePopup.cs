using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Services;

namespace Tidefray.Game.Profile;

/// <summary>
/// The life popup (Canvas child 12): "Life: n/5", BUY one life for the price in coins ("CoinCollected"), or WATCH a
/// rewarded video for a free life. Both buttons show whenever the stock is below the cap; BUY is live only with
/// the coins, WATCH only when a video is ready. A full stock shows that and no buttons.
/// </summary>
public class LifePopup : Behaviour
{
    public const int CanvasIndex = 12;

    public static LifePopup? Instance;

    public Text? lifeRemain;
    public Text? recoveryCost;
    public Text? coinsText;
    public Text? fullText;
    public GameObject? recoveryButton;
    public GameObject? videoAdsButton;
    public int cost;

    /// <summary>Shows and hides the popup (its entrance and exit).</summary>
    public Action? show;
    public Action? hide;

    private Button? _buy, _watch;
    private bool _videoPending;

    protected override void Awake()
    {
        Instance = this;
        _buy = recoveryButton?.GetComponent<Button>();
        _watch = videoAdsButton?.GetComponent<Button>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        _videoPending = false;
        SetLife();
    }

    protected override void Update() => SetLife();

    /// <summary>Opens the popup of the scene's canvas.</summary>
    public static void Open()
    {
        var popup = Instance;
        if (popup == null)
        {
            var canvas = GameObject.Find("Canvas");
            if (canvas == null || canvas.Transform.ChildCount <= CanvasIndex) return;
            popup = canvas.Transform.GetChild(CanvasIndex).GameObject.GetComponent<LifePopup>();
            if (popup == null) return;
        }
        if (popup.show != null) popup.show();
        else popup.GameObject.SetActive(true);
        popup.SetLife();
    }

    public void Close()
    {
        FXSound.Play(FXSound.THIS?.buttonClose);
        if (hide != null) hide();
        else GameObject.SetActive(false);
    }

    public void SetLife()
    {
        var stock = Configuration.instance ?? Configuration.Ensure();
        cost = stock.recoveryCostPerLife;
        int shown = Math.Min(stock.life, stock.maxLife);
        if (lifeRemain != null) lifeRemain.Content = "Life: " + shown.ToString(CultureInfo.InvariantCulture) + "/" + stock.maxLife.ToString(CultureInfo.InvariantCulture);
        if (recoveryCost != null) recoveryCost.Content = cost.ToString(CultureInfo.InvariantCulture);
        float coins = PlayerPrefs.GetFloat(Configuration.CoinsKey);
        if (coinsText != null) coinsText.Content = "YOU HAVE " + ((long)coins).ToString(CultureInfo.InvariantCulture);
        bool open = !stock.IsFull;
        if (recoveryButton != null && recoveryButton.ActiveSelf != open) recoveryButton.SetActive(open);
        if (videoAdsButton != null && videoAdsButton.ActiveSelf != open) videoAdsButton.SetActive(open);
        if (fullText != null && fullText.GameObject.ActiveSelf == open) fullText.GameObject.SetActive(!open);
        if (_buy != null) _buy.Interactable = open && coins >= cost;
        if (_watch != null) _watch.Interactable = open && !_videoPending && NAdManager.IsRewardVideoReady();
    }

    /// <summary>BUY: one life for <see cref="cost"/> coins, paid and flushed with the stock.</summary>
    public void RecoveryButtonClick()
    {
        var stock = Configuration.instance;
        if (stock == null) return;
        if (stock.BuyLife()) FXSound.Play(FXSound.THIS?.buttonBuy);
        SetLife();
    }

    /// <summary>WATCH: a rewarded video; a life (free) when it was watched to the end.</summary>
    public void ViewRewardLife()
    {
        var stock = Configuration.instance;
        if (stock == null || stock.IsFull || _videoPending || !NAdManager.IsRewardVideoReady()) return;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        _videoPending = true;
        NAdManager.ShowAdRewardVideo(() =>
        {
            Configuration.instance?.AddLife(1);
            FXSound.Play(FXSound.THIS?.buttonBuy);
        });
        StartCoroutine(ClearPendingAfterVideo());
    }

    private System.Collections.IEnumerator ClearPendingAfterVideo()
    {
        yield return null;
        while (AdServices.Video.IsShowing) yield return null;
        _videoPending = false;
    }
}
