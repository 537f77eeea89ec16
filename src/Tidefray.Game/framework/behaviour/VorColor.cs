using System.Globalization;
using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>Colours to and from six-digit hex text ("FF0080": red, green, blue; no prefix, alpha ignored).</summary>
public static class VorColor
{
    public static string ColorToHex(Color color) => Byte(color.R).ToString("X2", CultureInfo.InvariantCulture)
        + Byte(color.G).ToString("X2", CultureInfo.InvariantCulture)
        + Byte(color.B).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>The colour of six hex digits (a leading '#' is allowed), alpha 255; opaque black for text that is not one.</summary>
    public static Color HexToColor(string? hex)
    {
        string s = (hex ?? "").Trim();
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length < 6) return Color.Black;
        if (!byte.TryParse(s.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte r)
            || !byte.TryParse(s.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte g)
            || !byte.TryParse(s.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            return Color.Black;
        return Color.FromBytes(r, g, b, 255);
    }

    private static byte Byte(float channel) => float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
