using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Keeps the HUD's score pill clear of the hearts, the level label and the coin counter: at the top centre on a
/// canvas at least <see cref="TopRowWidth"/> wide, and on narrower windows (4:3, square) in a second row at the
/// right, under the pause button. It moves its own object, the holder of the pill (the pill's slide-in moves the
/// pill inside it).
/// </summary>
public sealed class HudScorePlace : CanvasWidthFit
{
    /// <summary>The canvas width (units) from which the score fits in the top row.</summary>
    public const float TopRowWidth = 1100f;

    public float rightMargin = 22f;
    public float secondRowY = -74f;

    private RectTransform? _rect;
    private float _width = -1f;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Fit(float width)
    {
        if (_rect == null || width == _width) return;
        _width = width;
        _rect.AnchoredPosition = width >= TopRowWidth
            ? Vector2.Zero
            : new Vector2(width * 0.5f - rightMargin - _rect.Rect.Width * 0.5f, secondRowY);
    }
}
