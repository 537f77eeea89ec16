using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Profile;

/// <summary>
/// A countdown to an end time kept in the profile under <see cref="keyTimmer"/>, so it survives restarts. While it
/// runs, <see cref="timerText"/> shows the time left in <see cref="format"/> (see <see cref="NTime"/>),
/// <see cref="button"/> is not clickable and <see cref="ActiveObject"/> shows; when it has run out the label hides,
/// the button is clickable and <see cref="DisableObject"/> shows.
/// <para>
/// The time left is worked out every frame as the stored UTC end minus the engine's clock (<see cref="Clock"/>),
/// never by adding up frame times: focus and minimise changes, pauses, adverts and frame hitches change nothing.
/// A clock moved back never makes the wait longer than the timer's period, nor the time shown grow: the stored end
/// is pulled in instead. A stored end that is damaged counts as never set (one log line) and the timer is run out.
/// </para>
/// </summary>
public class NTimer : Behaviour
{
    public Text? timerText;
    public Button? button;
    public string keyTimmer = "";
    public string format = "#00:00:00";

    /// <summary>
    /// The longest wait this timer can have, in seconds (set by <see cref="StartTimer"/> and kept with the end
    /// time; configure it for a timer whose key may hold an end from before this field was stored). 0 = no cap.
    /// </summary>
    public float period;

    public DateTime timeNow;
    public DateTime nextStopTime;
    public TimeSpan diffHour;
    public DateTime oldDateNextHour;
    public double f_timeLeft;

    /// <summary>Called once when the timer runs out (also at start when it was already out).</summary>
    public Action? callBack;

    public GameObject?[] DisableObject = Array.Empty<GameObject?>();
    public GameObject?[] ActiveObject = Array.Empty<GameObject?>();
    public bool isTimeStop;

    private bool _running;
    private bool _timedOut;
    private bool _checked;

    /// <summary>The key beside <see cref="keyTimmer"/> that keeps the period the timer was started with.</summary>
    public string PeriodKey => keyTimmer + "_period";

    /// <summary>True while counting down (also while stopped).</summary>
    public bool IsRunning => _running;

    /// <summary>Seconds left as last worked out (0 when run out).</summary>
    public double SecondsLeft => _running ? Math.Max(0.0, f_timeLeft) : 0.0;

    /// <summary>Starts a countdown of <paramref name="minutes"/> minutes from now; the end is stored and flushed.</summary>
    public void StartTimer(float minutes) => StartSeconds(minutes * 60.0);

    /// <summary>Starts a countdown of <paramref name="seconds"/> seconds from now; the end is stored and flushed.</summary>
    public void StartSeconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        _checked = true;
        if (button != null) button.Interactable = false;
        SetDisableObject(false);
        timerText?.GameObject.SetActive(true);
        timeNow = Clock.UtcNow;
        nextStopTime = timeNow + TimeSpan.FromSeconds(seconds);
        period = (float)seconds;
        if (keyTimmer.Length > 0)
        {
            StoredTime.Write(keyTimmer, nextStopTime);
            PlayerPrefs.SetFloat(PeriodKey, period);
            PlayerPrefs.Save();
        }
        diffHour = nextStopTime - timeNow;
        f_timeLeft = diffHour.TotalSeconds;
        _running = true;
        _timedOut = false;
        isTimeStop = false;
        Show();
        Log.Write("Save time " + nextStopTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        if (seconds <= 0) TimeOut();
    }

    /// <summary>Resumes the stored countdown, or declares it run out.</summary>
    public void CheckTimer()
    {
        _checked = true;
        var now = Clock.UtcNow;
        if (ReadEnd(now, out var end) && end > now)
        {
            oldDateNextHour = end;
            nextStopTime = end;
            if (button != null) button.Interactable = false;
            timerText?.GameObject.SetActive(true);
            SetDisableObject(false);
            timeNow = now;
            diffHour = end - now;
            f_timeLeft = diffHour.TotalSeconds;
            _running = true;
            _timedOut = false;
            Show();
        }
        else
        {
            _running = false;
            f_timeLeft = 0;
            TimeOut();
        }
    }

