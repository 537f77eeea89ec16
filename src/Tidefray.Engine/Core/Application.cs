namespace Tidefray.Engine;

/// <summary>Application-wide settings and requests. Platform services add their members in other files.</summary>
public static partial class Application
{
    /// <summary>Frames per second the desktop loop aims for (the headless host ignores it).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The app's package identifier, used in store links.</summary>
    public static string Identifier { get; set; } = "com.tidefray.game";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Running without a window (tests, bots, soak runs).</summary>
    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Folder of the player's profile and mission files, without a trailing separator.</summary>
    public static string PersistentDataPath { get; set; } = "";

    /// <summary>Folder for throw-away files (shared screenshots, caches), without a trailing separator.</summary>
    public static string TemporaryCachePath { get; set; } = "";

    public static bool IsQuitRequested { get; private set; }

    /// <summary>Raised after every behaviour's OnApplicationQuit; the preferences store flushes here.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit() => IsQuitRequested = true;

    /// <summary>Releases what nothing references and runs a young-generation collection (cheap; keeps the intent).</summary>
    public static void CollectGarbage()
    {
        Resources.UnloadUnusedAssets();
        GC.Collect(0, GCCollectionMode.Optimized, blocking: false);
    }

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void ResetCore()
    {
        IsQuitRequested = false;
        Quitting = null;
        ResetPlatform();
        ResetBack();
        ResetScreenshots();
    }

    /// <summary>Puts the platform services back to their defaults for a fresh host (Application.Platform.cs).</summary>
    static partial void ResetPlatform();
}

/// <summary>The window's size in pixels and display settings.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;

    /// <summary>Whether the window is fullscreen; setting it asks the backend to switch.</summary>
    public static bool FullScreen { get; set; }

    /// <summary>Screen sleep time-out (-1 = never sleep); kept for the game's settings, the desktop ignores it.</summary>
    public static int SleepTimeout { get; set; } = -1;

    public const int NeverSleep = -1;

    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
