using System.Globalization;
using System.Text;

namespace Tidefray.Engine;

/// <summary>
/// Fields for a form POST, kept in the order they were added (names may repeat), encoded the way a browser
/// sends a form: application/x-www-form-urlencoded over UTF-8, letters, digits and "*-._" as they are,
/// spaces as "+", every other byte as %XX.
/// </summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, long value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value of the first field with this name, or null.</summary>
    public string? Get(string name)
    {
        foreach (var f in _fields) if (f.Key == name) return f.Value;
        return null;
    }

    /// <summary>The encoded body as text ("a=1&amp;b=x+y").</summary>
    public string EncodeToString()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            AppendEscaped(sb, name);
            sb.Append('=');
            AppendEscaped(sb, value);
        }
        return sb.ToString();
    }

    /// <summary>The encoded body's bytes (plain ASCII).</summary>
    public byte[] Encode() => Encoding.ASCII.GetBytes(EncodeToString());

    /// <summary>One value escaped as in a form (spaces become "+").</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        AppendEscaped(sb, text);
        return sb.ToString();
    }

    private static void AppendEscaped(StringBuilder sb, string text)
    {
        // Encode as UTF-8 first (lone surrogates become U+FFFD), then escape byte by byte.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        foreach (byte b in bytes)
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '*' or '-' or '.' or '_') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
    }
}
