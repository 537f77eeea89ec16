namespace Tidefray.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Tidefray";
    /// <summary>Open the sound device (off for silent runs).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Open the window with 4× multisampling.</summary>
    public bool Multisampling { get; init; }
    /// <summary>The window's icon (the game's own art); the system's default when null.</summary>
    public PixelImage? Icon { get; init; }
    /// <summary>Folder for F12 screenshots; none when empty.</summary>
    public string ScreenshotFolder { get; init; } = "";
    /// <summary>
    /// The narrowest and widest window shapes (width / height) the game's screens are laid out for; a window
    /// outside them shows the game at the nearest of the two with bars around it. 0: no limit.
    /// </summary>
    public float MinAspect { get; init; }
    public float MaxAspect { get; init; }
    /// <summary>Every frame counts one target frame of time (1/60 s) however long it took, for repeatable runs.</summary>
    public bool SteadyFrames { get; init; }
    /// <summary>Told the steps of opening (window, renderer, sound), for the start-up's timeline.</summary>
    public Action<string>? Mark { get; init; }
}
