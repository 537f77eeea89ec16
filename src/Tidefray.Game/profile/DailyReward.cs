using Tidefray.Engine;
using Tidefray.Game.Framework;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Profile;

/// <summary>
/// The start screen's gift button. When its countdown has run out a tap pays 20 to 50 coins (steps of 5; each of
/// 20 … 45 with chance 5/31, 50 with 1/31), flushed at the tap, starts the next ten-minute countdown (kept in the
/// profile, so it survives restarts) and opens the reward window for the show. While the countdown runs the button
/// is off and shows the time left.
/// </summary>
public class DailyReward : Behaviour
{
    public const string TimerKey = "DailyRewardTimer";
    public const float GiftMinutes = 10f;

    public Text? timeLabel;
    public Button? timerButton;
    public GameObject? rewardUI;
    public GameObject? rewardUIBG;
    public GameObject? dailyRewardBtn;
    public int minRewardCoinValue = 20;
    public int maxRewardCoinValue = 50;
    public NTimer? rewardTimer;

    /// <summary>The "ready" badge on the button.</summary>
    public GameObject? readyBadge;

    /// <summary>Called after a gift was paid (the balances on screen).</summary>
    public Action? coinsChanged;

    private bool _listening;

    /// <summary>The last gift paid (tests and logs).</summary>
    public int LastReward { get; private set; }

    public bool IsReady => rewardTimer == null || !rewardTimer.IsRunning;

    protected override void Awake() => Notifications.ClearAll();

    protected override void Update()
    {
        if (readyBadge != null && readyBadge.ActiveSelf != IsReady) readyBadge.SetActive(IsReady);
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        RewardUIController.RewardUIClosed -= OnRewardUIClosed;
        _listening = false;
    }

    /// <summary>One draw of the gift: an integer from the minimum to the maximum (both included), down to a multiple of 5.</summary>
    public static int DrawReward(int min, int max) => Random.Range(min, max + 1) / 5 * 5;

    /// <summary>The button's action: pay, flush, start the countdown, then the show.</summary>
    public void rewardClicked()
    {
        if (!IsReady) return;
        int r = DrawReward(minRewardCoinValue, maxRewardCoinValue);
        LastReward = r;
        PlayerPrefs.SetFloat(Configuration.CoinsKey, PlayerPrefs.GetFloat(Configuration.CoinsKey) + r);
        rewardTimer?.StartTimer(GiftMinutes); // stores its end and flushes the store, the coins with it
        PlayerPrefs.Save();
        Log.Write("Daily gift: " + r.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins");
        FXSound.Play(FXSound.THIS?.buttonOpen);
        ShowRewardUI(r);
    }

    public void ShowRewardUI(int reward)
    {
        rewardUI?.SetActive(true);
        rewardUIBG?.SetActive(true);
        var controller = rewardUI != null ? rewardUI.GetComponent<RewardUIController>() : null;
        if (controller != null)
        {
            controller.amountShown = coinsChanged;
            controller.Reward(reward);
        }
        else coinsChanged?.Invoke();
        if (!_listening)
        {
            RewardUIController.RewardUIClosed += OnRewardUIClosed;
            _listening = true;
        }
    }

    private void OnRewardUIClosed()
    {
        RewardUIController.RewardUIClosed -= OnRewardUIClosed;
        _listening = false;
        dailyRewardBtn?.SetActive(true);
        coinsChanged?.Invoke();
    }

    /// <summary>The window's close action: nothing while the show runs.</summary>
    public void HideRewardUI()
    {
        var controller = rewardUI != null ? rewardUI.GetComponent<RewardUIController>() : null;
        if (controller != null && controller.isRewarding) return;
        rewardUIBG?.SetActive(false);
        controller?.Close();
    }
}
