/*
 * Tests the stock of lives, which holds up to five and gives one back per refill interval, 600 s
 * here. The credit for time away is checked as a plain calculation from a table. The stock tests
 * mostly write a saved state with Save, move the manual clock, call Restart and let Stock load the
 * result. Configuration.instance and TimerSettings are static and are reset around each test. The
 * last two tests cover how the timer settings are checked and read.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Tests.Timers;

public class LifeStockTests : IDisposable
{
    private readonly TimerFixture _f = new();

    public LifeStockTests()
    {
        TimerSettings.Reset();
        TimerSettings.LifeRefillSeconds = 600f;
        Configuration.instance = null;
    }

    public void Dispose()
    {
        Configuration.instance = null;
        TimerSettings.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// The first life falls due when the timer runs out, the others one interval apart. With 2
    /// lives, 100 s on the timer and 1500 s away, lives come at 100, 700 and 1300 s, which fills
    /// the stock and sets the timer to 0. With 3 lives and 300 s away, one comes at 100 s and the
    /// 200 s left over leave 400 s of the next interval.
    /// </summary>
    [Theory]
    // life, timer, away → life, timer (T = 600, cap 5)
    [InlineData(2, 100f, 1500.0, 5, 0f)]   // every life the time covers comes back
    [InlineData(4, 100f, 50.0, 4, 50f)]
    [InlineData(3, 100f, 300.0, 4, 400f)]
    [InlineData(3, 100f, 100.0, 4, 600f)]   // exactly at the run-out a fresh interval starts
    [InlineData(1, 600f, 1199.0, 2, 1f)]
    [InlineData(1, 600f, 1200.0, 3, 600f)]
    [InlineData(0, 30f, 30.0 + 4 * 600.0, 5, 0f)]
    [InlineData(2, 100f, 1e9, 5, 0f)]     // away longer than the missing lives: full, no countdown
    [InlineData(5, 0f, 5000.0, 5, 0f)]
    [InlineData(3, 100f, -50.0, 3, 100f)]   // a clock moved back: no time passed
    [InlineData(3, 0f, 10.0, 3, 590f)]      // no countdown yet below the cap: one starts
    [InlineData(3, 9000f, 10.0, 3, 590f)]   // a timer longer than the interval is cut to it
    [InlineData(-2, 100f, 0.0, 0, 100f)]    // the stock never goes below 0
    [InlineData(9, 100f, 0.0, 5, 0f)]
    public void TimeAwayCreditsEveryLifeItCovers(int life, float timer, double away, int expectedLife, float expectedTimer)
    {
        var (l, t) = Configuration.Credit(life, timer, away, 600f, 5);
        Assert.Equal(expectedLife, l);
        Assert.Equal(expectedTimer, t, 3);
    }

    private Configuration Stock() => Configuration.Ensure();

    /// <summary>
    /// Writes the three values a closed game leaves behind. The flush matters, because Restart
    /// keeps only what was saved.
    /// </summary>
    private void Save(int life, float timer, DateTime at)
    {
        PlayerPrefs.SetInt(Configuration.stringLife, life);
        PlayerPrefs.SetFloat(Configuration.stringTimer, timer);
        StoredTime.Write(Configuration.exit_date_time, at);
        PlayerPrefs.Save();
    }

    private void Restart()
    {
        _f.Restart();
        // The old instance still holds the lives of the previous run; clearing it makes Stock
        // build one from the saved values.
        Configuration.instance = null;
    }

    [Fact]
    public void LivesComeBackWhileTheGameIsClosed()
    {
        Save(2, 100f, TimerFixture.Noon);
        _f.Clock.AdvanceSeconds(1500);
        Restart();
        var stock = Stock();
        Assert.Equal(5, stock.life);
        Assert.Equal(0f, stock.timer);
        // Credited and flushed at once: a crash now keeps the lives.
        Assert.Equal(5, _f.Store.Saved[Configuration.stringLife].IntValue);
    }

    [Fact]
    public void ALifeComesBackEveryIntervalWhilePlayingAndAcrossARestart()
    {
        Save(3, 600f, TimerFixture.Noon);
        Restart();
        var stock = Stock();
        _f.Host.Step();
        // One second short of the interval, so nothing may be credited yet.
        _f.Clock.AdvanceSeconds(599);
        _f.Host.Step();
        Assert.Equal(3, stock.life);
        Assert.Equal(1f, stock.timer, 3);
        _f.Clock.AdvanceSeconds(1);
        _f.Host.Step();
        Assert.Equal(4, stock.life);
        Assert.Equal(600f, stock.timer, 3);
        _f.Clock.AdvanceSeconds(250);
        _f.Host.Step();
        Restart(); // a crash: only the flush at the new life survives
        stock = Stock();
        Assert.Equal(4, stock.life);
        // The flush at the new life stored a full 600 s and the moment; the 250 s played since
        // then count as time away, leaving 350 s.
        Assert.Equal(350f, stock.timer, 3);
    }

    [Fact]
    public void AClockMovedBackNeverMakesTheWaitLonger()
    {
        Save(3, 200f, TimerFixture.Noon);
        _f.Clock.Set(TimerFixture.Noon.AddDays(-2));
        Restart();
        var stock = Stock();
        Assert.Equal(3, stock.life);
        Assert.Equal(200f, stock.timer, 3);
        // The remaining 200 s are counted from the clock as it now stands, not from the stored
        // time two days ahead.
        _f.Clock.AdvanceSeconds(200);
        _f.Host.Step();
        Assert.Equal(4, stock.life);
    }

    /// <summary>
    /// Each row spoils one value of an otherwise good save, by range, by content or by kind.
    /// </summary>
    [Theory]
    [InlineData("life", "-3")]
    [InlineData("life", "99")]
    [InlineData("life", "text")]
    [InlineData("timer", "nan")]
    [InlineData("timer", "-5")]
    [InlineData("exit", "not a date")]
    [InlineData("exit", "int")]
    public void DamagedStoredValuesCountAsNeverSet(string which, string value)
    {
        Save(3, 200f, TimerFixture.Noon);
        string key = which switch { "life" => Configuration.stringLife, "timer" => Configuration.stringTimer, _ => Configuration.exit_date_time };
        // && binds tighter than ||, so this branch takes "text" for any key, and every exit value
        // except "int".
        if (value == "text" || which == "exit" && value != "int") PlayerPrefs.SetString(key, value);
        else if (value == "int") PlayerPrefs.SetInt(key, 7);
        else if (value == "nan") PlayerPrefs.SetFloat(key, float.NaN);
        else if (which == "life") PlayerPrefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        else PlayerPrefs.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        _f.Clock.AdvanceSeconds(100);
        Restart();
        var stock = Stock();
        _f.Host.Step(3);
        Assert.InRange(stock.life, 0, stock.maxLife);
        Assert.InRange(stock.timer, 0f, 600f);
        // One line for the damaged key, although three frames have run since the load.
        Assert.Single(_f.Host.LogLines, l => l.Contains("\"" + key + "\"") && l.Contains("never set"));
        // A damaged life count reads as a full stock, not an empty one.
        if (which == "life") Assert.Equal(5, stock.life);
        // The clock moved 100 s, so a credited absence would have left 100 s on the timer.
        if (which == "exit") Assert.Equal((3, 200f), (stock.life, stock.timer)); // no time away credited
    }

    [Fact]
    public void BuyingALifeCostsCoinsAndIsRefusedAtAFullStockOrWithoutCoins()
    {
        Save(5, 0f, TimerFixture.Noon);
        PlayerPrefs.SetFloat(Configuration.CoinsKey, 250f);
        PlayerPrefs.Save();
        Restart();
        var stock = Stock();
        // A refusal at the cap must leave the coins untouched.
        Assert.False(stock.BuyLife());
        Assert.Equal(250f, PlayerPrefs.GetFloat(Configuration.CoinsKey));

        // Dropping below the cap starts a full interval; the second loss does not change it, as
        // the clock stands still.
        stock.ReduceLife();
        stock.ReduceLife();
        Assert.Equal(3, stock.life);
        Assert.Equal(600f, stock.timer);
        // A life costs 100 coins, so 250 pays for two and leaves 50.
        Assert.True(stock.BuyLife());
        Assert.Equal(4, stock.life);
        Assert.Equal(150f, _f.Store.Saved[Configuration.CoinsKey].FloatValue); // coins and stock flushed together
        Assert.Equal(4, _f.Store.Saved[Configuration.stringLife].IntValue);
        // Reaching the cap stops the countdown, hence the 0 on the timer.
        Assert.True(stock.BuyLife());
        Assert.Equal(5, stock.life);
        Assert.Equal(0f, stock.timer);
        stock.ReduceLife();
        Assert.False(stock.BuyLife()); // 50 coins left
        Assert.Equal(4, stock.life);
    }

    /// <summary>
    /// NaN has its own row because every comparison with it is false, so a check for "less than 1"
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-20f)]
    [InlineData(float.NaN)]
    public void ARefillIntervalBelowOneSecondIsRefused(float seconds)
    {
        var problems = TimerSettings.Apply(seconds, "18:00", "20:00", "");
        Assert.Contains(problems, p => p.Contains("lifeRefillSeconds") && p.Contains("at least 1 second"));
        Assert.Equal(TimerSettings.DefaultLifeRefillSeconds, TimerSettings.LifeRefillSeconds);
        // Exactly 1 second is the smallest value accepted, with no problem reported.
        Assert.Empty(TimerSettings.Apply(1f, "18:00", "20:00", ""));
        Assert.Equal(1f, TimerSettings.LifeRefillSeconds);
    }

    /// <summary>
    /// A value of -1 stands for null. Hours need two digits, and seconds are optional. "18",
    /// "18:00:00.5" and "1.18:00:00" are all forms that a plain TimeSpan.Parse accepts, the first
    /// as 18 days, so the reading must be tied to exact formats.
    /// </summary>
    [Theory]
    [InlineData("18:00:00", 18 * 3600)]
    [InlineData("18:00", 18 * 3600)]
    [InlineData("07:30", 7 * 3600 + 1800)]
    [InlineData("23:59:59", 86399)]
    [InlineData("18", -1)]
    [InlineData("24:00", -1)]
    [InlineData("8:00", -1)]
    [InlineData("18:00:00.5", -1)]
    [InlineData("1.18:00:00", -1)]
    [InlineData("", -1)]
    public void WindowTimesAreReadExactly(string text, int seconds)
    {
        var parsed = TimerSettings.ParseTimeOfDay(text);
        Assert.Equal(seconds < 0 ? null : TimeSpan.FromSeconds(seconds), parsed);
    }
}
