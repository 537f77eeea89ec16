namespace Tidefray.Engine;

/// <summary>
/// A flat filled shape in the object's local space, drawn through its transform: a polygon, a circle (or ring) or a
/// sector (a red warning slice, for instance). Angles are degrees counter-clockwise from the local +x axis.
/// </summary>
public sealed class ShapeRenderer : WorldRenderer
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public ShapeKind Kind { get; set; } = ShapeKind.Circle;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Above 0 cuts the middle out of a circle or sector.</summary>
    public float InnerRadius { get; set; }

    public float StartAngle { get; set; }
    public float SweepAngle { get; set; } = 90f;

    /// <summary>Segments of a full circle; 0 picks a number from the size on screen.</summary>
    public int Segments { get; set; }

    /// <summary>The polygon's corners (a copy); setting them triangulates the polygon once.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            _triangles = PolygonTriangulator.Triangulate(_points);
        }
    }

    public override void Draw(RenderContext context)
    {
        var m = context.ObjectToScreen(Transform.LocalToWorldMatrix);
        var tint = Color;
        if (Kind == ShapeKind.Polygon)
        {
            if (_triangles.Length == 0) return;
            var buf = DrawScratch.Vertices(_triangles.Length);
            for (int i = 0; i < _triangles.Length; i++) buf[i] = new Vertex2D(Map(_points[_triangles[i]], m), tint);
            context.Renderer.DrawTriangles(buf.AsSpan(0, _triangles.Length));
            return;
        }

        float sweep = Kind == ShapeKind.Circle ? 360f : Math.Clamp(SweepAngle, -360f, 360f);
        float start = Kind == ShapeKind.Circle ? 0f : StartAngle;
        if (Radius <= 0f || sweep == 0f) return;
        float inner = Math.Clamp(InnerRadius, 0f, Radius);
        var lossy = Transform.LossyScale;
        float radiusPx = Radius * context.PixelsPerUnit * MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        int full = Segments > 0 ? Segments : DrawScratch.CircleSegments(radiusPx) * 2;
        int segs = Math.Max(1, (int)MathF.Ceiling(full * MathF.Abs(sweep) / 360f));
        var buffer = DrawScratch.Vertices(segs * 6);
        int k = 0;
        float a0 = start * Mathf.Deg2Rad, step = sweep * Mathf.Deg2Rad / segs;
        float cosStep = MathF.Cos(step), sinStep = MathF.Sin(step);
        var centre = Map(Vector2.Zero, m);
        var cb = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        for (int i = 0; i < segs; i++)
        {
            // Turn the previous edge by one step rather than calling the trigonometry for every corner.
            var ca = cb;
            cb = i == segs - 1
                ? new Vector2(MathF.Cos(a0 + sweep * Mathf.Deg2Rad), MathF.Sin(a0 + sweep * Mathf.Deg2Rad))
                : new Vector2(ca.X * cosStep - ca.Y * sinStep, ca.X * sinStep + ca.Y * cosStep);
            var oa = Map(ca * Radius, m);
            var ob = Map(cb * Radius, m);
            if (inner <= 0f)
            {
                buffer[k++] = new Vertex2D(centre, tint); buffer[k++] = new Vertex2D(oa, tint); buffer[k++] = new Vertex2D(ob, tint);
            }
            else
            {
                var ia = Map(ca * inner, m);
                var ib = Map(cb * inner, m);
                buffer[k++] = new Vertex2D(ia, tint); buffer[k++] = new Vertex2D(oa, tint); buffer[k++] = new Vertex2D(ob, tint);
                buffer[k++] = new Vertex2D(ia, tint); buffer[k++] = new Vertex2D(ob, tint); buffer[k++] = new Vertex2D(ib, tint);
            }
        }
        context.Renderer.DrawTriangles(buffer.AsSpan(0, k));
    }

    /// <summary>Whether a local point lies inside the shape (for effects that test what the warning covers).</summary>
    public bool ContainsLocal(Vector2 p)
    {
        switch (Kind)
        {
            case ShapeKind.Polygon:
                for (int i = 0; i < _triangles.Length; i += 3)
                    if (PolygonTriangulator.InTriangle(p, _points[_triangles[i]], _points[_triangles[i + 1]], _points[_triangles[i + 2]])) return true;
                return false;
            default:
                float r = p.Magnitude;
                if (r > Radius || r < InnerRadius) return false;
                if (Kind == ShapeKind.Circle || MathF.Abs(SweepAngle) >= 360f) return true;
                float angle = MathF.Atan2(p.Y, p.X) * Mathf.Rad2Deg;
                float from = SweepAngle >= 0f ? StartAngle : StartAngle + SweepAngle;
                float rel = ((angle - from) % 360f + 360f) % 360f;
                return rel <= MathF.Abs(SweepAngle);
        }
    }

    private static Vector2 Map(Vector2 p, System.Numerics.Matrix3x2 m)
    {
        var s = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.X, p.Y), m);
        return new Vector2(s.X, s.Y);
    }
}
