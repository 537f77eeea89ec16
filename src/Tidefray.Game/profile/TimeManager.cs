using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;

namespace Tidefray.Game.Profile;

/// <summary>
/// Fetches the time of day from the time service (the setting <see cref="TimerSettings.TimeServiceUrl"/>, else
/// the score service's "time" endpoint), so the free-coin event does not trust this machine's clock. The built-in
/// score service answers from this machine's clock, so with it the event follows the machine's time after all;
/// a remote service is needed for that to mean anything.
/// <para>
/// One request at a time: <see cref="RequestTime"/> does nothing while one is in flight, and after a failure
/// the next is allowed only after a pause that doubles each time (1, 2, 4 … 60 s of real time). An answer counts
/// only with a success status and a body of exactly "yyyy-MM-dd/HH:mm:ss".
/// </para>
/// </summary>
public class TimeManager : Behaviour
{
    public const string AnswerFormat = "yyyy'-'MM'-'dd'/'HH':'mm':'ss";
    public const float FirstBackoffSeconds = 1f;
    public const float MaxBackoffSeconds = 60f;

    public static TimeManager? sharedInstance;

    public string _url = "";
    public string _timeData = "";
    public string _currentTime = "";
    public string _currentDate = "";

    private WebRequest? _request;
    private float _backoff = FirstBackoffSeconds;
    private float _nextAllowedAt = float.NegativeInfinity;

    /// <summary>The service's last good answer: its date and time of day.</summary>
    public DateTime? ServerTime { get; private set; }

    /// <summary>The engine's clock (UTC) when that answer arrived.</summary>
    public DateTime ReceivedAtUtc { get; private set; }

    /// <summary>Counts good answers, so a reader can tell a fresh one from the last.</summary>
    public int Answers { get; private set; }

    /// <summary>Requests sent so far (tests and logs).</summary>
    public int RequestsSent { get; private set; }

    public bool InFlight => _request != null;

    /// <summary>Real seconds before the next request is allowed after the last failure (1 … 60).</summary>
    public float Backoff => _backoff;

    public static TimeManager Ensure()
    {
        if (sharedInstance != null) return sharedInstance;
        return new GameObject("TimeManager").AddComponent<TimeManager>();
    }

    protected override void Awake()
    {
        if (sharedInstance != null && sharedInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        sharedInstance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (sharedInstance == this) sharedInstance = null;
        _request?.Dispose();
        _request = null;
    }

    /// <summary>The address asked: the setting, else the score service's "time".</summary>
    public static string ServiceUrl =>
        TimerSettings.TimeServiceUrl.Length > 0 ? TimerSettings.TimeServiceUrl
        : (NDatabase.serverUrl.EndsWith('/') ? NDatabase.serverUrl : NDatabase.serverUrl + "/") + "time";

    /// <summary>Starts a request unless one is in flight or the back-off after a failure still runs. True when one was sent.</summary>
    public bool RequestTime()
    {
        if (_request != null || Time.RealtimeSinceStartup < _nextAllowedAt) return false;
        _url = ServiceUrl;
        RequestsSent++;
        _request = WebRequest.Get(_url);
        return true;
    }

    public string getCurrentTimeNow() => _currentTime;

    /// <summary>The date as yyyyMMdd (0 before the first answer).</summary>
    public int getCurrentDateNow() =>
        int.TryParse(_currentDate.Replace("-", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out int d) ? d : 0;

    /// <summary>Parses an answer; null unless it is exactly "yyyy-MM-dd/HH:mm:ss".</summary>
    public static DateTime? ParseAnswer(string? text) =>
        text is not null && text.Length == 19 &&
        DateTime.TryParseExact(text, AnswerFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    protected override void Update()
    {
        var request = _request;
        if (request == null || !request.IsDone) return;
        _request = null;
        bool ok = request.Error is null && request.StatusCode is >= 200 and < 300;
        var parsed = ok ? ParseAnswer(request.Text) : null;
        if (parsed is { } t)
        {
            _timeData = request.Text;
            _currentDate = t.ToString("yyyy'-'MM'-'dd", CultureInfo.InvariantCulture);
            _currentTime = t.ToString("HH':'mm':'ss", CultureInfo.InvariantCulture);
            ServerTime = t;
            ReceivedAtUtc = Clock.UtcNow;
            Answers++;
            _backoff = FirstBackoffSeconds;
            _nextAllowedAt = float.NegativeInfinity;
        }
        else
        {
            string why = request.Error ?? $"the answer \"{Shorten(request.Text)}\" is not yyyy-MM-dd/HH:mm:ss";
            Log.Write($"Time service {request.Url}: {why}; next try in {_backoff.ToString(CultureInfo.InvariantCulture)} s");
            _nextAllowedAt = Time.RealtimeSinceStartup + _backoff;
            _backoff = Math.Min(MaxBackoffSeconds, _backoff * 2f);
        }
        request.Dispose();
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
