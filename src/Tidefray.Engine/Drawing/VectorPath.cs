namespace Tidefray.Engine;

/// <summary>
/// A shape outline made of contours of lines and Bézier curves, in picture coordinates (y down).
/// Curves stay curves until a picture is rasterised, so they are smooth at any bake resolution.
/// Fills use the non-zero winding rule: a contour drawn the other way round inside another cuts a hole.
/// </summary>
public sealed class VectorPath
{
    // 4 × (π/2) arc approximation constant for cubic Bézier circles.
    private const float Kappa = 0.5522847498f;

    private readonly List<PathVerb> _verbs = new();
    private readonly List<Vector2> _points = new();
    private bool _open;
    private Vector2 _start;
    private Vector2 _last;

    public IReadOnlyList<PathVerb> Verbs => _verbs;
    public IReadOnlyList<Vector2> Points => _points;
    public bool IsEmpty => _verbs.Count == 0;

    /// <summary>The current point (end of the last segment).</summary>
    public Vector2 CurrentPoint => _last;

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        CheckFinite(p);
        _verbs.Add(PathVerb.MoveTo);
        _points.Add(p);
        _open = true;
        _start = p;
        _last = p;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        CheckFinite(p);
        EnsureOpen();
        _verbs.Add(PathVerb.LineTo);
        _points.Add(p);
        _last = p;
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    public VectorPath QuadTo(Vector2 control, Vector2 p)
    {
        CheckFinite(control);
        CheckFinite(p);
        EnsureOpen();
        _verbs.Add(PathVerb.QuadTo);
        _points.Add(control);
        _points.Add(p);
        _last = p;
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        CheckFinite(c1);
        CheckFinite(c2);
        CheckFinite(p);
        EnsureOpen();
        _verbs.Add(PathVerb.CubicTo);
        _points.Add(c1);
        _points.Add(c2);
        _points.Add(p);
        _last = p;
        return this;
    }

