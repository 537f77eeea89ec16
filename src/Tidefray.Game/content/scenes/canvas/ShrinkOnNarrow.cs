using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Shrinks a side element on windows narrower than 16:9 (the canvas is always 720 tall, so it loses width), so it
/// keeps clear of what sits in the middle: full size at <see cref="fullWidth"/> canvas units and wider, down to
/// <see cref="minScale"/> at <see cref="fullWidth"/> − <see cref="range"/>.
/// </summary>
public sealed class ShrinkOnNarrow : CanvasWidthFit
{
    public float fullWidth = 1280f;
    public float range = 380f;
    public float minScale = 0.7f;

    protected override void Fit(float width)
    {
        float s = Mathf.Clamp(1f - (fullWidth - width) / range * (1f - minScale), minScale, 1f);
        var want = new Vector3(s, s, 1f);
        if (!Transform.LocalScale.Equals(want)) Transform.LocalScale = want;
    }
}
