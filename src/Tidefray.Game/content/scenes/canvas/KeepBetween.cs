using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Keeps a top- or bottom-anchored element in the free width between what sits at the left and right edges of
/// the canvas (<see cref="leftReserve"/>, <see cref="rightReserve"/> canvas units): centred on the screen when it
/// fits there, moved aside when it would touch an edge group, and shrunk (down to <see cref="minScale"/>) when
/// even the free width is too small. The canvas is always 720 tall, so only its width changes with the window.
/// </summary>
public sealed class KeepBetween : CanvasWidthFit
{
    public float leftReserve;
    public float rightReserve;
    public float margin = 12f;
    public float minScale = 0.55f;

    protected override void Fit(float width)
    {
        if (Transform is not RectTransform rt) return;
        float left = leftReserve + margin, right = width - rightReserve - margin;
        float room = Math.Max(1f, right - left);
        float w = rt.SizeDelta.X;
        float s = Mathf.Clamp(room / Math.Max(1f, w), minScale, 1f);
        float half = w * s * 0.5f;
        float centre = Mathf.Clamp(width * 0.5f, left + half, Math.Max(left + half, right - half));
        // Anchored at the top or bottom middle: the offset is from the canvas centre.
        var at = new Vector2(centre - width * 0.5f - (rt.Pivot.X - 0.5f) * w * s, rt.AnchoredPosition.Y);
        if (!rt.AnchoredPosition.Equals(at)) rt.AnchoredPosition = at;
        var scale = new Vector3(s, s, 1f);
        if (!Transform.LocalScale.Equals(scale)) Transform.LocalScale = scale;
    }
}
