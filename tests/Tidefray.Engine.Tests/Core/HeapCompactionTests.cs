using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>
/// The window's full collections run in frames of their own that neither draw nor present: the frame after a spread
/// scene change took the old scene down (the build's first stage waits a frame), and a frame after a request while
/// the screen is covered. A request while the game shows, or on a host that prepares no pictures, keeps every frame
/// drawn.
/// </summary>
public class HeapCompactionTests : IDisposable
{
    // Counts what each frame hands to the screen; prepares pictures like the window's renderer.
    private sealed class CountingRenderer(bool prepares) : IRenderer
    {
        private readonly RecordingRenderer _inner = new();
        public int Begun, Presented;
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public bool PreparesPictures => prepares;
        public void BeginFrame(Color clear) { Begun++; _inner.BeginFrame(clear); }
        public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices) { }
        public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint) { }
        public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color) { }
        public Vector2 MeasureText(Font font, string text, float sizePx) => _inner.MeasureText(font, text, sizePx);
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
        public void EndFrame() => _inner.EndFrame();
        public FrameCapture? Capture() => null;
        public void Present() => Presented++;
    }

    private GameHost _host = null!;
    private CountingRenderer _renderer = null!;

    public void Dispose()
    {
        RenderHints.ScreenCovered = false;
        _host.Dispose();
    }

    private void Start(bool prepares, bool spread)
    {
        _renderer = new CountingRenderer(prepares);
        _host = new GameHost(new HostOptions { Renderer = _renderer, SpreadSceneBuilds = spread });
        _host.World.RethrowCallbackExceptions = true;
        SceneManager.Register("Old", () => new GameObject("old"));
        SceneManager.RegisterStaged("New", NewScene);
        _host.LoadScene("Old");
        _host.Step();
    }

    private static IEnumerable NewScene()
    {
        new GameObject("first");
        yield return null;
        new GameObject("second");
    }

    // Steps one frame: whether it drew and presented, and whether a full collection ran in it.
    private (bool Drawn, bool Collected) StepOne()
    {
        int begun = _renderer.Begun, presented = _renderer.Presented, full = GC.CollectionCount(2);
        _host.Step();
        bool drawn = _renderer.Begun > begun;
        Assert.Equal(drawn, _renderer.Presented > presented);
        return (drawn, GC.CollectionCount(2) > full);
    }

    [Fact]
    public void ASpreadSceneChangeCollectsInTheFrameAfterTheOldSceneWentAndBuildsAFrameLater()
    {
        Start(prepares: true, spread: true);
        SceneManager.LoadScene("New");
        Assert.True(StepOne().Drawn); // the old scene goes at the end of a drawn frame
        Assert.Null(GameObject.Find("old"));

        var (drawn, collected) = StepOne();
        Assert.False(drawn);
        Assert.True(collected);
        Assert.Null(GameObject.Find("first")); // no build stage in the collection's frame

        Assert.True(StepOne().Drawn);
        Assert.NotNull(GameObject.Find("first"));
        Assert.True(StepOne().Drawn);
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        Assert.True(StepOne().Drawn); // one collection for one change
    }

    [Fact]
    public void WithoutSpreadingTheChangeCollectsInTheFrameThatLoadsAndEveryFrameIsDrawn()
    {
        Start(prepares: true, spread: false);
        SceneManager.LoadScene("New");
        var (drawn, collected) = StepOne();
        Assert.True(drawn);
        Assert.True(collected);
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        Assert.True(StepOne().Drawn);
    }

    [Theory]
    [InlineData(true, true, false)]  // the window behind closed doors: a frame of its own
    [InlineData(true, false, true)]  // the game shows: a background collection, frames go on being drawn
    [InlineData(false, true, true)]  // a host that prepares no pictures (headless) takes no requests
    public async Task ARequestGetsAFrameOfItsOwnOnlyWhileTheScreenIsCovered(bool prepares, bool covered, bool drawn)
    {
        Start(prepares, spread: true);
        RenderHints.ScreenCovered = covered;
        await Task.Run(HeapCompaction.Request); // from a worker, as the sound asks
        Assert.Equal(drawn, StepOne().Drawn);
        Assert.True(StepOne().Drawn); // once
        Assert.True(StepOne().Drawn);
    }

    [Fact]
    public void ARequestMadeBeforeAHostStartsIsNotCarriedIntoIt()
    {
        HeapCompaction.Request();
        Start(prepares: true, spread: true);
        RenderHints.ScreenCovered = true;
        Assert.True(StepOne().Drawn);
    }
}
