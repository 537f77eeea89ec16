namespace Tidefray.Engine;

public static partial class Application
{
    /// <summary>Raised (main thread) after a screenshot was saved, with its path; the game shows a short notice.</summary>
    public static event Action<string>? ScreenshotSaved;

    /// <summary>Tells the game that a screenshot was saved.</summary>
    public static void RaiseScreenshotSaved(string path) => ScreenshotSaved?.Invoke(path);

    internal static void ResetScreenshots() => ScreenshotSaved = null;
}
