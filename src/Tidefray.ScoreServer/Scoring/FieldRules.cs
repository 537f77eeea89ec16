using System.Globalization;
using System.Text;

namespace Tidefray.ScoreServer.Scoring;

/// <summary>The rules every stored field must follow, and the cleaning of what goes out in rows.</summary>
internal static class FieldRules
{
    public const int MaxIdLength = 64;
    public const int MaxNameElements = 64;
    public const int MaxEmailLength = 254;
    public const int MaxAvatarLength = 512;
    public const int MaxDeviceLength = 128;

    /// <summary>1 to 64 characters of [A-Za-z0-9_.-].</summary>
    public static bool IsValidId(string id)
    {
        if (id.Length is 0 or > MaxIdLength) return false;
        foreach (char ch in id)
            if (!(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '-')) return false;
        return true;
    }

    /// <summary>Control characters removed, trimmed, cut to 64 text elements (never inside a surrogate pair or a combined character).</summary>
    public static string CleanName(string name)
    {
        // The common name, printable ASCII without spaces at its ends, is already clean: each character is a text element.
        if (name.Length <= MaxNameElements && !name.AsSpan().ContainsAnyExceptInRange(' ', '~') &&
            (name.Length == 0 || (name[0] != ' ' && name[^1] != ' ')))
            return name;
        var sb = new StringBuilder(name.Length);
        foreach (char ch in name)
            if (!char.IsControl(ch)) sb.Append(ch);
        string cleaned = sb.ToString().Trim();
        var info = new StringInfo(cleaned);
        if (info.LengthInTextElements > MaxNameElements) cleaned = info.SubstringByTextElements(0, MaxNameElements).TrimEnd();
        return cleaned;
    }

    public static bool IsValidEmail(string email) => email == "nomail" || (email.Length <= MaxEmailLength && !HasControl(email));

    /// <summary>
    /// Empty (no picture yet) or an absolute http/https address under the configured picture
    /// address, so no post can make other players' clients fetch from an address of its choosing.
    /// </summary>
    public static bool IsValidAvatar(string avatar, string prefix)
    {
        if (avatar.Length == 0) return true;
        if (avatar.Length > MaxAvatarLength || HasControl(avatar)) return false;
        if (!Uri.TryCreate(avatar, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return avatar.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>1 to 128 printable characters; "Null" is what a device without an id reports, and the client never sends it.</summary>
    public static bool IsValidDevice(string device) =>
        device.Length is >= 1 and <= MaxDeviceLength && device != "Null" && !HasControl(device);

    /// <summary>A name as it may stand in a ';'-separated, '\n'-ended row.</summary>
    public static string RowName(string name)
    {
        if (name.AsSpan().IndexOf(';') < 0 && !HasControl(name)) return name;
        var sb = new StringBuilder(name.Length);
        foreach (char ch in name)
            sb.Append(ch == ';' ? ',' : char.IsControl(ch) ? ' ' : ch);
        return sb.ToString();
    }

    /// <summary>An avatar address as it may stand in a row: ';' and control characters percent-encoded.</summary>
    public static string RowAvatar(string avatar)
    {
        if (avatar.AsSpan().IndexOfAny(";\r\n") < 0 && !HasControl(avatar)) return avatar;
        var sb = new StringBuilder(avatar.Length + 8);
        foreach (char ch in avatar)
        {
            if (ch == ';' || char.IsControl(ch)) sb.Append('%').Append(((int)ch & 0xFF).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>
    /// "name;avatar" as they stand in a row (<see cref="RowName"/>, <see cref="RowAvatar"/>), in UTF-8; the
    /// number of bytes written, or -1 when they do not fit.
    /// </summary>
    public static int WriteRowFields(string name, string avatar, Span<byte> destination)
    {
        var utf8 = Encoding.UTF8;
        if (!utf8.TryGetBytes(RowName(name), destination, out int written) || written >= destination.Length) return -1;
        destination[written++] = (byte)';';
        if (!utf8.TryGetBytes(RowAvatar(avatar), destination[written..], out int more)) return -1;
        return written + more;
    }

    private static bool HasControl(string s)
    {
        foreach (char ch in s)
            if (char.IsControl(ch)) return true;
        return false;
    }
}
