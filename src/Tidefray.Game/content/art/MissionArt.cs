/*
 * Draws the round mission icons and the ribboned level medals as vector pictures. Register asks
 * Icon for an open and a done picture of each code, then Badge for a large and a small medal of
 * each level. Icon paints a common disc and lets the glyph method chosen by Kind draw on top,
 * while Badge takes its colours from Tier. Later shapes cover earlier ones, so the order of the
 * drawing calls matters. Each push is matched by a pop before a method returns, because callers go
 * on drawing in their own coordinates.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// Mission icons by type code (open and done: done carries a green tick) and the mission-level medals
/// (large and small) for levels 1 to 30.
/// </summary>
public static class MissionArt
{
    /// <summary>
    /// Last code registered. A code in the range without an arm in Kind, such as 3, gets the
    /// question mark on the empty-coloured disc.
    /// </summary>
    public const int MaxCode = 23;
    /// <summary>
    /// Fills the five metals of Tier with six levels each; higher levels would stay in the last
    /// metal.
    /// </summary>
    public const int MaxLevel = 30;

    public static void Register(SpriteRegistry r)
    {
        for (int code = 1; code <= MaxCode; code++)
        {
            r.Register($"mission/open/{code}", Icon(code, false));
            r.Register($"mission/done/{code}", Icon(code, true));
        }
        // Both sizes come from the same 160-wide design, which Badge scales by width.
        for (int level = 1; level <= MaxLevel; level++) r.Register($"badge/large/{level}", Badge(level, 160f, 184f, 4f));
        for (int level = 1; level <= MaxLevel; level++) r.Register($"badge/small/{level}", Badge(level, 64f, 74f, 2.5f));
    }

    // Per code: (disc colour, glyph).
    private static (Color Disc, Action<VectorPicture> Glyph) Kind(int code) => code switch
    {
        1 => (C.Blue, p => Flag(p, "2")),
        11 => (C.Blue, p => Flag(p, "3")),
        12 => (C.Blue, p => Flag(p, "4")),
        2 => (C.Red, Skull),
        10 => (Color.Hex("#c2362f"), Crosshair),
        4 => (C.Teal, p => CoinGlyph(p, 1)),
        5 => (C.Teal, p => CoinGlyph(p, 3)),
        6 => (C.Green, p => WaveArrow(p, true)),
        7 => (Color.Hex("#2a6fd6"), p => WaveArrow(p, false)),
        8 => (C.Purple, Trophy),
        9 => (C.Purple, p => Upgrade(p, 0, 1)),
        13 => (C.Purple, p => Upgrade(p, 0, 2)),
        14 => (C.Purple, p => Upgrade(p, 0, 5)),
        15 => (C.Orange, p => Upgrade(p, 2, 1)),
        16 => (C.Orange, p => Upgrade(p, 2, 3)),
        17 => (C.Orange, p => Upgrade(p, 2, 5)),
        18 => (Color.Hex("#e8543a"), p => Upgrade(p, 4, 1)),
        19 => (Color.Hex("#e8543a"), p => Upgrade(p, 4, 2)),
        20 => (Color.Hex("#e8543a"), p => Upgrade(p, 4, 5)),
        21 => (Color.Hex("#8a5a2b"), p => Upgrade(p, 3, 3)),
        22 => (Color.Hex("#8a5a2b"), p => Upgrade(p, 3, 5)),
        23 => (Color.Hex("#3f6e2a"), p => Upgrade(p, 1, 5)),
        _ => (C.Empty, Unknown),
    };

    public static VectorPicture Icon(int code, bool done)
    {
        var p = new VectorPicture(64, 64);
        var (disc, glyph) = Kind(code);
        // A faint disc, lower and slightly larger than the main one, drawn first so that it shows
        // below as a shadow.
        p.Fill(VectorPath.Circle(32, 34, 28), C.Ink, 0.3f);
        VectorPath d = VectorPath.Circle(32, 31, 27);
        p.Fill(d, Body(disc, 4, 58, 0.22f));
        p.TopHighlight(d, new Rect(5, 4, 54, 54), 0.42f, 0.25f, 4f);
        p.Stroke(d, C.Ink, ThinOutline);
        glyph(p);
        // Drawn last so that the tick covers the glyph where they meet at the lower right.
        if (done) p.Tick(50, 50, 12);
        return p;
    }

    private static void WhiteShape(VectorPicture p, VectorPath path, float ink = 3f)
    {
        // A stroke is centred on its path and the fill hides the inner half, so the width is
        // doubled: ink = 3 strokes 6 and leaves 3 visible outside.
        p.Stroke(path, C.Ink, ink * 2f);
        p.Fill(path, C.White);
    }

    private static void Flag(VectorPicture p, string n)
    {
        // Pole as a wide ink line under a narrow white one, which leaves 2 units of ink on either
        // side.
        p.Line(20, 14, 20, 50, 7f, C.Ink);
        p.Line(20, 14, 20, 50, 3f, C.White);
        var cloth = new VectorPath().MoveTo(21, 15).CubicTo(32, 10, 38, 20, 48, 15).LineTo(48, 36).CubicTo(38, 41, 32, 31, 21, 36).Close();
        p.Stroke(cloth, C.Ink, 5f);
        p.Fill(cloth, Body(C.Red, 12, 38));
        p.Label(n, 35, 25.5f, 12, C.White, 1.5f);
    }

    private static void Skull(VectorPicture p)
    {
        // Head and jaw share one path; filling after the stroke hides the outline where the two
        // shapes overlap.
        var skull = new VectorPath().Append(VectorPath.Circle(32, 28, 15)).Append(VectorPath.RoundedRectangle(23, 32, 18, 14, 4));
        p.Stroke(skull, C.Ink, 6f);
        p.Fill(skull, C.White);
        p.FillEllipse(26, 29, 4.5f, 5, C.Ink);
        p.FillEllipse(38, 29, 4.5f, 5, C.Ink);
        p.FillPolygon(C.Ink, V(32, 34), V(29.5f, 38.5f), V(34.5f, 38.5f));
        p.Line(28, 41, 28, 45, 2f, C.Ink);
        p.Line(32, 41, 32, 45, 2f, C.Ink);
        p.Line(36, 41, 36, 45, 2f, C.Ink);
    }

    private static void Crosshair(VectorPicture p)
    {
        p.StrokeCircle(32, 31, 14, 9f, C.Ink);
        p.StrokeCircle(32, 31, 14, 4f, C.White);
        // Each arm crosses the ring of radius 14: the top one runs from y = 10 to 21 and meets it
        // at 17. Its ink is drawn after the ring's white and so cuts the ring there.
        foreach (var (a, b) in new[] { (V(32, 10), V(32, 21)), (V(32, 41), V(32, 52)), (V(11, 31), V(22, 31)), (V(42, 31), V(53, 31)) })
        {
            p.Line(a, b, 8f, C.Ink);
            p.Line(a, b, 3.5f, C.White);
        }
        p.Disc(32, 31, 4, C.White, 2.5f);
    }

    private static void CoinGlyph(VectorPicture p, int count)
    {
        // 1 draws a single coin; any other count draws the stack of three.
        if (count == 1)
        {
            // Shrinks the 64-unit coin to 36 units, spanning (14, 13) to (50, 49), which centres
            // it on the disc at (32, 31).
            p.PushTranslate(14, 13).PushScale(36f / 64f, 36f / 64f);
            p.Draw(UiIcons.Coin(64));
            p.Pop().Pop();
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            // Works from the bottom up with y = 42, 34 and 26, so that each coin covers part of
            // the one below.
            float y = 42 - i * 8;
            p.Disc(32, y, 13, Body(C.Gold, y - 6, y + 6), 2.5f);
            // Squashes around the coin's own centre, so the top face becomes a flat ellipse
            // without moving from y.
            p.PushScale(1f, 0.45f, 32, y);
            p.Disc(32, y, 13, C.GoldLight, 0f);
            p.Pop();
        }
        // Inks the rim of the top coin only; 26 is the last y of the loop and must change with it.
        p.PushScale(1f, 0.45f, 32, 26).Stroke(VectorPath.Circle(32, 26, 13), C.Ink, 3f).Pop();
        p.Fill(VectorPath.Star(32, 26.5f, 5, 2.3f), C.GoldDark);
    }

    private static void WaveArrow(VectorPicture p, bool up)
    {
        var wave = new VectorPath().MoveTo(12, 44).QuadTo(17, 39, 22, 44).QuadTo(27, 49, 32, 44).QuadTo(37, 39, 42, 44).QuadTo(47, 49, 52, 44);
        p.Stroke(wave, C.Ink, 8f);
        p.Stroke(wave, Color.Hex("#bdf4ff"), 3.5f);
        p.PushTranslate(0, up ? 0 : 6);
        // The half turn points the arrow down and the shift lowers it into the wave: the tip goes
        // from y = 10 to 42, then to 48, past the wave's middle at 44.
        if (!up) p.PushRotate(180, 32, 26);
        var arrow = VectorPath.Polygon(32, 10, 45, 24, 37, 24, 37, 36, 27, 36, 27, 24, 19, 24);
        WhiteShape(p, arrow, 2.5f);
        // Widens the white by 1 unit, which leaves 1.5 of the 2.5 units of ink.
        p.Stroke(arrow, C.White, 2f);
        if (!up) p.Pop();
        p.Pop();
    }

    private static void Trophy(VectorPicture p)
    {
        var cup = new VectorPath().MoveTo(20, 14).LineTo(44, 14).LineTo(43, 26).QuadTo(41, 36, 32, 37).QuadTo(23, 36, 21, 26).Close();
        // Handles come before the cup, so the cup is painted over the places where they join. Both
        // ink strokes precede the gold ones.
        p.Stroke(new VectorPath().ArcTo(V(20, 22), 6, 6, 90, 180), C.Ink, 7f);
        p.Stroke(new VectorPath().ArcTo(V(44, 22), 6, 6, -90, 180), C.Ink, 7f);
        p.Stroke(new VectorPath().ArcTo(V(20, 22), 6, 6, 90, 180), C.Gold, 3f);
        p.Stroke(new VectorPath().ArcTo(V(44, 22), 6, 6, -90, 180), C.Gold, 3f);
        p.Shape(cup, Body(C.Gold, 14, 37, 0.25f), 2.5f);
        p.RoundedBox(28, 36, 8, 8, 1, C.GoldDark, 2.5f);
        p.RoundedBox(22, 43, 20, 7, 2, Body(C.Gold, 43, 50), 2.5f);
        p.Fill(VectorPath.Star(32, 24, 5.5f, 2.5f), C.White);
    }

    /// <summary>
    /// gun picks the weapon picture and stars is the number printed on the star, which holds one
    /// star shape whatever the number.
    /// </summary>
    private static void Upgrade(VectorPicture p, int gun, int stars)
    {
        p.PushTranslate(7, 14).PushScale(0.2f, 0.2f);
        WeaponArt.Draw(p, gun, 11f);
        p.Pop().Pop();
        VectorPath star = VectorPath.Star(44, 42, 13, 6);
        p.Stroke(star, C.Ink, 5f);
        p.Fill(star, Body(C.Gold, 30, 55));
        p.Label(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, 43.5f, 9, C.White, 1.3f);
    }

    private static void Unknown(VectorPicture p)
    {
        p.Label("?", 32, 31, 28, C.White, 2.5f);
    }

    // ---- Mission-level medals ----

    private static (Color Metal, Color Ribbon, Color Ribbon2) Tier(int level) => ((level - 1) / 6) switch
    {
        0 => (Color.Hex("#d98b4a"), Color.Hex("#3b8ff0"), Color.Hex("#2a6fd6")),   // bronze
        1 => (Color.Hex("#c9d3dd"), Color.Hex("#ef4444"), Color.Hex("#b91c1c")),   // silver
        2 => (Color.Hex("#ffc928"), Color.Hex("#4cc955"), Color.Hex("#23923a")),   // gold
        3 => (Color.Hex("#ff5a7a"), Color.Hex("#9b5cf0"), Color.Hex("#6d3cc4")),   // ruby
        _ => (Color.Hex("#7fe8ff"), Color.Hex("#ff9a1f"), Color.Hex("#d8650a")),   // diamond
    };

    public static VectorPicture Badge(int level, float width, float height, float outline)
    {
        var p = new VectorPicture(width, height);
        float s = width / 160f;
        p.PushScale(s, s);
        // The outline is divided by the scale so that it ends up at the requested width. The small
        // medal has s = 0.4 and ol = 6.25, which is drawn as 2.5.
        float ol = outline / s;
        // Integer division groups the levels: 1 to 6 give tier 0, 7 to 12 tier 1, and 25 to 30
        // tier 4.
        var (metal, ribbon, ribbon2) = Tier(level);
        // Ribbon tails behind the medal.
        p.OutlinedPolygon(Body(ribbon2, 100, 180), ol, 44, 96, 72, 112, 60, 178, 46, 162, 28, 170);
        // Mirror image of the other tail about x = 80: 44 becomes 116 and 72 becomes 88. Change
        // both together.
        p.OutlinedPolygon(Body(ribbon, 100, 180), ol, 116, 96, 88, 112, 100, 178, 114, 162, 132, 170);
        p.Fill(VectorPath.Circle(80, 84, 66), C.Ink, 0.3f);
        // The two radii are close, so the 20-pointed star reads as a toothed medal edge.
        VectorPath rim = VectorPath.Star(80, 78, 68, 62, 20);
        p.Shape(rim, Body(metal, 10, 146, 0.2f), ol);
        VectorPath face = VectorPath.Circle(80, 78, 52);
        p.Fill(face, Body(ArtColors.Darken(metal, 0.08f), 26, 130, 0.3f));
        p.Stroke(face, ArtColors.Darken(metal, 0.35f), ol * 0.9f);
        p.TopHighlight(face, new Rect(28, 26, 104, 104), 0.45f, 0.3f, 4f);
        // Laurel dots round the face.
        for (int i = 0; i < 12; i++)
        {
            // The 15 degree offset puts the dots at 15, 45 and so on to 345, so that none sits
            // straight above, below or beside the number.
            float a = (i * 30f + 15f) * MathF.PI / 180f;
            p.FillCircle(80 + 44 * MathF.Cos(a), 78 + 44 * MathF.Sin(a), 2.6f, ArtColors.Lighten(metal, 0.5f), 0.9f);
        }
        string text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Label(text, 80, 80, 50, C.White, ol * 1.1f, 0.03f);
        p.Gloss(52, 44, 12, 6, 0.55f, -35f);
        p.Pop();
        return p;
    }
}
