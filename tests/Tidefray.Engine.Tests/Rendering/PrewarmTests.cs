/*
 * Checks when pictures are announced to a renderer, and at what size, by logging its Prewarm and
 * DrawSprite calls as text in one shared list. A test registers a scene, loads it and steps the
 * host; hints for the whole scene, hidden parts included, come in its first frame ahead of the
 * draws. Later additions are hinted on request through SpritePrewarm.Subtree. The log keeps
 * growing across frames, so tests clear it before the step or call they want to look at alone.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

/// <summary>
/// A renderer that rasterises pictures hears of them before it must draw them: every picture of a new scene's first
/// frame, and a part of the scene that is still hidden when the game asks.
/// </summary>
public class PrewarmTests : IDisposable
{
    /// <summary>
    /// Logs hints and sprite draws, passes size, text measuring and frame handling to a
    /// RecordingRenderer, and ignores the remaining drawing calls.
    /// </summary>
    private sealed class PreparingRenderer : IRenderer
    {
        private readonly RecordingRenderer _inner = new();
        public readonly List<string> Calls = new();
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public bool PreparesPictures => true;
        /// <summary>
        /// Logs the width on screen in whole pixels. Transforming (1, 0) gives the matrix's M11
        /// plus its shift M31, and taking M31 away leaves M11, the width of an unturned sprite.
        /// Position and height are not logged, so a test cannot notice a change in them.
        /// </summary>
        public void Prewarm(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen) =>
            Calls.Add($"prewarm {sprite.Name} {System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitX, uvToScreen).X - uvToScreen.M31:0}");
        /// <summary>
        /// Same format as the hint, so a picture hinted at the size it is drawn at gives two
        /// entries that differ only in their first word.
        /// </summary>
        public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint) =>
            Calls.Add($"draw {sprite.Name} {System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitX, uvToScreen).X - uvToScreen.M31:0}");
        public void BeginFrame(Color clear) => _inner.BeginFrame(clear);
        public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices) { }
        public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color) { }
        public Vector2 MeasureText(Font font, string text, float sizePx) => _inner.MeasureText(font, text, sizePx);
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
        public void EndFrame() => _inner.EndFrame();
        public FrameCapture? Capture() => _inner.Capture();
        public void Present() { }
    }

    private readonly PreparingRenderer _renderer = new();
    private readonly GameHost _host;

    public PrewarmTests()
    {
        _host = new GameHost(new HostOptions { Renderer = _renderer });
        _host.World.RethrowCallbackExceptions = true;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A 100×100 picture comes out one world unit wide, which the cameras below show as 100 pixels.
    /// </summary>
    private static Sprite Picture(string name) => Sprite.Create(name, new VectorPicture(100, 100));

    [Fact]
    public void TheFirstFrameOfASceneHintsEveryPictureBeforeDrawingAny()
    {
        SceneManager.Register("Shown", () =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.OrthographicSize = 3.6f; // 100 pixels a unit in a 720-pixel window
            new GameObject("a").AddComponent<SpriteRenderer>().Sprite = Picture("a");
            new GameObject("b").AddComponent<SpriteRenderer>().Sprite = Picture("b");
        });
        _host.LoadScene("Shown");
        _host.Step();
        // Compares the whole list, order included: a draw of a before the hint for b would fail.
        Assert.Equal(new[] { "prewarm a 100", "prewarm b 100", "draw a 100", "draw b 100" }, _renderer.Calls);
        _renderer.Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "draw a 100", "draw b 100" }, _renderer.Calls);
    }

    [Fact]
    public void AScenesHiddenScreensAreHintedAtTheirBuiltSizeButNeverDrawnAndAShrunkPopupIsLeftOut()
    {
        SceneManager.Register("Screens", () =>
        {
            var canvas = Tidefray.Engine.Tests.UI.UiTestKit.MakeCanvas();
            Tidefray.Engine.Tests.UI.UiTestKit.ImageBox("menu", canvas.Transform, 0f, 0f, 100f, 50f).Sprite = Picture("menu");
            var popup = Tidefray.Engine.Tests.UI.UiTestKit.Box("popup", canvas.Transform, 0f, 0f, 300f, 200f);
            // The picture is 100 wide but its box is 200, so the expected hint of 200 proves that
            // the size comes from the layout.
            Tidefray.Engine.Tests.UI.UiTestKit.ImageBox("panel", popup, 0f, 0f, 200f, 100f).Sprite = Picture("panel");
            popup.GameObject.SetActive(false);
            var gone = Tidefray.Engine.Tests.UI.UiTestKit.Box("gone", canvas.Transform, 0f, 0f, 300f, 200f);
            Tidefray.Engine.Tests.UI.UiTestKit.ImageBox("shrunk", gone, 0f, 0f, 200f, 100f).Sprite = Picture("shrunk");
            // At scale zero the box covers no pixels, so there is no useful size to hint. The
            // popup above is hidden too but keeps its scale, which is why its panel is hinted.
            gone.LocalScale = Vector3.Zero; // after its hide
            gone.GameObject.SetActive(false);
        });
        _host.LoadScene("Screens");
        _host.Step();
        Assert.Contains("prewarm menu 100", _renderer.Calls);
        Assert.Contains("prewarm panel 200", _renderer.Calls);
        Assert.DoesNotContain(_renderer.Calls, c => c.Contains("shrunk", StringComparison.Ordinal));
        Assert.DoesNotContain(_renderer.Calls, c => c.StartsWith("draw panel", StringComparison.Ordinal));
        _renderer.Calls.Clear();
        _host.Step();
        Assert.DoesNotContain(_renderer.Calls, c => c.StartsWith("prewarm", StringComparison.Ordinal)); // only a scene's first frame
    }

    [Fact]
    public void AHiddenPartIsHintedAtTheSizeItWillShowAt()
    {
        SceneManager.Register("Hidden", () =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.OrthographicSize = 3.6f;
        });
        _host.LoadScene("Hidden");
        _host.Step();
        // Built after the scene's first frame, so the automatic hints have already passed and this
        // part must be asked for.
        var set = new GameObject("next stage");
        var piece = new GameObject("piece", set.Transform);
        // One unit at scale 2 and 100 pixels a unit gives the 200 expected below.
        piece.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        piece.AddComponent<SpriteRenderer>().Sprite = Picture("hills");
        set.SetActive(false);
        _renderer.Calls.Clear();

        // The set is inactive at this point, yet its child is found. The result is 1 for the
        // single picture, as the set itself carries no sprite, and the hint is logged at once,
        // without a step.
        Assert.Equal(1, SpritePrewarm.Subtree(set));
        Assert.Equal(new[] { "prewarm hills 200" }, _renderer.Calls);
    }
}
