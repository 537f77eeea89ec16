using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Profile;

/// <summary>
/// Instants kept in the profile: a UTC date-time as the decimal text of its 64-bit encoding (ticks with the date
/// kind), under one string key. Reading never throws: an absent key is "never set"; a value that does not parse,
/// is not a string, or decodes to no valid UTC date also counts as never set, with one log line per key.
/// </summary>
public static class StoredTime
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The stored text of an instant (taken as UTC when its kind is unspecified).</summary>
    public static string Encode(DateTime utc)
    {
        var u = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return u.ToBinary().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Decodes a stored text; false when it is not a valid encoding.</summary>
    public static bool TryDecode(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bits)) return false;
        try
        {
            // Only UTC is ever written; a local-time encoding depends on this machine's zone and is not ours.
            var d = DateTime.FromBinary(bits);
            if (d.Kind == DateTimeKind.Local) return false;
            utc = DateTime.SpecifyKind(d, DateTimeKind.Utc);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Writes an instant under <paramref name="key"/> (not flushed).</summary>
    public static void Write(string key, DateTime utc) => PlayerPrefs.SetString(key, Encode(utc));

    /// <summary>
    /// Reads the instant under <paramref name="key"/>; false when it was never set or the stored value is damaged
    /// (then logged once, naming the key and the value).
    /// </summary>
    public static bool TryRead(string key, out DateTime utc)
    {
        utc = default;
        if (!PlayerPrefs.HasKey(key)) return false;
        string text = PlayerPrefs.GetString(key, "\u0000");
        if (text != "\u0000" && TryDecode(text, out utc)) return true;
        ReportDamaged(key, text == "\u0000" ? "(not a text)" : text);
        return false;
    }

    /// <summary>One log line per key for a stored value (a time or any other) that is unusable and is taken as never set.</summary>
    public static void ReportDamaged(string key, string value)
    {
        lock (Reported)
        {
            if (!Reported.Add(key)) return;
        }
        Log.Write($"Stored value \"{key}\" = \"{value}\" is damaged or out of range; it counts as never set.");
    }

    /// <summary>Lets a key be reported again (a fresh profile, or a test).</summary>
    public static void ForgetReports()
    {
        lock (Reported) Reported.Clear();
    }
}
