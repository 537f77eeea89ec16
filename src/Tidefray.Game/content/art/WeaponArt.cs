/*
 * Draws five weapons as vector art and registers each in a small and a large version. Register
 * calls Picture, which fits the 240 × 120 design box into the wanted size, and Picture calls Draw,
 * which picks the weapon's own method by index. Those methods use design coordinates and paint
 * from back to front, so parts drawn later hide the joints of earlier ones. The index also ties
 * together the Keys, Muzzle and Grip arrays, which must keep the same order as the cases in Draw.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The five weapons, side view, muzzle to the right, drawn in a 240 × 120 design box with the grip near
/// (70, 90). Index = GunType: 0 pistol, 1 machine gun, 2 rocket launcher, 3 shotgun, 4 flame thrower.
/// </summary>
public static class WeaponArt
{
    /// <summary>
    /// The length of this array drives both loops in Register, and its entries become part of the
    /// sprite names. A new weapon needs an entry here, in Muzzle and in Grip, and a case in Draw.
    /// </summary>
    public static readonly string[] Keys = { "pistol", "machine-gun", "rocket-launcher", "shotgun", "flame-thrower" };

    /// <summary>Where the muzzle is in the design box, per weapon (for flashes and bullets).</summary>
    public static readonly Vector2[] Muzzle = { new(196, 40), new(232, 50), new(234, 52), new(236, 46), new(230, 44) };

    /// <summary>Where the hand holds the grip, in the design box.</summary>
    public static readonly Vector2[] Grip = { new(72, 78), new(92, 82), new(96, 86), new(84, 76), new(96, 80) };

    /// <summary>
    /// Names combine index and key, as in "weapon/hud/0-pistol". Both sizes keep the design box's
    /// 2:1 shape, so the art fills them without side margins: the scale is 0.4 for 96 × 48 and 1.2
    /// for 288 × 144.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        for (int i = 0; i < Keys.Length; i++) r.Register($"weapon/hud/{i}-{Keys[i]}", Picture(i, 96, 48, 2.5f));
        for (int i = 0; i < Keys.Length; i++) r.Register($"weapon/shop/{i}-{Keys[i]}", Picture(i, 288, 144, 4f));
    }

    /// <summary>
    /// Fits the design box into any size without distortion, using the smaller of the two scales
    /// and centring the rest. The outline is given in picture units, not design units.
    /// </summary>
    public static VectorPicture Picture(int gun, float width, float height, float outline)
    {
        var p = new VectorPicture(width, height);
        float s = MathF.Min(width / 240f, height / 120f);
        // The shift is pushed before the scale, so it counts in picture units. A 300 × 120 picture
        // has a scale of 1 and gets 30 units free on each side.
        p.PushTranslate((width - 240f * s) * 0.5f, (height - 120f * s) * 0.5f);
        p.PushScale(s, s);
        // Dividing by the scale cancels the scaling of line widths: 2.5 at scale 0.4 is passed as
        // 6.25 and comes out as 2.5 again.
        Draw(p, gun, outline / s);
        p.Pop().Pop();
        return p;
    }

    /// <summary>Draws weapon <paramref name="gun"/> in design coordinates with outline width <paramref name="ol"/>.</summary>
    public static void Draw(VectorPicture p, int gun, float ol)
    {
        // Any index other than 0 to 3 ends up at the flame thrower, so a new weapon without a case
        // of its own would be drawn as one.
        switch (gun)
        {
            case 0: Pistol(p, ol); break;
            case 1: MachineGun(p, ol); break;
            case 2: RocketLauncher(p, ol); break;
            case 3: Shotgun(p, ol); break;
            default: FlameThrower(p, ol); break;
        }
    }

    /// <summary>
    /// The grip and trigger guard come first, and the slide then covers their upper ends. Detail
    /// lines are multiples of ol, so they keep their weight relative to the outline at each size.
    /// </summary>
    private static void Pistol(VectorPicture p, float ol)
    {
        Color metal = Color.Hex("#4a5262");
        var grip = VectorPath.Polygon(52, 52, 96, 52, 92, 66, 88, 106, 56, 108, 50, 66);
        p.Shape(grip, Body(Color.Hex("#7a4a2a"), 52, 108), ol);
        for (int i = 0; i < 4; i++) p.Line(60, 70 + i * 9, 84, 69 + i * 9, ol * 0.5f, C.WoodDark, LineCap.Round);
        // Trigger guard and trigger.
        p.Stroke(new VectorPath().MoveTo(96, 58).QuadTo(100, 80, 120, 76).LineTo(122, 58), C.Ink, ol * 1.6f);
        p.Line(106, 60, 104, 70, ol * 1.2f, C.Ink);
        var slide = VectorPath.RoundedRectangle(40, 24, 156, 34, 6);
        p.Shape(slide, Body(metal, 24, 58, 0.3f), ol);
        p.TopHighlight(slide, new Rect(40, 24, 156, 34), 0.35f, 0.3f, ol * 0.5f);
        for (int i = 0; i < 5; i++) p.Line(56 + i * 8, 31, 56 + i * 8, 50, ol * 0.45f, C.Ink);
        p.FillRoundedRect(176, 18, 10, 8, 2, C.Ink);
        p.FillRoundedRect(44, 18, 14, 8, 2, C.Ink);
        // The dark bore is centred on (196, 40), the same point as this weapon's Muzzle entry;
        // keep the two in step.
        p.FillRect(192, 34, 8, 12, C.Ink);
    }

    private static void MachineGun(VectorPicture p, float ol)
    {
        Color metal = Color.Hex("#4d5566"), olive = C.Olive;
        // Six barrels seen from the side: three lines and a clamp.
        for (int i = 0; i < 3; i++)
        {
            // Gives barrels at y 40, 50 and 60. The middle one gets the lighter steel and lies at
            // the height of the Muzzle entry.
            float y = 40 + i * 10;
            p.CapsuleLimb(V(132, y), V(228, y), 6f, i == 1 ? C.SteelLight : C.Steel, ol * 0.7f);
        }
        // The clamps span y 32 to 76 and are painted after the barrels, so they appear to wrap
        // round all three.
        p.RoundedBox(170, 32, 16, 44, 4, Body(metal, 32, 76), ol);
        p.RoundedBox(216, 32, 12, 44, 4, Body(metal, 32, 76), ol);
        // Ammunition belt.
        var belt = new VectorPath().MoveTo(92, 78).CubicTo(84, 100, 62, 108, 40, 100);
        // The belt goes down before the body, which reaches y 82 and so hides the belt's start at
        // (92, 78).
        p.Stroke(belt, C.Ink, 14f + ol * 2f, LineCap.Round);
        p.Stroke(belt, C.GoldDark, 14f, LineCap.Round);
        for (int i = 0; i < 6; i++)
        {
            float t = i / 5f;
            // Spaces six cartridges from x 92 to 40 along a sine arc of their own, not along the
            // belt's path. For i = 3, t is 0.6 and the centre is about (60.8, 101.8). Reshaping
            // the belt means adjusting this formula too.
            float bx = 92 - 52 * t, by = 80 + 22 * MathF.Sin(t * MathF.PI * 0.9f);
            p.FillRoundedRect(bx - 3, by - 6, 6, 12, 2, C.Gold);
        }
        var body = VectorPath.RoundedRectangle(28, 30, 112, 52, 10);
        p.Shape(body, Body(olive, 30, 82, 0.25f), ol);
        p.TopHighlight(body, new Rect(28, 30, 112, 52), 0.32f, 0.3f, ol * 0.5f);
        p.Stroke(VectorPath.Line(V(60, 36), V(60, 76)), C.OliveDark, ol * 0.6f);
        p.Stroke(VectorPath.Line(V(110, 36), V(110, 76)), C.OliveDark, ol * 0.6f);
        // Carry handle and grip.
        p.Stroke(new VectorPath().MoveTo(54, 30).LineTo(58, 14).LineTo(104, 14).LineTo(108, 30), C.Ink, ol * 2.4f, LineCap.Round, LineJoin.Round);
        // Same path as the ink stroke before it, but narrower: ol over 2.4 × ol leaves 0.7 × ol of
        // ink on each side.
        p.Stroke(new VectorPath().MoveTo(54, 30).LineTo(58, 14).LineTo(104, 14).LineTo(108, 30), metal, ol, LineCap.Round, LineJoin.Round);
        p.OutlinedPolygon(Body(metal, 80, 112), ol, 80, 78, 104, 78, 100, 110, 82, 110);
    }

    private static void RocketLauncher(VectorPicture p, float ol)
    {
        Color olive = Color.Hex("#6b8e3a");
        // Both grips start at y 70 and are drawn before the tube, whose lower edge at y 72 covers
        // their tops.
        p.OutlinedPolygon(Body(C.Gunmetal, 70, 110), ol, 84, 70, 108, 70, 104, 108, 86, 108);
        p.OutlinedPolygon(Body(C.Gunmetal, 70, 100), ol, 140, 70, 158, 70, 156, 98, 142, 98);
        var tube = VectorPath.RoundedRectangle(14, 34, 186, 38, 8);
        p.Shape(tube, Body(olive, 34, 72, 0.28f), ol);
        p.TopHighlight(tube, new Rect(14, 34, 186, 38), 0.35f, 0.3f, ol * 0.5f);
        p.RoundedBox(6, 28, 22, 50, 6, Body(C.Gunmetal, 28, 78), ol);
        p.RoundedBox(186, 28, 20, 50, 6, Body(C.Gunmetal, 28, 78), ol);
        // Warhead peeking out.
        var warhead = new VectorPath().MoveTo(204, 38).LineTo(212, 38).QuadTo(234, 46, 234, 53).QuadTo(234, 60, 212, 68).LineTo(204, 68).Close();
        // The warhead begins at x 204, 2 units inside the front ring that ends at x 206, so no gap
        // shows between them.
        p.Shape(warhead, Body(C.Red, 38, 68, 0.3f), ol);
        p.Line(60, 40, 60, 66, ol * 0.6f, Color.Hex("#4a6325"));
        p.Line(150, 40, 150, 66, ol * 0.6f, Color.Hex("#4a6325"));
        p.RoundedBox(96, 16, 34, 16, 4, Body(C.Gunmetal, 16, 32), ol);
        p.FillCircle(124, 24, 4, Color.Hex("#9ee7ff"));
        p.FillRect(66, 44, 40, 8, C.Gold);
    }

    private static void Shotgun(VectorPicture p, float ol)
    {
        // Stock.
        var stock = new VectorPath().MoveTo(78, 40).LineTo(20, 46).QuadTo(6, 48, 6, 62).LineTo(8, 84).QuadTo(10, 92, 20, 88).LineTo(84, 64).Close();
        p.Shape(stock, Body(C.Wood, 40, 92, 0.25f), ol);
        p.Line(20, 60, 70, 50, ol * 0.5f, C.WoodDark);
        // Three barrels.
        for (int i = 0; i < 3; i++)
        {
            // Gives barrels at y 32, 41 and 50. They start at x 88, under the receiver drawn
            // afterwards, which hides their rear ends.
            float y = 32 + i * 9;
            p.CapsuleLimb(V(88, y), V(234, y), 5.5f, i == 0 ? C.SteelLight : C.Steel, ol * 0.7f);
        }
        var receiver = VectorPath.RoundedRectangle(70, 26, 52, 42, 8);
        p.Shape(receiver, Body(C.Gunmetal, 26, 68, 0.3f), ol);
        p.TopHighlight(receiver, new Rect(70, 26, 52, 42), 0.35f, 0.3f, ol * 0.5f);
        p.Stroke(new VectorPath().MoveTo(84, 66).QuadTo(88, 84, 108, 80).LineTo(110, 66), C.Ink, ol * 1.6f);
        // Pump.
        var pump = VectorPath.RoundedRectangle(140, 52, 56, 20, 7);
        p.Shape(pump, Body(C.Wood, 52, 72, 0.25f), ol);
        for (int i = 0; i < 4; i++) p.Line(150 + i * 12, 56, 150 + i * 12, 68, ol * 0.45f, C.WoodDark);
        // A band across all three barrel ends, from y 24 to 64; it has to follow the barrels to
        // bind them together.
        p.FillRect(222, 24, 12, 40, C.Gunmetal);
        p.Stroke(VectorPath.Rectangle(222, 24, 12, 40), C.Ink, ol);
    }

    private static void FlameThrower(VectorPicture p, float ol)
    {
        Color tank = Color.Hex("#ff7a1a");
        // Hose from the tank to the gun.
        var hose = new VectorPath().MoveTo(90, 96).CubicTo(104, 112, 128, 104, 130, 66);
        // The hose is painted first because its ends lie under the tank and at the lower edge of
        // the body, and both of those are drawn over it.
        p.Stroke(hose, C.Ink, 7f + ol * 2f);
        p.Stroke(hose, C.SteelDark, 7f);
        var tankPath = VectorPath.RoundedRectangle(14, 62, 88, 40, 20);
        p.Shape(tankPath, Body(tank, 62, 102, 0.3f), ol);
        p.TopHighlight(tankPath, new Rect(14, 62, 88, 40), 0.4f, 0.35f, ol * 0.6f);
        p.Line(40, 66, 40, 98, ol * 0.6f, C.OrangeDark);
        p.Line(76, 66, 76, 98, ol * 0.6f, C.OrangeDark);
        p.Label("F", 58, 82, 16, C.White, ol * 0.5f);
        var nozzle = VectorPath.RoundedRectangle(100, 34, 112, 22, 8);
        p.Shape(nozzle, Body(C.Steel, 34, 56, 0.3f), ol);
        p.RoundedBox(186, 28, 28, 34, 6, Body(C.Gunmetal, 28, 62), ol);
        var body = VectorPath.RoundedRectangle(84, 26, 64, 40, 10);
        p.Shape(body, Body(C.Gunmetal, 26, 66, 0.3f), ol);
        p.TopHighlight(body, new Rect(84, 26, 64, 40), 0.35f, 0.3f, ol * 0.5f);
        p.OutlinedPolygon(Body(C.Gunmetal, 64, 108), ol, 100, 64, 122, 64, 118, 100, 102, 100);
        // Pilot flame.
        var flame = new VectorPath().MoveTo(214, 40).QuadTo(228, 36, 224, 26).QuadTo(236, 34, 230, 48).QuadTo(222, 54, 214, 50).Close();
        // The flame starts at x 214, the right edge of the nozzle's collar. The gradient runs from
        // gold at that root to orange-red towards the upper right.
        p.Fill(flame, Paint.Linear(V(214, 45), V(234, 30), C.Gold, Color.Hex("#ff5a1f")));
        p.Stroke(flame, C.Ink, ol * 0.7f);
    }
}
