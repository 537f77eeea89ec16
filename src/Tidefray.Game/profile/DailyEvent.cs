using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Services;

namespace Tidefray.Game.Profile;

/// <summary>
/// The start screen's free-coin event button. Inside a daily window (18:00 to 20:00 of the time service's clock
/// unless the settings say otherwise) the player may watch up to <c>FreeAdNumber</c> ("AdsNumCount", ten a day)
/// rewarded videos, 50 coins each, paid and flushed when a video was watched to the end (only then is one of the
/// ten used). The label shows "---" before the first time answer, "WAIT" with the countdown to the next opening,
/// or "ACTIVE" with the videos left. The window is [start, end): at the end it closes and WAIT counts to the next
/// day's opening. The counter comes back to ten (or stays above) at the first opening of each new service day.
/// <para>
/// The countdowns run on the engine's clock from the service's answer; when one runs out the time is asked
/// again (one request at a time, see <see cref="TimeManager"/>), never once per frame.
/// </para>
/// </summary>
public class DailyEvent : Behaviour
{
    public const string Idle = "---", Wait = "WAIT", Active = "ACTIVE";
    public const int VideosPerDay = 10;
    public const int CoinsPerVideo = 50;
    public const string FreeAdsKey = "AdsNumCount";
    public const string RefillDayKey = "FreeAdDay";

    public Button? timerButton;
    public Text? timeLabel;
    public Text? countdownText;
    public Text? CountNumAds;
    public GameObject? readyBadge;
    public Text? readyCount;

    /// <summary>The window as times of day; empty = the settings' values.</summary>
    public string StartTime = "";
    public string EndTime = "";

    public TimeSpan eventStartTime, eventEndTime, currentTime, _remainingTime;

    /// <summary>Called after a video paid its coins (the balances and a message on screen).</summary>
    public Action<int>? paid;

    private int _evaluatedAnswer;
    private DateTime _until;
    private double _lastLeft = double.PositiveInfinity;
    private bool _counting;
    private bool _videoPending;
    private DateTime _evaluatedAtUtc;

    public string State => timeLabel?.Content ?? Idle;

    /// <summary>Videos left today ("AdsNumCount", 10 when never set).</summary>
    public static int FreeAdNumber => DataManager.Instance != null ? DataManager.Instance.FreeAdNumber : PlayerPrefs.GetInt(FreeAdsKey, VideosPerDay);

    /// <summary>Seconds left of the running countdown (0 when none runs).</summary>
    public double SecondsLeft => _counting ? Math.Max(0, _lastLeft) : 0;

    protected override void Start()
    {
        eventStartTime = TimerSettings.ParseTimeOfDay(StartTime) ?? TimerSettings.FreeCoinStart;
        eventEndTime = TimerSettings.ParseTimeOfDay(EndTime) ?? TimerSettings.FreeCoinEnd;
        if (eventEndTime <= eventStartTime)
        {
            Log.Write($"Free-coin window {StartTime}-{EndTime} ends before it starts; using the settings' window.");
            eventStartTime = TimerSettings.FreeCoinStart;
            eventEndTime = TimerSettings.FreeCoinEnd;
        }
        SetLook(Idle);
        var time = TimeManager.Ensure();
        // A fresh answer from before this screen opened is still good; otherwise ask.
        if (time.ServerTime is null || (Clock.UtcNow - time.ReceivedAtUtc).Duration() > TimeSpan.FromMinutes(1)) time.RequestTime();
        else _evaluatedAnswer = -1;
    }

    protected override void OnEnable() => _videoPending = false;

