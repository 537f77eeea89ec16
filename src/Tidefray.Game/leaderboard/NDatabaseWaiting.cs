using Tidefray.Engine;

namespace Tidefray.Game.Leaderboard;

/// <summary>
/// The waiting spinner shown while the score service is busy: it turns on real time (so it turns in a paused
/// game) and hides itself after <see cref="MaxSeconds"/> of real time at the latest; <see cref="TimedOut"/> then says so.
/// </summary>
public sealed class NDatabaseWaiting : Behaviour
{
    public const float MaxSeconds = 10f;

    public static NDatabaseWaiting? Instance;

    /// <summary>The turning picture (this object's child).</summary>
    public Transform? wheel;

    public float degreesPerSecond = 300f;

    private float _shownFor;

    /// <summary>Raised when the spinner hid by its time-out, with no answer.</summary>
    public event Action? TimedOut;

    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowWaiting()
    {
        _shownFor = 0f;
        GameObject.SetActive(true);
        Log.Write("ShowWaiting");
    }

    public void HideWaiting() => GameObject.SetActive(false);

    protected override void Update()
    {
        _shownFor += Time.UnscaledDeltaTime;
        if (wheel != null) wheel.LocalRotation = Quaternion.Euler(0f, 0f, -_shownFor * degreesPerSecond);
        if (_shownFor >= MaxSeconds)
        {
            HideWaiting();
            TimedOut?.Invoke();
        }
    }
}
