using System.Numerics;

namespace Tidefray.Engine;

/// <summary>Turns UI shapes into renderer calls (screen pixels, origin top-left, y down).</summary>
internal sealed class UiPainter
{
    private Vertex2D[] _vertices = new Vertex2D[64];
    private readonly Vector2[] _corners = new Vector2[4];
    private static readonly Vector2[] UnitQuad = { new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f) };

    public IRenderer Renderer { get; set; } = null!;

    /// <summary>The unit square as a polygon (bottom-left, top-left, top-right, bottom-right).</summary>
    public static ReadOnlySpan<Vector2> FullRect => UnitQuad;

    public static Vector2 Apply(in Matrix3x2 m, Vector2 p)
    {
        var r = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.X, p.Y), m);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>The 2D part of an object's world matrix (drops z).</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>A solid rectangle of the element's own space.</summary>
    public void Quad(in Matrix3x2 toScreen, Rect local, Color color)
    {
        if (color.A <= 0f || local.Width == 0f || local.Height == 0f) return;
        _corners[0] = new Vector2(local.XMin, local.YMin);
        _corners[1] = new Vector2(local.XMin, local.YMax);
        _corners[2] = new Vector2(local.XMax, local.YMax);
        _corners[3] = new Vector2(local.XMax, local.YMin);
        Fan(toScreen, _corners, color);
    }

    /// <summary>
    /// A sprite (or the part of it given as a convex polygon in 0..1 coordinates of <paramref name="local"/>, y up).
    /// This is the one place where UI images reach the renderer; an image without a sprite is filled with the tint.
    /// </summary>
    public void Sprite(Sprite? sprite, in Matrix3x2 toScreen, Rect local, ReadOnlySpan<Vector2> polygon01, Color tint)
    {
        if (tint.A <= 0f || polygon01.Length < 3 || local.Width == 0f || local.Height == 0f) return;
        if (sprite is not null)
        {
            // The sprite's uv square has v down from the picture's top; the element's space has y up.
            var uvToScreen = new Matrix3x2(local.Width, 0f, 0f, -local.Height, local.X, local.Y + local.Height) * toScreen;
            bool whole = polygon01.Length == 4 && polygon01[0] == UnitQuad[0] && polygon01[1] == UnitQuad[1]
                && polygon01[2] == UnitQuad[2] && polygon01[3] == UnitQuad[3];
            if (whole)
            {
                Renderer.DrawSprite(sprite, uvToScreen, tint);
                return;
            }
            Span<Vector2> uv = polygon01.Length <= 16 ? stackalloc Vector2[polygon01.Length] : new Vector2[polygon01.Length];
            for (int i = 0; i < polygon01.Length; i++) uv[i] = new Vector2(polygon01[i].X, 1f - polygon01[i].Y);
            Renderer.DrawSpritePolygon(sprite, uvToScreen, uv, tint);
            return;
        }
        Span<Vector2> points = polygon01.Length <= 16 ? stackalloc Vector2[polygon01.Length] : new Vector2[polygon01.Length];
        for (int i = 0; i < polygon01.Length; i++)
            points[i] = new Vector2(local.X + polygon01[i].X * local.Width, local.Y + polygon01[i].Y * local.Height);
        Fan(toScreen, points, tint);
    }

    /// <summary>A convex polygon of the element's own space, as a triangle fan around its first point.</summary>
    public void Fan(in Matrix3x2 toScreen, ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.A <= 0f) return;
        int count = (points.Length - 2) * 3;
        if (_vertices.Length < count) _vertices = new Vertex2D[Math.Max(count, _vertices.Length * 2)];
        var first = Apply(toScreen, points[0]);
        var prev = Apply(toScreen, points[1]);
        int k = 0;
        for (int i = 2; i < points.Length; i++)
        {
            var p = Apply(toScreen, points[i]);
            _vertices[k++] = new Vertex2D(first, color);
            _vertices[k++] = new Vertex2D(prev, color);
            _vertices[k++] = new Vertex2D(p, color);
            prev = p;
        }
        Renderer.DrawTriangles(_vertices.AsSpan(0, k));
    }

    /// <summary>A solid screen rectangle (pixels, y down).</summary>
    public void ScreenQuad(Rect screen, Color color)
    {
        if (color.A <= 0f || screen.Width <= 0f || screen.Height <= 0f) return;
        _corners[0] = new Vector2(screen.XMin, screen.YMin);
        _corners[1] = new Vector2(screen.XMax, screen.YMin);
        _corners[2] = new Vector2(screen.XMax, screen.YMax);
        _corners[3] = new Vector2(screen.XMin, screen.YMax);
        Fan(Matrix3x2.Identity, _corners, color);
    }

    /// <summary>A rectangle's outline drawn outside it (screen pixels).</summary>
    public void ScreenFrame(Rect screen, float width, Color color)
    {
        ScreenQuad(new Rect(screen.X - width, screen.Y - width, screen.Width + 2f * width, width), color);
        ScreenQuad(new Rect(screen.X - width, screen.YMax, screen.Width + 2f * width, width), color);
        ScreenQuad(new Rect(screen.X - width, screen.Y, width, screen.Height), color);
        ScreenQuad(new Rect(screen.XMax, screen.Y, width, screen.Height), color);
    }

    /// <summary>Screen bounds (pixels, y down) of a rectangle of the element's own space.</summary>
    public static Rect ScreenBounds(in Matrix3x2 toScreen, Rect local)
    {
        var a = Apply(toScreen, new Vector2(local.XMin, local.YMin));
        var b = Apply(toScreen, new Vector2(local.XMin, local.YMax));
        var c = Apply(toScreen, new Vector2(local.XMax, local.YMax));
        var d = Apply(toScreen, new Vector2(local.XMax, local.YMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
