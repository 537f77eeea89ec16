/*
 * Checks how a vector sprite's drawn size picks the scale of its baked texture, and how colour is
 * bled into transparent pixels. The first tests turn a shown size and a screen height into a
 * bucket number, then the bucket into a scale, and compare the two. Neighbouring buckets lie a
 * factor of √2 apart. The last tests compare the bleed that returns a copy with the one that
 * writes into the image.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

public class SpriteBakeTests
{
    // 200×100 picture units at 100 per world unit: native size 200×100 reference pixels.
    private static readonly Sprite Box = Sprite.Create("bake/box", new VectorPicture(200f, 100f).FillRect(0f, 0f, 200f, 100f, Color.Red));

    [Fact]
    public void SmallChangesShareABucketAndTheBakeIsNeverSmallerThanTheDraw()
    {
        // Shown between 1 and 1.41 times the picture's size: one texture at 1.41.
        int b = SpriteBake.Bucket(Box, 230f, 115f, 720);
        Assert.Equal(b, SpriteBake.Bucket(Box, 250f, 125f, 720));
        Assert.Equal(b, SpriteBake.Bucket(Box, 280f, 140f, 720));
        // 190 / 200 = 0.95 needs only scale 1, one bucket below the 1.41 that 230 / 200 = 1.15
        // needs.
        Assert.Equal(b - 1, SpriteBake.Bucket(Box, 190f, 95f, 720));
        foreach (float shown in new[] { 120f, 200f, 333f, 1000f })
        {
            float scale = SpriteBake.ScaleOf(Box, SpriteBake.Bucket(Box, shown, shown / 2f, 720));
            // A draw 333 wide needs 1.665, gets scale 2 and bakes 400 wide. The upper limit is
            // just over one bucket step, and the lower one leaves room for float rounding.
            Assert.InRange(scale * 200f, shown - 0.01f, shown * 1.42f);
        }
    }

    [Fact]
    public void ABigResolutionChangeBakesAgainAtTheNewSize()
    {
        int at720 = SpriteBake.Bucket(Box, 200f, 100f, 720);
        int at1440 = SpriteBake.Bucket(Box, 400f, 200f, 1440);
        Assert.Equal(at720 + 2, at1440); // one octave up
        Assert.Equal(2f * SpriteBake.ScaleOf(Box, at720), SpriteBake.ScaleOf(Box, at1440), 3);
    }

    [Fact]
    public void TinyDrawsBakeAtHalfTheNativeSizeAndHugeOnesStayWithinTheTextureLimit()
    {
        float tiny = SpriteBake.ScaleOf(Box, SpriteBake.Bucket(Box, 1f, 0.5f, 720));
        Assert.InRange(tiny, 0.5f, 0.71f);
        // 50 / 200 = 0.25 is already under the smallest scale, so it shares a bucket with a draw
        // of almost no size.
        Assert.Equal(SpriteBake.Bucket(Box, 0.001f, 0f, 720), SpriteBake.Bucket(Box, 50f, 25f, 720));
        Assert.Equal(SpriteBake.Bucket(Box, float.NaN, float.NaN, 720), SpriteBake.Bucket(Box, 1f, 1f, 720));
        float huge = SpriteBake.ScaleOf(Box, SpriteBake.Bucket(Box, 1e6f, 1e6f, 720));
        Assert.True(huge * 200f <= SpriteBake.MaxTextureSide);
        // The image size in whole pixels is checked as well, since rounding up could pass a limit
        // that the plain product keeps.
        var (w, h) = Rasterizer.ImageSize(Box.Picture!, huge);
        Assert.True(w <= SpriteBake.MaxTextureSide && h <= SpriteBake.MaxTextureSide);
    }

    [Fact]
    public void BledEdgesTakeTheNeighboursColourButStayTransparent()
    {
        var image = new PixelImage(3, 1);
        image.SetPixel(1, 0, Color.FromBytes(200, 40, 20, 255));
        var bled = SpriteBake.BleedEdges(image);
        Assert.Equal(new byte[] { 200, 40, 20, 0, 200, 40, 20, 255, 200, 40, 20, 0 }, bled);
        Assert.Equal(0, image.Pixels[0]); // the image itself is left alone

        var empty = new PixelImage(2, 2);
        Assert.All(SpriteBake.BleedEdges(empty), b => Assert.Equal(0, b));
    }

    [Fact]
    public void BleedingInPlaceGivesWhatTheCopyGives()
    {
        // Scattered visible pixels with transparent ones between, so bled pixels sit next to pixels bled before them.
        var rng = new System.Random(7);
        var image = new PixelImage(23, 17);
        for (int i = 0; i < 60; i++)
            image.SetPixel(rng.Next(23), rng.Next(17), Color.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(1, 256)));
        // The copy has to be taken first, because the call in place overwrites the pixels it would
        // start from.
        var copied = SpriteBake.BleedEdges(image);
        Assert.Same(image.Pixels, SpriteBake.BleedEdgesInPlace(image));
        Assert.Equal(copied, image.Pixels);
    }
}