    /// <summary>True when the stored end time (read anew) lies after now.</summary>
    public bool CheckTimerRun()
    {
        var now = Clock.UtcNow;
        return ReadEnd(now, out var end) && end > now;
    }

    /// <summary>The run-out step: the callback, the button clickable, the "done" look, the label hidden.</summary>
    public void TimeOut()
    {
        _running = false;
        f_timeLeft = 0;
        bool first = !_timedOut;
        _timedOut = true;
        if (button != null) button.Interactable = true;
        SetDisableObject(true);
        timerText?.GameObject.SetActive(false);
        if (first) callBack?.Invoke();
    }

    /// <summary>Freezes the label at the time left now.</summary>
    public void StopTime()
    {
        if (_running) Recompute(Clock.UtcNow);
        isTimeStop = true;
    }

    /// <summary>Continues from the value the label was frozen at: the end moves by the time spent stopped.</summary>
    public void ResumeTime()
    {
        if (!isTimeStop) return;
        isTimeStop = false;
        if (!_running) return;
        nextStopTime = Clock.UtcNow + TimeSpan.FromSeconds(Math.Max(0.0, f_timeLeft));
        if (keyTimmer.Length > 0)
        {
            StoredTime.Write(keyTimmer, nextStopTime);
            PlayerPrefs.Save();
        }
    }

    public void SetDisableObject(bool done)
    {
        foreach (var o in DisableObject) o?.SetActive(done);
        foreach (var o in ActiveObject) o?.SetActive(!done);
    }

    protected override void Start()
    {
        if (!_checked) CheckTimer();
    }

    protected override void Update()
    {
        if (isTimeStop || !_running) return;
        Recompute(Clock.UtcNow);
        if (f_timeLeft <= 0)
        {
            TimeOut();
            return;
        }
        Show();
    }

    // Focus, minimise and resume need nothing: the next frame works the time left out from the stored end.

    protected override void OnApplicationQuit()
    {
        if (_running && keyTimmer.Length > 0) StoredTime.Write(keyTimmer, nextStopTime);
    }

    private void Recompute(DateTime now)
    {
        double left = (nextStopTime - now).TotalSeconds;
        // A clock moved back: the time left may not grow, so the end is pulled in to keep the last value.
        if (left > f_timeLeft + 1e-3 && f_timeLeft >= 0)
        {
            left = f_timeLeft;
            nextStopTime = now + TimeSpan.FromSeconds(left);
            if (keyTimmer.Length > 0) StoredTime.Write(keyTimmer, nextStopTime);
        }
        f_timeLeft = left;
    }

    private void Show()
    {
        if (timerText != null) timerText.Content = NTime.FloatToTime((float)Math.Max(0.0, f_timeLeft), format);
    }

    /// <summary>
    /// The stored end, capped to now + the timer's period (a clock moved back since it was stored). False when the
    /// key is absent or damaged.
    /// </summary>
    private bool ReadEnd(DateTime now, out DateTime end)
    {
        end = default;
        if (keyTimmer.Length == 0 || !StoredTime.TryRead(keyTimmer, out end)) return false;
        float cap = period;
        if (PlayerPrefs.HasKey(PeriodKey))
        {
            float stored = PlayerPrefs.GetFloat(PeriodKey, -1f);
            if (float.IsFinite(stored) && stored >= 0f) cap = stored;
            else StoredTime.ReportDamaged(PeriodKey, PlayerPrefs.GetString(PeriodKey, stored.ToString(CultureInfo.InvariantCulture)));
        }
        if (cap > 0f && (end - now).TotalSeconds > cap)
        {
            end = now + TimeSpan.FromSeconds(cap);
            StoredTime.Write(keyTimmer, end);
            PlayerPrefs.Save();
        }
        return true;
    }
}
