/*
 * Stands in for a real renderer with a fixed 1280 × 720 screen and records what is drawn.
 * BeginFrame starts new lists, the draw calls add to them, and EndFrame publishes them as Last and
 * LastSprites. Text, clips and presenting are ignored.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Meshes;

/// <summary>A renderer that keeps every triangle list of the last frame, to check geometry and colours.</summary>
public sealed class TriangleCapture : IRenderer
{
    private List<Vertex2D[]> _frame = new();
    private List<(Sprite Sprite, System.Numerics.Matrix3x2 UvToScreen, Color Tint)> _sprites = new();

    public int Width => 1280;
    public int Height => 720;

    public List<Vertex2D[]> Last { get; private set; } = new();

    /// <summary>Sprites of the last frame, with the map of their uv square to the screen.</summary>
    public List<(Sprite Sprite, System.Numerics.Matrix3x2 UvToScreen, Color Tint)> LastSprites { get; private set; } = new();

    public IEnumerable<Vertex2D> AllVertices => Last.SelectMany(v => v);

    public void BeginFrame(Color clear)
    {
        // A new list rather than a cleared one, because Last still refers to the previous frame's
        // list.
        _frame = new List<Vertex2D[]>();
        _sprites = new();
    }

    /// <summary>
    /// A span cannot be kept after the call, so the vertices are copied.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices) => _frame.Add(vertices.ToArray());
    public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint) => _sprites.Add((sprite, uvToScreen, tint));
    public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color) { }
    public Vector2 MeasureText(Font font, string text, float sizePx) => Vector2.Zero;
    public void PushClip(Rect screenRect) { }
    public void PopClip() { }
    public void EndFrame()
    {
        Last = _frame;
        LastSprites = _sprites;
    }
    public FrameCapture? Capture() => null;
    public void Present() { }

    /// <summary>Sum of triangle areas in square pixels.</summary>
    public static float Area(Vertex2D[] tris)
    {
        float a = 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var p = tris[i].Position; var q = tris[i + 1].Position; var r = tris[i + 2].Position;
            // Half the cross product of two edges. The absolute value makes winding irrelevant,
            // and overlapping triangles count twice.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2f;
        }
        return a;
    }

    public static Rect Bounds(IEnumerable<Vertex2D> vs)
    {
        // Starting from the opposite extremes lets the first vertex set all four bounds; the
        // result is only meaningful if there is at least one.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vs)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
