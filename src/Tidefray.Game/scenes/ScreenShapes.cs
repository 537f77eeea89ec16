using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Triangle helpers for the placeholder scenes' flat shapes (screen pixels, origin top-left).</summary>
public static class ScreenShapes
{
    /// <summary>Writes a rectangle as two triangles at <paramref name="at"/>; top and bottom colours make a vertical gradient.</summary>
    public static int Rectangle(Span<Vertex2D> v, int at, float x, float y, float w, float h, Color top, Color bottom)
    {
        var a = new Vertex2D(new Vector2(x, y), top);
        var b = new Vertex2D(new Vector2(x + w, y), top);
        var c = new Vertex2D(new Vector2(x + w, y + h), bottom);
        var d = new Vertex2D(new Vector2(x, y + h), bottom);
        v[at] = a; v[at + 1] = b; v[at + 2] = c;
        v[at + 3] = a; v[at + 4] = c; v[at + 5] = d;
        return at + 6;
    }

    /// <summary>A filled circle as a fan of <paramref name="segments"/> triangles.</summary>
    public static int Circle(Span<Vertex2D> v, int at, Vector2 centre, float radius, int segments, Color color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * Mathf.PI * 2f / segments, a1 = (i + 1) * Mathf.PI * 2f / segments;
            v[at++] = new Vertex2D(centre, color);
            v[at++] = new Vertex2D(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, color);
            v[at++] = new Vertex2D(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, color);
        }
        return at;
    }

    /// <summary>A quad between two points on a top edge and the same points moved down by heights (a strip column).</summary>
    public static int Column(Span<Vertex2D> v, int at, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color top, Color bottom)
    {
        v[at++] = new Vertex2D(topLeft, top);
        v[at++] = new Vertex2D(topRight, top);
        v[at++] = new Vertex2D(bottomRight, bottom);
        v[at++] = new Vertex2D(topLeft, top);
        v[at++] = new Vertex2D(bottomRight, bottom);
        v[at++] = new Vertex2D(bottomLeft, bottom);
        return at;
    }
}
