/*
 * Checks stage palettes, the bundled font files and the glyph outline reader against fixed
 * expectations. Palette tests look a stage up by number and compare what comes back; font tests
 * read the files from GameFonts.Folder on disk. The outline test goes from a font file through
 * CenteredText to a rendered image, so it covers the filled shape as well as its measurements. The
 * tests share no state and can run in any order.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Fonts;

namespace Tidefray.Game.Tests.Content;

public class ArtPaletteAndFontTests
{
    [Theory]
    [InlineData(1, "Morning harbour", "#7ec8f0", "#0b4f73", StageWeather.None)]
    [InlineData(3, "Rocky cliffs", "#90a4ae", "#123c57", StageWeather.Wind)]
    [InlineData(5, "Jungle river", "#5c8d5a", "#1f3d2b", StageWeather.Rain)]
    [InlineData(6, "Misty fjord", "#b0bec5", "#263f4f", StageWeather.Fog)]
    [InlineData(7, "Night storm", "#0f1b3d", "#060f1f", StageWeather.RainAndLightning)]
    [InlineData(8, "Arctic ice", "#b3e5fc", "#0d3b59", StageWeather.Snow)]
    [InlineData(9, "Volcanic fortress", "#3b1f1f", "#1a0d0d", StageWeather.AshAndEmbers)]
    public void Stage_palettes_carry_the_art_direction_colours(int stage, string name, string skyTop, string seaDepth, StageWeather weather)
    {
        StagePalette p = StagePalette.ForStage(stage);
        Assert.Equal(stage, p.Stage);
        Assert.Equal(name, p.Name);
        Assert.Equal(Color.Hex(skyTop), p.SkyTop);
        Assert.Equal(Color.Hex(seaDepth), p.SeaDepth);
        Assert.Equal(weather, p.Weather);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(0, 9)]
    [InlineData(18, 9)]
    public void Stage_numbers_past_nine_wrap_round(int stage, int expected)
    {
        // The cases describe a cycle of nine that starts at 1: 10 is one past the end and gives 1,
        // 0 is one before the start and gives 9, and 18 is two full rounds and gives 9.
        Assert.Equal(expected, StagePalette.ForStage(stage).Stage);
        Assert.Equal(9, StagePalette.All.Count);
    }

    [Theory]
    [InlineData(GameFonts.DisplayFileName)]
    [InlineData(GameFonts.TextFileName)]
    [InlineData(GameFonts.TextBoldFileName)]
    public void Fonts_are_copied_beside_the_program_as_truetype_with_their_licence(string file)
    {
        string path = Path.Combine(GameFonts.Folder, file);
        // Asserted before the read so that a missing file is reported with its full path.
        Assert.True(File.Exists(path), $"{path} is missing");
        byte[] bytes = File.ReadAllBytes(path);
        // TrueType outlines (version 1.0), which every TrueType reader loads; "OTTO" would be PostScript outlines.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
        // The licence is picked by file name prefix, with the Lato one as the fallback, so a font
        // from another family needs its own case here.
        string licence = file.StartsWith("Bebas", StringComparison.Ordinal) ? "BebasNeue-LICENSE.txt" : "Lato-LICENSE.txt";
        Assert.Contains("open font license", File.ReadAllText(Path.Combine(GameFonts.Folder, licence)), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Glyph_outlines_give_digits_that_fill_their_cap_height()
    {
        GlyphOutlines font = GlyphOutlines.Load(GameFonts.DisplayFont);
        VectorPath eight = font.CenteredText("8", 50, 50, 40);
        Rect b = eight.Bounds();
        // The text was asked for at height 40 around (50, 50), so the 8 should span roughly y 30
        // to 70. The upper limit leaves room for round shapes that overshoot the cap height.
        Assert.InRange(b.Height, 39f, 41.5f);
        Assert.InRange(b.Center.Y, 49f, 51f);
        Assert.InRange(b.Center.X, 48f, 52f);
        // The two counters of the 8 are holes.
        PixelImage img = Rasterizer.Render(new VectorPicture(100, 100).Fill(eight, Color.White), 1f);
        Assert.Equal(0, img.GetPixel(50, 40).A8);
        // Between the two counters lies the crossing stroke. An alpha above 200 is accepted as
        // solid, so an antialiased 230 passes, while 180 is compared as it is and shows up in the
        // failure.
        Assert.Equal(255, img.GetPixel(50, 50).A8 > 200 ? 255 : img.GetPixel(50, 50).A8);
        Assert.True(font.Width("10", 40) > font.Width("1", 40));
    }

    [Fact]
    public void Damaged_font_file_gives_a_clear_error()
    {
        // These bytes begin with the OTTO tag and stop right after it, so the reader must turn
        // them down with InvalidDataException and not an index error.
        Assert.Throws<InvalidDataException>(() => new GlyphOutlines(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0 }));
        byte[] font = File.ReadAllBytes(GameFonts.DisplayFont);
        // The version tag is intact here, but 64 bytes hold only the 12-byte header and three
        // 16-byte table records, so the font's tables are cut away.
        Assert.Throws<InvalidDataException>(() => new GlyphOutlines(font[..64]));
    }
}
