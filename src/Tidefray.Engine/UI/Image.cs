using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// A sprite (or, without one, a flat rectangle of <see cref="Graphic.Color"/>) over the object's rectangle,
/// tinted by its colour. Filled images show a part of themselves: a bar (horizontal, vertical) or a clock sweep
/// (radial), as far as <see cref="FillAmount"/> says.
/// </summary>
public sealed class Image : Graphic, ISpriteTarget
{
    private float _fillAmount = 1f;
    private readonly Vector2[] _polygon = new Vector2[8];

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>For radial fills: whether the sweep runs clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 shows nothing, 1 everything (filled images only); kept in 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Shows the sprite at its own aspect, as large as fits and centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's native size (its size in reference pixels).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        var size = Sprite.NativeSize;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }

    /// <summary>The part of the own rectangle drawn (shrunk to the sprite's aspect when preserving it).</summary>
    internal Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var native = Sprite.NativeSize;
        if (native.X <= 0f || native.Y <= 0f) return rect;
        float aspect = native.X / native.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>
    /// The shown shape as a convex polygon in 0..1 coordinates of the drawn rectangle (y up); empty when nothing shows.
    /// </summary>
    internal ReadOnlySpan<Vector2> FillPolygon()
    {
        if (Type != ImageType.Filled) return UiPainter.FullRect;
        float f = _fillAmount;
        if (f <= 0f) return ReadOnlySpan<Vector2>.Empty;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = FillOrigin == FillOrigin.Right;
                float x0 = fromRight ? 1f - f : 0f, x1 = fromRight ? 1f : f;
                return Box(x0, 0f, x1, 1f);
            }
            case FillMethod.Vertical:
            {
                bool fromTop = FillOrigin == FillOrigin.Top;
                float y0 = fromTop ? 1f - f : 0f, y1 = fromTop ? 1f : f;
                return Box(0f, y0, 1f, y1);
            }
            default:
                return Radial(f);
        }
    }

    private ReadOnlySpan<Vector2> Box(float x0, float y0, float x1, float y1)
    {
        _polygon[0] = new Vector2(x0, y0);
        _polygon[1] = new Vector2(x0, y1);
        _polygon[2] = new Vector2(x1, y1);
        _polygon[3] = new Vector2(x1, y0);
        return _polygon.AsSpan(0, 4);
    }

    // The sweep of a clock hand from the middle of the origin edge, cut to the square: the centre, the start point on
    // the edge, every corner the hand passes, and the end point.
    private ReadOnlySpan<Vector2> Radial(float f)
    {
        if (f >= 1f)
        {
            // The whole square (the fan from the centre would give the same area with more triangles).
            return Box(0f, 0f, 1f, 1f);
        }
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = f * 360f;
        float dir = FillClockwise ? -1f : 1f;
        int n = 0;
        _polygon[n++] = new Vector2(0.5f, 0.5f);
        _polygon[n++] = OnSquare(start);
        // Corners at 45, 135, 225, 315 degrees, taken in the order the hand meets them.
        Span<float> passed = stackalloc float[4];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float along = Mod360((corner - start) * dir);
            if (along > 0f && along < sweep) passed[count++] = along;
        }
        passed[..count].Sort();
        for (int i = 0; i < count; i++) _polygon[n++] = OnSquare(start + dir * passed[i]);
        _polygon[n++] = OnSquare(start + dir * sweep);
        return _polygon.AsSpan(0, n);
    }

    private static float Mod360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    // Where a ray from the centre at this angle (degrees, 0 = right, counter-clockwise) leaves the unit square.
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(Mathf.Clamp01(0.5f + c * t), Mathf.Clamp01(0.5f + s * t));
    }

    internal override void Draw(UiPainter painter, in Matrix3x2 toScreen, float groupAlpha)
    {
        var poly = FillPolygon();
        if (poly.Length < 3) return;
        painter.Sprite(Sprite, toScreen, DrawRect(RectTransform.Rect), poly, DrawColor(groupAlpha));
    }
}
