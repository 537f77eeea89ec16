using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Profile;

/// <summary>The item each sector of the lucky wheel pays (ITEM n is the prize of sector n).</summary>
public enum LUCKY_SPIN_REWARDS
{
    ITEM10 = 0, ITEM4 = 1, ITEM7 = 2, ITEM1 = 3, ITEM2 = 4, ITEM3 = 5, ITEM5 = 6, ITEM6 = 7, ITEM8 = 8, ITEM9 = 9, ITEM11 = 10, ITEM12 = 11,
}

/// <summary>
/// The lucky wheel (Canvas child 9): twelve equal sectors, nine paying coins and three paying gems, and one free
/// turn every 24 hours. The turn's sector is drawn and its prize paid into the profile (and flushed) the moment the
/// spin starts; the 4 s spin then only shows it, on real time, so it ends even with the game frozen, and leaving
/// the screen during it loses nothing. A press while the wheel turns is ignored.
/// <para>
/// The disc is turned about z: a positive angle turns it anticlockwise. Sector n (1 to 12) is drawn centred
/// (n − 1) × 30° clockwise from the pointer at the top when the disc is not turned, so a turn of −30k degrees
/// leaves sector 13 − k (sector 1 for k = 12) under the pointer.
/// </para>
/// <para>
/// The last free turn is stored as UTC ticks under "LastFreeTurnTimeTicks" and judged by the engine's clock. A
/// value that does not parse, or lies outside the calendar, counts as never set (the turn is ready; one log line);
/// a value in the future (the clock was moved back) counts as now, so no wait is ever longer than 24 hours.
/// </para>
/// </summary>
public class FortuneWheelManager : Behaviour
{
    public const string LAST_FREE_TURN_TIME_NAME = "LastFreeTurnTimeTicks";
    public const int Sectors = 12;
    public const float SpinSeconds = 4f;
    public const float DeltaSeconds = 1f;
    public static readonly TimeSpan FreeTurnPeriod = TimeSpan.FromMinutes(1440);

    /// <summary>Prize of sector n at index n − 1.</summary>
    public static readonly int[] Prizes = { 50, 100, 20, 1, 150, 30, 500, 2, 75, 200, 40, 5 };

    public static FortuneWheelManager? Instance;

    public Button? FreeTurnButton;
    public Transform? Circle;
    public Text? DeltaCoinsText;
    public GameObject? DeltaObject;
    public Image? CoinsDeltaImage;
    public Text? NextFreeTurnTimerText;
    public Text? TimerIcon;
    public Text? coinBalanceText;
    public Text? gemBalanceText;
    public Sprite? coinSprite;
    public Sprite? gemSprite;

    /// <summary>Prize of sector n at index n − 1 (the screen paints them on the disc).</summary>
    public List<int> awardAmount = new(Prizes);

    private bool _isStarted;
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private float _deltaLeft;
    private bool _isFreeTurnAvailable;
    private int _paidSector;
    private long _shownSecond = long.MinValue;
    private int _lastDivider;

    /// <summary>True while the wheel turns.</summary>
    public bool IsSpinning => _isStarted;

    /// <summary>The sector the running or last spin pays (1 to 12), 0 before the first.</summary>
    public int PaidSector => _paidSector;

    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;

    /// <summary>The disc's z rotation in degrees, as the spin left it.</summary>
    public float DiscAngle => Circle != null ? Circle.LocalEulerAngles.Z : 0f;

    // ---- the wheel's rules ----

    /// <summary>Whether sector n (1 to 12) pays gems; the others pay coins.</summary>
    public static bool PaysGems(int sector) => sector is 4 or 8 or 12;

    /// <summary>The sector a draw r (0 to 11) stops on: the target angle is −(30 (r + 1) + 1800).</summary>
    public static int SectorForDraw(int r) => r == Sectors - 1 ? 1 : Sectors - r;

