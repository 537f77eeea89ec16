/*
 * Plays the lucky wheel in the built scene and checks what it pays, where the disc stops, when the
 * next free turn comes and how damaged stored values are taken. Money and the last free turn live
 * in PlayerPrefs, which the static helpers of FortuneWheelManager read and write directly, so some
 * tests never open the screen. The others open it through the start button and step the host. Two
 * clocks are involved: the host's steps move the spin, while the manual clock, moved only by hand
 * in these tests, decides the free turn.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Profile;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Bonus;

/// <summary>The lucky wheel in the built "MainScene", on a manual clock.</summary>
public sealed class LuckyWheelTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly SceneFixture _scene = new();
    private readonly ManualClock _clock;
    private readonly List<string> _log = new();

    /// <summary>
    /// The manual clock is in place before the game starts, so the start already sees Noon as the
    /// time. The log is hooked up after it, so lines from the start do not reach _log.
    /// </summary>
    public LuckyWheelTests()
    {
        _clock = Clock.UseManual(Noon);
        _scene.StartGame();
        Log.Line += _log.Add;
    }

    /// <summary>
    /// The log event and the clock source are static and outlive the test, so both are put back;
    /// otherwise later tests would run on this clock and write to this list.
    /// </summary>
    public void Dispose()
    {
        Log.Line -= _log.Add;
        Clock.Source = SystemClock.Instance;
        _scene.Dispose();
    }

    /// <summary>
    /// Screens are found by their place under the canvas, so reordering the canvas's children in
    /// the scene breaks these lookups.
    /// </summary>
    private GameObject Screen => _scene.Canvas.GetChild(9).GameObject;
    private FortuneWheelManager Wheel => Screen.GetComponent<FortuneWheelManager>()!;
    /// <summary>
    /// Inactive objects are searched too, so the button is found even while its screen is hidden.
    /// </summary>
    private Button StartButton => _scene.Canvas.GetChild(0).GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "LuckyWheelButton");
    private static float Coins => PlayerPrefs.GetFloat("CoinCollected");
    private static float Gems => PlayerPrefs.GetFloat("Gems");
    private static string Stored => PlayerPrefs.GetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME);
    private static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    private void OpenWheel()
    {
        // The click must show the screen at once; the extra half second lets the opening run on
        // before a test presses anything.
        _scene.Click(StartButton.RectTransform);
        Assert.True(Screen.ActiveSelf, "the wheel did not open");
        _scene.Host.StepSeconds(0.5f);
    }

    /// <summary>Every draw: the sector the table gives, and the one the disc leaves under the pointer, agree.</summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(1, 11)]
    [InlineData(2, 10)]
    [InlineData(3, 9)]
    [InlineData(4, 8)]
    [InlineData(5, 7)]
    [InlineData(6, 6)]
    [InlineData(7, 5)]
    [InlineData(8, 4)]
    [InlineData(9, 3)]
    [InlineData(10, 2)]
    [InlineData(11, 1)]
    public void Each_draw_stops_on_its_sector(int draw, int sector)
    {
        // The table amounts to sector = 12 - draw. The second check goes through the final angle
        // instead, so a change to the table or to the angle alone is caught.
        Assert.Equal(sector, FortuneWheelManager.SectorForDraw(draw));
        Assert.Equal(sector, FortuneWheelManager.SectorUnderPointer(FortuneWheelManager.FinalAngleForDraw(draw)));
    }

    [Theory]
    [InlineData(1, 50, false)] [InlineData(2, 100, false)] [InlineData(3, 20, false)] [InlineData(4, 1, true)]
    [InlineData(5, 150, false)] [InlineData(6, 30, false)] [InlineData(7, 500, false)] [InlineData(8, 2, true)]
    [InlineData(9, 75, false)] [InlineData(10, 200, false)] [InlineData(11, 40, false)] [InlineData(12, 5, true)]
    public void Each_sector_pays_its_prize_and_flushes(int sector, int amount, bool gems)
    {
        // Both balances start above zero and differ, so a prize that replaced the balance or went
        // to the wrong currency would show. Sector 4 must leave 10 coins and make 4 gems, sector 1
        // must make 60 coins and leave 3 gems.
        PlayerPrefs.SetFloat("CoinCollected", 10f);
        PlayerPrefs.SetFloat("Gems", 3f);
        Assert.Equal(amount, FortuneWheelManager.Pay(sector));
        Assert.Equal(gems ? 10f : 10f + amount, Coins);
        Assert.Equal(gems ? 3f + amount : 3f, Gems);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
    }

    /// <summary>
    /// The spin as played: the prize label that ends under the pointer (the spoke whose world rotation points up)
    /// is the one paid. A disc turned the other way (the wrong sign of z) would show another sector.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(5)] [InlineData(8)] [InlineData(13)] [InlineData(21)] [InlineData(34)]
    public void The_sector_under_the_pointer_after_the_spin_is_the_one_paid(int seed)
    {
        OpenWheel();
        float coins = Coins, gems = Gems;
        // Seeded after the screen has opened and right before the draw, so random numbers used
        // while opening cannot shift the result.
        Random.InitState(seed);
        Wheel.TurnWheel(true);
        // Paid at once, before the wheel has shown anything.
        int sector = Wheel.PaidSector;
        // Sectors count from 1 and the array from 0.
        int prize = FortuneWheelManager.Prizes[sector - 1];
        Assert.Equal(coins + (FortuneWheelManager.PaysGems(sector) ? 0 : prize), Coins);
        Assert.Equal(gems + (FortuneWheelManager.PaysGems(sector) ? prize : 0), Gems);
        Assert.False(PlayerPrefs.HasUnsavedChanges);

        _scene.Host.StepSeconds(FortuneWheelManager.SpinSeconds + 0.1f);
        Assert.False(Wheel.IsSpinning);
        var spokes = Screen.GetComponentsInChildren<Transform>(true).Where(t => t.GameObject.Name.StartsWith("Prize", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, spokes.Count);
        // DeltaAngle measures across the wrap, so a spoke at 359.9 degrees counts as 0.1 away from
        // up and not as the farthest.
        var up = spokes.OrderBy(t => Math.Abs(Mathf.DeltaAngle(t.EulerAngles.Z, 0f))).First();
        Assert.True(Math.Abs(Mathf.DeltaAngle(up.EulerAngles.Z, 0f)) < 1f, "no sector stopped right under the pointer");
        Assert.Equal("Prize" + sector.ToString(CultureInfo.InvariantCulture), up.GameObject.Name);
        var label = up.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "Amount");
        Assert.Equal(prize.ToString(CultureInfo.InvariantCulture), label.Content);
        // The disc turned clockwise (negative z) by the sector's angle.
        float z = Wheel.Circle!.LocalEulerAngles.Z;
        Assert.Equal(sector, FortuneWheelManager.SectorUnderPointer(z));
        // Sectors 1 and 7 are half a turn apart, at 0 and 180 degrees, where turning either way
        // ends in the same place. They cannot tell the sign apart and are left out.
        if (sector is not 1 and not 7) Assert.NotEqual(sector, FortuneWheelManager.SectorUnderPointer(-z));
    }

    [Fact]
    public void A_free_spin_pays_once_runs_four_seconds_of_real_time_at_time_scale_zero_and_shows_the_prize_for_a_second()
    {
        // The badge counts the free turn that waits: 1 before the spin and 0 at the end.
        Assert.Equal(1, StartButton.GetComponentInChildren<UiBadge>()!.Count);
        OpenWheel();
        Assert.True(Wheel.FreeTurnButton!.Interactable);
        Time.TimeScale = 0f;
        // A spin pays either coins or gems, so the sum shows the payment whichever sector is
        // drawn.
        float before = Coins + Gems;
        _scene.Click(Wheel.FreeTurnButton.RectTransform);
        Assert.True(Wheel.IsSpinning);
        float paid = Coins + Gems - before;
        Assert.True(paid > 0f);
        Assert.Equal(Ticks(Noon), Stored);
        Assert.False(Wheel.FreeTurnButton.Interactable);

        // Presses during the spin do nothing: no second prize, the stored time stays.
        _clock.AdvanceSeconds(1);
        // The clock and the host each move by a second, so a press that wrongly counted would
        // store a time different from Noon.
        _scene.Host.StepSeconds(1f);
        Wheel.TurnWheelButtonClick();
        _scene.Click(Screen.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Hub").RectTransform);
        Assert.Equal(before + paid, Coins + Gems);
        Assert.Equal(Ticks(Noon), Stored);

        var delta = Wheel.DeltaObject!;
        Assert.True(_scene.Host.RunUntil(() => !Wheel.IsSpinning, 60 * 4), "the spin did not end at time scale 0");
        Assert.True(delta.ActiveSelf);
        Assert.Equal("+" + ((int)paid).ToString(CultureInfo.InvariantCulture), Wheel.DeltaCoinsText!.Content);
        _scene.Host.StepSeconds(1.1f);
        Assert.False(delta.ActiveSelf);
        Assert.Equal(before + paid, Coins + Gems);
        // The text is matched without its last digit, so a wait from 23:59:50 to 23:59:59 passes.
        Assert.Contains("NEXT FREE SPIN IN 23:59:5", Wheel.NextFreeTurnTimerText!.Content);
        _scene.Host.StepSeconds(0.6f);
        // The lookup includes inactive objects here, unlike the first one, so a badge hidden at
        // zero is still found.
        Assert.Equal(0, StartButton.GetComponentInChildren<UiBadge>(true)!.Count);
    }

    [Fact]
    public void Leaving_during_the_spin_keeps_the_prize_and_the_wheel_reopens_at_rest_on_it()
    {
        OpenWheel();
        float before = Coins + Gems;
        Random.InitState(4);
        Wheel.TurnWheel(true);
        float after = Coins + Gems;
        // One second is well inside the spin, so the screen closes while the disc is still
        // turning. The prize was stored when the turn began and does not depend on the spin
        // ending.
        _scene.Host.StepSeconds(1f);
        Screen.GetComponent<LuckyWheelScreen>()!.Close();
        _scene.Host.StepSeconds(1f);
        Assert.False(Screen.ActiveSelf);
        Assert.True(after > before);
        Assert.Equal(after, Coins + Gems);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        Assert.True(_scene.Canvas.GetChild(2).GameObject.ActiveSelf); // touch-to-play is back

        OpenWheel();
        Assert.False(Wheel.IsSpinning);
        // The closed spin never brought the disc to its stop, so reopening has to set it to the
        // paid sector's angle.
        Assert.Equal(Wheel.PaidSector, FortuneWheelManager.SectorUnderPointer(Wheel.Circle!.LocalEulerAngles.Z));
        Assert.Equal(after, Coins + Gems);
    }

    /// <summary>
    /// The day rule, by the last free turn's offset from now (seconds; null: no key): the wait shown and what is
    /// stored afterwards. A last turn in the future (the clock went back) counts as now.
    /// </summary>
    [Theory]
    [InlineData(null, 0, -7 * 86400.0)]                 // first start: ready, a week ago stored
    [InlineData(-1.0, 86399, -1.0)]                      // a second after a spin: 23:59:59
    [InlineData(-86399.0, 1, -86399.0)]
    [InlineData(-86400.0, 0, -86400.0)]                  // ready 24 h later
    [InlineData(-3 * 86400.0, 0, -3 * 86400.0)]
    [InlineData(3600.0, 86400, 0.0)]                     // clock moved back an hour
    [InlineData(5 * 86400.0, 86400, 0.0)]                // ... or five days: never more than a day to wait
    public void The_free_turn_comes_24_hours_after_the_last_judged_on_the_clock_in_utc(double? lastOffsetSeconds, int waitSeconds, double storedOffsetSeconds)
    {
        // The key is removed first so that the null case really has none, whatever the game's
        // start stored.
        PlayerPrefs.DeleteKey(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME);
        if (lastOffsetSeconds is { } o) PlayerPrefs.SetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME, Ticks(Noon.AddSeconds(o)));
        // Asking for the wait also repairs the store, so Stored is read after it. With no key it
        // writes a week before now and returns zero; with a time an hour ahead it writes now and
        // returns a full day.
        Assert.Equal(TimeSpan.FromSeconds(waitSeconds), FortuneWheelManager.FreeTurnWait(Noon));
        Assert.Equal(Ticks(Noon.AddSeconds(storedOffsetSeconds)), Stored);
        Assert.Equal(waitSeconds == 0, FortuneWheelManager.IsFreeTurnReady(Noon));
    }

    [Fact]
    public void A_clock_moved_back_never_makes_the_countdown_grow()
    {
        OpenWheel();
        Wheel.TurnWheelButtonClick();
        _scene.Host.StepSeconds(5f);
        _clock.AdvanceSeconds(3 * 3600);
        // The turn was taken at Noon and three hours have passed, which leaves 21.
        Assert.Equal(TimeSpan.FromHours(21), FortuneWheelManager.FreeTurnWait(_clock.UtcNow));
        // Two days before Noon the stored turn lies in the future. It is replaced by the new now,
        // so the wait is exactly 24 hours instead of 72.
        _clock.Set(Noon.AddDays(-2));
        _scene.Host.Step();
        Assert.Equal(TimeSpan.FromHours(24), FortuneWheelManager.FreeTurnWait(_clock.UtcNow));
        _clock.AdvanceSeconds(10);
        // The countdown runs on from the corrected time. A wait merely capped at a day on each
        // call would still say 24 hours here.
        Assert.Equal(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(10), FortuneWheelManager.FreeTurnWait(_clock.UtcNow));
        // Once corrected, the stored time is no longer ahead of the clock, so the later calls have
        // nothing to report.
        Assert.Single(_log, l => l.Contains("in the future", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases fail in different ways: two are not numbers, -5 is a number below the first tick a
    /// DateTime allows, and the twenty nines overflow a long.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("3155378976000000001")] // one tick past the calendar's end
    public void A_damaged_last_turn_counts_as_never_set_with_one_log_line(string stored)
    {
        PlayerPrefs.SetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME, stored);
        _log.Clear();
        Assert.True(FortuneWheelManager.IsFreeTurnReady(Noon));
        // Asked twice, and then again by the open screen for a second, so a log line per read or
        // per frame would fail the single-line check below.
        Assert.True(FortuneWheelManager.IsFreeTurnReady(Noon));
        OpenWheel();
        _scene.Host.StepSeconds(1f);
        Assert.Equal("FREE SPIN READY!", Wheel.NextFreeTurnTimerText!.Content);
        Assert.Single(_log, l => l.StartsWith("Lucky wheel: stored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_last_turn_stored_as_a_number_of_another_kind_counts_as_never_set()
    {
        // The key exists but holds an int. It is treated like a missing key, so the week-old time
        // is written over it as text.
        PlayerPrefs.SetInt(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME, 12345);
        Assert.True(FortuneWheelManager.IsFreeTurnReady(Noon));
        Assert.Equal(Ticks(Noon.AddDays(-7)), Stored);
    }

    [Fact]
    public void Esc_closes_the_wheel_and_a_damaged_coin_balance_is_paid_from_zero()
    {
        // Adding to NaN gives NaN for good, so Pay must start from zero: 0 + 50.
        PlayerPrefs.SetFloat("CoinCollected", float.NaN);
        Assert.Equal(50, FortuneWheelManager.Pay(1));
        Assert.Equal(50f, Coins);
        OpenWheel();
        Application.RequestBack();
        _scene.Host.StepSeconds(1f);
        Assert.False(Screen.ActiveSelf);
    }
}
