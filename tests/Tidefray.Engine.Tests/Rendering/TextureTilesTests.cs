using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

public class TextureTilesTests
{
    // An RGBA image whose alpha comes from a function of the texel.
    private static byte[] Image(int w, int h, Func<int, int, byte> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = 200; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = alpha(x, y);
            }
        return px;
    }

    public static TheoryData<string, int, int> Shapes => new()
    {
        { "band", 300, 200 },      // clear sky over solid land, a soft edge between
        { "blobs", 257, 161 },     // sides that are not whole tiles
        { "speckle", 200, 200 },   // lone visible texels on the first and last rows and columns of tiles
        { "frame", 192, 128 },     // solid border round a clear middle
    };

    private static Func<int, int, byte> AlphaOf(string shape) => shape switch
    {
        "band" => (x, y) => y < 90 ? (byte)0 : y < 100 ? (byte)((y - 90) * 25) : (byte)255,
        "blobs" => (x, y) => (x - 80) * (x - 80) + (y - 60) * (y - 60) < 1600 ? (byte)255 : (x - 200) * (x - 200) + (y - 120) * (y - 120) < 900 ? (byte)128 : (byte)0,
        "speckle" => (x, y) => (x, y) is (32, 100) or (150, 31) or (100, 160) or (63, 63) ? (byte)255 : (byte)0,
        _ => (x, y) => x < 40 || y < 40 || x >= 152 || y >= 88 ? (byte)255 : (byte)0,
    };

    private static bool In(TextureTiles.Run r, int w, int h, int x, int y) =>
        x >= r.U0 * w - 1e-3f && x + 1 <= r.U1 * w + 1e-3f && y >= r.V0 * h - 1e-3f && y + 1 <= r.V1 * h + 1e-3f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RunsLeaveOutOnlyWhatNoFilteredSampleCanSeeAndSolidRunsAreSolidToTheirBorders(string shape, int w, int h)
    {
        var alpha = AlphaOf(shape);
        var px = Image(w, h, alpha);
        var tiles = TextureTiles.Of(px, w, h);
        Assert.NotNull(tiles);
        var runs = tiles!.Runs.ToArray();

        byte A(int x, int y) => alpha(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int covering = runs.Count(r => In(r, w, h, x, y));
                Assert.True(covering <= 1, $"texel {x},{y} is in {covering} runs");
                // A texel left out: every texel a bilinear sample over it reads is clear.
                if (covering == 0)
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                            Assert.True(A(x + dx, y + dy) == 0, $"{shape}: texel {x},{y} left out beside a visible one");
                // A texel in a solid run: every texel its samples read is opaque.
                if (covering == 1 && runs.First(r => In(r, w, h, x, y)).Solid)
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                            Assert.True(A(x + dx, y + dy) == 255, $"{shape}: texel {x},{y} in a solid run beside a see-through one");
            }
        // Solid runs come first, so a frame turns blending off and on once per picture.
        Assert.True(runs.SkipWhile(r => r.Solid).All(r => !r.Solid));
        Assert.InRange(tiles.DrawnFraction, tiles.SolidFraction, 1f);
    }

    [Fact]
    public void AClearSkyOverSolidLandIsAFewQuadsAndLeavesTheSkyOut()
    {
        var tiles = TextureTiles.Of(Image(1280, 400, AlphaOf("band")), 1280, 400)!;
        // The land's soft top edge, the solid land under it: one quad each, the clear rows above left out.
        Assert.Equal(2, tiles.Runs.Length);
        Assert.InRange(tiles.DrawnFraction, 0.8f, 0.9f);
        Assert.True(tiles.Runs[0].Solid);
    }

    [Theory]
    [InlineData(64, 64, 255)]   // too small to pay
    [InlineData(400, 300, 128)] // nothing clear, nothing solid
    public void PicturesThatWouldNotWinAreDrawnWhole(int w, int h, byte alpha) =>
        Assert.Null(TextureTiles.Of(Image(w, h, (_, _) => alpha), w, h));

    [Fact]
    public void APolygonCutToTheRunsKeepsItsAreaAndNeighbouringPartsMeet()
    {
        var tiles = TextureTiles.Of(Image(257, 161, AlphaOf("frame")), 257, 161)!;
        // A slanted convex cut across the picture (as a cover leaves it, or a radial fill).
        Vector2[] polygon = [new(0.05f, 0.1f), new(0.9f, 0.02f), new(0.97f, 0.8f), new(0.3f, 0.95f)];
        Span<Vector2> part = stackalloc Vector2[polygon.Length + 8];
        Span<Vector2> scratch = stackalloc Vector2[polygon.Length + 8];
        float cut = 0f, expected = 0f;
        var corners = new Dictionary<(float, float), int>();
        foreach (var run in tiles.Runs)
        {
            int n = TextureTiles.Clip(polygon, run, part, scratch);
            if (n == 0) continue;
            cut += Area(part[..n]);
            foreach (var p in part[..n])
            {
                Assert.InRange(p.X, run.U0, run.U1);
                Assert.InRange(p.Y, run.V0, run.V1);
                corners[(p.X, p.Y)] = corners.GetValueOrDefault((p.X, p.Y)) + 1;
            }
            expected += ClippedAreaByGrid(polygon, run);
        }
        Assert.Equal(expected, cut, 2);
        // Where the polygon's edge crosses from one run into the next, both parts have that very point.
        Assert.Contains(corners, kv => kv.Value >= 2);
    }

    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) / 2f;
    }

    // The polygon's area inside a run, by sampling a fine grid (independent of the clipping code).
    private static float ClippedAreaByGrid(Vector2[] polygon, TextureTiles.Run run)
    {
        const int n = 400;
        int inside = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = run.U0 + (i + 0.5f) / n * (run.U1 - run.U0), y = run.V0 + (j + 0.5f) / n * (run.V1 - run.V0);
                if (Inside(polygon, x, y)) inside++;
            }
        return inside / (float)(n * n) * (run.U1 - run.U0) * (run.V1 - run.V0);
    }

    private static bool Inside(Vector2[] p, float x, float y)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            if ((b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X) < 0f) return false;
        }
        return true;
    }
}