    /// <summary>The disc angle a draw r (0 to 11) ends on: five clockwise turns and 30 (r + 1) degrees more.</summary>
    public static float FinalAngleForDraw(int r) => -(30f * (r + 1) + 1800f);

    /// <summary>The sector under the pointer with the disc turned by <paramref name="zDegrees"/> about z (anticlockwise positive).</summary>
    public static int SectorUnderPointer(float zDegrees)
    {
        int index = (int)MathF.Round(zDegrees / 30f) % Sectors;
        if (index < 0) index += Sectors;
        return index + 1;
    }

    /// <summary>The smoothed blend of the spin at <paramref name="seconds"/> into it: x³(x(6x − 15) + 10), x = t / 4.</summary>
    public static float SpinBlend(float seconds)
    {
        float x = Mathf.Clamp01(seconds * 0.25f);
        return x * x * x * (x * (6f * x - 15f) + 10f);
    }

    /// <summary>
    /// The time of the last free turn, read from the profile. Absent or damaged: never (a week before now, stored,
    /// one log line when damaged). In the future: now (stored, one log line).
    /// </summary>
    public static DateTime LastFreeTurn(DateTime nowUtc)
    {
        string raw = PlayerPrefs.GetString(LAST_FREE_TURN_TIME_NAME, "");
        bool present = PlayerPrefs.HasKey(LAST_FREE_TURN_TIME_NAME);
        if (!present || !long.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            if (present) Log.Write($"Lucky wheel: stored last free turn \"{raw}\" is not a time; the free turn is ready");
            var never = nowUtc - TimeSpan.FromDays(7);
            Store(never);
            return never;
        }
        var last = new DateTime(ticks, DateTimeKind.Utc);
        if (last > nowUtc)
        {
            Log.Write("Lucky wheel: the last free turn lies in the future (the clock went back); counted from now");
            Store(nowUtc);
            return nowUtc;
        }
        return last;
    }

