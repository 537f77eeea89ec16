namespace Tidefray.Engine;

/// <summary>How canvas units relate to window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference resolution is scaled to the window (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
}
