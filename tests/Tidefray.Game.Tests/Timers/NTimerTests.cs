/*
 * Tests NTimer, a countdown that stores its end time in the preferences, so it follows the clock
 * instead of frame time and goes on across a restart. Build creates the timer with its label,
 * button and the two objects it switches. After moves the manual clock and steps once so that the
 * timer notices; Restart does the same job for a closed game by building everything anew over the
 * saved values. AssertRunning and AssertDone check the two visible states as a whole.
 */
using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Tests.Timers;

public class NTimerTests : IDisposable
{
    private const string Key = "TestTimer";
    private readonly TimerFixture _f = new();
    private NTimer _timer = null!;
    private Text _label = null!;
    private Button _button = null!;
    private GameObject _running = null!, _done = null!;
    private int _timeOuts;

    public NTimerTests() => Build();

    public void Dispose() => _f.Dispose();

    private void Build()
    {
        var root = new GameObject("Gift", ui: true);
        _label = new GameObject("Time", ui: true).AddComponent<Text>();
        _label.Transform.SetParent(root.Transform, false);
        _button = root.AddComponent<Button>();
        _running = new GameObject("Running");
        _done = new GameObject("Done");
        _timer = root.AddComponent<NTimer>();
        _timer.keyTimmer = Key;
        _timer.timerText = _label;
        _timer.button = _button;
        // These are on while the timer counts, and those in DisableObject are on when it is done.
        _timer.ActiveObject = new GameObject?[] { _running };
        _timer.DisableObject = new GameObject?[] { _done };
        _timeOuts = 0;
        _timer.callBack = () => _timeOuts++;
        // The first frames already settle the state, and a timer with no stored end times out
        // without being started, so the callback must be attached before this step.
        _f.Host.Step();
    }

    private void Restart()
    {
        _f.Restart();
        Build();
    }

    /// <summary>
    /// The clock has to move before the step, since the label changes only when a frame reads the
    /// new time.
    /// </summary>
    private void After(double seconds)
    {
        _f.Clock.AdvanceSeconds(seconds);
        _f.Host.Step();
    }

    private void AssertRunning(string shown)
    {
        Assert.True(_timer.IsRunning);
        Assert.Equal(shown, _label.Content);
        Assert.True(_label.GameObject.ActiveSelf);
        Assert.False(_button.Interactable);
        Assert.True(_running.ActiveSelf);
        Assert.False(_done.ActiveSelf);
    }

    private void AssertDone()
    {
        Assert.False(_timer.IsRunning);
        Assert.False(_label.GameObject.ActiveSelf);
        Assert.True(_button.Interactable);
        Assert.False(_running.ActiveSelf);
        Assert.True(_done.ActiveSelf);
    }

    [Fact]
    public void ATimerNeverStartedIsDoneAtOnceAndTimesOutOnce()
    {
        AssertDone();
        _f.Host.Step(30);
        Assert.Equal(1, _timeOuts);
        Assert.False(_timer.CheckTimerRun());
    }

    [Fact]
    public void StartShowsTheFullTimeAtOnceAndFlushesTheEnd()
    {
        // The argument is in minutes: the stored end is noon plus ten minutes.
        _timer.StartTimer(10);
        AssertRunning("00:10:00");
        Assert.True(_f.Store.Saved.ContainsKey(Key), "the end time was not flushed at start");
        Assert.True(StoredTime.TryDecode(_f.Store.Saved[Key].StringValue, out var end));
        Assert.Equal(TimerFixture.Noon.AddMinutes(10), end);
        After(1);
        AssertRunning("00:09:59");
        Assert.True(_timer.CheckTimerRun());
    }

    [Fact]
    public void RunOutHappensOnceAtTheStoredEnd()
    {
        _timer.StartTimer(10);
        // The timer has already timed out once since Build, as it was never started, so the
        // run-out is counted from here.
        int before = _timeOuts;
        // Half a second is left: the label cuts it to zero, but the timer still counts as running
        // until the stored end.
        After(599.5);
        AssertRunning("00:00:00");
        After(0.5);
        AssertDone();
        _f.Host.Step(60);
        Assert.Equal(before + 1, _timeOuts);
    }

