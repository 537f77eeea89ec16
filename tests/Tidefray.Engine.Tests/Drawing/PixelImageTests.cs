/*
 * These tests cover PixelImage: PNG encoding and decoding in memory and through a file, refusal of
 * damaged or oversized data, cropping, and the checks on sizes and coordinates. Each test builds a
 * small image of its own and shares no state with the others.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Drawing;

public class PixelImageTests
{
    [Fact]
    public void Png_round_trip_keeps_every_byte()
    {
        var img = new PixelImage(7, 5);
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        var rng = new System.Random(3);
        rng.NextBytes(img.Pixels);
        PixelImage back = PixelImage.DecodePng(img.EncodePng());
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(img.Pixels, back.Pixels);
    }

    [Fact]
    public void Save_and_load_through_a_file()
    {
        string dir = Directory.CreateTempSubdirectory("tidefray-img").FullName;
        try
        {
            var img = new PixelImage(3, 2);
            img.SetPixel(2, 1, Color.Red);
            string path = Path.Combine(dir, "shot.png");
            img.SavePng(path);
            // No temporary file may be left beside the finished picture.
            Assert.False(File.Exists(path + ".tmp"));
            Assert.Equal(Color.Red, PixelImage.LoadPng(path).GetPixel(2, 1));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Damaged_and_empty_data_give_a_clear_error()
    {
        byte[] png = new PixelImage(16, 16).EncodePng();
        Assert.Throws<InvalidDataException>(() => PixelImage.Decode(Array.Empty<byte>()));
        Assert.Throws<InvalidDataException>(() => PixelImage.Decode("<html>not found</html>"u8.ToArray()));
        // Thirty bytes end inside the checksum of the PNG's first chunk, so the signature is right
        // but no picture data follows.
        Assert.Throws<InvalidDataException>(() => PixelImage.Decode(png.AsSpan(0, 30).ToArray()));
    }

    [Fact]
    public void Oversized_picture_header_is_refused_before_decoding()
    {
        // A PNG header claiming 100000 × 100000 pixels.
        byte[] png = new PixelImage(1, 1).EncodePng();
        // Width sits at byte 16 and height at 20, after the 8-byte signature and the chunk's
        // 4-byte length and 4-byte type. The message must name the size, so a general decoding
        // error would not pass.
        WriteBigEndian(png, 16, 100000);
        WriteBigEndian(png, 20, 100000);
        var e = Assert.Throws<InvalidDataException>(() => PixelImage.Decode(png));
        Assert.Contains("100000", e.Message);
    }

    [Fact]
    public void Crop_copies_the_rectangle_and_clamps_to_the_image()
    {
        var img = new PixelImage(4, 4);
        img.SetPixel(1, 2, Color.Blue);
        // Starting at 1, only 3 of the 10 requested columns and rows lie inside the image. The
        // blue pixel moves from (1, 2) to (0, 1), relative to the crop's corner.
        PixelImage c = img.Crop(1, 1, 10, 10);
        Assert.Equal((3, 3), (c.Width, c.Height));
        Assert.Equal(Color.Blue, c.GetPixel(0, 1));
        // A corner outside the image leaves nothing to clamp to, so it is an error and not an
        // empty picture.
        Assert.Throws<ArgumentOutOfRangeException>(() => img.Crop(5, 5, 2, 2));
    }

    [Fact]
    public void Pixel_buffer_must_match_the_size()
    {
        // Four bytes a pixel make 2 * 2 * 4 = 16, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new PixelImage(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelImage(0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelImage(2, 2).GetPixel(2, 0));
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first; 100000 becomes 0, 1, 134, 160.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
