namespace Tidefray.Engine;

/// <summary>A vertex for untextured triangles: screen pixels (origin top-left, y down) and a colour.</summary>
public struct Vertex2D
{
    public Vector2 Position;
    public Color Color;

    public Vertex2D(Vector2 position, Color color) { Position = position; Color = color; }
}

/// <summary>A captured frame: RGBA8 pixels, rows from the top.</summary>
public sealed record FrameCapture(int Width, int Height, byte[] Rgba);

/// <summary>
/// What the engine draws with. Coordinates are window pixels with the origin at the top left and y down
/// (the engine converts from world and UI space). The desktop backend draws with the GPU; the headless
/// host records the calls.
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }

    void BeginFrame(Color clear);

    /// <summary>A triangle list (three vertices per triangle).</summary>
    void DrawTriangles(ReadOnlySpan<Vertex2D> vertices);

    /// <summary>Text with its top-left corner at <paramref name="topLeft"/>; <paramref name="sizePx"/> is the line height.</summary>
    void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color);

    Vector2 MeasureText(Font font, string text, float sizePx);

    /// <summary>
    /// As <see cref="DrawText(Font, string, Vector2, float, Color)"/> for characters that are no string (a counter's
    /// digits written into a buffer); a renderer that can draws them without making one.
    /// </summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color) => DrawText(font, text.ToString(), topLeft, sizePx, color);

    /// <summary>As <see cref="MeasureText(Font, string, float)"/> for characters that are no string.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float sizePx) => MeasureText(font, text.ToString(), sizePx);

    /// <summary>
    /// Text's outline as one layer: the text in <paramref name="color"/> drawn at <paramref name="outlinePx"/> from
    /// <paramref name="topLeft"/> across, down and diagonally (eight copies), in one draw. False when this renderer
    /// cannot, or cannot yet: the caller then draws the eight copies itself.
    /// </summary>
    bool TryDrawTextOutline(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, float outlinePx, Color color) => false;

    /// <summary>
    /// Draws a sprite as a tinted quad. <paramref name="uvToScreen"/> maps the sprite's own square to screen pixels:
    /// uv (0, 0) is the top-left corner of the picture, (1, 1) the bottom-right (row-vector convention, as
    /// System.Numerics). A mirroring map draws the picture mirrored; nothing is culled.
    /// </summary>
    void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint);

    /// <summary>
    /// Draws the part of a sprite inside a convex polygon given in its uv square (0,0 top-left .. 1,1 bottom-right):
    /// filled and radial images. A renderer that cannot cut pictures draws the whole sprite.
    /// </summary>
    void DrawSpritePolygon(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Color tint) =>
        DrawSprite(sprite, uvToScreen, tint);

    /// <summary>
    /// A hint that <paramref name="sprite"/> will soon be drawn with <paramref name="uvToScreen"/>: a renderer that
    /// prepares pictures (rasterises them into textures) may start on it now, away from the frame that draws it.
    /// </summary>
    void Prewarm(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen) { }

    /// <summary>True when <see cref="Prewarm"/> does something (the host then hints each new scene's pictures).</summary>
    bool PreparesPictures => false;

    /// <summary>
    /// Pictures left out of the last finished frame because they were still being prepared (only while
    /// <see cref="RenderHints.ScreenCovered"/>); 0 for a renderer that prepares none.
    /// </summary>
    int PicturesLeftOut => 0;

    /// <summary>Restricts drawing to a screen rectangle until the matching pop (nested clips intersect).</summary>
    void PushClip(Rect screenRect);
    void PopClip();

    /// <summary>Drawing is finished; the frame can be captured, then presented.</summary>
    void EndFrame();

    /// <summary>The pixels of the frame just drawn, or null when this renderer cannot read them back.</summary>
    FrameCapture? Capture();

    void Present();
}

/// <summary>A font file bundled with the game, loaded by the renderer on first use.</summary>
public sealed class Font
{
    public Font(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string FilePath { get; }

    /// <summary>The font UI text uses when none is set.</summary>
    public static Font? Default { get; set; }

    public override string ToString() => Name;
}
