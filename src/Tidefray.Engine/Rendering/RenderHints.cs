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

    /// <summary>
    /// The sorting order of the canvas that covers the screen while <see cref="ScreenCovered"/> (the doors' canvas),
    /// or null when none is named. A host that builds scenes over several frames then draws the first frames of a
    /// new scene with only the canvases from this order up, spreading that scene's first work over more frames
    /// (see <see cref="GameHost"/>): nothing under the cover shows either way.
    /// </summary>
    public static int? CoverOrder { get; set; }

    /// <summary>
    /// Pictures the running host's renderer left out of the last frame as not ready yet (0 headless); at least 1
    /// after a frame that drew only the cover, which did not draw the scene under it at all.
    /// </summary>
    public static int PicturesLeftOut => GameHost.Current?.PicturesLeftOut ?? 0;

    internal static void Reset()
    {
        ScreenCovered = false;
        CoverOrder = null;
    }
}
