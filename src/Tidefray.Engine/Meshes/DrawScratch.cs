namespace Tidefray.Engine;

/// <summary>
/// Reused buffers for building triangle lists while drawing (one frame draws one thing at a time, and the renderer
/// consumes a span before returning), so drawing allocates nothing once the buffers have grown.
/// </summary>
internal static class DrawScratch
{
    private static Vertex2D[] s_vertices = new Vertex2D[1024];
    private static Vector2[] s_points = new Vector2[256];

    public static Vertex2D[] Vertices(int count)
    {
        if (s_vertices.Length < count) s_vertices = new Vertex2D[Math.Max(count, s_vertices.Length * 2)];
        return s_vertices;
    }

    public static Vector2[] Points(int count)
    {
        if (s_points.Length < count) s_points = new Vector2[Math.Max(count, s_points.Length * 2)];
        return s_points;
    }

    /// <summary>Segments for a circle of <paramref name="radiusPx"/> screen pixels: smooth enough, not wasteful.</summary>
    public static int CircleSegments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPx, 0f)) * 4f), 8, 64);

    /// <summary>Appends a filled fan around <paramref name="centre"/> from angle a0 to a1 (radians, screen space).</summary>
    public static int Fan(Vertex2D[] buffer, int at, Vector2 centre, float radius, float a0, float a1, int segments, Color inner, Color outer)
    {
        float step = (a1 - a0) / segments;
        var prev = new Vector2(centre.X + MathF.Cos(a0) * radius, centre.Y + MathF.Sin(a0) * radius);
        for (int i = 1; i <= segments; i++)
        {
            float a = a0 + step * i;
            var p = new Vector2(centre.X + MathF.Cos(a) * radius, centre.Y + MathF.Sin(a) * radius);
            buffer[at++] = new Vertex2D(centre, inner);
            buffer[at++] = new Vertex2D(prev, outer);
            buffer[at++] = new Vertex2D(p, outer);
            prev = p;
        }
        return at;
    }
}
