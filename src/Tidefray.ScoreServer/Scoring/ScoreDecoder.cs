using System.Globalization;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>
/// Checks an encoded score against its time key. The score field is
/// Base64(UTF-8(score + separator + k)) and k also travels in clear. This catches a changed field,
/// junk or stale keys and replays from long ago; it proves nothing about who posted (Base64 is an
/// encoding and the separator is no secret).
/// </summary>
internal static class ScoreDecoder
{
    public const int MaxEncodedLength = 64;

    /// <summary>Largest k that is a valid <see cref="DateTime"/> tick count.</summary>
    public static readonly long MaxTicks = DateTime.MaxValue.Ticks;

    /// <summary>Decodes and checks; on failure <paramref name="reason"/> names the first rule broken.</summary>
    public static bool TryDecode(string scoreField, string kField, string separator, long nowTicks, long windowTicks,
        out int score, out long k, out string reason)
    {
        score = 0;
        k = 0;
        if (scoreField.Length == 0) { reason = "score-empty"; return false; }
        if (scoreField.Length > MaxEncodedLength) { reason = "score-too-long"; return false; }

        // A '+' sent raw turns into a space in form decoding; a space is never valid Base64.
        string b64 = scoreField.Replace(' ', '+');
        if (!IsStrictBase64(b64)) { reason = "score-base64"; return false; }
        byte[] bytes = Convert.FromBase64String(b64);
        foreach (byte b in bytes)
            if (b >= 0x80) { reason = "score-not-ascii"; return false; }
        string text = string.Create(bytes.Length, bytes, static (span, src) => { for (int i = 0; i < src.Length; i++) span[i] = (char)src[i]; });

        int at = text.IndexOf(separator, StringComparison.Ordinal);
        if (at < 0 || text.IndexOf(separator, at + 1, StringComparison.Ordinal) >= 0) { reason = "score-separator"; return false; }
        string scoreText = text[..at];
        string innerK = text[(at + separator.Length)..];

        if (!TryCanonicalInt(scoreText, 10, out long s) || s > int.MaxValue) { reason = "score-format"; return false; }
        if (!TryCanonicalInt(kField, 19, out k) || k > MaxTicks) { reason = "k-format"; return false; }
        if (!string.Equals(innerK, kField, StringComparison.Ordinal)) { reason = "k-mismatch"; return false; }
        // Compare in decimal to stay clear of overflow at the ends of the tick range.
        if (Math.Abs((decimal)nowTicks - k) > windowTicks) { reason = "k-stale"; return false; }

        score = (int)s;
        reason = "";
        return true;
    }

    /// <summary>ASCII digits only, no sign, no leading zero except "0" itself, at most <paramref name="maxDigits"/>.</summary>
    public static bool TryCanonicalInt(string text, int maxDigits, out long value)
    {
        value = 0;
        if (text.Length == 0 || text.Length > maxDigits) return false;
        foreach (char ch in text)
            if (ch is < '0' or > '9') return false;
        if (text.Length > 1 && text[0] == '0') return false;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>RFC 4648 standard alphabet with '=' padding, no whitespace, no URL-safe characters.</summary>
    private static bool IsStrictBase64(string s)
    {
        if (s.Length == 0 || s.Length % 4 != 0) return false;
        int pad = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '=')
            {
                pad++;
                continue;
            }
            if (pad > 0) return false; // data after padding
            if (!(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '+' or '/')) return false;
        }
        return pad <= 2;
    }
}
