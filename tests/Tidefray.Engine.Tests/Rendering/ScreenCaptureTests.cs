/*
 * Checks that a screenshot taken by a coroutine at the end of a frame holds the picture of that
 * very frame. The test sets a camera's background colour, adds a shooter, runs one host step and
 * decodes the PNG left in the shooter's field. A 64×36 recording renderer stands in for a display.
 */
using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

/// <summary>Takes a screenshot at the end of a frame, the way sharing code does.</summary>
public sealed class EndOfFrameShooter : Behaviour
{
    public byte[]? Png;

    protected internal override void Start() => StartCoroutine(Shoot());

    private IEnumerator Shoot()
    {
        yield return WaitForEndOfFrame.Instance;
        Png = ScreenCapture.CaptureScreenshotAsPng();
    }
}

public class ScreenCaptureTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Renderer = new RecordingRenderer(64, 36) });

    public ScreenCaptureTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HeadlessScreenshotIsADefinedPictureOfTheFramesBackground()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(10, 120, 200);
        var shooter = new GameObject("shooter").AddComponent<EndOfFrameShooter>();
        _host.Step();
        // Stays null unless the coroutine reached the end of the frame within that single step.
        Assert.NotNull(shooter.Png);
        var image = PixelImage.DecodePng(shooter.Png!);
        Assert.Equal((64, 36), (image.Width, image.Height));
        // (63, 35) is the last pixel of a 64×36 picture, so the background must reach the far
        // corner.
        Assert.Equal(Color.FromBytes(10, 120, 200), image.GetPixel(63, 35));
    }
}
