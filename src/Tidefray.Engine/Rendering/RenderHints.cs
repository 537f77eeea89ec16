namespace Tidefray.Engine;

/// <summary>What the game tells the renderer about the frames to come.</summary>
public static class RenderHints
{
    /// <summary>
    /// True while something opaque covers the whole screen (the closed doors of a scene change): a renderer that
    /// prepares pictures then leaves out those not ready yet and prepares them in the background, instead of
    /// waiting for them in the frame, since nothing under the cover shows. Off again before the cover opens.
    /// </summary>
    public static bool ScreenCovered { get; set; }

    /// <summary>Pictures the running host's renderer left out of the last frame as not ready yet (0 headless).</summary>
    public static int PicturesLeftOut => GameHost.Current?.Renderer.PicturesLeftOut ?? 0;

    internal static void Reset() => ScreenCovered = false;
}
