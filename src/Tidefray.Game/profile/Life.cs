using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Services;

namespace Tidefray.Game.Profile;

/// <summary>
/// The start screen's life bar (the object "LifeBar"; "Life" is the run's heart row): the heart with the stock,
/// and the time to the next life, or "5/5" when the stock is full. It shows the profile's stock
/// (<see cref="Configuration"/>), which does the counting; a tap opens the life popup.
/// </summary>
public class Life : Behaviour
{
    public const string ObjectName = "LifeBar";

    public static Life? Instance;

    /// <summary>The interval T in seconds, as the stock counts it.</summary>
    public float oneLifeRecoveryTime;
    public bool runTimer;

    /// <summary>A countdown that, while it runs, makes lives free to spend (none is configured today).</summary>
    public NTimer? timerInfinity;
    public Text? lifeText;
    public Text? timerText;

    /// <summary>The "ready" badge: the popup has something to offer (a life to buy or watch).</summary>
    public GameObject? readyBadge;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var stock = Configuration.Ensure();
        oneLifeRecoveryTime = stock.OneLifeRecoveryTime;
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var stock = Configuration.instance;
        if (stock == null) return;
        runTimer = !stock.IsFull;
        if (lifeText != null) lifeText.Content = stock.life.ToString(CultureInfo.InvariantCulture);
        if (timerText != null)
        {
            timerText.Content = stock.IsFull
                ? stock.life.ToString(CultureInfo.InvariantCulture) + "/" + stock.maxLife.ToString(CultureInfo.InvariantCulture)
                : TimerText(stock.timer, stock.OneLifeRecoveryTime);
        }
        if (readyBadge != null)
        {
            bool ready = !stock.IsFull && (PlayerPrefs.GetFloat(Configuration.CoinsKey) >= stock.recoveryCostPerLife || NAdManager.IsRewardVideoReady());
            if (readyBadge.ActiveSelf != ready) readyBadge.SetActive(ready);
        }
    }

    /// <summary>Minutes and seconds ("19:59") for an interval under an hour, else hours too ("01:59:59").</summary>
    public static string TimerText(float seconds, float interval) =>
        NTime.FloatToTime(seconds, interval < 3600f ? "#00:00" : "#00:00:00");

    public void AddLife(int n) => Configuration.instance?.AddLife(n);

    public void ReduceLife() => Configuration.instance?.ReduceLife();

    /// <summary>Spends a life unless the unlimited-lives countdown runs.</summary>
    public static void NextLife()
    {
        var stock = Configuration.instance;
        if (stock == null) return;
        var infinity = Instance != null ? Instance.timerInfinity : null;
        if (infinity == null || !infinity.CheckTimerRun()) stock.ReduceLife();
    }

    public static void WinLife() => Configuration.instance?.AddLife(1);

    /// <summary>The bar's tap: opens the life popup.</summary>
    public void OpenPopup()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        LifePopup.Open();
    }
}