    protected override void Update()
    {
        var time = TimeManager.sharedInstance;
        if (time == null) return;
        var now = Clock.UtcNow;
        if (time.ServerTime is { } server && time.Answers != _evaluatedAnswer)
        {
            _evaluatedAnswer = time.Answers;
            var at = server + (now - time.ReceivedAtUtc).Duration();
            Evaluate(at, now);
        }
        else if (State == Idle || (_counting && Left(now) <= 0))
        {
            // Before the first answer, and once a countdown ran out: ask again (at most one request in flight,
            // with the manager's back-off after failures).
            if (_counting) ShowLeft(0);
            time.RequestTime();
        }
        else if (_counting) ShowLeft(Left(now));

        int left = FreeAdNumber;
        if (CountNumAds != null) CountNumAds.Content = State == Active ? left.ToString(CultureInfo.InvariantCulture) + " LEFT" : "";
        bool usable = State == Active && left >= 1 && !_videoPending && NAdManager.IsRewardVideoReady();
        if (timerButton != null) timerButton.Interactable = usable;
        bool badge = State == Active && left >= 1;
        if (readyBadge != null && readyBadge.ActiveSelf != badge) readyBadge.SetActive(badge);
        if (readyCount != null) readyCount.Content = left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Works out the look and the countdown from the service's date and time of day.</summary>
    public void Evaluate(DateTime serverNow, DateTime utcNow)
    {
        currentTime = serverNow.TimeOfDay;
        _evaluatedAtUtc = utcNow;
        var day = TimeSpan.FromDays(1);
        if (currentTime >= eventStartTime) RefillForDay(serverNow);
        int f = FreeAdNumber;
        if (currentTime >= eventStartTime && currentTime < eventEndTime && f >= 1)
        {
            StartCountdown(eventEndTime - currentTime, utcNow);
            SetLook(Active);
        }
        else
        {
            var wait = currentTime < eventStartTime ? eventStartTime - currentTime : eventStartTime + day - currentTime;
            StartCountdown(wait, utcNow);
            SetLook(Wait);
        }
    }

    /// <summary>The button: a rewarded video, which pays when it was watched to the end.</summary>
    public void FreeCoinWatchAds()
    {
        if (State != Active || FreeAdNumber < 1 || _videoPending || !NAdManager.IsRewardVideoReady()) return;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        _videoPending = true;
        NAdManager.ShowAdRewardVideo(VideoWatched);
        StartCoroutine(ClearPendingAfterVideo());
    }

    private void VideoWatched()
    {
        if (DataManager.Instance != null)
        {
            DataManager.Instance.RemoveFreeAdNumber(1);
            DataManager.Instance.RewardCoins(); // +50 coins, flushed with the counter
        }
        else
        {
            PlayerPrefs.SetInt(FreeAdsKey, PlayerPrefs.GetInt(FreeAdsKey, VideosPerDay) - 1);
            PlayerPrefs.SetFloat(Configuration.CoinsKey, PlayerPrefs.GetFloat(Configuration.CoinsKey) + CoinsPerVideo);
            PlayerPrefs.Save();
        }
        Log.Write("Free-coin video watched: +50 coins, " + FreeAdNumber.ToString(CultureInfo.InvariantCulture) + " left");
        paid?.Invoke(CoinsPerVideo);
        if (FreeAdNumber < 1 && State == Active)
        {
            // The last one today: wait for the next day's opening, counted from the last answer.
            var now = Clock.UtcNow;
            var serverNow = currentTime + (now - _evaluatedAtUtc).Duration();
            var wait = eventStartTime + TimeSpan.FromDays(1) - serverNow;
            StartCountdown(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, now);
            SetLook(Wait);
        }
    }

    private System.Collections.IEnumerator ClearPendingAfterVideo()
    {
        yield return null;
        while (AdServices.Video.IsShowing) yield return null;
        _videoPending = false;
    }

    private static void RefillForDay(DateTime serverNow)
    {
        int day = serverNow.Year * 10000 + serverNow.Month * 100 + serverNow.Day;
        if (PlayerPrefs.HasKey(RefillDayKey) && PlayerPrefs.GetInt(RefillDayKey) == day) return;
        int f = FreeAdNumber;
        if (f < VideosPerDay)
        {
            if (DataManager.Instance != null) DataManager.Instance.AddFreeAdNumber(VideosPerDay - f);
            else PlayerPrefs.SetInt(FreeAdsKey, VideosPerDay);
        }
        PlayerPrefs.SetInt(RefillDayKey, day);
        PlayerPrefs.Save();
    }

    private void StartCountdown(TimeSpan length, DateTime utcNow)
    {
        _remainingTime = length;
        _until = utcNow + length;
        _lastLeft = length.TotalSeconds;
        _counting = true;
        ShowLeft(_lastLeft);
    }

    // The time left on the engine's clock; a clock moved back never makes it grow.
    private double Left(DateTime now)
    {
        double left = (_until - now).TotalSeconds;
        if (left > _lastLeft)
        {
            left = _lastLeft;
            _until = now + TimeSpan.FromSeconds(left);
        }
        _lastLeft = left;
        return left;
    }

    private void ShowLeft(double seconds)
    {
        if (countdownText == null) return;
        bool show = State == Wait;
        if (countdownText.GameObject.ActiveSelf != show) countdownText.GameObject.SetActive(show);
        countdownText.Content = NTime.FloatToTime((float)Math.Max(0, seconds), "#00:00:00");
    }

    private void SetLook(string look)
    {
        if (timeLabel != null) timeLabel.Content = look;
        if (look != Active && timerButton != null) timerButton.Interactable = false;
        if (countdownText != null) countdownText.GameObject.SetActive(look == Wait);
        if (look == Idle) _counting = false;
    }
}
