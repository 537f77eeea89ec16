using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Tidefray.Engine;

/// <summary>
/// An RGBA8 bitmap: <see cref="Width"/> × <see cref="Height"/> pixels, rows from the top, four bytes per pixel
/// (red, green, blue, alpha), colours not premultiplied by alpha. Baked pictures, screenshots and downloaded
/// pictures are all of this kind.
/// </summary>
public sealed class PixelImage
{
    /// <summary>Largest side accepted when decoding, so that a hostile file cannot make us allocate gigabytes.</summary>
    public const int MaxDecodedSide = 8192;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public PixelImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}×{height}.");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != checked(width * height * 4))
            throw new ArgumentException($"A {width}×{height} RGBA image needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    /// <summary>A copy of the rectangle (<paramref name="x"/>, <paramref name="y"/>) from the top-left, clamped to the image.</summary>
    public PixelImage Crop(int x, int y, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, Width), y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + width, 0, Width), y1 = Math.Clamp(y + height, 0, Height);
        if (x1 <= x0 || y1 <= y0) throw new ArgumentOutOfRangeException(nameof(width), "The crop rectangle lies outside the image.");
        var result = new PixelImage(x1 - x0, y1 - y0);
        int rowBytes = (x1 - x0) * 4;
        for (int row = y0; row < y1; row++)
            Buffer.BlockCopy(Pixels, (row * Width + x0) * 4, result.Pixels, (row - y0) * rowBytes, rowBytes);
        return result;
    }

    /// <summary>The image as a PNG file's bytes.</summary>
    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, WriteComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a PNG file (through a temporary file, so a failed write leaves no half file behind).</summary>
    public void SavePng(string path)
    {
        byte[] bytes = EncodePng();
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA, GIF's first frame) into RGBA8.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture we can read, or it is too large.</exception>
    public static PixelImage Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new InvalidDataException("The picture is empty (0 bytes).");
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
        {
            // Check the size a PNG claims before anything is allocated for it.
            long w = (long)data[16] << 24 | (long)data[17] << 16 | (long)data[18] << 8 | data[19];
            long h = (long)data[20] << 24 | (long)data[21] << 16 | (long)data[22] << 8 | data[23];
            if (w <= 0 || h <= 0 || w > MaxDecodedSide || h > MaxDecodedSide)
                throw new InvalidDataException($"The picture is {w}×{h}; sides up to {MaxDecodedSide} pixels are accepted.");
        }
        ImageInfo? info;
        using (var ms = new MemoryStream(data, writable: false))
            info = ImageInfo.FromStream(ms);
        if (info is null) throw new InvalidDataException($"The data ({data.Length} bytes) is not a picture in a known format.");
        if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxDecodedSide || info.Value.Height > MaxDecodedSide)
            throw new InvalidDataException($"The picture is {info.Value.Width}×{info.Value.Height}; sides up to {MaxDecodedSide} pixels are accepted.");
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The picture could not be decoded: {e.Message}", e);
        }
        if (result.Data is null || result.Data.Length != result.Width * result.Height * 4)
            throw new InvalidDataException("The picture could not be decoded: its pixel data is incomplete.");
        return new PixelImage(result.Width, result.Height, result.Data);
    }

    /// <summary>The width and height a picture's header claims, read without decoding its pixels.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data is null || data.Length == 0) return false;
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info is null) return false;
            width = info.Value.Width;
            height = info.Value.Height;
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>Same as <see cref="Decode"/>; the name says what screenshots and avatars are stored as.</summary>
    public static PixelImage DecodePng(byte[] data) => Decode(data);

    public static PixelImage LoadPng(string path) => Decode(File.ReadAllBytes(path));

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside the {Width}×{Height} image.");
        return (y * Width + x) * 4;
    }
}
