/*
 * Draws the boats as vector pictures and registers each at three sizes: menu, shop and in the run.
 * Register calls Picture, which fits the design box to the requested size, and Draw picks the
 * routine for the boat index. Each routine paints back to front: wake, motor, filled hull, clipped
 * bands or plates, hull outline, then deck parts. Coordinates below Picture are design units, and
 * ol is the outline width in those units.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The player's five boats, bow to the right, drawn in a 320 × 160 design box with the water line at y = 128:
/// boat 0 a plain dinghy, boats 1 to 4 more and more armoured (steel plates, shields, a plated cabin).
/// </summary>
public static class BoatArt
{
    /// <summary>
    /// The position is the boat index that Draw switches on, and index and key together form the
    /// sprite name, such as "boat/menu/0-dinghy". Reordering the entries renames sprites without
    /// moving their drawings.
    /// </summary>
    public static readonly string[] Keys = { "dinghy", "runabout", "plated-speedboat", "armoured-patrol", "iron-gunboat" };

    public static void Register(SpriteRegistry r)
    {
        for (int i = 0; i < Keys.Length; i++) r.Register($"boat/menu/{i}-{Keys[i]}", Picture(i, 360, 180, 4f));
        for (int i = 0; i < Keys.Length; i++) r.Register($"boat/shop/{i}-{Keys[i]}", Picture(i, 256, 128, 3.5f));
        // In the run: 2.6 world units long (a gunman is 1.6 tall), placed by the middle of the keel at the water line.
        for (int i = 0; i < Keys.Length; i++)
            r.Register($"run/player-boat/{i}-{Keys[i]}", Picture(i, 260, 130, 4f), pivot: new Vector2(0.5f, 32f / 160f));
    }

    /// <summary>
    /// Scales the design box by the smaller of the two ratios and centres it, so nothing is cropped
    /// or stretched. At 256 × 128 the scale is 0.8 and both margins are 0. The outline is divided
    /// by the scale because the transform multiplies it back: 3.5 / 0.8 = 4.375 design units, which
    /// ends up 3.5 wide.
    /// </summary>
    public static VectorPicture Picture(int boat, float width, float height, float outline)
    {
        var p = new VectorPicture(width, height);
        float s = MathF.Min(width / 320f, height / 160f);
        p.PushTranslate((width - 320f * s) * 0.5f, (height - 160f * s) * 0.5f).PushScale(s, s);
        Draw(p, boat, outline / s);
        p.Pop().Pop();
        return p;
    }

    public static void Draw(VectorPicture p, int boat, float ol)
    {
        switch (boat)
        {
            case 0: Dinghy(p, ol); break;
            case 1: Runabout(p, ol); break;
            case 2: PlatedSpeedboat(p, ol); break;
            case 3: ArmouredPatrol(p, ol); break;
            // Any index outside 0 to 3 lands here, so an extra key without its own case would show
            // the gunboat.
            default: IronGunboat(p, ol); break;
        }
    }

    private static void Motor(VectorPicture p, float x, float y, float ol, Color cowl, float size = 1f)
    {
        // Moves (x, y) to the origin, scales, and moves back, so the motor grows around that
        // point. The outline scales too: size 1.1 makes it 10% thicker.
        p.Push(Affine2.Translation(-x, -y) * Affine2.Scaling(size) * Affine2.Translation(x, y));
        p.RoundedBox(x - 4, y + 18, 10, 40, 3, Body(C.SteelDark, y + 18, y + 58), ol);
        p.RoundedBox(x - 10, y + 54, 22, 8, 3, C.Gunmetal, ol);
        VectorPath head = VectorPath.RoundedRectangle(x - 16, y - 10, 34, 32, 9);
        p.Shape(head, Body(cowl, y - 10, y + 22, 0.3f), ol);
        p.TopHighlight(head, new Rect(x - 16, y - 10, 34, 32), 0.4f, 0.35f, 2f);
        p.Line(x - 10, y + 8, x + 12, y + 8, ol * 0.6f, ArtColors.Darken(cowl, 0.3f));
        p.Pop();
    }

    /// <summary>
    /// Traces the side view from the stern's deck corner along the deck, up to the bow tip, down to
    /// the keel and back. The tip lies beyond the given extents, at (x1 + 4, deckY - bowRise - 4);
    /// the dinghy's values put it at (266, 84). The flat keel runs from x1 - 60 back to x0 + 14.
    /// </summary>
    private static VectorPath Hull(float x0, float x1, float deckY, float keelY, float bowRise, float sternDrop)
    {
        return new VectorPath()
            .MoveTo(x0, deckY)
            .LineTo(x1 - 20, deckY)
            .QuadTo(x1, deckY - bowRise, x1 + 4, deckY - bowRise - 4)
            .QuadTo(x1 - 8, keelY - 6, x1 - 60, keelY)
            .LineTo(x0 + 14, keelY)
            .QuadTo(x0 + 2, keelY - sternDrop, x0, deckY)
            .Close();
    }

    /// <summary>
    /// Sits at fixed design coordinates around the stern, and has to come first so that motor and
    /// hull cover its inner part.
    /// </summary>
    private static void Wake(VectorPicture p)
    {
        p.FillEllipse(60, 132, 54, 7, C.White, 0.55f);
        p.FillEllipse(28, 134, 26, 5, C.White, 0.45f);
    }

    private static void Dinghy(VectorPicture p, float ol)
    {
        Wake(p);
        Motor(p, 62, 66, ol, C.Gunmetal);
        VectorPath hull = Hull(70, 262, 96, 134, 8, 4);
        // A lift of 0 makes both gradient ends equal, so the hull is flat white.
        p.Fill(hull, Body(C.White, 90, 134, 0.0f));
        // The bands are plain rectangles wider than the hull, and the clip trims them to its
        // curve. The outline waits until the clip is popped, otherwise its outer half would be cut
        // off.
        p.PushClip(hull);
        p.FillRect(60, 96, 220, 12, Body(C.Red, 96, 108));
        p.FillRect(60, 124, 220, 14, ArtColors.Darken(C.Red, 0.1f));
        p.PopClip();
        p.Stroke(hull, C.Ink, ol);
        p.Line(120, 100, 120, 122, ol * 0.5f, C.Ink, LineCap.Round);
        p.Line(200, 100, 200, 120, ol * 0.5f, C.Ink, LineCap.Round);
        // Oarlock and bench.
        p.RoundedBox(140, 86, 56, 10, 3, Body(C.Wood, 86, 96), ol);
    }

    private static void Runabout(VectorPicture p, float ol)
    {
        Wake(p);
        Motor(p, 54, 62, ol, C.Blue);
        VectorPath hull = Hull(62, 276, 92, 134, 12, 4);
        p.Fill(hull, Body(C.White, 88, 134, 0.0f));
        p.PushClip(hull);
        p.FillRect(50, 92, 240, 12, Body(C.Blue, 92, 104));
        p.FillRect(50, 124, 240, 14, C.BlueDark);
        p.PopClip();
        // Two steel patches riveted on the side.
        foreach (float x in new[] { 120f, 196f })
        {
            p.RoundedBox(x, 106, 40, 16, 3, Body(C.SteelLight, 106, 122), ol * 0.7f);
            p.FillCircle(x + 5, 110, 1.8f, C.SteelDark); p.FillCircle(x + 35, 110, 1.8f, C.SteelDark);
            p.FillCircle(x + 5, 118, 1.8f, C.SteelDark); p.FillCircle(x + 35, 118, 1.8f, C.SteelDark);
        }
        p.Stroke(hull, C.Ink, ol);
        // Windscreen.
        var screen = VectorPath.Polygon(178, 92, 198, 66, 222, 66, 226, 92);
        p.Fill(screen, Paint.Linear(V(198, 66), V(226, 92), Color.Hex("#c8f3ff"), Color.Hex("#6cc7e8")), 0.9f);
        p.Stroke(screen, C.Ink, ol);
        p.Line(204, 70, 196, 88, ol * 0.8f, C.White);
    }

    /// <summary>
    /// Splits x0..x1 into count equal plates, alternating two shades, with a seam on each left edge
    /// and rivets down both sides. The range may overrun the hull, since the clip trims it. For 50
    /// to 300 with 5 plates, each is 50 wide.
    /// </summary>
    private static void Plates(VectorPicture p, VectorPath hull, float x0, float x1, float y0, float y1, int count, Color steel, float ol)
    {
        p.PushClip(hull);
        float w = (x1 - x0) / count;
        for (int i = 0; i < count; i++)
        {
            float x = x0 + i * w;
            p.Fill(VectorPath.Rectangle(x, y0, w, y1 - y0), Body(i % 2 == 0 ? steel : ArtColors.Lighten(steel, 0.08f), y0, y1, 0.2f));
            p.Line(x, y0, x, y1, ol * 0.6f, ArtColors.Darken(steel, 0.45f), LineCap.Butt);
            // Rows start 6 below the top, 12 apart, and stop short of the last 3 units. A span of
            // 98 to 128 gets rows at 104 and 116; 128 fails the test against 125.
            for (float ry = y0 + 6; ry < y1 - 3; ry += 12)
            {
                p.FillCircle(x + 6, ry, 2.2f, ArtColors.Darken(steel, 0.4f));
                p.FillCircle(x + w - 6, ry, 2.2f, ArtColors.Darken(steel, 0.4f));
            }
        }
        p.PopClip();
    }

    private static void PlatedSpeedboat(VectorPicture p, float ol)
    {
        Wake(p);
        Motor(p, 50, 60, ol, C.Orange);
        VectorPath hull = Hull(58, 282, 90, 134, 14, 4);
        p.Fill(hull, Body(C.White, 86, 134, 0.0f));
        Plates(p, hull, 50, 300, 98, 128, 5, C.Steel, ol);
        p.PushClip(hull);
        // The stripe (90 to 98) and the lower band (128 to 138) meet the plates' 98 to 128
        // exactly, so moving one edge means moving its neighbour.
        p.FillRect(50, 90, 260, 8, Body(C.Orange, 90, 98));
        p.FillRect(50, 128, 260, 10, C.OrangeDark);
        p.PopClip();
        p.Stroke(hull, C.Ink, ol);
        var screen = VectorPath.Polygon(176, 90, 192, 62, 222, 62, 230, 90);
        p.Shape(screen, Body(C.Steel, 62, 90), ol);
        p.RoundedBox(196, 68, 22, 9, 3, Color.Hex("#9ee7ff"), ol * 0.7f);
    }

    private static void ArmouredPatrol(VectorPicture p, float ol)
    {
        Wake(p);
        Motor(p, 46, 56, ol, C.Gunmetal, 1.1f);
        VectorPath hull = Hull(54, 288, 86, 136, 16, 4);
        // The plates begin at deck height 86, but the bow rises to y = 66, so this fill is what
        // shows there.
        p.Fill(hull, C.Steel);
        Plates(p, hull, 46, 306, 86, 136, 6, Color.Hex("#7d8a99"), ol);
        p.PushClip(hull);
        p.FillRect(46, 126, 270, 14, Color.Hex("#b8322c"));
        p.PopClip();
        p.Stroke(hull, C.Ink, ol);
        // A raised shield along the deck, with firing slits.
        var shield = VectorPath.Polygon(110, 86, 114, 60, 250, 60, 266, 86);
        p.Shape(shield, Body(Color.Hex("#6d7a89"), 60, 86, 0.25f), ol);
        // The rectangle repeats the polygon's bounding box by hand (x 110 to 266, y 60 to 86) and
        // must follow any change to its points.
        p.TopHighlight(shield, new Rect(110, 60, 156, 26), 0.35f, 0.3f, 1f);
        foreach (float x in new[] { 140f, 180f, 220f }) p.FillRoundedRect(x, 68, 18, 5, 2.5f, C.Ink);
        for (float x = 122; x < 250; x += 20) p.FillCircle(x, 80, 2f, ArtColors.Darken(C.Steel, 0.45f));
    }

    private static void IronGunboat(VectorPicture p, float ol)
    {
        Wake(p);
        Motor(p, 40, 58, ol, Color.Hex("#2b2d38"), 1.05f);
        // Drawn after the first motor, so it overlaps that one as the nearer of the two.
        Motor(p, 62, 62, ol, Color.Hex("#2b2d38"), 0.9f);
        VectorPath hull = Hull(60, 284, 84, 138, 18, 4);
        p.Fill(hull, C.SteelDark);
        Plates(p, hull, 52, 304, 84, 138, 6, Color.Hex("#5a6472"), ol);
        p.PushClip(hull);
        p.FillRect(52, 84, 260, 7, Body(C.Gold, 84, 91));
        p.FillRect(52, 128, 260, 12, Color.Hex("#9c2a25"));
        p.PopClip();
        p.Stroke(hull, C.Ink, ol);
        // Ram on the bow.
        p.OutlinedPolygon(Body(C.SteelLight, 104, 126), ol, 270, 104, 306, 118, 268, 126);
        // Plated cabin with a visor.
        var cabin = new VectorPath().MoveTo(132, 84).LineTo(140, 44).LineTo(226, 44).LineTo(252, 84).Close();
        p.Shape(cabin, Body(Color.Hex("#5a6472"), 44, 84, 0.25f), ol);
        // These bounds also mirror the cabin's corners: x 132 to 252, y 44 to 84.
        p.TopHighlight(cabin, new Rect(132, 44, 120, 40), 0.3f, 0.3f, 1f);
        p.RoundedBox(176, 52, 44, 10, 3, Color.Hex("#ffb74d"), ol * 0.8f);
        p.Line(150, 48, 146, 80, ol * 0.6f, C.SteelDark);
        for (float x = 150; x < 240; x += 18) p.FillCircle(x, 76, 2.2f, C.Ink);
        // Reaches 2 units below the roof line at y = 44, covering part of the cabin's outline so
        // the box looks attached. The star below shares its centre, (184, 40).
        p.FillRoundedRect(168, 34, 32, 12, 4, C.Gold);
        p.Stroke(VectorPath.RoundedRectangle(168, 34, 32, 12, 4), C.Ink, ol * 0.8f);
        p.Fill(VectorPath.Star(184, 40, 5, 2.2f), C.RedDark);
    }
}
