/*
 * Checks what Rasterizer makes of a VectorPicture by rendering small pictures and comparing the
 * pixels with values worked out from geometry. Point checks read one pixel through A or GetPixel,
 * while area checks add up a whole image with AlphaSum. Opaque white is the usual paint because
 * alpha then equals coverage. The tests share no state, so they can run in any order. Tolerances
 * leave room for rounding and for curves that are only approximated.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Drawing;

public class RasterizerTests
{
    /// <summary>
    /// Alpha is the fourth byte of each four-byte pixel, so the loop starts at 3 and steps by 4.
    /// Dividing by 255 makes a full pixel count as 1, so for opaque paint the sum is the covered
    /// area in pixels.
    /// </summary>
    private static float AlphaSum(PixelImage img)
    {
        float sum = 0f;
        for (int i = 3; i < img.Pixels.Length; i += 4) sum += img.Pixels[i] / 255f;
        return sum;
    }

    /// <summary>
    /// Rows are stored top to bottom without padding: in an image 10 wide, pixel (2, 1) has its
    /// alpha at (1 * 10 + 2) * 4 + 3 = 51. x is not checked, so an x past the width reads from the
    /// next row.
    /// </summary>
    private static byte A(PixelImage img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];

    [Fact]
    public void Pixel_aligned_rectangle_is_exact_inside_and_empty_outside()
    {
        var p = new VectorPicture(20, 20).FillRect(5, 4, 10, 8, Color.White);
        PixelImage img = Rasterizer.Render(p, 1f);
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                Assert.Equal(x >= 5 && x < 15 && y >= 4 && y < 12 ? 255 : 0, A(img, x, y));
    }

    [Theory]
    [InlineData(0.5f, 0f, 128)]    // half a pixel covered in x
    [InlineData(0.25f, 0f, 191)]
    [InlineData(0.5f, 0.5f, 64)]   // a quarter of the corner pixel
    public void Edge_pixels_get_their_covered_fraction(float dx, float dy, int expected)
    {
        // With dx = 0.25 the rectangle starts at 2.25 and covers 0.75 of pixel column 2, giving
        // 0.75 * 255 = 191. With both offsets at 0.5 the corner pixel keeps 0.5 * 0.5 = 0.25, or
        // 64.
        var p = new VectorPicture(10, 10).FillRect(2 + dx, 2 + dy, 5, 5, Color.White);
        PixelImage img = Rasterizer.Render(p, 1f);
        Assert.InRange(A(img, 2, 2), expected - 2, expected + 2);
        Assert.Equal(255, A(img, 4, 4));
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(3f, 20f)]
    [InlineData(0.5f, 37.3f)]
    public void Circle_covers_its_area_at_any_scale(float scale, float radius)
    {
        var p = new VectorPicture(100, 100).FillCircle(50, 50, radius, Color.White);
        PixelImage img = Rasterizer.Render(p, scale);
        // Area grows with the square of the scale: radius 20 at scale 3 should cover π * 400 * 9,
        // about 11310 pixels. Each radius stays below 50, so the picture's edge cuts nothing off.
        float expected = MathF.PI * radius * radius * scale * scale;
        Assert.InRange(AlphaSum(img), expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Reversed_inner_contour_cuts_a_hole_and_same_direction_contour_does_not()
    {
        // The results match non-zero winding: in the centre a reversed contour brings the count to
        // 1 - 1 = 0, a hole, while one in the same direction brings it to 2, which is still
        // filled.
        var ring = VectorPath.Circle(50, 50, 40).Append(VectorPath.Ellipse(50, 50, 20, 20, reverse: true));
        var doubled = VectorPath.Circle(50, 50, 40).Append(VectorPath.Circle(50, 50, 20));
        PixelImage withHole = Rasterizer.Render(new VectorPicture(100, 100).Fill(ring, Color.White), 1f);
        PixelImage solid = Rasterizer.Render(new VectorPicture(100, 100).Fill(doubled, Color.White), 1f);
        Assert.Equal(0, A(withHole, 50, 50));
        // This pixel is about 30 from the centre, between the inner radius 20 and the outer radius
        // 40, so it must stay solid.
        Assert.Equal(255, A(withHole, 50, 20));
        Assert.Equal(255, A(solid, 50, 50));
        float expectedRing = MathF.PI * (40 * 40 - 20 * 20);
        Assert.InRange(AlphaSum(withHole), expectedRing * 0.99f, expectedRing * 1.01f);
    }

    [Theory]
    [InlineData(LineCap.Butt, 0f)]
    [InlineData(LineCap.Square, 4f * 4f)]                  // two half-width squares of 4 × 2
    [InlineData(LineCap.Round, 3.14159265f * 2f * 2f)]     // two half discs of radius 2
    public void Stroke_area_is_width_times_length_plus_caps(LineCap cap, float capArea)
    {
        var p = new VectorPicture(60, 20).Line(10, 10, 50, 10, 4f, Color.White, cap);
        float sum = AlphaSum(Rasterizer.Render(p, 1f));
        // The body is 40 long and 4 wide, so butt caps give 160, square caps 176 and round caps
        // about 172.6. The tolerance of 1 is smaller than the gap between any two of these.
        float expected = 4f * 40f + capArea;
        Assert.InRange(sum, expected - 1.0f, expected + 1.0f);
    }

    [Fact]
    public void Stroke_pieces_join_without_seams_or_gaps()
    {
        // A closed zigzag outline with sharp and gentle corners, stroked thick: the band must be solid at every
        // corner and along every segment, and the inside of the shape untouched.
        var path = VectorPath.Polygon(20, 20, 80, 25, 70, 50, 85, 80, 20, 75, 35, 50);
        PixelImage img = Rasterizer.Render(new VectorPicture(100, 100).Stroke(path, Color.White, 8f), 1f);
        // The first six points are the corners themselves; the last two lie close to the middle of
        // the top and bottom edges, where only a segment and no join can fill the pixel.
        foreach (var (x, y) in new[] { (20, 20), (80, 25), (70, 50), (85, 80), (20, 75), (35, 50), (50, 22), (52, 77) })
            Assert.Equal(255, A(img, x, y));
        Assert.Equal(0, A(img, 52, 50));
        // Round joins bulge out to the half width around the corner, no further.
        Assert.Equal(0, A(img, 20 - 5, 20 - 5));
    }

    [Fact]
    public void Miter_join_reaches_the_corner_point_and_bevel_does_not()
    {
        // Half the width is 5, so the outer edges run along y = 45 and x = 45 and a miter meets at
        // (45, 45), filling pixel (44, 44). A bevel cuts along x + y = 85, and that pixel starts
        // at a sum of 88.
        var corner = VectorPath.Polyline(new Vector2(10, 40), new Vector2(40, 40), new Vector2(40, 10));
        PixelImage miter = Rasterizer.Render(new VectorPicture(60, 60).Stroke(corner, Color.White, 10f, LineCap.Butt, LineJoin.Miter), 1f);
        PixelImage bevel = Rasterizer.Render(new VectorPicture(60, 60).Stroke(corner, Color.White, 10f, LineCap.Butt, LineJoin.Bevel), 1f);
        Assert.Equal(255, A(miter, 44, 44));
        Assert.Equal(0, A(bevel, 44, 44));
    }

    [Fact]
    public void Shapes_outside_the_picture_are_clipped_not_wrapped()
    {
        // The first rectangle spans x -10 to 5 and the second x 15 to 45, so only columns 0 to 4
        // and 15 to 19 may be drawn.
        var p = new VectorPicture(20, 10).FillRect(-10, 2, 15, 5, Color.White).FillRect(15, 0, 30, 3, Color.White);
        PixelImage img = Rasterizer.Render(p, 1f);
        Assert.Equal(255, A(img, 0, 3));
        Assert.Equal(255, A(img, 4, 3));
        Assert.Equal(0, A(img, 5, 3));
        Assert.Equal(255, A(img, 19, 1));
        Assert.Equal(0, A(img, 0, 0)); // nothing from the right-hand shape leaks into the next row's start
        Assert.Equal(0, A(img, 0, 9));
    }

    [Fact]
    public void Linear_gradient_runs_from_start_to_end_colour_and_pads_outside()
    {
        // The gradient runs from x = 10 to 90 inside a wider rectangle, so pixels 2 and 97 fall in
        // the padding and must hold the pure end colours. Pixel 50 has its centre at 50.5, a
        // fraction of 40.5 / 80 = 0.506, so red and blue are both near 128.
        var p = new VectorPicture(100, 10).FillRect(0, 0, 100, 10, Paint.Linear(new Vector2(10, 0), new Vector2(90, 0), Color.Red, Color.Blue));
        PixelImage img = Rasterizer.Render(p, 1f);
        Assert.Equal(255, img.GetPixel(2, 5).R8);
        Assert.Equal(0, img.GetPixel(2, 5).B8);
        Assert.Equal(255, img.GetPixel(97, 5).B8);
        Color mid = img.GetPixel(50, 5);
        Assert.InRange(mid.R8, 120, 135);
        Assert.InRange(mid.B8, 120, 135);
    }

    [Fact]
    public void Gradient_follows_the_picture_transform()
    {
        // A vertical gradient drawn under a 90° turn becomes horizontal.
        var p = new VectorPicture(100, 100)
            .PushRotate(-90f, 50, 50)
            .FillRect(0, 0, 100, 100, Paint.Vertical(0, 100, Color.Red, Color.Blue))
            .Pop();
        PixelImage img = Rasterizer.Render(p, 1f);
        // Either direction of turn passes, since red may end up on the left or the right. The next
        // check is what proves the gradient horizontal: the top and bottom of one column must
        // nearly agree.
        Assert.True(img.GetPixel(3, 50).R8 > 240 || img.GetPixel(96, 50).R8 > 240);
        Assert.True(Math.Abs(img.GetPixel(50, 3).R8 - img.GetPixel(50, 96).R8) < 6);
    }

    [Fact]
    public void Radial_gradient_is_inner_colour_at_centre_and_outer_at_radius()
    {
        // Pixel (50, 95) is more than 40 from the centre and takes the padded outer colour. Pixel
        // (70, 50) is about 20.5 away, a fraction of 0.51, so its red is near 124.
        var p = new VectorPicture(100, 100).FillRect(0, 0, 100, 100, Paint.Radial(new Vector2(50, 50), 40, Color.White, Color.Black));
        PixelImage img = Rasterizer.Render(p, 1f);
        Assert.True(img.GetPixel(50, 50).R8 > 250);
        Assert.True(img.GetPixel(50, 95).R8 < 5);
        Assert.InRange(img.GetPixel(70, 50).R8, 120, 136);
    }

    [Fact]
    public void Blending_is_source_over_with_opacity()
    {
        // Red at half opacity over blue leaves 127.5 in both channels, and alpha stays full over
        // an opaque base. Half-transparent white on the right then lifts red to 0.5 + 0.25 = 0.75,
        // or 191, and green to 0.5.
        var p = new VectorPicture(10, 10)
            .FillRect(0, 0, 10, 10, Color.Blue)
            .FillRect(0, 0, 10, 10, Color.Red, opacity: 0.5f)
            .FillRect(5, 0, 5, 10, Color.White.WithAlpha(0.5f));
        PixelImage img = Rasterizer.Render(p, 1f);
        Color left = img.GetPixel(2, 2);
        Assert.InRange(left.R8, 126, 129);
        Assert.InRange(left.B8, 126, 129);
        Assert.Equal(255, left.A8);
        Color right = img.GetPixel(7, 2);
        Assert.InRange(right.R8, 189, 193);
        Assert.InRange(right.G8, 126, 129);
        // The pushed opacity and the shape's own multiply: 0.5 * 0.5 * 255 is about 64.
        var faint = Rasterizer.Render(new VectorPicture(4, 4).PushOpacity(0.5f).FillRect(0, 0, 4, 4, Color.White, 0.5f).PopOpacity(), 1f);
        Assert.InRange(faint.GetPixel(1, 1).A8, 63, 65);
        Assert.Equal(255, faint.GetPixel(1, 1).R8); // straight alpha out
    }

    [Fact]
    public void Clip_limits_drawing_to_the_clip_shape()
    {
        // The circle reaches from y = 5 to 35, so pixel (20, 25) would be filled if the clip did
        // not end at y = 20.
        var p = new VectorPicture(40, 40)
            .PushClip(VectorPath.Rectangle(0, 0, 40, 20))
            .FillCircle(20, 20, 15, Color.White)
            .PopClip()
            .FillRect(0, 38, 40, 2, Color.White);
        PixelImage img = Rasterizer.Render(p, 1f);
        Assert.Equal(255, A(img, 20, 10));
        Assert.Equal(0, A(img, 20, 25));
        Assert.Equal(255, A(img, 5, 39)); // after PopClip, drawing is free again
    }

    [Fact]
    public void Transforms_nest_and_mirror()
    {
        // The inner transform applies first: the square moves by 2 and is then mirrored. In the
        // opposite order it would land at 38..42 and miss the pixel checked below.
        var p = new VectorPicture(40, 20)
            .Push(Affine2.MirrorX(20))
            .PushTranslate(2, 0)
            .FillRect(0, 0, 4, 4, Color.White)
            .Pop().Pop();
        PixelImage img = Rasterizer.Render(p, 1f);
        // The square at x 2..6 mirrored about x = 20 lands at 34..38.
        Assert.Equal(255, A(img, 35, 1));
        Assert.Equal(0, A(img, 3, 1));
    }

    [Fact]
    public void Stroke_width_scales_with_the_transform()
    {
        // Scaling by 2 turns the length of 40 into 80 and the width of 2 into 4, so the area is
        // 320.
        var p = new VectorPicture(100, 40).PushScale(2, 2).Line(5, 10, 45, 10, 2f, Color.White, LineCap.Butt).Pop();
        float sum = AlphaSum(Rasterizer.Render(p, 1f));
        Assert.InRange(sum, 4f * 80f - 1f, 4f * 80f + 1f);
    }

    [Theory]
    [InlineData(10f, 10f, 2.5f, 25, 25)]
    [InlineData(128f, 64f, 0.75f, 96, 48)]
    [InlineData(3f, 3f, 0.1f, 1, 1)]
    public void Image_size_is_picture_size_times_scale_rounded_up(float w, float h, float scale, int ew, int eh)
    {
        // A picture of 3 at scale 0.1 is 0.3 pixels wide and must still give one pixel. Nothing is
        // drawn, so every byte must be zero.
        PixelImage img = Rasterizer.Render(new VectorPicture(w, h), scale);
        Assert.Equal((ew, eh), (img.Width, img.Height));
        Assert.All(img.Pixels, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(1000f)]
    public void Bad_scales_are_refused(float scale)
    {
        // A scale of 1000 is finite and positive but would ask for 64000 × 64000 pixels, so there
        // must be an upper limit too. Assert.Throws accepts the exact exception type only, not a
        // derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Rasterizer.Render(new VectorPicture(64, 64), scale));
    }

    [Fact]
    public void Non_finite_points_are_refused_when_the_path_is_built()
    {
        Assert.Throws<ArgumentException>(() => new VectorPath().MoveTo(float.NaN, 0));
        Assert.Throws<ArgumentException>(() => new VectorPath().MoveTo(0, 0).LineTo(float.PositiveInfinity, 1));
        Assert.Throws<ArgumentException>(() => VectorPath.Circle(0, 0, float.NaN));
    }

    [Fact]
    public void Huge_shapes_far_outside_are_clipped_cheaply_and_correctly()
    {
        var p = new VectorPicture(16, 16)
            .FillRect(-1e6f, -1e6f, 2e6f, 2e6f, Color.Red)
            .FillCircle(1e7f, 1e7f, 5, Color.Blue);
        PixelImage img = Rasterizer.Render(p, 1f);
        // Index i walks the 16 × 16 image row by row, with i % 16 as the column and i / 16 as the
        // row. A single blue or uncovered pixel fails the test.
        Assert.All(Enumerable.Range(0, 256), i => Assert.Equal(Color.Red, img.GetPixel(i % 16, i / 16)));
    }

    [Fact]
    public void Transparent_pixels_next_to_drawn_ones_carry_their_colour()
    {
        // Column 5 is the first one outside the rectangle. With straight alpha, filtering between
        // neighbours also mixes the colour of transparent pixels, so black there would darken the
        // shape's edge.
        PixelImage img = Rasterizer.Render(new VectorPicture(10, 10).FillRect(0, 0, 5, 10, Color.Red), 1f);
        Color outside = img.GetPixel(5, 5);
        Assert.Equal(0, outside.A8);
        Assert.Equal(255, outside.R8);
    }

    [Fact]
    public void Parallel_baking_gives_the_same_pixels_as_one_by_one()
    {
        // Both radius and scale differ per picture, with scales from 0.5 to 2.8, so a result
        // stored at the wrong index or state shared between renders shows up as a mismatch.
        var pictures = Enumerable.Range(0, 24).Select(i => new VectorPicture(64, 64)
            .FillCircle(32, 32, 10 + i, Paint.Radial(new Vector2(28, 28), 30, Color.White, Color.Blue))
            .Stroke(VectorPath.Star(32, 32, 20, 9), Color.Black, 3f)).ToArray();
        var scales = pictures.Select((_, i) => 0.5f + i * 0.1f).ToArray();
        PixelImage[] all = Rasterizer.RenderAll(pictures, scales);
        for (int i = 0; i < pictures.Length; i++)
            Assert.Equal(Rasterizer.Render(pictures[i], scales[i]).Pixels, all[i].Pixels);
    }
}
