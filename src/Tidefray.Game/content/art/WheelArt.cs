/*
 * Paints the wheel's parts as vector pictures and registers them under string keys. Disc and
 * Pointer serve twice: as sprites of their own and inside Button, which shrinks both onto its
 * plate, so a change to either shows there too. Coordinates grow downwards, so -90 degrees is
 * straight up and growing angles run clockwise.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The lucky wheel: a 12-sector disc (sector i centred at i × 30° clockwise from straight up when the disc is
/// not turned; the prize labels and icons are laid over it by the screen), its pointer and its hub.
/// </summary>
public static class WheelArt
{
    /// <summary>
    /// The drawing uses fixed steps of 30 degrees and halves of 15, which fit only 12 sectors.
    /// </summary>
    public const int Sectors = 12;
    public const float DiscSize = 560f;

    /// <summary>
    /// Six colours go round twice, so opposite sectors match and neighbours differ, even where
    /// sector 11 meets sector 0.
    /// </summary>
    private static readonly Color[] SectorColours =
    {
        Color.Hex("#ef4444"), Color.Hex("#ffc928"), Color.Hex("#3b8ff0"), Color.Hex("#4cc955"),
        Color.Hex("#9b5cf0"), Color.Hex("#ff9a1f"),
    };

    public static void Register(SpriteRegistry r)
    {
        r.Register("wheel/disc", Disc());
        r.Register("wheel/pointer", Pointer(), pivot: new Vector2(0.5f, 0.2f));
        r.Register("wheel/hub", Hub());
        r.Register("wheel/button", Button());
    }

    public static VectorPicture Disc()
    {
        const float c = DiscSize / 2f, rim = 268f, face = 240f;
        var p = new VectorPicture(DiscSize, DiscSize);
        p.Fill(VectorPath.Circle(c, c + 8, rim), C.Ink, 0.3f);
        p.Disc(c, c, rim, Body(Color.Hex("#7a2f9a"), c - rim, c + rim, 0.25f), Outline);
        for (int i = 0; i < Sectors; i++)
        {
            // Backs up half a sector from the centre line: sector 0 covers -105 to -75, sector 3
            // covers -15 to 15.
            float start = -90f + i * 30f - 15f;
            Color col = SectorColours[i % SectorColours.Length];
            VectorPath sector = VectorPath.Sector(c, c, face, start, 30f);
            p.Fill(sector, Paint.Radial(new Vector2(c, c), face, ArtColors.Lighten(col, 0.25f), col));
            p.Stroke(sector, ArtColors.Darken(col, 0.35f), 3f);
        }
        // Dividers, the rim's bulbs and a soft shine over the top half.
        for (int i = 0; i < Sectors; i++)
        {
            float a = (-90f + i * 30f - 15f) * MathF.PI / 180f;
            p.Line(c, c, c + face * MathF.Cos(a), c + face * MathF.Sin(a), 6f, C.White);
            float b = (-90f + i * 30f) * MathF.PI / 180f;
            for (int k = 0; k < 2; k++)
            {
                float bb = b + (k == 0 ? 0f : 15f * MathF.PI / 180f);
                float bx = c + 254 * MathF.Cos(bb), by = c + 254 * MathF.Sin(bb);
                // k = 0 is the bulb at the sector's centre, k = 1 the one on the next divider. Lit
                // bulbs come in pairs: sector 0 gives lit, dark; sector 1 dark, lit; sector 2 lit,
                // dark.
                bool lit = (i + k) % 2 == 0;
                p.Fill(VectorPath.Circle(bx, by, 9), lit ? Paint.Radial(new Vector2(bx - 2, by - 2), 10, C.White, C.Gold) : Paint.Solid(Color.Hex("#ffe9a8")));
                p.Stroke(VectorPath.Circle(bx, by, 9), C.Ink, 2f);
            }
        }
        p.StrokeCircle(c, c, face, 6f, C.Ink);
        // The shine's ellipse starts at y = 30, above the face's edge at 40, so the clip keeps it
        // off the rim.
        p.PushClip(VectorPath.Circle(c, c, face));
        p.FillEllipse(c, c - 120, 230, 130, C.White, 0.12f);
        p.PopClip();
        return p;
    }

    public static VectorPicture Pointer()
    {
        var p = new VectorPicture(90, 120);
        var arrow = new VectorPath().MoveTo(45, 114).LineTo(14, 44).QuadTo(10, 8, 45, 8).QuadTo(80, 8, 76, 44).Close();
        p.SoftShadow(arrow, new Vector2(0, 5), 4f, 0.3f);
        p.Shape(arrow, Body(C.Red, 8, 114, 0.25f), Outline);
        p.TopHighlight(arrow, new Rect(12, 8, 66, 100), 0.35f, 0.3f, 4f);
        p.Disc(45, 36, 13, Body(C.Gold, 23, 49), 3.5f);
        return p;
    }

    /// <summary>The start screen's wheel button: a round sea-blue plate holding a small wheel under its pointer.</summary>
    public static VectorPicture Button()
    {
        const float size = 96f, c = size / 2f;
        var p = new VectorPicture(size, size);
        p.Fill(VectorPath.Circle(c, c + 4, 44), C.Ink, 0.35f);
        p.Disc(c, c, 44, Body(Color.Hex("#245173"), 4, 88, 0.2f), Outline);
        // Scales first, then moves: the disc becomes 68 wide, centred at 34 + 14 = 48 across and
        // 34 + 18 = 52 down, where the gold cap goes later.
        p.Push(Affine2.Scaling(68f / DiscSize) * Affine2.Translation(c - 34f, c - 30f));
        p.Draw(Disc());
        p.Pop();
        // The arrow's axis scales to 0.26 × 45 = 11.7, so this shift puts it on the plate's centre
        // line.
        p.Push(Affine2.Scaling(0.26f) * Affine2.Translation(c - 11.7f, 4f));
        p.Draw(Pointer());
        p.Pop();
        p.Disc(c, c + 4, 8, Body(C.Gold, c - 4, c + 12), 2.5f);
        return p;
    }

    public static VectorPicture Hub()
    {
        var p = new VectorPicture(140, 140);
        p.Fill(VectorPath.Circle(70, 76, 60), C.Ink, 0.3f);
        p.Disc(70, 70, 60, Body(C.Gold, 10, 130, 0.3f), Outline);
        // The shading limits are the disc's top and bottom, 70 - 48 = 22 and 70 + 48 = 118, and
        // must follow its radius.
        p.Disc(70, 70, 48, Body(C.Red, 22, 118, 0.25f), 3.5f);
        p.TopHighlight(VectorPath.Circle(70, 70, 48), new Rect(22, 22, 96, 96), 0.45f, 0.3f, 4f);
        p.Label("SPIN", 70, 71, 26, C.White, 3f, 0.04f);
        return p;
    }
}
