namespace Tidefray.Engine;

/// <summary>
/// The headless renderer: draws nothing, remembers what the last frame drew so tests can look at it.
/// Text is measured with a fixed advance of half the size per character.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public enum Kind { Triangles, Text, Sprite, Clip }

    public readonly record struct Command(Kind Kind, string Label, Rect Bounds, Color Color);

    /// <summary>A sprite drawn in the last frame, with the exact map it was drawn with.</summary>
    public readonly record struct SpriteDraw(Sprite Sprite, System.Numerics.Matrix3x2 UvToScreen, Color Tint)
    {
        /// <summary>The uv polygon of a partial draw (filled images), or null for the whole picture.</summary>
        public Vector2[]? Polygon { get; init; }

        /// <summary>Where uv (<paramref name="u"/>, <paramref name="v"/>) of the sprite landed on the screen.</summary>
        public Vector2 ToScreen(float u, float v)
        {
            var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(u, v), UvToScreen);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>True when the picture shows mirrored (the map flips orientation).</summary>
        public bool Mirrored => UvToScreen.M11 * UvToScreen.M22 - UvToScreen.M12 * UvToScreen.M21 < 0f;
    }

    private List<Command> _frame = new();
    private List<Command> _last = new();
    private List<SpriteDraw> _spritesFrame = new();
    private List<SpriteDraw> _spritesLast = new();
    private int _clipDepth;

    public RecordingRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Commands of the last finished frame.</summary>
    public IReadOnlyList<Command> LastFrame => _last;

    /// <summary>Sprites of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<SpriteDraw> LastSprites => _spritesLast;
    public Color LastClearColor { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>Whether to keep commands (off in benchmarks, to measure the engine rather than the recorder).</summary>
    public bool Record { get; set; } = true;

    public void BeginFrame(Color clear)
    {
        _frame.Clear();
        _spritesFrame.Clear();
        LastClearColor = clear;
        _clipDepth = 0;
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices)
    {
        if (!Record || vertices.Length == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        _frame.Add(new Command(Kind.Triangles, "", Rect.MinMax(x0, y0, x1, y1), vertices[0].Color));
    }

    /// <summary>Records a sprite drawn by a sprite-capable caller.</summary>
    public void RecordSprite(string name, Rect bounds, Color tint)
    {
        if (Record) _frame.Add(new Command(Kind.Sprite, name, bounds, tint));
    }

    private static readonly Vector2[] WholeSquare = { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) };

    public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint) =>
        Add(new SpriteDraw(sprite ?? throw new ArgumentNullException(nameof(sprite)), uvToScreen, tint), WholeSquare);

    public void DrawSpritePolygon(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Color tint)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (uvPolygon.Length < 3 || !Record) return; // nothing kept: no copy of the polygon either
        var polygon = uvPolygon.ToArray();
        Add(new SpriteDraw(sprite, uvToScreen, tint) { Polygon = polygon }, polygon);
    }

    private void Add(SpriteDraw draw, Vector2[] uvPoints)
    {
        if (!Record) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var uv in uvPoints)
        {
            var p = draw.ToScreen(uv.X, uv.Y);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        _frame.Add(new Command(Kind.Sprite, draw.Sprite.Name, Rect.MinMax(x0, y0, x1, y1), draw.Tint));
        _spritesFrame.Add(draw);
    }

    public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color)
    {
        if (!Record) return;
        var size = MeasureText(font, text, sizePx);
        _frame.Add(new Command(Kind.Text, text, new Rect(topLeft.X, topLeft.Y, size.X, size.Y), color));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color)
    {
        if (!Record) return;
        DrawText(font, text.ToString(), topLeft, sizePx, color);
    }

    public Vector2 MeasureText(Font font, string text, float sizePx) => MeasureText(font, text.AsSpan(), sizePx);

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float sizePx)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, current); current = 0; }
            else current++;
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * sizePx * 0.5f, lines * sizePx);
    }

    public void PushClip(Rect screenRect) => _clipDepth++;
    public void PopClip() => _clipDepth = Math.Max(0, _clipDepth - 1);

    public void EndFrame()
    {
        (_last, _frame) = (_frame, _last);
        (_spritesLast, _spritesFrame) = (_spritesFrame, _spritesLast);
        FramesDrawn++;
    }

    /// <summary>A defined picture for code that shares screenshots: the frame's background colour at the renderer's size.</summary>
    public FrameCapture? Capture()
    {
        var pixels = new byte[Width * Height * 4];
        byte r = LastClearColor.R8, g = LastClearColor.G8, b = LastClearColor.B8;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255;
        }
        return new FrameCapture(Width, Height, pixels);
    }

    public void Present() { }
}
