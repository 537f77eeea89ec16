using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Keeps a centred panel off the boat, which rests in the left <see cref="BoatClear"/> canvas units: on windows
/// too narrow for the panel to sit clear of it in the middle, the panel moves right (and, with
/// <see cref="mayShrink"/>, shrinks down to <see cref="minScale"/>) to fit between the boat and the right edge.
/// It sets its object's anchored x (the panel's own animations may scale it or move it vertically).
/// </summary>
public sealed class ClearOfBoat : CanvasWidthFit
{
    /// <summary>Canvas units from the left edge that the resting boat takes up, at every window shape.</summary>
    public const float BoatClear = 240f;

    public float margin = 16f;
    public bool mayShrink;
    public float minScale = 0.6f;

    private RectTransform? _rect;
    private float _width = -1f;
    private float _baseX, _baseScale = 1f;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _baseX = _rect.AnchoredPosition.X;
        // Panels are built at scale 1; a pop-in animation may have them at 0 when they wake.
        _baseScale = 1f;
    }

    protected override void OnEnable() => _width = -1f;

    protected override void Fit(float width)
    {
        if (_rect == null || width == _width) return;
        _width = width;
        float panel = _rect.Rect.Width * _baseScale;
        float left = width * 0.5f + _baseX - panel * 0.5f;
        float x = _baseX, scale = _baseScale;
        if (left < BoatClear)
        {
            float room = width - BoatClear - margin;
            if (mayShrink && panel > room) scale = _baseScale * Math.Max(minScale, room / panel);
            float shown = _rect.Rect.Width * scale;
            // Its centre as far left as clears the boat, but never past the right edge.
            float centre = Math.Min(BoatClear + shown * 0.5f, width - margin - shown * 0.5f);
            x = centre - width * 0.5f;
        }
        var p = _rect.AnchoredPosition;
        if (p.X != x) _rect.AnchoredPosition = new Vector2(x, p.Y);
        if (mayShrink && Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
