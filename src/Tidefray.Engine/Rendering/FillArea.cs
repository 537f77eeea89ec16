namespace Tidefray.Engine;

/// <summary>
/// The screen area a draw covers, in pixels, clipped to a rectangle (the screen or the current clip): what a
/// software rasteriser has to shade for it. Used by the renderers' fill counters and by tests of culling.
/// </summary>
public static class FillArea
{
    /// <summary>The area of the quad p0 p1 p2 p3 (in order around it) inside <paramref name="clip"/>.</summary>
    public static float Quad(System.Numerics.Vector2 p0, System.Numerics.Vector2 p1, System.Numerics.Vector2 p2, System.Numerics.Vector2 p3, Rect clip)
    {
        Span<System.Numerics.Vector2> poly = stackalloc System.Numerics.Vector2[4] { p0, p1, p2, p3 };
        return Clipped(poly, clip);
    }

    /// <summary>The area of a triangle inside <paramref name="clip"/>.</summary>
    public static float Triangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Rect clip)
    {
        // Wholly inside: no clipping needed (the common case for meshes on screen).
        if (Inside(a, clip) && Inside(b, clip) && Inside(c, clip))
            return MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        Span<System.Numerics.Vector2> poly = stackalloc System.Numerics.Vector2[3] { a, b, c };
        return Clipped(poly, clip);
    }

    /// <summary>The summed area of a triangle list (three vertices each) inside <paramref name="clip"/>.</summary>
    public static float Triangles(ReadOnlySpan<Vertex2D> vertices, Rect clip)
    {
        float sum = 0f;
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = vertices[i].Position; var b = vertices[i + 1].Position; var c = vertices[i + 2].Position;
            sum += Triangle(new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y), clip);
        }
        return sum;
    }

    private static bool Inside(System.Numerics.Vector2 p, Rect r) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    // Sutherland–Hodgman against the four edges, then the shoelace formula.
    private static float Clipped(ReadOnlySpan<System.Numerics.Vector2> polygon, Rect clip)
    {
        if (clip.Width <= 0f || clip.Height <= 0f) return 0f;
        Span<System.Numerics.Vector2> a = stackalloc System.Numerics.Vector2[16];
        Span<System.Numerics.Vector2> b = stackalloc System.Numerics.Vector2[16];
        polygon.CopyTo(a);
        int n = polygon.Length;
        n = ClipEdge(a[..n], b, 0, clip.X, keepAbove: true); if (n == 0) return 0f;
        n = ClipEdge(b[..n], a, 0, clip.XMax, keepAbove: false); if (n == 0) return 0f;
        n = ClipEdge(a[..n], b, 1, clip.Y, keepAbove: true); if (n == 0) return 0f;
        n = ClipEdge(b[..n], a, 1, clip.YMax, keepAbove: false); if (n == 0) return 0f;
        float twice = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = a[i]; var q = a[(i + 1) % n];
            twice += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(twice) * 0.5f;
    }

    private static int ClipEdge(ReadOnlySpan<System.Numerics.Vector2> input, Span<System.Numerics.Vector2> output, int axis, float edge, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < input.Length; i++)
        {
            var p = input[i]; var q = input[(i + 1) % input.Length];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            bool pIn = keepAbove ? pv >= edge : pv <= edge;
            bool qIn = keepAbove ? qv >= edge : qv <= edge;
            if (pIn && n < output.Length) output[n++] = p;
            if (pIn != qIn && n < output.Length)
            {
                float t = (edge - pv) / (qv - pv);
                output[n++] = p + (q - p) * t;
            }
        }
        return n;
    }
}
