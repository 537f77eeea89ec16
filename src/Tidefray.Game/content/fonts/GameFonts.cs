namespace Tidefray.Game.Content.Fonts;

/// <summary>
/// The bundled fonts (copied beside the program into content/fonts): Bebas Neue Bold for titles and numbers,
/// Lato for running text. Both are under the SIL Open Font Licence; the licence texts lie beside them.
/// </summary>
public static class GameFonts
{
    public const string DisplayFileName = "BebasNeue-Bold.ttf";
    public const string TextFileName = "Lato-Regular.ttf";
    public const string TextBoldFileName = "Lato-Bold.ttf";

    /// <summary>The folder the font files are copied to.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>Display font: tall, condensed capitals for titles, scores and counters.</summary>
    public static string DisplayFont => Path.Combine(Folder, DisplayFileName);

    /// <summary>Text font: mission descriptions, dialogs, names.</summary>
    public static string TextFont => Path.Combine(Folder, TextFileName);

    public static string TextBoldFont => Path.Combine(Folder, TextBoldFileName);
}
