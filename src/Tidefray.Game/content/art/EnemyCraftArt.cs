/*
 * Draws the enemy machines and the sea mine as vector pictures and registers each with the pivot
 * it is placed by. Register calls the drawing methods, some twice with a different argument to get
 * a second state or frame on the same canvas. Each method builds a new picture from back to front,
 * so a shape drawn later hides the joints of those before it. Coordinates start at the top left
 * with y downward, while the pivot is a fraction measured from the bottom left. No state is shared
 * between the methods.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The enemy machines, toy-like with a few panel lines: the gunboat (bow to the left, towards the player), the
/// submarine, the bomber, the following aircraft (a small helicopter), the sea mine.
/// </summary>
public static class EnemyCraftArt
{
    public static void Register(SpriteRegistry r)
    {
        // A pivot height of 0.25 lies 30 units above the bottom of the 120-high picture, at y 90
        // inside the hull. The hit picture uses the same pivot, so swapping the two does not shift
        // the boat.
        r.Register("enemy/boat", EnemyBoat(false), pivot: new Vector2(0.5f, 0.25f));
        r.Register("enemy/boat-hit", EnemyBoat(true), pivot: new Vector2(0.5f, 0.25f));
        r.Register("enemy/submarine", Submarine(), pivot: new Vector2(0.5f, 0.5f));
        r.Register("enemy/bomber", Bomber(), pivot: new Vector2(0.5f, 0.5f));
        r.Register("enemy/follower", Follower(0), pivot: new Vector2(0.5f, 0.5f));
        r.Register("enemy/follower-2", Follower(1), pivot: new Vector2(0.5f, 0.5f));
        r.Register("enemy/mine", Mine(), pivot: new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The hit flag changes only the hull colour, and with it the dark band derived from it; the
    /// outline and fittings stay identical.
    /// </summary>
    public static VectorPicture EnemyBoat(bool hit)
    {
        var p = new VectorPicture(220, 120);
        // The boat is drawn with its bow to the right and flipped about the middle of the 220-wide
        // picture, so the bow tip at x 212 ends up at x 8. Read the x values below as unflipped.
        p.Push(Affine2.MirrorX(110));
        p.FillEllipse(50, 102, 46, 6, C.White, 0.5f);
        Color hull = hit ? Color.Hex("#ff8a80") : Color.Hex("#c0392b");
        VectorPath body = new VectorPath().MoveTo(22, 66).LineTo(188, 66).QuadTo(206, 60, 212, 52).QuadTo(204, 96, 160, 104).LineTo(40, 104).QuadTo(24, 100, 22, 66).Close();
        p.Fill(body, Body(hull, 66, 104, 0.2f));
        // The two bands are plain full-width rectangles, so the clip shapes them to the hull. The
        // outline waits until after the pop; otherwise its outer half would be cut away.
        p.PushClip(body);
        p.FillRect(0, 66, 220, 10, Body(C.SteelLight, 66, 76));
        p.FillRect(0, 94, 220, 12, ArtColors.Darken(hull, 0.35f));
        p.PopClip();
        p.Stroke(body, C.Ink, 3.5f);
        // Five portholes, at x 52, 78, 104, 130 and 156.
        for (float x = 52; x < 180; x += 26) p.FillCircle(x, 84, 3.5f, C.Ink);
        // Cabin and cannon turret.
        var cabin = VectorPath.Polygon(54, 66, 60, 36, 110, 36, 118, 66);
        p.Shape(cabin, Body(C.SteelLight, 36, 66), 3.5f);
        p.RoundedBox(68, 42, 34, 10, 3, Color.Hex("#9ee7ff"), 2.5f);
        p.Line(84, 36, 84, 16, 3f, C.Ink);
        p.FillPolygon(C.Gold, V(85, 16), V(100, 20), V(85, 25));
        p.Stroke(VectorPath.Polygon(85, 16, 100, 20, 85, 25), C.Ink, 2f);
        // The barrel comes before the turret, which then covers its inner end.
        p.CapsuleLimb(V(146, 52), V(196, 40), 8f, C.Gunmetal, 3f);
        VectorPath turret = new VectorPath().MoveTo(128, 66).QuadTo(130, 44, 150, 44).QuadTo(170, 44, 172, 66).Close();
        p.Shape(turret, Body(C.Steel, 44, 66, 0.3f), 3.5f);
        p.Pop();
        return p;
    }

    /// <summary>
    /// Drawn without a flip: the nose is at the right, the propeller at the left. Fins and tower go
    /// down before the hull because they reach into it (the tower to y 40, the hull top at y 30),
    /// and the hull hides the overlap.
    /// </summary>
    public static VectorPicture Submarine()
    {
        var p = new VectorPicture(240, 110);
        Color hull = Color.Hex("#f2b631");
        VectorPath body = new VectorPath().MoveTo(40, 52).CubicTo(40, 30, 70, 30, 120, 30).LineTo(176, 30).CubicTo(216, 30, 230, 50, 230, 64).CubicTo(230, 80, 212, 92, 176, 92).LineTo(70, 92).CubicTo(48, 92, 40, 76, 40, 52).Close();
        // Tail fins and propeller.
        p.OutlinedPolygon(Body(C.Gunmetal, 30, 90), 3.5f, 44, 56, 14, 36, 10, 48, 24, 62, 10, 76, 14, 88, 44, 68);
        p.Disc(10, 62, 5, C.Gold, 3f);
        // Tower.
        var tower = VectorPath.RoundedRectangle(120, 14, 48, 26, 8);
        p.Shape(tower, Body(hull, 14, 40, 0.25f), 3.5f);
        p.Line(134, 14, 134, 5, 4.5f, C.Ink);
        p.Line(134, 5, 142, 5, 4.5f, C.Ink);
        p.Fill(body, Body(hull, 30, 92, 0.25f));
        // The rectangle repeats the hull's bounds by hand, x 40 to 230 and y 30 to 92; when the
        // path changes, change this and the shading range above too.
        p.TopHighlight(body, new Rect(40, 30, 190, 62), 0.32f, 0.35f, 4f);
        // Trims the dark keel band, which is a full-width rectangle, to the rounded belly.
        p.PushClip(body);
        p.FillRect(0, 78, 240, 20, ArtColors.Darken(hull, 0.25f));
        p.PopClip();
        p.Stroke(body, C.Ink, 4f);
        foreach (float x in new[] { 96f, 136f, 176f })
        {
            p.Disc(x, 58, 9, Color.Hex("#7fd7f5"), 3.5f);
            p.Gloss(x - 3, 55, 3, 1.6f, 0.8f);
        }
        p.Line(70, 36, 70, 88, 2f, ArtColors.Darken(hull, 0.35f));
        p.Line(206, 40, 206, 86, 2f, ArtColors.Darken(hull, 0.35f));
        // Missile hatch.
        p.RoundedBox(150, 24, 14, 8, 2, C.Gunmetal, 2.5f);
        return p;
    }

    /// <summary>
    /// Seen from the side with the nose to the right. Depth comes from order alone: far wing, tail
    /// fin, body, canopy, near wing. The far wing is also darkened so that it reads as lying
    /// behind.
    /// </summary>
    public static VectorPicture Bomber()
    {
        var p = new VectorPicture(240, 110);
        Color green = Color.Hex("#7aa43c");
        // Far wing behind the body.
        p.OutlinedPolygon(Body(ArtColors.Darken(green, 0.2f), 20, 50), 3.5f, 100, 50, 120, 18, 150, 18, 140, 50);
        // Tail fin.
        p.OutlinedPolygon(Body(green, 16, 58), 3.5f, 28, 58, 18, 20, 40, 20, 64, 58);
        VectorPath body = new VectorPath().MoveTo(20, 58).QuadTo(30, 48, 70, 48).LineTo(190, 46).QuadTo(226, 48, 228, 64).QuadTo(226, 78, 190, 80).LineTo(60, 78).QuadTo(28, 74, 20, 58).Close();
        // The body covers the roots of the far wing and the tail fin, so both must be drawn before
        // it.
        p.Fill(body, Body(green, 46, 80, 0.25f));
        p.TopHighlight(body, new Rect(20, 46, 208, 34), 0.35f, 0.35f, 3f);
        p.Stroke(body, C.Ink, 4f);
        p.Line(84, 50, 84, 78, 2f, ArtColors.Darken(green, 0.35f));
        p.Line(170, 48, 170, 80, 2f, ArtColors.Darken(green, 0.35f));
        // Cockpit.
        var canopy = new VectorPath().MoveTo(176, 48).QuadTo(186, 32, 204, 38).QuadTo(214, 42, 214, 50).Close();
        p.Shape(canopy, Paint.Linear(V(180, 34), V(210, 50), Color.Hex("#d6f6ff"), Color.Hex("#6cc7e8")), 3f);
        // Near wing.
        p.OutlinedPolygon(Body(green, 62, 96), 3.5f, 96, 66, 150, 66, 128, 100, 104, 100);
        p.Disc(200, 66, 6, C.White, 2.5f);
        p.FillCircle(200, 66, 3, C.Red);
        // Star roundel and bomb under the wing.
        p.Disc(118, 84, 7, C.White, 2f);
        p.Fill(VectorPath.Star(118, 84.5f, 5.5f, 2.4f), C.Red);
        p.Disc(228, 64, 4, C.Gunmetal, 2.5f);
        p.Shape(VectorPath.Ellipse(150, 92, 14, 8), Body(C.Gunmetal, 84, 100), 3f);
        return p;
    }

    /// <summary>
    /// Frame 0 and any other number differ only in the rotor; all else matches, so switching
    /// between the two pictures moves only the blades. The nose points left as drawn, with no flip.
    /// </summary>
    public static VectorPicture Follower(int frame)
    {
        var p = new VectorPicture(160, 100);
        Color body = Color.Hex("#5b6fd6");
        // Rotor: two frames of blur.
        p.Line(20, 14, 140, 14, 5f, C.Ink);
        // Frame 0 has a wide blur, 66 units to each side of the hub; the other frame has a
        // narrower one of 40 and a slightly tilted blade.
        if (frame == 0) { p.FillEllipse(80, 14, 66, 4, C.SteelLight, 0.7f); }
        else { p.FillEllipse(80, 14, 40, 3, C.SteelLight, 0.7f); p.Line(40, 16, 120, 12, 3f, C.Ink); }
        p.Line(80, 14, 80, 32, 5f, C.Ink);
        // Tail boom and rotor.
        p.CapsuleLimb(V(50, 54), V(148, 44), 8f, body, 3f);
        p.Disc(148, 44, 10, C.SteelLight, 3f);
        p.Line(148, 32, 148, 56, 3f, C.Ink);
        VectorPath cabin = VectorPath.Ellipse(62, 56, 44, 26);
        // The cabin is filled after the tail boom, whose inner end at (50, 54) lies inside it.
        p.Fill(cabin, Body(body, 30, 82, 0.25f));
        p.TopHighlight(cabin, new Rect(18, 30, 88, 52), 0.35f, 0.35f, 3f);
        p.Stroke(cabin, C.Ink, 4f);
        var glass = new VectorPath().MoveTo(24, 54).QuadTo(26, 34, 54, 34).LineTo(54, 56).Close();
        p.Shape(glass, Paint.Linear(V(26, 36), V(54, 56), Color.Hex("#d6f6ff"), Color.Hex("#6cc7e8")), 3f);
        p.Line(38, 84, 96, 84, 4f, C.Ink);
        p.Line(48, 78, 46, 84, 3f, C.Ink);
        p.Line(84, 78, 86, 84, 3f, C.Ink);
        // A gun pod under the nose.
        p.CapsuleLimb(V(40, 72), V(14, 76), 5f, C.Gunmetal, 2.5f);
        return p;
    }

    public static VectorPicture Mine()
    {
        var p = new VectorPicture(96, 96);
        Color iron = Color.Hex("#3a3f4b");
        // Eight spikes, 45 degrees apart. Each is the same upright box turned about the centre
        // (48, 48), so the push and pop must stay paired or the turns would add up.
        for (int i = 0; i < 8; i++)
        {
            p.PushRotate(i * 45f, 48, 48);
            p.RoundedBox(44, 6, 8, 16, 3, C.Steel, 3f);
            p.Pop();
        }
        // The ball's top is at y 18 while a spike reaches down to y 22, so the ball hides the
        // lowest 4 units and the spikes seem to grow out of it.
        VectorPath ball = VectorPath.Circle(48, 48, 30);
        // The light centre lies up and to the left of the ball's middle, on the same side as the
        // gloss added at the end.
        p.Fill(ball, Paint.Radial(new Vector2(40, 38), 40, ArtColors.Lighten(iron, 0.3f), ArtColors.Darken(iron, 0.3f)));
        p.Stroke(ball, C.Ink, 4f);
        // A half ellipse as wide as the ball but only 10 high makes a seam that seems to curve
        // around it.
        p.Stroke(new VectorPath().ArcTo(V(48, 48), 30, 10, 0, 180), ArtColors.Darken(iron, 0.5f), 2.5f);
        p.Disc(48, 48, 7, C.Red, 2.5f);
        p.Gloss(38, 34, 8, 4, 0.35f);
        return p;
    }
}
