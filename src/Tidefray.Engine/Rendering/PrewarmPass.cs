namespace Tidefray.Engine;

/// <summary>
/// A renderer that draws nothing and turns every sprite draw into a <see cref="IRenderer.Prewarm"/> hint to the real
/// one. The host runs the frame after a scene load through it once before drawing it for real, so the pictures of
/// the new scene are rasterised side by side on workers instead of one after another in the frame.
/// </summary>
internal sealed class PrewarmPass : IRenderer
{
    private readonly IRenderer _target;

    public PrewarmPass(IRenderer target) => _target = target;

    public int Width => _target.Width;
    public int Height => _target.Height;
    public void BeginFrame(Color clear) { }
    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices) { }
    public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color) { }
    public Vector2 MeasureText(Font font, string text, float sizePx) => _target.MeasureText(font, text, sizePx);
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color) { }
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float sizePx) => _target.MeasureText(font, text, sizePx);
    public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint)
    {
        if (tint.A > 0f) _target.Prewarm(sprite, uvToScreen);
    }
    public void DrawSpritePolygon(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Color tint) =>
        DrawSprite(sprite, uvToScreen, tint);
    public void PushClip(Rect screenRect) { }
    public void PopClip() { }
    public void EndFrame() { }
    public FrameCapture? Capture() => null;
    public void Present() { }
}