    /// <summary>
    /// Appends an elliptical arc around <paramref name="centre"/> from <paramref name="startDegrees"/> through
    /// <paramref name="sweepDegrees"/> (positive = clockwise on screen, since y points down; 0° points right).
    /// Starts a contour at the arc's first point if none is open, otherwise draws a line to it.
    /// </summary>
    public VectorPath ArcTo(Vector2 centre, float rx, float ry, float startDegrees, float sweepDegrees)
    {
        float a0 = startDegrees * (MathF.PI / 180f);
        float sweep = sweepDegrees * (MathF.PI / 180f);
        Vector2 first = new(centre.X + rx * MathF.Cos(a0), centre.Y + ry * MathF.Sin(a0));
        if (_open) LineTo(first); else MoveTo(first);
        int parts = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) - 1e-4f));
        float step = sweep / parts;
        float k = 4f / 3f * MathF.Tan(step / 4f);
        float a = a0;
        for (int i = 0; i < parts; i++)
        {
            float b = a + step;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            CubicTo(
                new Vector2(centre.X + rx * (ca - k * sa), centre.Y + ry * (sa + k * ca)),
                new Vector2(centre.X + rx * (cb + k * sb), centre.Y + ry * (sb - k * cb)),
                new Vector2(centre.X + rx * cb, centre.Y + ry * sb));
            a = b;
        }
        return this;
    }

    /// <summary>Closes the open contour with a straight line back to its start.</summary>
    public VectorPath Close()
    {
        if (!_open) return this;
        _verbs.Add(PathVerb.Close);
        _open = false;
        _last = _start;
        return this;
    }

    /// <summary>Appends every contour of <paramref name="other"/>.</summary>
    public VectorPath Append(VectorPath other) => AppendTransformed(other, Affine2.Identity);

    internal VectorPath AppendTransformed(VectorPath other, Affine2 m)
    {
        int pi = 0;
        foreach (PathVerb v in other._verbs)
        {
            switch (v)
            {
                case PathVerb.MoveTo: MoveTo(m.Apply(other._points[pi++])); break;
                case PathVerb.LineTo: LineTo(m.Apply(other._points[pi++])); break;
                case PathVerb.QuadTo: QuadTo(m.Apply(other._points[pi]), m.Apply(other._points[pi + 1])); pi += 2; break;
                case PathVerb.CubicTo: CubicTo(m.Apply(other._points[pi]), m.Apply(other._points[pi + 1]), m.Apply(other._points[pi + 2])); pi += 3; break;
                case PathVerb.Close: Close(); break;
            }
        }
        _open = false;
        return this;
    }

    /// <summary>A copy with every point transformed.</summary>
    public VectorPath Transformed(Affine2 m) => new VectorPath().AppendTransformed(this, m);

    /// <summary>The bounding box of all points, control points included (so it may be a little loose around curves).</summary>
    public Rect Bounds()
    {
        if (_points.Count == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 p in _points)
        {
            if (p.X < x0) x0 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.X > x1) x1 = p.X;
            if (p.Y > y1) y1 = p.Y;
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static void CheckFinite(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            throw new ArgumentException($"A path point must be finite, not {p}.", nameof(p));
    }

    private void EnsureOpen()
    {
        if (!_open)
        {
            // A segment after Close (or on an empty path) continues from the current point, as in SVG.
            _verbs.Add(PathVerb.MoveTo);
            _points.Add(_last);
            _start = _last;
            _open = true;
        }
    }

    // ---- Shapes ----

    /// <summary>A closed polygon through the given points.</summary>
    public static VectorPath Polygon(params Vector2[] points) => Polyline(points).Close();

    /// <summary>An open polyline (for strokes).</summary>
    public static VectorPath Polyline(params Vector2[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A polyline needs at least one point.", nameof(points));
        var p = new VectorPath().MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) p.LineTo(points[i]);
        return p;
    }

    /// <summary>A closed polygon through flat (x, y, x, y, ...) coordinates.</summary>
    public static VectorPath Polygon(params float[] xy)
    {
        if (xy.Length < 2 || xy.Length % 2 != 0) throw new ArgumentException("Give the points as x, y pairs.", nameof(xy));
        var p = new VectorPath().MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p.Close();
    }

    public static VectorPath Line(Vector2 a, Vector2 b) => new VectorPath().MoveTo(a).LineTo(b);

    public static VectorPath Rectangle(float x, float y, float width, float height) =>
        new VectorPath().MoveTo(x, y).LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height).Close();

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public static VectorPath RoundedRectangle(float x, float y, float width, float height, float radius)
    {
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(width, height) * 0.5f));
        if (r <= 0f) return Rectangle(x, y, width, height);
        float k = r * (1f - Kappa);
        float x1 = x + width, y1 = y + height;
        return new VectorPath()
            .MoveTo(x + r, y)
            .LineTo(x1 - r, y).CubicTo(x1 - k, y, x1, y + k, x1, y + r)
            .LineTo(x1, y1 - r).CubicTo(x1, y1 - k, x1 - k, y1, x1 - r, y1)
            .LineTo(x + r, y1).CubicTo(x + k, y1, x, y1 - k, x, y1 - r)
            .LineTo(x, y + r).CubicTo(x, y + k, x + k, y, x + r, y)
            .Close();
    }

    public static VectorPath Circle(float cx, float cy, float radius) => Ellipse(cx, cy, radius, radius);

    public static VectorPath Circle(Vector2 centre, float radius) => Ellipse(centre.X, centre.Y, radius, radius);

    /// <summary>An ellipse, drawn clockwise on screen; <paramref name="reverse"/> draws it the other way (a hole inside a clockwise shape).</summary>
    public static VectorPath Ellipse(float cx, float cy, float rx, float ry, bool reverse = false)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        var p = new VectorPath().MoveTo(cx + rx, cy);
        if (!reverse)
        {
            p.CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry)
             .CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy)
             .CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry)
             .CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy);
        }
        else
        {
            p.CubicTo(cx + rx, cy - ky, cx + kx, cy - ry, cx, cy - ry)
             .CubicTo(cx - kx, cy - ry, cx - rx, cy - ky, cx - rx, cy)
             .CubicTo(cx - rx, cy + ky, cx - kx, cy + ry, cx, cy + ry)
             .CubicTo(cx + kx, cy + ry, cx + rx, cy + ky, cx + rx, cy);
        }
        return p.Close();
    }

    /// <summary>A regular star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static VectorPath Star(float cx, float cy, float outerRadius, float innerRadius, int points = 5, float rotationDegrees = 0f)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), points, "A star needs at least two tips.");
        var p = new VectorPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDegrees - 90f + i * 180f / points) * (MathF.PI / 180f);
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            var v = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(v); else p.LineTo(v);
        }
        return p.Close();
    }

    /// <summary>A pie slice (sector) of a circle, for wheels and radial fills.</summary>
    public static VectorPath Sector(float cx, float cy, float radius, float startDegrees, float sweepDegrees) =>
        new VectorPath().MoveTo(cx, cy).ArcTo(new Vector2(cx, cy), radius, radius, startDegrees, sweepDegrees).Close();
}
