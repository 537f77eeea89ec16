using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Scenes;

/// <summary>
/// The world's opaque layers (the shore's land, the calm water band, the sea) hide what lies behind them, and the
/// world pass leaves that out. These check that what they claim to hide is really hidden.
/// </summary>
public class HiddenLayerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void TheShoresSolidRowsAreOpaqueEdgeToEdge(int stage)
    {
        var sprite = StageScenery.Shore(StagePalette.ForStage(stage));
        AssertOpaque(sprite, sprite.OpaqueUv ?? throw new InvalidOperationException("the shore strip declares no solid rows"));
    }

    [Fact]
    public void TheCalmWaterBandIsOneOpaqueQuadLighterAtTheTop()
    {
        using var host = new GameHost(new HostOptions { Renderer = new RecordingRenderer() });
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
        var band = CalmWater.Build(new GameObject("sea").Transform).GetComponent<CalmWaterBand>()!;
        band.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        host.Step();
        var quad = ((RecordingRenderer)host.Renderer).LastFrame.Single(c => c.Kind == RecordingRenderer.Kind.Triangles);
        Assert.Equal(Color.Lerp(band.Color, Color.White, CalmWaterBand.Light), quad.Color);
        Assert.True(((IOpaqueCover)band).TryGetCover(new RenderContext(host.Renderer), out _));
        band.Color = band.Color.WithAlpha(0.5f);
        Assert.False(((IOpaqueCover)band).TryGetCover(new RenderContext(host.Renderer), out _));
    }

    // Rasterised at half size: every pixel inside the rows (but the one at each end, where the edges are soft) has
    // at least 254 of 255 alpha (the rasteriser rounds a stroke over a solid fill to 254).
    private static void AssertOpaque(Sprite sprite, Rect uv)
    {
        var image = Rasterizer.Render(sprite.Picture!, 0.5f);
        int y0 = (int)MathF.Ceiling(uv.Y * image.Height) + 1, y1 = (int)MathF.Floor(uv.YMax * image.Height) - 1;
        int x0 = (int)MathF.Ceiling(uv.X * image.Width) + 1, x1 = (int)MathF.Floor(uv.XMax * image.Width) - 1;
        Assert.True(y1 > y0 && x1 > x0);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                byte a = image.Pixels[(y * image.Width + x) * 4 + 3];
                if (a < 254) Assert.Fail($"{sprite.Name}: alpha {a} at ({x}, {y}) of {image.Width}×{image.Height}, inside the rows said to be solid");
            }
    }

    [Fact]
    public void InARunTheSkyHillsAndFarSilhouettesAreDrawnOnlyAboveTheShoresLand()
    {
        using var f = new SceneFixture();
        f.StartGame();
        f.PressKey(KeyCode.Return);
        Assert.True(f.Host.RunUntil(() => LevelManager.THIS is { startingGame: true }, 120), "the run never started");
        f.Host.StepSeconds(3f);

        var sprites = f.Recorder.LastSprites;
        var shore = sprites.First(d => d.Sprite.Name.EndsWith("shore-strip", StringComparison.Ordinal));
        float landTop = shore.ToScreen(0f, shore.Sprite.OpaqueUv!.Value.Y).Y;
        var behind = sprites.Where(d => d.Sprite.Name.EndsWith("/sky", StringComparison.Ordinal) || d.Sprite.Name.EndsWith("/hills", StringComparison.Ordinal)
            || d.Sprite.Name.EndsWith("/far", StringComparison.Ordinal)).ToList();
        Assert.Contains(behind, d => d.Sprite.Name.EndsWith("/sky", StringComparison.Ordinal));
        foreach (var d in behind)
        {
            var poly = d.Polygon ?? new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
            float bottom = poly.Max(p => d.ToScreen(p.X, p.Y).Y);
            Assert.True(bottom <= landTop + ScreenCovers.Margin + 0.01f, $"{d.Sprite.Name} is drawn down to row {bottom}, under the land at {landTop}");
        }
        // The boat and the HUD are drawn whole.
        Assert.Contains(sprites, d => d.Sprite.Name.StartsWith("run/player-boat", StringComparison.Ordinal));
    }
}

/// <summary>
/// A scene's pictures bake behind the closed doors: frames leave out what is not ready instead of stalling, and the
/// doors open once a frame left nothing out (or after the longest wait).
/// </summary>
public class DoorsWaitForPicturesTests
{
    // A renderer that reports pictures left out of its frames while it is told to.
    private sealed class Baking : IRenderer
    {
        private readonly RecordingRenderer _inner = new();
        public int LeftOut { get; set; }
        public bool CoveredWhileLeavingOut { get; private set; } = true;
        public int PicturesLeftOut => LeftOut;
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public void BeginFrame(Color clear)
        {
            if (LeftOut > 0 && !RenderHints.ScreenCovered) CoveredWhileLeavingOut = false;
            _inner.BeginFrame(clear);
        }
        public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices) => _inner.DrawTriangles(vertices);
        public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color) => _inner.DrawText(font, text, topLeft, sizePx, color);
        public Vector2 MeasureText(Font font, string text, float sizePx) => _inner.MeasureText(font, text, sizePx);
        public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint) => _inner.DrawSprite(sprite, uvToScreen, tint);
        public void PushClip(Rect screenRect) => _inner.PushClip(screenRect);
        public void PopClip() => _inner.PopClip();
        public void EndFrame() => _inner.EndFrame();
        public FrameCapture? Capture() => _inner.Capture();
        public void Present() => _inner.Present();
    }

    [Theory]
    [InlineData(1.0f, true)]   // the pictures are ready a second after the load: the doors open then
    [InlineData(60f, false)]   // never ready: the doors open after the longest wait anyway
    public void TheDoorsOpenOnMainSceneOnceNothingIsLeftOut(float readyAfter, bool ready)
    {
        var renderer = new Baking();
        using var f = new SceneFixture(renderer: renderer);
        f.Host.LoadScene(GameScenes.Startup);
        Assert.True(f.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 5 * 60), "MainScene never loaded");
        renderer.LeftOut = 12;
        Assert.True(RenderHints.ScreenCovered);
        float held = 0f;
        while (f.DoorsState != "Opening" && f.DoorsState != "Open" && held < 10f)
        {
            f.Host.Step();
            held += 1f / 60f;
            if (held >= readyAfter) renderer.LeftOut = 0;
        }
        Assert.InRange(held, ready ? readyAfter : SceneFader.MaxBakeWaitSeconds - 0.1f, (ready ? readyAfter : SceneFader.MaxBakeWaitSeconds) + 0.2f);
        // The screen counted as covered for as long as pictures were left out, and not once the doors open.
        Assert.True(renderer.CoveredWhileLeavingOut || !ready);
        Assert.False(RenderHints.ScreenCovered);
        Assert.True(f.Host.RunUntil(() => f.DoorsState == "Open", 2 * 60));
    }
}
