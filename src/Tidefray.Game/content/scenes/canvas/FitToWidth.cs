using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Keeps a screen's frame (anchored in the middle of a canvas that is always 720 tall) as wide as the window
/// and never narrower than <see cref="designWidth"/>: on wide windows the frame stretches, so what is anchored
/// to its sides goes to the edges; on narrower ones (4:3, square, portrait) the whole frame scales down to fit.
/// </summary>
public sealed class FitToWidth : CanvasWidthFit
{
    public float designWidth = 960f;
    public float height = 720f;

    protected override void Fit(float width)
    {
        if (Transform is not RectTransform rt || width <= 0f) return;
        var size = new Vector2(MathF.Max(width, designWidth), height);
        if (!rt.SizeDelta.Equals(size)) rt.SizeDelta = size;
        float s = MathF.Min(1f, width / designWidth);
        var scale = new Vector3(s, s, 1f);
        if (!Transform.LocalScale.Equals(scale)) Transform.LocalScale = scale;
    }
}
