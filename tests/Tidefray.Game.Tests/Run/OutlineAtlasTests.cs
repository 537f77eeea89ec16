using Tidefray.Engine.Raylib;

namespace Tidefray.Game.Tests.Run;

/// <summary>
/// The window draws a text's outline in one pass from an outline atlas: its cover must be what the eight offset
/// copies of the glyph leave, and the outlines the game's text styles use must fit the glyphs' padding.
/// </summary>
public sealed class OutlineAtlasTests
{
    // A 9×9 gray-and-alpha atlas with one fully covered texel in the middle.
    private static byte[] Dot()
    {
        var atlas = new byte[9 * 9 * 2];
        atlas[2 * (4 * 9 + 4)] = 255;
        atlas[2 * (4 * 9 + 4) + 1] = 255;
        return atlas;
    }

    private static byte[] Cover(byte[] atlas, float radius)
    {
        var texels = new byte[atlas.Length];
        FontAtlases.OutlineInto(atlas, 9, 9, radius, texels);
        var cover = new byte[9 * 9];
        for (int i = 0; i < cover.Length; i++)
        {
            Assert.Equal(255, texels[2 * i]);
            cover[i] = texels[2 * i + 1];
        }
        return cover;
    }

    [Fact]
    public void TheOutlineOfADotIsItsEightCopiesAndNothingElse()
    {
        var cover = Cover(Dot(), 2f);
        var copies = new HashSet<int>();
        foreach (var (dx, dy) in new[] { (-2, -2), (0, -2), (2, -2), (-2, 0), (2, 0), (-2, 2), (0, 2), (2, 2) })
            copies.Add((4 + dy) * 9 + 4 + dx);
        for (int i = 0; i < cover.Length; i++) Assert.Equal(copies.Contains(i) ? 255 : 0, cover[i]);
    }

    [Fact]
    public void BetweenTexelsTheCopiesAreFilteredAndBlendedOverEachOther()
    {
        // At 0.75 texels the copies overlap round the dot. The texel right of it gets three quarters of the right
        // copy and three sixteenths of each of the two right-diagonal ones, each blended over the others.
        var cover = Cover(Dot(), 0.75f);
        float right = 1f - (1f - 0.75f) * (1f - 0.1875f) * (1f - 0.1875f);
        Assert.Equal((int)MathF.Round(right * 255f), cover[4 * 9 + 5]);
        Assert.Equal(cover[4 * 9 + 5], cover[4 * 9 + 3]);   // the same on every side
        Assert.Equal(cover[4 * 9 + 5], cover[3 * 9 + 4]);
        Assert.Equal(0, cover[4 * 9 + 7]);                  // out of reach
    }

    [Theory]
    [InlineData(20)]
    [InlineData(40)]
    [InlineData(80)]
    [InlineData(144)]
    public void TheGamesOutlinesFitTheGlyphsPadding(int atlasSize)
    {
        // Titles and labels are outlined at 6% of their size; a text drawn from an atlas is at most its size.
        Assert.True(0.06f * atlasSize <= FontAtlases.GlyphPadding(atlasSize) - 1);
    }
}
