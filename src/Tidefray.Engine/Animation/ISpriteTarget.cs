namespace Tidefray.Engine;

/// <summary>
/// A component that shows a sprite (sprite renderers, UI images). Sprite-frame tracks set the first component of
/// the target object that implements this.
/// </summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
