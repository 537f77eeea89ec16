/*
 * Holds the shared palette as read-only colours parsed from hex strings, plus two helpers that
 * derive tints. The Light and Dark entries are written out by hand, not computed from their base,
 * so changing Red leaves RedDark as it is. ArtKit strokes its outlines in Ink and tints its
 * highlights with White, so editing either one shows in pictures that never name it.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>The house colours every picture shares (stage colours live in <see cref="StagePalette"/>).</summary>
public static class ArtColors
{
    /// <summary>The bold outline and the stick figures' limbs.</summary>
    public static readonly Color Ink = Color.Hex("#1d1d27");
    public static readonly Color White = Color.Hex("#ffffff");
    public static readonly Color Cream = Color.Hex("#fff8e7");
    public static readonly Color Skin = Color.Hex("#ffd9b3");

    public static readonly Color Gold = Color.Hex("#ffc928");
    public static readonly Color GoldLight = Color.Hex("#ffe680");
    public static readonly Color GoldDark = Color.Hex("#e08a00");

    public static readonly Color Red = Color.Hex("#ef4444");
    public static readonly Color RedDark = Color.Hex("#b91c1c");
    public static readonly Color Green = Color.Hex("#4cc955");
    public static readonly Color GreenDark = Color.Hex("#23923a");
    public static readonly Color Orange = Color.Hex("#ff9a1f");
    public static readonly Color OrangeDark = Color.Hex("#d8650a");
    public static readonly Color Blue = Color.Hex("#3b8ff0");
    public static readonly Color BlueDark = Color.Hex("#1f5fb8");
    public static readonly Color Purple = Color.Hex("#9b5cf0");
    public static readonly Color Teal = Color.Hex("#2ec4b6");
    public static readonly Color Pink = Color.Hex("#ff6fa8");

    public static readonly Color Steel = Color.Hex("#8a97a6");
    public static readonly Color SteelLight = Color.Hex("#c3ccd6");
    public static readonly Color SteelDark = Color.Hex("#4c5563");
    public static readonly Color Gunmetal = Color.Hex("#3a3f4b");
    public static readonly Color Wood = Color.Hex("#b5793f");
    public static readonly Color WoodDark = Color.Hex("#7d4f24");
    public static readonly Color Olive = Color.Hex("#6f8f3a");
    public static readonly Color OliveDark = Color.Hex("#4a6325");

    /// <summary>The disabled/empty look (empty hearts and stars, locked things).</summary>
    public static readonly Color Empty = Color.Hex("#5b6475");
    public static readonly Color EmptyLight = Color.Hex("#7d8698");

    /// <summary>The UI panel blue of the HUD pills.</summary>
    public static readonly Color Panel = Color.Hex("#1f4e6e");
    public static readonly Color PanelLight = Color.Hex("#2d6b93");

    /// <summary>
    /// Blends towards white by amount: 0 gives c back and 1 gives full white. The white target
    /// borrows c's alpha, so a translucent colour gets paler without becoming more opaque.
    /// </summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1f, 1f, 1f, c.A), amount);
    /// <summary>
    /// Blends towards black at c's own alpha. With amount 0.3, red, green and blue each keep 70% of
    /// their value and the transparency stays the same.
    /// </summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, new Color(0f, 0f, 0f, c.A), amount);
}
