/*
 * Write registers the game's pictures, bakes them at the given scale and prints how long drawing
 * and baking took. It then splits the sprites into sheets by group, and Compose lays each sheet
 * out from the images already baked, with Blit blending them onto the background. After that
 * MockScreen puts together one scene per stage from the vector pictures themselves, which are
 * rendered singly and again as cells of one combined picture. Everything is saved as PNG in the
 * given folder, which is created first.
 */
using System.Diagnostics;
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Fonts;

namespace Tidefray.Benchmarks;

/// <summary>Bakes every registered picture and lays them out, named, on one PNG per group, for looking at.</summary>
internal static class ContactSheet
{
    private const int SheetWidth = 1800;
    private const int Pad = 14;
    private const float LabelSize = 15f;

    public static int Write(string dir, float scale)
    {
        Directory.CreateDirectory(dir);
        var registry = new SpriteRegistry();
        var clock = Stopwatch.StartNew();
        GameArt.RegisterAll(registry);
        double drawMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Dictionary<Sprite, PixelImage> baked = Rasterizer.BakeAll(registry, scale);
        double bakeMs = clock.Elapsed.TotalMilliseconds;
        long pixels = baked.Values.Sum(i => (long)i.Width * i.Height);
        // These repeats throw their result away. The first bake also pays for one-time work such
        // as JIT compilation, so the later times show the cost of baking alone.
        for (int warm = 0; warm < 3; warm++)
        {
            clock.Restart();
            Rasterizer.BakeAll(registry, scale);
            Console.WriteLine($"warm bake {warm}: {clock.Elapsed.TotalMilliseconds:F1} ms");
        }
        // The query is lazy: the pictures are rendered one by one when the loop below starts to
        // read it, because the sort needs every time before it can give the first. That work
        // therefore falls outside bakeMs, which is already taken.
        var slowest = registry.Select(s => { var c = Stopwatch.StartNew(); Rasterizer.Render(s.Picture!, s.BakeScale(scale)); return (s.Name, c.Elapsed.TotalMilliseconds); })
            .OrderByDescending(t => t.Item2).Take(12);
        foreach (var (n, ms) in slowest) Console.WriteLine($"  {ms,7:F2} ms  {n}");
        Console.WriteLine($"{registry.Count} pictures drawn in {drawMs:F1} ms, baked at scale {scale} in {bakeMs:F1} ms ({pixels / 1e6:F2} Mpx)");

        var font = GlyphOutlines.Load(GameFonts.TextBoldFont);
        // Big groups are split by their second name part so that each sheet stays readable.
        var sheets = new List<(string Name, List<Sprite> Sprites)>();
        foreach (string g in registry.Groups())
        {
            var sprites = registry.InGroup(g).ToList();
            // A group of 48 stays on one sheet; with 49 it becomes one sheet per second name part.
            if (sprites.Count > 48)
            {
                foreach (var sub in sprites.GroupBy(s => SecondPart(s.Name)))
                    sheets.Add(($"{g}-{sub.Key}", sub.ToList()));
            }
            else sheets.Add((g, sprites));
        }
        foreach (var (name, sprites) in sheets)
        {
            // A slash left in the name would be read as a subfolder, so it becomes a dash.
            string path = Path.Combine(dir, $"sheet-{name.Replace('/', '-')}.png");
            Compose(sprites, baked, font).SavePng(path);
            Console.WriteLine(path);
        }
        // One mock screen per stage: sky, sun, far silhouettes, sea, shore, transition piece, a few figures.
        var grid = new VectorPicture(1280 * 3, 720 * 3);
        foreach (StagePalette pal in StagePalette.All)
        {
            VectorPicture screen = MockScreen(registry, pal);
            string path = Path.Combine(dir, $"scene-{pal.Stage}.png");
            Rasterizer.Render(screen, scale).SavePng(path);
            // Stages count from 1 and fill three columns row by row: stage 5 gives 4 % 3 = 1 and 4
            // / 3 = 1, so it lands at (1280, 720), the middle cell. A tenth stage would fall below
            // the grid's three rows.
            grid.PushTranslate((pal.Stage - 1) % 3 * 1280, (pal.Stage - 1) / 3 * 720).Draw(screen).Pop();
        }
        Rasterizer.Render(grid, scale * 0.5f).SavePng(Path.Combine(dir, "scenes.png"));
        return 0;
    }

