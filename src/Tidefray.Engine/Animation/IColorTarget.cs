namespace Tidefray.Engine;

/// <summary>
/// A component with a tint colour that animation tracks and tweens can drive (renderers, UI images and texts).
/// Colour and alpha tracks set the first component of the target object that implements this.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