    /// <summary>Time left until the next free turn (zero when it is ready).</summary>
    public static TimeSpan FreeTurnWait(DateTime nowUtc)
    {
        var left = LastFreeTurn(nowUtc) + FreeTurnPeriod - nowUtc;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public static bool IsFreeTurnReady(DateTime nowUtc) => FreeTurnWait(nowUtc) <= TimeSpan.Zero;

    private static void Store(DateTime utc)
    {
        PlayerPrefs.SetString(LAST_FREE_TURN_TIME_NAME, utc.Ticks.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>Pays sector n's prize into the profile and flushes it; returns the amount.</summary>
    public static int Pay(int sector)
    {
        int amount = Prizes[sector - 1];
        string key = PaysGems(sector) ? "Gems" : "CoinCollected";
        float have = PlayerPrefs.GetFloat(key);
        if (float.IsNaN(have) || float.IsInfinity(have) || have < 0f) have = 0f;
        PlayerPrefs.SetFloat(key, have + amount);
        PlayerPrefs.Save();
        return amount;
    }

    // ---- the screen ----

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // A spin that was left half way has already paid: it is shown finished.
        if (_isStarted) FinishSpin();
        if (DeltaObject != null) DeltaObject.SetActive(false);
        _deltaLeft = 0f;
        ShowBalances();
        Refresh();
    }

    /// <summary>The turn button: a free turn when one is ready; during a spin, or with no turn ready, nothing.</summary>
    public void TurnWheelButtonClick()
    {
        if (_isStarted) return;
        Refresh();
        if (!_isFreeTurnAvailable) return;
        TurnWheel(true);
    }

    /// <summary>Starts a spin: the sector is drawn and paid now; a free turn is stamped with the clock's now.</summary>
    public void TurnWheel(bool isFree)
    {
        if (_isStarted) return;
        if (isFree) Store(Clock.UtcNow);
        int r = Engine.Random.Range(0, Sectors);
        _paidSector = SectorForDraw(r);
        int amount = Pay(_paidSector);
        Log.Write($"Lucky wheel: sector {_paidSector.ToString(CultureInfo.InvariantCulture)} pays {amount.ToString(CultureInfo.InvariantCulture)} {(PaysGems(_paidSector) ? "gems" : "coins")}");
        _currentLerpRotationTime = 0f;
        _finalAngle = FinalAngleForDraw(r);
        _isStarted = true;
        if (DeltaObject != null) DeltaObject.SetActive(false);
        FXSound.Play(FXSound.THIS?.buttonOpen);
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        if (_isStarted)
        {
            _currentLerpRotationTime += Time.UnscaledDeltaTime;
            if (_currentLerpRotationTime < SpinSeconds) SetDisc(_startAngle + (_finalAngle - _startAngle) * SpinBlend(_currentLerpRotationTime));
            else
            {
                FinishSpin();
                ShowPrize();
            }
        }
        else if (_deltaLeft > 0f)
        {
            _deltaLeft -= Time.UnscaledDeltaTime;
            if (_deltaLeft <= 0f && DeltaObject != null) DeltaObject.SetActive(false);
        }
    }

    private void FinishSpin()
    {
        _currentLerpRotationTime = SpinSeconds;
        _isStarted = false;
        SetDisc(_finalAngle);
        _startAngle = _finalAngle % 360f; // keeps the sign: −360 < a ≤ 0
        ShowBalances();
    }

    private void ShowPrize()
    {
        if (_paidSector < 1) return;
        int amount = Prizes[_paidSector - 1];
        if (DeltaCoinsText != null) DeltaCoinsText.Content = "+" + amount.ToString(CultureInfo.InvariantCulture);
        if (CoinsDeltaImage != null) CoinsDeltaImage.Sprite = PaysGems(_paidSector) ? gemSprite : coinSprite;
        if (DeltaObject != null) DeltaObject.SetActive(true);
        _deltaLeft = DeltaSeconds;
        FXSound.Play(FXSound.THIS?.bonus);
    }

    private void SetDisc(float angle)
    {
        if (Circle != null) Circle.LocalEulerAngles = new Vector3(0f, 0f, angle);
        // The pointer clicks over each divider the disc turns past.
        int divider = (int)MathF.Floor((angle + 15f) / 30f);
        if (_isStarted && divider != _lastDivider) FXSound.Play(FXSound.THIS?.scrollClick);
        _lastDivider = divider;
    }

    private void ShowBalances()
    {
        if (coinBalanceText != null) coinBalanceText.Content = ((long)Math.Max(0f, PlayerPrefs.GetFloat("CoinCollected"))).ToString(CultureInfo.InvariantCulture);
        if (gemBalanceText != null) gemBalanceText.Content = ((long)Math.Max(0f, PlayerPrefs.GetFloat("Gems"))).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The free-turn state and its texts, from the stored time and the clock.</summary>
    private void Refresh()
    {
        var wait = FreeTurnWait(Clock.UtcNow);
        _isFreeTurnAvailable = wait <= TimeSpan.Zero;
        long second = _isFreeTurnAvailable ? -1 : (long)wait.TotalSeconds;
        if (second != _shownSecond)
        {
            // The texts change once a second, not every frame.
            _shownSecond = second;
            string clock = _isFreeTurnAvailable ? "" : Clockface(wait);
            if (NextFreeTurnTimerText != null) NextFreeTurnTimerText.Content = _isFreeTurnAvailable ? "FREE SPIN READY!" : "NEXT FREE SPIN IN " + clock;
            if (TimerIcon != null) TimerIcon.Content = _isFreeTurnAvailable ? "Ready!" : clock;
        }
        if (FreeTurnButton != null) FreeTurnButton.Interactable = _isFreeTurnAvailable && !_isStarted;
    }

    /// <summary>Hours, minutes and seconds left ("23:59:59").</summary>
    public static string Clockface(TimeSpan left) => NTime.FloatToTime((float)left.TotalSeconds, "#00:00:00");
}