    /// <summary>
    /// Pieces are drawn back to front, so the order of the calls decides what covers what. Each
    /// push needs its own Pop, or its transform would carry over to the pieces after it.
    /// </summary>
    private static VectorPicture MockScreen(SpriteRegistry reg, StagePalette pal)
    {
        VectorPicture Pic(string name) => reg.Get(name).Picture!;
        string n = $"stage/{pal.Stage}";
        var screen = new VectorPicture(1280, 720);
        VectorPicture sky = Pic($"{n}/sky");
        // The sky is stretched on each axis by itself, so it fills 1280x720 whatever its own size.
        screen.PushScale(1280f / sky.Width, 720f / sky.Height).Draw(sky).Pop();
        screen.PushTranslate(900, 60).Draw(Pic($"{n}/sun")).Pop();
        screen.PushTranslate(120, 80).Draw(Pic(pal.Stage == 7 ? "stage/storm-cloud/0" : "stage/cloud/0")).Pop();
        screen.PushTranslate(620, 40).PushScale(0.7f, 0.7f).Draw(Pic(pal.Stage == 7 ? "stage/storm-cloud/1" : "stage/cloud/1")).Pop().Pop();
        VectorPicture far = Pic($"{n}/far");
        // The silhouettes' bottom edge sits at y 470, ten units below the top of the sea at 460.
        // The sea is drawn later and overlaps it, so no gap shows between them.
        screen.PushTranslate(0, 470 - far.Height).Draw(far).Pop();
        screen.PushTranslate(620, 300).PushScale(0.7f, 0.7f).Draw(Pic($"{n}/transition")).Pop().Pop();
        screen.PushTranslate(640, 400).Draw(Pic($"{n}/shore")).Pop();
        screen.PushTranslate(1000, 268).Draw(Pic("figure/enemy/0-red-headband/1")).Pop();
        screen.PushTranslate(820, 268).Draw(Pic("figure/enemy/1-army-helmet/2")).Pop();
        VectorPicture sea = Pic($"{n}/sea");
        // Tiles are laid until the right edge is passed. The sea picture must have a width above
        // zero, or x would never advance.
        for (float x = 0; x < 1280; x += sea.Width) screen.PushTranslate(x, 460).Draw(sea).Pop();
        screen.PushTranslate(150, 430).Draw(Pic("run/player-boat/1-runabout")).Pop();
        screen.PushTranslate(180, 338).Draw(Pic("figure/player/stand")).Pop();
        screen.PushTranslate(400, 120).Draw(Pic("enemy/bomber")).Pop();
        // This shift stays in force for the whole row of hearts: the fourth is drawn at 40 + 3 *
        // 50 = 190, and the Pop after the loop ends it.
        screen.PushTranslate(40, 20);
        for (int i = 0; i < 4; i++) screen.PushTranslate(i * 50, 0).Draw(Pic(i < 3 ? "ui/heart-lit" : "ui/heart-empty")).Pop();
        screen.Pop();
        screen.PushTranslate(1190, 14).Draw(Pic("ui/pause")).Pop();
        return screen;
    }

    /// <summary>
    /// "figure/enemy/0-red-headband/1" gives "enemy", while a name of only two parts, such as
    /// "enemy/bomber", gives "all".
    /// </summary>
    private static string SecondPart(string name)
    {
        string[] parts = name.Split('/');
        return parts.Length > 2 ? parts[1] : "all";
    }

