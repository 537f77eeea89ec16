namespace Tidefray.Engine;

/// <summary>
/// The picture of the frame just drawn, for sharing a screenshot. Call it from a timed task after
/// <see cref="WaitForEndOfFrame"/>: then the frame is complete and not yet presented. In a window these are the
/// window's pixels; the headless host gives a defined picture instead (the frame's background colour at the
/// window's size), so the code that shares it runs the same in tests.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The frame as an opaque RGBA image, or null when no host is running.</summary>
    public static PixelImage? CaptureScreenshotAsImage()
    {
        var capture = GameHost.Current?.CaptureFrame();
        if (capture is null) return null;
        var pixels = (byte[])capture.Rgba.Clone();
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new PixelImage(capture.Width, capture.Height, pixels);
    }

    /// <summary>The frame as the bytes of a PNG file, or null when no host is running.</summary>
    public static byte[]? CaptureScreenshotAsPng() => CaptureScreenshotAsImage()?.EncodePng();
}
