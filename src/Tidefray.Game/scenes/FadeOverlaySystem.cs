using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Draws the fade overlay over everything else, after the world and the UI canvases.</summary>
public sealed class FadeOverlaySystem : IFrameSystem
{
    private readonly Vertex2D[] _quad = new Vertex2D[6];

    public int Order => 100_000;

    public void Render(RenderContext context)
    {
        var fader = SceneFader.THIS;
        if (!fader || !fader!.IsActiveAndEnabled || fader.alpha <= 0.001f) return;
        var c = fader.color.WithAlpha(fader.color.A * Mathf.Clamp01(fader.alpha));
        float w = context.Renderer.Width, h = context.Renderer.Height;
        ScreenShapes.Rectangle(_quad, 0, 0f, 0f, w, h, c, c);
        context.Renderer.DrawTriangles(_quad);
    }
}
