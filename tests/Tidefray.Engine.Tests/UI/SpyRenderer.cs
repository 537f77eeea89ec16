/*
 * Records draw calls instead of drawing them, so that tests can check geometry, text and clipping.
 * BeginFrame starts a list, the draw and clip methods add to it in call order, and EndFrame
 * publishes it as Last, which Triangles, Texts and Sprites filter by kind.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

/// <summary>Keeps every vertex, text and clip of the last frame, for geometry checks.</summary>
internal sealed class SpyRenderer : IRenderer
{
    /// <summary>
    /// Label holds the text or the sprite's name, and Vertices is filled for triangles only. A
    /// triangle call's Color is that of its first vertex.
    /// </summary>
    public readonly record struct Call(string Kind, string Label, Rect Bounds, Color Color, Vertex2D[] Vertices);

    private List<Call> _frame = new();

    public SpyRenderer(int width = 1280, int height = 720) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public List<Call> Last { get; private set; } = new();

    public IEnumerable<Call> Triangles => Last.Where(c => c.Kind == "tri");
    public IEnumerable<Call> Texts => Last.Where(c => c.Kind == "text");

    /// <summary>
    /// Needs a new list rather than a Clear: after EndFrame, Last is this same list and would be
    /// emptied too.
    /// </summary>
    public void BeginFrame(Color clear) => _frame = new List<Call>();

    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices)
    {
        // Copied because a span cannot be kept in a record. There must be at least one vertex, as
        // Min and `v[0]` throw on none.
        var v = vertices.ToArray();
        float x0 = v.Min(p => p.Position.X), y0 = v.Min(p => p.Position.Y), x1 = v.Max(p => p.Position.X), y1 = v.Max(p => p.Position.Y);
        _frame.Add(new Call("tri", "", Rect.MinMax(x0, y0, x1, y1), v[0].Color, v));
    }

    public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint)
    {
        // A lambda cannot capture an `in` parameter, hence the local copy.
        var m = uvToScreen;
        // Sends the corners of the unit square through the matrix; a rotated sprite is recorded by
        // its enclosing box.
        var pts = new[] { new System.Numerics.Vector2(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) }
            .Select(p => System.Numerics.Vector2.Transform(p, m)).ToArray();
        var bounds = Rect.MinMax(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
        _frame.Add(new Call("sprite", sprite.Name, bounds, tint, Array.Empty<Vertex2D>()));
    }

    public IEnumerable<Call> Sprites => Last.Where(c => c.Kind == "sprite");

    public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color)
    {
        var size = MeasureText(font, text, sizePx);
        _frame.Add(new Call("text", text, new Rect(topLeft.X, topLeft.Y, size.X, size.Y), color, Array.Empty<Vertex2D>()));
    }

    /// <summary>Half the size per character, as the recording renderer.</summary>
    public Vector2 MeasureText(Font font, string text, float sizePx) => new(text.Length * sizePx * 0.5f, sizePx);

    public void PushClip(Rect screenRect) => _frame.Add(new Call("push", "", screenRect, default, Array.Empty<Vertex2D>()));
    public void PopClip() => _frame.Add(new Call("pop", "", default, default, Array.Empty<Vertex2D>()));
    public void EndFrame() => Last = _frame;
    public FrameCapture? Capture() => null;
    public void Present() { }

    /// <summary>Area covered by a triangle list (screen pixels).</summary>
    public static float Area(Vertex2D[] v)
    {
        float a = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            // Half the absolute cross product, so winding does not matter: (0,0), (10,0), (0,4)
            // gives 20. Overlapping triangles count twice.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}
