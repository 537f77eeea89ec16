using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>Captured frames to PNG files.</summary>
public static class Screenshots
{
    /// <summary>The captured frame as an opaque RGBA image.</summary>
    public static PixelImage ToImage(FrameCapture capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        var pixels = (byte[])capture.Rgba.Clone();
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new PixelImage(capture.Width, capture.Height, pixels);
    }

    /// <summary>Writes the frame as a PNG (through a temporary file); creates the folder when missing.</summary>
    public static void SavePng(FrameCapture capture, string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        ToImage(capture).SavePng(path);
    }
}
