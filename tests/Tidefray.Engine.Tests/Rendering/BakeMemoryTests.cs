using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

/// <summary>The pieces the window's texture cache keeps its memory with: bakes outside the managed heap, packed copies, the trim.</summary>
public class BakeMemoryTests
{
    private static VectorPicture Scene() => new VectorPicture(120f, 80f)
        .FillRect(0f, 40f, 120f, 40f, Color.FromBytes(20, 90, 160, 255))
        .FillCircle(30f, 30f, 18f, Color.FromBytes(250, 200, 40, 200))
        .FillRect(70f, 10f, 35f, 50f, Color.FromBytes(200, 30, 30, 128));

    [Theory]
    [InlineData(1f)]
    [InlineData(0.37f)]
    [InlineData(2.5f)]
    public void A_bake_into_a_native_buffer_and_its_packed_copy_give_the_pixels_of_an_ordinary_bake(float scale)
    {
        var picture = Scene();
        var image = Rasterizer.Render(picture, scale);
        byte[] expected = SpriteBake.BleedEdges(image);

        using var buffer = new NativeBuffer(image.Width * image.Height * 4);
        buffer.Span.Fill(0xAB); // whatever the buffer held before, every byte is written
        Rasterizer.RenderInto(picture, scale, buffer.Span);
        SpriteBake.BleedEdgesInPlace(buffer.Span, image.Width, image.Height);
        Assert.Equal(expected, buffer.Span.ToArray());

        var packed = PackedPixels.Pack(buffer.Span, image.Width, image.Height);
        Assert.Equal((image.Width, image.Height), (packed.Width, packed.Height));
        Assert.True(packed.PackedBytes * 4 < packed.PixelBytes, $"{packed.PackedBytes} of {packed.PixelBytes} bytes");
        var unpacked = new byte[packed.PixelBytes];
        packed.UnpackInto(unpacked);
        Assert.Equal(expected, unpacked);
    }

    [Fact]
    public void Renders_after_the_scratch_is_let_go_are_the_same_as_before()
    {
        var big = Rasterizer.Render(Scene(), 6f);
        var small = Rasterizer.Render(Scene(), 0.5f);
        Rasterizer.ReleaseScratch();
        Rasterizer.ReleaseScratch(); // twice is harmless
        Assert.Equal(small.Pixels, Rasterizer.Render(Scene(), 0.5f).Pixels);
        Assert.Equal(big.Pixels, Rasterizer.Render(Scene(), 6f).Pixels);
    }

    [Fact]
    public void Buffers_too_small_are_refused_and_a_freed_buffer_is_not_used_again()
    {
        var picture = Scene();
        var (w, h) = Rasterizer.ImageSize(picture, 1f);
        Assert.Throws<ArgumentException>(() => Rasterizer.RenderInto(picture, 1f, new byte[w * h * 4 - 1]));
        Assert.Throws<ArgumentException>(() => PackedPixels.Pack(new byte[10], 2, 2));
        var packed = PackedPixels.Pack(new byte[16], 2, 2);
        Assert.Throws<ArgumentException>(() => packed.UnpackInto(new byte[15]));

        var buffer = new NativeBuffer(64);
        buffer.Dispose();
        buffer.Dispose(); // twice is harmless
        Assert.True(buffer.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => buffer.Span.Length);
    }

    // Items: (key, last used frame, bytes); the frame is 1000.
    [Theory]
    [InlineData("a:990:10 b:100:10 c:800:10", 300, 1000, 20, "b")]                 // unused for longer than the keep time
    [InlineData("a:990:10 b:900:10 c:800:10", 300, 15, 20, "c,b")]                 // over the budget: the oldest first until under
    [InlineData("a:995:10 b:990:10 c:985:10", 300, 5, 20, "")]                     // over the budget, but all on screen lately
    [InlineData("a:100:50 b:950:10 c:999:30", 300, 35, 20, "a,b")]                 // the stale one, then the budget
    [InlineData("", 300, 0, 20, "")]
    public void The_trim_lets_go_of_the_long_unused_then_the_least_recently_used_while_over_budget(
        string items, int keepFrames, long budget, int graceFrames, string expected)
    {
        var list = new List<CacheTrim.Item<string>>();
        foreach (string item in items.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(':');
            list.Add(new(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)));
        }
        var stale = new List<string>();
        CacheTrim.PickStale(list, 1000, keepFrames, budget, graceFrames, stale);
        Assert.Equal(expected, string.Join(",", stale));
    }
}

public class StretchedBakeTests
{
    [Theory]
    [InlineData(8f, 8f, 6261f, 8f)]      // a small square drawn as a thin band across the view
    [InlineData(8f, 26f, 6261f, 27f)]    // a tall strip squashed into one
    [InlineData(100f, 100f, 4000f, 300f)]
    public void A_picture_stretched_into_a_band_bakes_to_a_few_times_the_pixels_it_covers(float w, float h, float shownW, float shownH)
    {
        var sprite = Sprite.Create("bake/band", new VectorPicture(w, h).FillRect(0f, 0f, w, h, Color.White));
        float scale = SpriteBake.ScaleOf(sprite, SpriteBake.Bucket(sprite, shownW, shownH, 720));
        var (tw, th) = Rasterizer.ImageSize(sprite.Picture!, scale);
        // Half-octave buckets round the scale up by at most √2: twice the pixels.
        Assert.InRange((float)tw * th, 1f, 2.05f * MathF.Max(SpriteBake.MaxPixelsPerShownPixel * shownW * shownH, SpriteBake.LargeBakePixels));
    }

    [Theory]
    [InlineData(200f, 100f, 1000f, 500f)]   // shown in its shape: as sharp as before, whatever the size
    [InlineData(400f, 300f, 1280f, 720f)]   // mildly stretched
    [InlineData(50f, 50f, 900f, 100f)]      // stretched, but a small texture
    public void Pictures_shown_near_their_shape_or_small_keep_the_full_scale(float w, float h, float shownW, float shownH)
    {
        var sprite = Sprite.Create("bake/shape", new VectorPicture(w, h).FillRect(0f, 0f, w, h, Color.White));
        float scale = SpriteBake.ScaleOf(sprite, SpriteBake.Bucket(sprite, shownW, shownH, 720));
        float needed = MathF.Min(MathF.Max(shownW / w, shownH / h), SpriteBake.MaxTextureSide / MathF.Max(w, h));
        Assert.InRange(scale, needed - 1e-3f, needed * 1.42f);
    }
}
