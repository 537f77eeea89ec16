/*
 * Tests the daily event whose button offers rewarded videos between 18:00 and 20:00, by the time
 * that a web service reports. Build scripts the service's answer first, then creates the managers
 * and the event with its labels, and steps until the answer and the first video are in. After that
 * a test reads the event's state and seconds left, or watches videos through WatchToTheEnd.
 * Settings, ad services and manager instances are static, so the constructor and Dispose both
 * reset them.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Services;

namespace Tidefray.Game.Tests.Timers;

public class FreeCoinEventTests : IDisposable
{
    private const string Url = "http://time.test/time";
    private readonly TimerFixture _f = new();
    private ScriptedWebTransport _web = null!;
    private DailyEvent _event = null!;
    private Button _button = null!;
    private Text _label = null!, _countdown = null!, _left = null!;

    public FreeCoinEventTests()
    {
        AdSettings.Reset();
        AdServices.Reset();
        // The waits in this class are cut to these lengths: 0.3 s covers a load, 0.6 s allows a
        // skip but is shorter than the video, and 1.1 s outlasts it.
        AdSettings.VideoSeconds = 1f;
        AdSettings.SkipAfterSeconds = 0.5f;
        AdSettings.LoadSeconds = 0.2f;
        TimerSettings.Reset();
        TimerSettings.TimeServiceUrl = Url;
        ResetSingletons();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        ResetSingletons();
        _f.Dispose();
        AdSettings.Reset();
        AdServices.Reset();
        TimerSettings.Reset();
    }

    private static void ResetSingletons()
    {
        DataManager.Instance = null;
        TimeManager.sharedInstance = null;
        NAdManager.Instance = null;
    }

    /// <summary>
    /// Preferences a test depends on must be written before this call, because the answer is
    /// handled inside it. With hold set, the request stays open until ReleaseAll.
    /// </summary>
    private void Build(string answer, int status = 200, bool hold = false)
    {
        _web = WebRequest.UseScripted();
        _web.Hold = hold;
        _web.OnText(Url, answer, status);
        new GameObject("DataManager").AddComponent<DataManager>();
        NAdManager.Ensure();
        var root = new GameObject("FreeCoinEvent", ui: true);
        _button = root.AddComponent<Button>();
        _label = new GameObject("State", ui: true).AddComponent<Text>();
        _countdown = new GameObject("Countdown", ui: true).AddComponent<Text>();
        _left = new GameObject("Left", ui: true).AddComponent<Text>();
        _event = root.AddComponent<DailyEvent>();
        _event.timerButton = _button;
        _event.timeLabel = _label;
        _event.countdownText = _countdown;
        _event.CountNumAds = _left;
        _f.Host.StepSeconds(0.3f); // the answer and the first video load
    }

    private static int FreeAds
    {
        // A missing key reads as 10, so a test that stores nothing starts with the full ten
        // videos.
        get => PlayerPrefs.GetInt(DailyEvent.FreeAdsKey, 10);
        set => PlayerPrefs.SetInt(DailyEvent.FreeAdsKey, value);
    }

    /// <summary>
    /// Before opening, the seconds run to 18:00; inside the window, to 20:00; afterwards, to the
    /// next day's opening. At 20:00:00 that is 4 h to midnight plus 18 h, so 22 h. The closing
    /// second is already outside: 19:59:59 is active with 1 s left, 20:00:00 waits.
    /// </summary>
    [Theory]
    [InlineData("2026-06-01/17:00:00", "WAIT", 3600, "01:00:00")]
    [InlineData("2026-06-01/18:00:00", "ACTIVE", 7200, "")]
    [InlineData("2026-06-01/19:00:00", "ACTIVE", 3600, "")]
    [InlineData("2026-06-01/19:59:59", "ACTIVE", 1, "")]
    [InlineData("2026-06-01/20:00:00", "WAIT", 22 * 3600, "22:00:00")]
    [InlineData("2026-06-01/21:00:00", "WAIT", 21 * 3600, "21:00:00")]
    [InlineData("2026-06-01/00:00:00", "WAIT", 18 * 3600, "18:00:00")]
    public void TheWindowDecidesTheLookAndTheCountdown(string serverTime, string look, int seconds, string shown)
    {
        Build(serverTime);
        Assert.Equal(look, _event.State);
        Assert.InRange(_event.SecondsLeft, seconds - 1, seconds);
        if (look == "WAIT")
        {
            Assert.False(_button.Interactable);
            Assert.True(_countdown.GameObject.ActiveSelf);
            Assert.Equal(shown, _countdown.Content);
        }
        else
        {
            Assert.True(_button.Interactable);
            Assert.Equal("10 LEFT", _left.Content);
        }
    }

    [Fact]
    public void WithTenVideosUsedTheButtonWaitsForTheNextDaysOpening()
    {
        // The refill day is stored as a number, year then month then day. It equals the server's
        // day here, so no refill is due.
        PlayerPrefs.SetInt(DailyEvent.RefillDayKey, 20260601);
        FreeAds = 0;
        Build("2026-06-01/19:00:00");
        Assert.Equal("WAIT", _event.State);
        // From 19:00 it is 5 h to midnight and 18 h more to the opening.
        Assert.InRange(_event.SecondsLeft, 23 * 3600 - 1, 23 * 3600);
        Assert.Equal(0, FreeAds); // no refill the same day, however often the time is asked
    }

    [Fact]
    public void TheTenComeBackAtTheNextDaysOpeningAndACountAboveTenIsKept()
    {
        PlayerPrefs.SetInt(DailyEvent.RefillDayKey, 20260531);
        FreeAds = 0;
        Build("2026-06-01/18:30:00");
        Assert.Equal("ACTIVE", _event.State);
        Assert.Equal(10, FreeAds);

        _f.Restart();
        ResetSingletons();
        // The stored day is behind the server's again, so a refill is due once more; it must raise
        // a low count to 10 without cutting 14 down.
        PlayerPrefs.SetInt(DailyEvent.RefillDayKey, 20260531);
        FreeAds = 14;
        Build("2026-06-01/18:30:00");
        Assert.Equal("ACTIVE", _event.State);
        Assert.Equal(14, FreeAds);
    }

    /// <summary>
    /// Needs an enabled button and a loaded video, and leaves the next video loaded, so calls can
    /// follow one another in a loop.
    /// </summary>
    private void WatchToTheEnd(bool skip = false)
    {
        Assert.True(_button.Interactable);
        _event.FreeCoinWatchAds();
        var house = HouseAdvertService.Current!;
        Assert.True(house.IsShowing);
        if (skip)
        {
            _f.Host.StepSeconds(0.6f);
            house.Skip();
        }
        else
        {
            _f.Host.StepSeconds(1.1f);
            house.Close();
        }
        _f.Host.StepSeconds(0.3f); // the next video loads
    }

    [Fact]
    public void AVideoPaysFiftyCoinsAndUsesOneOfTheTenOnlyWhenWatchedToTheEnd()
    {
        Build("2026-06-01/19:00:00");
        WatchToTheEnd(skip: true);
        Assert.Equal(10, FreeAds);
        Assert.Equal(0f, PlayerPrefs.GetFloat("CoinCollected"));

        WatchToTheEnd();
        Assert.Equal(9, FreeAds);
        Assert.Equal(50f, _f.Store.Saved["CoinCollected"].FloatValue); // paid and flushed
        Assert.Equal(9, _f.Store.Saved[DailyEvent.FreeAdsKey].IntValue);
        Assert.Equal("9 LEFT", _left.Content);
    }

    [Fact]
    public void TheTenthVideoTurnsTheButtonToWait()
    {
        Build("2026-06-01/19:00:00");
        // Ten rounds of 1.1 s and 0.3 s step about 14 s, which the 30 s of slack in the range
        // below would cover.
        for (int i = 0; i < 10; i++) WatchToTheEnd();
        Assert.Equal(0, FreeAds);
        Assert.Equal(500f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal("WAIT", _event.State);
        Assert.False(_button.Interactable);
        Assert.InRange(_event.SecondsLeft, 23 * 3600 - 30, 23 * 3600);
        // Calls the handler directly, past the disabled button, to show that the event itself
        // refuses too.
        _event.FreeCoinWatchAds();
        Assert.False(HouseAdvertService.Current!.IsShowing);
    }

    /// <summary>
    /// Only the full date, a slash and the time to the second are accepted, with a success status.
    /// A trailing newline, missing seconds or month 13 spoil the answer, and so do 500 and 404 with
    /// a well-formed body.
    /// </summary>
    [Theory]
    [InlineData("19:00:00", 200)]
    [InlineData("2026-06-01 19:00:00", 200)]
    [InlineData("2026-06-01/19:00:00\n", 200)]
    [InlineData("2026-06-01/19:00", 200)]
    [InlineData("2026-13-01/19:00:00", 200)]
    [InlineData("2026-06-01/19:00:00", 500)]
    [InlineData("2026-06-01/19:00:00", 404)]
    [InlineData("", 200)]
    public void ABadAnswerLeavesTheButtonIdleAndIsAskedAgainWithBackOff(string answer, int status)
    {
        Build(answer, status);
        Assert.Equal("---", _event.State);
        Assert.False(_button.Interactable);
        _f.Host.StepSeconds(10f);
        int calls = _web.CallsTo(Url).Count();
        // Asked at 0, 1, 3 and 7 s (the pause doubles), never once per frame.
        Assert.InRange(calls, 3, 5);
        Assert.Equal("---", _event.State);
        _f.Host.StepSeconds(120f);
        // With pauses of 8, 16, 32 and then 60 s, the next requests fall at about 15, 31, 63 and
        // 123 s, so four at most fit into these two minutes.
        int later = _web.CallsTo(Url).Count() - calls;
        Assert.InRange(later, 2, 4); // the pause stops growing at 60 s

        _web.OnText(Url, "2026-06-01/19:00:00");
        // One second more than the longest pause, so at least one request meets the good answer.
        _f.Host.StepSeconds(61f);
        Assert.Equal("ACTIVE", _event.State);
    }

    [Fact]
    public void AFailingServiceIsAskedOneRequestAtATime()
    {
        Build("2026-06-01/17:59:58", hold: true);
        // Thirty frames pass with the request unanswered, and no second one may be sent.
        _f.Host.Step(30);
        Assert.Equal("---", _event.State);
        Assert.Single(_web.CallsTo(Url));
        _web.ReleaseAll();
        _f.Host.Step(2);
        Assert.Equal("WAIT", _event.State);

        // The countdown runs out on the engine's clock, then the time is asked again, once.
        _web.OnText(Url, "2026-06-01/18:00:01");
        _web.Hold = false;
        // Two seconds take 17:59:58 to the opening, which ends the countdown and triggers the
        // second request.
        _f.Clock.AdvanceSeconds(2);
        _f.Host.Step(5);
        Assert.Equal(2, _web.CallsTo(Url).Count());
        Assert.Equal("ACTIVE", _event.State);
    }

    [Fact]
    public void AClockMovedBackDoesNotMakeTheWaitGrow()
    {
        Build("2026-06-01/17:00:00");
        _f.Clock.AdvanceSeconds(600);
        _f.Host.Step();
        Assert.Equal("00:50:00", _countdown.Content);
        // The clock jumps back by hours. A plain "end minus now" would grow by as much, but the
        // label must stay at 50 minutes and the service must not be asked again.
        _f.Clock.Set(TimerFixture.Noon.AddHours(-5));
        _f.Host.Step(3);
        Assert.Equal("00:50:00", _countdown.Content);
        Assert.Single(_web.CallsTo(Url));
    }
}
