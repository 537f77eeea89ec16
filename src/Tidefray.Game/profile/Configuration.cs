using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>
/// The stock of lives of the profile (separate from a run's own lives: no run spends or adds these): the count,
/// the seconds left until the next life, and the instant those seconds were counted at. One life comes back every
/// refill interval (<see cref="TimerSettings.LifeRefillSeconds"/>, 20 minutes by default) up to the cap, also
/// while the game is closed. One instance lives for the whole program (<see cref="Ensure"/>).
/// <para>
/// Time comes from the engine's clock only: the time passed is now minus the stored instant, and a clock moved
/// back counts as no time passed (the wait never grows beyond one interval). Stock, timer, instant and coins are
/// saved together and flushed on every change of the stock or the coins, and when the game is left.
/// </para>
/// </summary>
public class Configuration : Behaviour
{
    public static readonly string exit_date_time = "string_exit_date_time";
    public static readonly string stringLife = "string_life";
    public static readonly string stringTimer = "string_timer";
    public const string CoinsKey = "CoinCollected";

    public static Configuration? instance;

    public int life;

    /// <summary>Seconds left until the next life at <see cref="exitDateTime"/>; 0 when the stock is full.</summary>
    public float timer;

    /// <summary>The UTC instant <see cref="timer"/> was counted at (the last save or check).</summary>
    public DateTime exitDateTime;

    public int maxLife = 5;
    public int lifeRecoveryHour;
    public int lifeRecoveryMinute = 20;
    public int lifeRecoverySecond;

    /// <summary>Price of one life in coins ("CoinCollected").</summary>
    public int recoveryCostPerLife = 100;

    /// <summary>Raised after the stock or the timer's run changed (a life came back, was bought or spent).</summary>
    public event Action? Changed;

    /// <summary>The refill interval in seconds: the setting, which was checked at start to be at least 1 s.</summary>
    public float OneLifeRecoveryTime
    {
        get
        {
            float t = TimerSettings.LifeRefillSeconds;
            if (float.IsFinite(t) && t >= 1f) return t;
            float configured = lifeRecoveryHour * 3600f + lifeRecoveryMinute * 60f + lifeRecoverySecond;
            return configured >= 1f ? configured : TimerSettings.DefaultLifeRefillSeconds;
        }
    }

    public bool IsFull => life >= maxLife;

    /// <summary>The stock, made with its object (kept across scene loads) when none exists yet.</summary>
    public static Configuration Ensure()
    {
        if (instance != null) return instance;
        var go = new GameObject("Configuration");
        return go.AddComponent<Configuration>();
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        Load();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => Advance(Clock.UtcNow);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLifeInfo();
        else Advance(Clock.UtcNow);
    }

    protected override void OnApplicationQuit() => SaveLifeInfo();

    /// <summary>
    /// Lives after <paramref name="elapsed"/> seconds with <paramref name="life"/> in stock and
    /// <paramref name="timer"/> seconds left to the next: every life the time covers comes back; the new timer is
    /// what is left of the interval running at the end (0 at a full stock).
    /// </summary>
    public static (int Life, float Timer) Credit(int life, float timer, double elapsed, float interval, int cap)
    {
        life = Math.Clamp(life, 0, Math.Max(0, cap));
        if (life >= cap) return (life, 0f);
        if (!double.IsFinite(elapsed) || elapsed < 0) elapsed = 0;
        if (!float.IsFinite(timer) || timer <= 0f || timer > interval) timer = interval;
        if (elapsed < timer) return (life, (float)(timer - elapsed));
        double over = elapsed - timer;
        double gained = 1 + Math.Floor(over / interval);
        long next = life + (long)Math.Min(gained, cap);
        if (next >= cap) return (cap, 0f);
        return ((int)next, (float)(interval - over % interval));
    }

    /// <summary>Credits the time from <see cref="exitDateTime"/> to <paramref name="now"/>; saves when the stock changed.</summary>
    public void Advance(DateTime now)
    {
        double elapsed = (now - exitDateTime).TotalSeconds;
        // A clock moved back: no time has passed, and the wait starts again from now.
        if (elapsed < 0) elapsed = 0;
        int before = life;
        bool wasRunning = timer > 0f;
        (life, timer) = Credit(life, timer, elapsed, OneLifeRecoveryTime, maxLife);
        exitDateTime = now;
        if (life != before)
        {
            Log.Write("lifeCurrent " + life.ToString(CultureInfo.InvariantCulture));
            SaveLifeInfo();
        }
        if (life != before || wasRunning != timer > 0f) Changed?.Invoke();
    }

    /// <summary>Adds lives up to the cap and saves.</summary>
    public void AddLife(int n)
    {
        Advance(Clock.UtcNow);
        if (n <= 0) return;
        life = Math.Min(maxLife, life + n);
        if (life >= maxLife) timer = 0f;
        SaveLifeInfo();
        Changed?.Invoke();
    }

    /// <summary>Spends one life (never below 0); a countdown starts when the stock was full. Saves.</summary>
    public void ReduceLife()
    {
        Advance(Clock.UtcNow);
        if (life <= 0) return;
        bool wasFull = life >= maxLife;
        life -= 1;
        if (wasFull || timer <= 0f) timer = OneLifeRecoveryTime;
        SaveLifeInfo();
        Changed?.Invoke();
    }

    /// <summary>Buys one life for <see cref="recoveryCostPerLife"/> coins; refused at a full stock or without the coins.</summary>
    public bool BuyLife()
    {
        Advance(Clock.UtcNow);
        float coins = PlayerPrefs.GetFloat(CoinsKey);
        if (IsFull || coins < recoveryCostPerLife) return false;
        PlayerPrefs.SetFloat(CoinsKey, coins - recoveryCostPerLife);
        AddLife(1);
        return true;
    }

    /// <summary>Stock, timer and the instant they hold for, written together and flushed (the coins are in the same store).</summary>
    public void SaveLifeInfo()
    {
        PlayerPrefs.SetInt(stringLife, life);
        PlayerPrefs.SetFloat(stringTimer, timer);
        StoredTime.Write(exit_date_time, exitDateTime);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Reads the stock back and credits the time away. A value that is absent, of the wrong kind or out of range
    /// counts as never set (a full stock, no countdown, no time away), with a log line for a damaged one.
    /// </summary>
    public void Load()
    {
        var now = Clock.UtcNow;
        life = maxLife;
        if (PlayerPrefs.HasKey(stringLife))
        {
            int stored = PlayerPrefs.GetInt(stringLife, int.MinValue);
            if (stored >= 0 && stored <= maxLife) life = stored;
            else Damaged(stringLife);
        }
        timer = 0f;
        if (PlayerPrefs.HasKey(stringTimer))
        {
            float stored = PlayerPrefs.GetFloat(stringTimer, float.NaN);
            if (float.IsFinite(stored) && stored >= 0f) timer = Math.Min(stored, OneLifeRecoveryTime);
            else Damaged(stringTimer);
        }
        exitDateTime = StoredTime.TryRead(exit_date_time, out var stamp) ? stamp : now;
        Advance(now);
    }

    private static void Damaged(string key) => StoredTime.ReportDamaged(key, Describe(key));

    /// <summary>The stored value of a key as text, whatever its kind (for log lines).</summary>
    public static string Describe(string key)
    {
        string s = PlayerPrefs.GetString(key, "\u0000");
        if (s != "\u0000") return s;
        int i = PlayerPrefs.GetInt(key, int.MinValue);
        if (i != int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        return PlayerPrefs.GetFloat(key, float.NaN).ToString(CultureInfo.InvariantCulture);
    }
}