    /// <summary>
    /// Works in two passes, because the sheet's size is known only once every cell has its place:
    /// the first renders the labels and assigns positions, the second draws. The list must hold at
    /// least one sprite, since Max throws on an empty sequence.
    /// </summary>
    private static PixelImage Compose(List<Sprite> sprites, Dictionary<Sprite, PixelImage> baked, GlyphOutlines font)
    {
        // Flow layout: cells left to right, rows as tall as their tallest cell.
        var places = new List<(int X, int Y, PixelImage Img, PixelImage Label)>();
        int x = Pad, y = Pad, rowH = 0;
        foreach (Sprite s in sprites)
        {
            PixelImage img = baked[s];
            // Drops the first name part. Without a slash IndexOf gives -1, so the slice starts at
            // 0 and keeps the whole name.
            string label = s.Name[(s.Name.IndexOf('/') + 1)..];
            float lw = font.Width(label, LabelSize);
            var labelPic = new VectorPicture(MathF.Max(8, lw + 4), LabelSize * 1.4f);
            labelPic.Fill(font.TextPath(label, 2, LabelSize * 1.05f, LabelSize), Color.Hex("#1d1d27"));
            PixelImage labelImg = Rasterizer.Render(labelPic, 1f);
            int cw = Math.Max(img.Width, labelImg.Width);
            int ch = img.Height + labelImg.Height + 4;
            // The test on x keeps a cell wider than the sheet from wrapping when it already stands
            // first in its row, which would only leave an empty row above it.
            if (x + cw + Pad > SheetWidth && x > Pad) { x = Pad; y += rowH + Pad; rowH = 0; }
            places.Add((x, y, img, labelImg));
            x += cw + Pad;
            rowH = Math.Max(rowH, ch);
        }
        int height = y + rowH + Pad;
        // The width follows the rightmost cell, held between 200 and SheetWidth; what reaches
        // beyond it is cut off by Blit.
        int width = Math.Min(SheetWidth, Math.Max(200, places.Max(p => p.X + Math.Max(p.Img.Width, p.Label.Width)) + Pad));
        var sheet = new PixelImage(width, height);
        // A soft checkerboard shows transparency.
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                bool dark = ((px / 16) + (py / 16)) % 2 == 0;
                byte v = dark ? (byte)214 : (byte)232;
                int k = (py * width + px) * 4;
                sheet.Pixels[k] = v; sheet.Pixels[k + 1] = (byte)(v + 6 > 255 ? 255 : v + 6); sheet.Pixels[k + 2] = (byte)(v + 12 > 255 ? 255 : v + 12); sheet.Pixels[k + 3] = 255;
            }
        foreach (var (px, py, img, label) in places)
        {
            Blit(sheet, img, px, py);
            Blit(sheet, label, px, py + img.Height + 4);
        }
        return sheet;
    }

    /// <summary>
    /// Blends src over dst with its top left corner at (ox, oy) and skips pixels outside dst. The
    /// target's alpha is left alone, which suits a sheet already filled as opaque.
    /// </summary>
    private static void Blit(PixelImage dst, PixelImage src, int ox, int oy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int dy = oy + y;
            if (dy < 0 || dy >= dst.Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int dx = ox + x;
                if (dx < 0 || dx >= dst.Width) continue;
                int s = (y * src.Width + x) * 4, d = (dy * dst.Width + dx) * 4;
                float a = src.Pixels[s + 3] / 255f;
                if (a <= 0f) continue;
                // The 0.5 rounds to the nearest value instead of down. With alpha 51 (a = 0.2),
                // 200 over 100 gives 40 + 80 + 0.5, stored as 120.
                for (int c = 0; c < 3; c++)
                    dst.Pixels[d + c] = (byte)(src.Pixels[s + c] * a + dst.Pixels[d + c] * (1f - a) + 0.5f);
            }
        }
    }
}
