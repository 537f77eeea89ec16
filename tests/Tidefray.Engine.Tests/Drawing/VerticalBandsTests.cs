/*
 * Compares the colour bands that Sprite.Create finds in a picture with the pixels
 * Rasterizer.Render gives for it. Gradient builds pictures that must qualify, and each row of the
 * render is checked against a colour interpolated between two bands. NotBands names the pictures
 * that must yield null, each breaking one condition. The theory data are plain strings that the
 * switches match, with the last kind falling to default.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Drawing;

/// <summary>
/// A picture that is only a top-to-bottom gradient over its whole rectangle is drawn as vertex-coloured bands: the
/// bands must give the colours the baked picture has, row by row, and anything else must not be taken for one.
/// </summary>
public class VerticalBandsTests
{
    private static readonly Color Top = Color.Hex("#1d4e89"), Mid = Color.Hex("#6fb1e0"), Bottom = Color.Hex("#f4d8a8");

    public static TheoryData<string> Gradients => new() { "three stops", "upside down", "inside the picture", "solid", "polygon" };

    private static VectorPicture Gradient(string kind)
    {
        var p = new VectorPicture(32, 360);
        switch (kind)
        {
            case "three stops":
                p.FillRect(0, 0, 32, 360, Paint.Linear(new Vector2(0, 0), new Vector2(0, 360),
                    new GradientStop(0f, Top), new GradientStop(0.55f, Mid), new GradientStop(1f, Bottom)));
                break;
            // The paint starts at the bottom, so the bands must come out reversed: Mid at 0.3 from
            // the bottom is at offset 0.7 from the top.
            case "upside down":
                p.FillRect(0, 0, 32, 360, Paint.Linear(new Vector2(5, 360), new Vector2(5, 0),
                    new GradientStop(0f, Top), new GradientStop(0.3f, Mid), new GradientStop(1f, Bottom)));
                break;
            case "inside the picture":
                // Padded above 90 and below 270.
                p.FillRect(-4, -4, 40, 370, Paint.Vertical(90, 270, Top, Bottom));
                break;
            case "solid":
                p.FillRect(0, 0, 32, 360, Mid);
                break;
            default:
                p.Fill(VectorPath.Polygon(0, 0, 32, 0, 32, 360, 0, 360), Paint.Vertical(0, 360, Top, Bottom));
                break;
        }
        return p;
    }

    [Theory]
    [MemberData(nameof(Gradients))]
    public void Bands_give_the_colours_of_the_baked_rows(string kind)
    {
        var picture = Gradient(kind);
        var bands = Sprite.Create("sky", picture).Bands;
        Assert.NotNull(bands);
        Assert.Equal(0f, bands[0].Offset);
        Assert.Equal(1f, bands[^1].Offset);
        var image = Rasterizer.Render(picture, 1f);
        for (int row = 0; row < image.Height; row++)
        {
            // Rows are sampled at their centre, as pixels are: row 0 is at 0.5 / 360.
            float v = (row + 0.5f) / image.Height;
            // Finds the first band stop at or below the row. Starting at 1 keeps b - 1 valid. With
            // a stop at 0.55, row 198 has v = 0.5514 and moves on to the next pair. Since the
            // offsets start at 0 and end at 1, the upper stop is above v and the lower is not, so
            // the division below never meets zero.
            int b = 1;
            while (b < bands.Length - 1 && bands[b].Offset < v) b++;
            var (top, bottom) = (bands[b - 1], bands[b]);
            var expected = Color.Lerp(top.Color, bottom.Color, (v - top.Offset) / (bottom.Offset - top.Offset));
            int i = (row * image.Width + image.Width / 2) * 4;
            // Each colour channel may differ by one level for rounding, but alpha must be exactly
            // 255.
            Assert.True(Math.Abs(image.Pixels[i] - expected.R8) <= 1 && Math.Abs(image.Pixels[i + 1] - expected.G8) <= 1
                && Math.Abs(image.Pixels[i + 2] - expected.B8) <= 1 && image.Pixels[i + 3] == 255,
                $"row {row}: baked {image.Pixels[i]},{image.Pixels[i + 1]},{image.Pixels[i + 2]}, bands {expected.R8},{expected.G8},{expected.B8}");
        }
    }

    public static TheoryData<string> NotBands => new()
    {
        "rounded corners", "smaller than the picture", "a second shape", "a stroke", "sideways gradient", "see-through", "clipped", "radial",
    };

    [Theory]
    [MemberData(nameof(NotBands))]
    public void Anything_else_is_baked(string kind)
    {
        var p = new VectorPicture(32, 360);
        var paint = Paint.Vertical(0, 360, Top, Bottom);
        switch (kind)
        {
            case "rounded corners": p.FillRoundedRect(0, 0, 32, 360, 6, paint); break;
            // The first ten rows stay transparent, which bands over the whole sprite could not
            // show.
            case "smaller than the picture": p.FillRect(0, 10, 32, 350, paint); break;
            case "a second shape": p.FillRect(0, 0, 32, 360, paint).FillCircle(16, 40, 8, Mid); break;
            case "a stroke": p.Stroke(VectorPath.Rectangle(0, 0, 32, 360), paint, 4f); break;
            // The axis is slanted, so the colour also changes along a row.
            case "sideways gradient": p.FillRect(0, 0, 32, 360, Paint.Linear(new Vector2(0, 0), new Vector2(32, 360), Top, Bottom)); break;
            case "see-through": p.FillRect(0, 0, 32, 360, paint, 0.5f); break;
            case "clipped": p.PushClip(VectorPath.Circle(16, 180, 12)).FillRect(0, 0, 32, 360, paint).PopClip(); break;
            default: p.FillRect(0, 0, 32, 360, Paint.Radial(new Vector2(16, 180), 100, Top, Bottom)); break;
        }
        // A sprite made from an image has no picture to analyse, so it must report null as well.
        Assert.Null(Sprite.Create("not bands", p).Bands);
        Assert.Null(Sprite.Create("image", new PixelImage(4, 4)).Bands);
    }
}
