using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>
/// The installation's settings for the time-based features, from the settings file (see
/// <see cref="Apply"/>): the life refill interval, the free-coin event's daily window and the time service.
/// </summary>
public static class TimerSettings
{
    public const float DefaultLifeRefillSeconds = 20 * 60;
    public const string DefaultFreeCoinStart = "18:00:00";
    public const string DefaultFreeCoinEnd = "20:00:00";

    /// <summary>Seconds for one life to come back (20 minutes unless the settings say otherwise; at least 1).</summary>
    public static float LifeRefillSeconds = DefaultLifeRefillSeconds;

    /// <summary>The free-coin event's daily window, as times of day of the time service's clock.</summary>
    public static TimeSpan FreeCoinStart = TimeSpan.FromHours(18);
    public static TimeSpan FreeCoinEnd = TimeSpan.FromHours(20);

    /// <summary>The time service's address; empty = the score service's "time" endpoint.</summary>
    public static string TimeServiceUrl = "";

    /// <summary>
    /// Takes the settings file's values. A refill interval below 1 s (or not a number), and a window time that is
    /// not exactly hh:mm:ss or hh:mm below 24 h, are refused: each gives a clear message (returned and logged) and
    /// the default is kept.
    /// </summary>
    public static IReadOnlyList<string> Apply(float lifeRefillSeconds, string? freeCoinStart, string? freeCoinEnd, string? timeServiceUrl)
    {
        var problems = new List<string>();
        if (float.IsFinite(lifeRefillSeconds) && lifeRefillSeconds >= 1f) LifeRefillSeconds = lifeRefillSeconds;
        else
        {
            LifeRefillSeconds = DefaultLifeRefillSeconds;
            problems.Add($"The setting lifeRefillSeconds = {lifeRefillSeconds.ToString(CultureInfo.InvariantCulture)} is refused: a life must take at least 1 second to come back. Using {DefaultLifeRefillSeconds.ToString(CultureInfo.InvariantCulture)} s.");
        }
        FreeCoinStart = WindowTime("freeCoinStart", freeCoinStart, DefaultFreeCoinStart, problems);
        FreeCoinEnd = WindowTime("freeCoinEnd", freeCoinEnd, DefaultFreeCoinEnd, problems);
        if (FreeCoinEnd <= FreeCoinStart)
        {
            problems.Add($"The free-coin window {freeCoinStart}-{freeCoinEnd} is refused: it must end after it starts on the same day. Using {DefaultFreeCoinStart}-{DefaultFreeCoinEnd}.");
            FreeCoinStart = ParseTimeOfDay(DefaultFreeCoinStart)!.Value;
            FreeCoinEnd = ParseTimeOfDay(DefaultFreeCoinEnd)!.Value;
        }
        TimeServiceUrl = timeServiceUrl?.Trim() ?? "";
        foreach (var p in problems) Log.Write(p);
        return problems;
    }

    public static void Reset()
    {
        LifeRefillSeconds = DefaultLifeRefillSeconds;
        FreeCoinStart = TimeSpan.FromHours(18);
        FreeCoinEnd = TimeSpan.FromHours(20);
        TimeServiceUrl = "";
    }

    /// <summary>A time of day written exactly as hh:mm:ss or hh:mm (two digits each), below 24 h; null otherwise ("18" is not 18 days).</summary>
    public static TimeSpan? ParseTimeOfDay(string? text)
    {
        if (text is null) return null;
        foreach (string f in new[] { @"hh\:mm\:ss", @"hh\:mm" })
            if (TimeSpan.TryParseExact(text, f, CultureInfo.InvariantCulture, out var t) && t >= TimeSpan.Zero && t < TimeSpan.FromDays(1)) return t;
        return null;
    }

    private static TimeSpan WindowTime(string name, string? text, string fallback, List<string> problems)
    {
        if (ParseTimeOfDay(text) is { } t) return t;
        problems.Add($"The setting {name} = \"{text}\" is refused: write a time of day as hh:mm:ss or hh:mm (below 24:00). Using {fallback}.");
        return ParseTimeOfDay(fallback)!.Value;
    }
}
