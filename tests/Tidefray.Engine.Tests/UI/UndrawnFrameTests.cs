using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

/// <summary>A host whose frames nobody looks at draws nothing, yet its buttons take the pointer as in a drawn frame.</summary>
public class UndrawnFrameTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Renderer = new RecordingRenderer(1280, 720), DrawFrames = false });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ButtonsWorkWithoutDrawingAndADrawnFrameCanBeAskedFor()
    {
        _host.World.RethrowCallbackExceptions = true;
        var clicks = new List<string>();
        var canvas = UiTestKit.MakeCanvas();
        // A button moved after its first layout: the click lands where it is now, not where it was drawn last.
        var button = UiTestKit.ButtonBox("go", canvas.Transform, 100f, 100f, 100f, 100f, clicks);
        _host.Step();
        button.RectTransform.AnchoredPosition = new Vector2(600f, 300f);
        _host.Step();
        _host.Click(650f, 350f);
        Assert.Equal(new[] { "go" }, clicks);
        Assert.Empty(_host.Recorder().LastFrame);

        _host.RequestDrawnFrame();
        _host.Step();
        Assert.NotEmpty(_host.Recorder().LastFrame);
        _host.Step();
        Assert.Empty(_host.Recorder().LastFrame);
    }
}