    [Fact]
    public void ARestartResumesFromTheStoredEnd()
    {
        _timer.StartTimer(10);
        _f.Clock.AdvanceSeconds(4 * 60);
        Restart();
        AssertRunning("00:06:00");
        // Build sets the count back to 0, so this shows that resuming a live timer does not fire
        // the callback.
        Assert.Equal(0, _timeOuts);
        _f.Clock.AdvanceSeconds(7 * 60);
        Restart();
        AssertDone();
    }

    /// <summary>
    /// The 300 s while stopped must not count. Nine minutes are left at the stop, and one more
    /// after resuming gives eight. The restart then shows that the moved end was stored too.
    /// </summary>
    [Fact]
    public void StopFreezesTheLabelAndResumeContinuesFromIt()
    {
        _timer.StartTimer(10);
        After(60);
        _timer.StopTime();
        After(300);
        AssertRunning("00:09:00");
        _timer.ResumeTime();
        After(60);
        AssertRunning("00:08:00");
        Restart();
        AssertRunning("00:08:00");
    }

    /// <summary>
    /// One minute before and two minutes away leave seven. In the "both" case focus and pause
    /// events nest, and counting the absence for each would show 00:05:00.
    /// </summary>
    [Theory]
    [InlineData("alt-tab")]
    [InlineData("minimise")]
    [InlineData("both")]
    public void TimeAwayFromTheWindowCountsOnce(string how)
    {
        _timer.StartTimer(10);
        After(60);
        if (how != "minimise") _f.Host.SendFocus(false);
        if (how != "alt-tab") _f.Host.SendPause(true);
        _f.Clock.AdvanceSeconds(120);
        if (how != "alt-tab") _f.Host.SendPause(false);
        if (how != "minimise") _f.Host.SendFocus(true);
        _f.Host.Step();
        AssertRunning("00:07:00");
    }

    [Fact]
    public void FrameTimeDoesNotMoveTheCountdownOnlyTheClockDoes()
    {
        _timer.StartTimer(10);
        // Thirty seconds of frames with a still clock change nothing; below, 90 s on the clock
        // count even at time scale 0.
        _f.Host.StepSeconds(30f);
        AssertRunning("00:10:00");
        Time.TimeScale = 0f;
        After(90);
        Time.TimeScale = 1f;
        AssertRunning("00:08:30");
    }

    [Fact]
    public void AClockMovedBackNeverMakesTheCountdownGrow()
    {
        _timer.StartTimer(10);
        After(120);
        // The stored end is 12:10 and the clock now says 11:00, so a plain difference would show
        // 01:10:00. The label holds at eight minutes and counts on from there.
        _f.Clock.Set(TimerFixture.Noon.AddHours(-1));
        _f.Host.Step(5);
        AssertRunning("00:08:00");
        After(60);
        AssertRunning("00:07:00");
    }

    [Fact]
    public void AClockMovedBackWhileClosedWaitsNoLongerThanThePeriod()
    {
        _timer.StartTimer(10);
        // The stored end is now three days and ten minutes ahead, but the wait is limited to the
        // ten minutes the timer was started with.
        _f.Clock.Set(TimerFixture.Noon.AddDays(-3));
        Restart();
        AssertRunning("00:10:00");
        After(600);
        AssertDone();
    }

    /// <summary>
    /// The rows include a number too long for 64 bits, and the largest 64-bit value, which can be
    /// read as a number but lies beyond any DateTime.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData("-1")]
    public void ADamagedStoredEndCountsAsNeverSet(string stored)
    {
        PlayerPrefs.SetString(Key, stored);
        PlayerPrefs.Save();
        Restart();
        AssertDone();
        Assert.False(_timer.CheckTimerRun());
        _f.Host.Step(10);
        // The damage is logged once, not once per frame, and the timer can be started again
        // afterwards.
        Assert.Single(_f.Host.LogLines, l => l.Contains("\"" + Key + "\"") && l.Contains("never set"));
        _timer.StartTimer(10);
        AssertRunning("00:10:00");
    }

    [Fact]
    public void AStoredEndOfTheWrongKindCountsAsNeverSet()
    {
        // Here the end is stored as an integer and the period as text, so neither has the expected
        // form.
        PlayerPrefs.SetInt(Key, 12345);
        PlayerPrefs.SetString(_timer.PeriodKey, "ten");
        PlayerPrefs.Save();
        Restart();
        AssertDone();
        Assert.Contains(_f.Host.LogLines, l => l.Contains("\"" + Key + "\""));
    }
}
