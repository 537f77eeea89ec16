/*
 * Draws the gunmen from a look (vest, headgear, weapon) and an aim angle, and registers the poses
 * of the player and the enemies. Gunman layers back arm, body, weapon and front arm; Body and Arm
 * give the same figure in two separate pictures, so that the arm can turn by itself. DrawBody,
 * DrawHead and DrawWeapon do the shared work and paint into the picture they are handed, under
 * whatever transforms the caller has pushed. They assume a figure facing right about x = 60; the
 * callers shift and mirror it. The joint positions are shared constants.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The stick-figure gunmen: round head with a face and headgear, thick ink limbs with round joints, a coloured
/// vest, the weapon in hand. Pictures are 200 × 160 with the feet at the bottom centre (pivot 0.5, 0); the
/// player faces right, enemies face left.
/// </summary>
public static class FigureArt
{
    public const float Width = 200f, Height = 160f;

    // The body is drawn about x = 60 and shifted to the middle of the picture, so weapons fit either way round.
    private const float BodyShift = 40f;

    /// <summary>Arm angles (degrees below the horizontal) of the four enemy poses: aim steeply down … level.</summary>
    public static readonly float[] EnemyPoseAngles = { 78f, 58f, 32f, 0f };

    /// <summary>
    /// A height of 0 is the bottom edge of the picture, so a pivot counts upward while drawing
    /// coordinates count downward.
    /// </summary>
    private static readonly Vector2 FeetPivot = new(0.5f, 0f);

    private const float Limb = 8f;
    /// <summary>
    /// Neck, hip, shoulder and head centre share x = 60, which BodyShift moves to 100, the middle
    /// of the 200-wide picture. Moving that line means changing the shift too, or mirrored figures
    /// would jump sideways.
    /// </summary>
    private static readonly Vector2 Neck = new(60, 62);
    private static readonly Vector2 Hip = new(60, 104);
    private static readonly Vector2 Shoulder = new(60, 70);
    private static readonly Vector2 HeadCentre = new(60, 40);
    private const float HeadRadius = 17f;

    /// <summary>
    /// The player gets whole-figure poses plus a body and one arm per weapon; each enemy look gets
    /// one picture per entry of EnemyPoseAngles and a hit picture. Looks, weapons and poses are
    /// numbered by their place in their lists, so reordering a list changes the keys.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        GunmanLook player = GunmanLook.Player;
        r.Register("figure/player/stand", Gunman(player, 0f, false, false), pivot: FeetPivot);
        // Negative angles aim up, because y grows downward.
        r.Register("figure/player/aim-up", Gunman(player, -30f, false, false), pivot: FeetPivot);
        r.Register("figure/player/aim-down", Gunman(player, 30f, false, false), pivot: FeetPivot);
        r.Register("figure/player/jump", Gunman(player, -10f, true, false), pivot: FeetPivot);
        r.Register("figure/player/body", Body(player, false, false), pivot: FeetPivot);
        for (int gun = 0; gun < WeaponArt.Keys.Length; gun++)
        {
            // The arm with a weapon, turning at the shoulder: the shoulder is the pivot.
            r.Register($"figure/player/arm/{gun}-{WeaponArt.Keys[gun]}", Arm(player, gun), pivot: new Vector2(ArmShoulder.X / ArmWidth, 1f - ArmShoulder.Y / ArmHeight));
        }
        // The enemy keys carry both the list index and the look's own key, followed by the pose
        // number or "hit".
        for (int look = 0; look < GunmanLook.Enemies.Count; look++)
        {
            GunmanLook l = GunmanLook.Enemies[look];
            for (int pose = 0; pose < EnemyPoseAngles.Length; pose++)
                r.Register($"figure/enemy/{look}-{l.Key}/{pose}", Gunman(l, EnemyPoseAngles[pose], false, true), pivot: FeetPivot);
            r.Register($"figure/enemy/{look}-{l.Key}/hit", Gunman(l, 20f, false, true, hit: true), pivot: FeetPivot);
        }
    }

    /// <summary>A whole gunman aiming <paramref name="aimDegrees"/> below the horizontal (negative: up).</summary>
    public static VectorPicture Gunman(GunmanLook look, float aimDegrees, bool jumping, bool facingLeft, bool hit = false)
    {
        // Everything is drawn facing right at x = 60. The angle moves both arms and the weapon,
        // but the body and head stay the same whatever the aim.
        var p = new VectorPicture(Width, Height);
        // The mirror must be pushed before the shift, so that the shift acts first: x 60 goes to
        // 100, and mirroring about 100 leaves it there. The other way round it would land at 180.
        if (facingLeft) p.Push(Affine2.MirrorX(Width * 0.5f));
        p.PushTranslate(BodyShift, 0);
        p.GroundShadow(60, 154, 26, 5, 0.25f);
        // Back arm (the one that steadies the weapon) is drawn behind the body.
        float a = aimDegrees * MathF.PI / 180f;
        // A unit vector along the aim. Level gives (1, 0); 90 degrees would give (0, 1), straight
        // down.
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The front hand holds the weapon 40 units from the shoulder: at (100, 70) when level, at
        // about (68, 109) for the steepest enemy pose of 78 degrees.
        Vector2 hand = Shoulder + dir * 40f;
        // The second hand reaches 54 units along the aim. (-dir.Y, dir.X) is the aim turned a
        // quarter turn, which is downward when level, so this hand sits 2 units below the line.
        Vector2 grip2 = Shoulder + dir * 54f + new Vector2(-dir.Y, dir.X) * 2f;
        // The elbow is pushed 10 units off the line, so the arm bends; it keeps that bend at every
        // angle because both offsets turn with the aim.
        p.Limb(Shoulder + new Vector2(-2, 2), Shoulder + dir * 24f + new Vector2(-dir.Y, dir.X) * 10f, grip2, Limb);
        DrawBody(p, look, jumping, hit);
        // The weapon, then the front arm over it.
        DrawWeapon(p, look.Weapon, hand, aimDegrees);
        // The front arm bends less, 6 units, and is painted over the weapon so that the hand seems
        // to close around it.
        p.Limb(Shoulder, Shoulder + dir * 20f + new Vector2(-dir.Y, dir.X) * 6f, hand, Limb);
        p.FillCircle(hand.X, hand.Y, 5.5f, C.Ink);
        p.Pop();
        // The extra pop matches the mirror, which is pushed only for figures facing left.
        if (facingLeft) p.Pop();
        return p;
    }

    /// <summary>The body alone (legs, vest, head), for rigs that turn the arm separately.</summary>
    public static VectorPicture Body(GunmanLook look, bool jumping, bool facingLeft)
    {
        var p = new VectorPicture(Width, Height);
        if (facingLeft) p.Push(Affine2.MirrorX(Width * 0.5f));
        p.PushTranslate(BodyShift, 0);
        p.GroundShadow(60, 154, 26, 5, 0.25f);
        // Hit is passed as false, so this body has the normal face.
        DrawBody(p, look, jumping, false);
        p.Pop();
        if (facingLeft) p.Pop();
        return p;
    }

    /// <summary>
    /// The shoulder sits near the left edge to leave room for the weapon. Register turns it into
    /// the pivot (12 / 150, 1 - 30 / 60) = (0.08, 0.5), so rotating the sprite swings it about the
    /// shoulder.
    /// </summary>
    private const float ArmWidth = 150f, ArmHeight = 60f;
    private static readonly Vector2 ArmShoulder = new(12, 30);

    /// <summary>An arm holding weapon <paramref name="gun"/>, level, shoulder at (12, 30) of a 150 × 60 picture.</summary>
    public static VectorPicture Arm(GunmanLook look, int gun)
    {
        var p = new VectorPicture(ArmWidth, ArmHeight);
        // These offsets are the ones Gunman gets at 0 degrees: hand at 40, elbows at (24, 10) and
        // (20, 6), second grip at (54, 2). Change both places together, or the separate arm will
        // no longer match the whole figure.
        Vector2 s = ArmShoulder, hand = s + new Vector2(40, 0);
        p.Limb(s + new Vector2(-2, 2), s + new Vector2(24, 10), s + new Vector2(54, 2), Limb);
        DrawWeapon(p, gun, hand, 0f);
        p.Limb(s, s + new Vector2(20, 6), hand, Limb);
        p.FillCircle(hand.X, hand.Y, 5.5f, C.Ink);
        _ = look;
        return p;
    }

    /// <summary>
    /// Places the weapon so that its grip point falls on the hand, whatever the angle. The gun
    /// number must be a valid index into WeaponArt.Grip.
    /// </summary>
    private static void DrawWeapon(VectorPicture p, int gun, Vector2 hand, float aimDegrees)
    {
        const float S = 0.3f;
        Vector2 grip = WeaponArt.Grip[gun];
        // Applied from left to right: the grip moves to the origin, so shrinking and turning leave
        // it fixed there, and the last step carries it to the hand. The rotation takes degrees,
        // unlike the sine and cosine in Gunman.
        p.Push(Affine2.Translation(-grip.X, -grip.Y) * Affine2.Scaling(S) * Affine2.Rotation(aimDegrees) * Affine2.Translation(hand.X, hand.Y));
        // Dividing by the scale cancels the shrinking: 3 / 0.3 = 10 in weapon units, which comes
        // out as 3 in the figure.
        WeaponArt.Draw(p, gun, 3f / S);
        p.Pop();
    }

    /// <summary>
    /// Paints legs, boots, torso, vest and belt, and then the head. It pushes no transform of its
    /// own, so the caller decides position and facing.
    /// </summary>
    private static void DrawBody(VectorPicture p, GunmanLook look, bool jumping, bool hit)
    {
        // Legs: hips to knees to feet, round knees; a crouch when jumping.
        if (jumping)
        {
            p.Limb(Hip, new Vector2(76, 118), new Vector2(62, 138), Limb);
            p.Limb(Hip, new Vector2(48, 124), new Vector2(40, 146), Limb);
        }
        else
        {
            p.Limb(Hip, new Vector2(68, 126), new Vector2(72, 150), Limb);
            p.Limb(Hip, new Vector2(52, 126), new Vector2(46, 150), Limb);
        }
        // Boots.
        Vector2 f1 = jumping ? new Vector2(62, 138) : new Vector2(72, 150), f2 = jumping ? new Vector2(40, 146) : new Vector2(46, 150);
        // Each boot is a thick line from just behind the foot to 8 units in front, so the toes
        // point right. The foot points repeat the ends of the leg limbs above and must change with
        // them.
        p.Line(f1.X - 1, f1.Y, f1.X + 8, f1.Y, 8f, C.Ink);
        p.Line(f2.X - 1, f2.Y, f2.X + 8, f2.Y, 8f, C.Ink);
        // Torso line and vest.
        p.Line(Neck, Hip, Limb, C.Ink);
        var vest = VectorPath.RoundedRectangle(48, 62, 24, 38, 8);
        // The class name is needed here, because this class has its own Body method, which hides
        // the imported one.
        p.Fill(vest, ArtKit.Body(look.Vest, 62, 100, 0.22f));
        p.TopHighlight(vest, new Rect(48, 62, 24, 38), 0.3f, 0.3f, 2f);
        p.Stroke(vest, C.Ink, 3.5f);
        p.Line(60, 66, 60, 96, 2f, ArtColors.Darken(look.Vest, 0.35f));
        p.FillRoundedRect(50, 92, 20, 6, 2, C.Ink); // belt
        p.FillRoundedRect(57, 93, 6, 4, 1, C.Gold);
        DrawHead(p, look, hit);
    }

    /// <summary>
    /// All positions are offsets from the head centre and radius, so the face and headgear move
    /// with them. Positive x is the front of the face.
    /// </summary>
    private static void DrawHead(VectorPicture p, GunmanLook look, bool hit)
    {
        Vector2 h = HeadCentre;
        float r = HeadRadius;
        // Headband tails fly out behind.
        if (look.Headgear is Headgear.Headband or Headgear.Bandana)
        {
            // Painted before the head, whose fill then covers the roots of both tails. Only the
            // back side, with smaller x, gets them.
            var tail1 = new VectorPath().MoveTo(h.X - r + 2, h.Y - 8).QuadTo(h.X - r - 10, h.Y - 12, h.X - r - 18, h.Y - 4).QuadTo(h.X - r - 10, h.Y - 4, h.X - r + 2, h.Y - 2).Close();
            var tail2 = new VectorPath().MoveTo(h.X - r + 2, h.Y - 5).QuadTo(h.X - r - 8, h.Y + 2, h.X - r - 14, h.Y + 10).QuadTo(h.X - r - 4, h.Y + 4, h.X - r + 3, h.Y).Close();
            p.Shape(tail1, look.Gear, 2.5f);
            p.Shape(tail2, ArtColors.Darken(look.Gear, 0.15f), 2.5f);
        }
        VectorPath head = VectorPath.Circle(h.X, h.Y, r);
        p.Fill(head, Paint.Radial(new Vector2(h.X - 5, h.Y - 6), r * 1.4f, C.White, Color.Hex("#e4e8ef")));
        // Face, looking right: eye, brow, mouth.
        if (hit)
        {
            // Two crossed lines replace the eye and brow, and an open oval replaces the mouth.
            p.Line(h.X + 3, h.Y - 5, h.X + 10, h.Y + 1, 2.5f, C.Ink);
            p.Line(h.X + 10, h.Y - 5, h.X + 3, h.Y + 1, 2.5f, C.Ink);
            p.FillEllipse(h.X + 8, h.Y + 9, 3.5f, 3f, C.Ink);
        }
        else
        {
            p.FillEllipse(h.X + 7, h.Y - 1, 2.6f, 3.4f, C.Ink);
            p.Line(h.X + 2, h.Y - 8, h.X + 12, h.Y - 6, 2.5f, C.Ink);
            p.Line(h.X + 5, h.Y + 8, h.X + 11, h.Y + 7, 2.2f, C.Ink);
        }
        p.Stroke(head, C.Ink, 3.5f);
        // The cases have no default, so a headgear value without one leaves the head bare. The
        // fronts of the hats, such as peaks and badges, lie at positive x, where the face looks.
        switch (look.Headgear)
        {
            case Headgear.Headband:
            {
                // The band is a four-sided shape wider than the head, so the clip rounds its ends
                // to the circle.
                p.PushClip(head);
                p.Fill(new VectorPath().MoveTo(h.X - r, h.Y - 12).LineTo(h.X + r, h.Y - 15).LineTo(h.X + r, h.Y - 8).LineTo(h.X - r, h.Y - 4).Close(), ArtKit.Body(look.Gear, h.Y - 15, h.Y - 4));
                p.PopClip();
                p.Stroke(new VectorPath().MoveTo(h.X - r, h.Y - 4).LineTo(h.X + r, h.Y - 8), C.Ink, 2f);
                p.Stroke(new VectorPath().MoveTo(h.X - r, h.Y - 12).LineTo(h.X + r, h.Y - 15), C.Ink, 2f);
                break;
            }
            case Headgear.Bandana:
            {
                p.PushClip(head);
                // The cloth reaches 2 units past the head on three sides and relies on the clip;
                // only its curved lower edge is really seen.
                p.Fill(new VectorPath().MoveTo(h.X - r - 2, h.Y - 4).QuadTo(h.X, h.Y - 12, h.X + r + 2, h.Y - 7).LineTo(h.X + r + 2, h.Y - r - 2).LineTo(h.X - r - 2, h.Y - r - 2).Close(), ArtKit.Body(look.Gear, h.Y - r, h.Y - 4));
                p.PopClip();
                p.Stroke(new VectorPath().MoveTo(h.X - r, h.Y - 4).QuadTo(h.X, h.Y - 12, h.X + r, h.Y - 7), C.Ink, 2f);
                // Three dots, at x offsets -8, -1 and 6, with the middle one raised by 1.
                for (int i = 0; i < 3; i++) p.FillCircle(h.X - 8 + i * 7, h.Y - 15 + (i == 1 ? -1 : 0), 1.6f, C.White, 0.8f);
                break;
            }
            case Headgear.Helmet:
            {
                // The control points lie at -31 from the head centre, but the curve climbs only
                // three quarters of the way, to about -24. The shading below therefore starts at
                // -25 and not at the control points.
                var helmet = new VectorPath().MoveTo(h.X - r - 4, h.Y - 2).CubicTo(h.X - r - 2, h.Y - r - 14, h.X + r + 2, h.Y - r - 14, h.X + r + 4, h.Y - 2).Close();
                p.Shape(helmet, ArtKit.Body(look.Gear, h.Y - r - 8, h.Y - 2, 0.25f), 3f);
                p.TopHighlight(helmet, new Rect(h.X - r - 4, h.Y - r - 10, r * 2 + 8, r + 8), 0.4f, 0.3f, 2f);
                p.Line(h.X - r - 5, h.Y - 2, h.X + r + 6, h.Y - 2, 4.5f, C.Ink);
                p.Line(h.X + 8, h.Y - 1, h.X + 10, h.Y + 14, 1.8f, C.Ink);
                break;
            }
            case Headgear.Beret:
            {
                var beret = new VectorPath().MoveTo(h.X - r - 2, h.Y - 6).CubicTo(h.X - r - 6, h.Y - r - 14, h.X + r + 8, h.Y - r - 12, h.X + r + 2, h.Y - 9).Close();
                p.Shape(beret, ArtKit.Body(look.Gear, h.Y - r - 10, h.Y - 6, 0.3f), 3f);
                p.FillCircle(h.X + 8, h.Y - 14, 3, C.Gold);
                p.Stroke(VectorPath.Circle(h.X + 8, h.Y - 14, 3), C.Ink, 1.5f);
                break;
            }
            case Headgear.Cap:
            {
                var crown = new VectorPath().MoveTo(h.X - r, h.Y - 4).CubicTo(h.X - r, h.Y - r - 10, h.X + r, h.Y - r - 10, h.X + r, h.Y - 6).Close();
                p.Shape(crown, ArtKit.Body(look.Gear, h.Y - r - 6, h.Y - 4, 0.25f), 3f);
                var peak = new VectorPath().MoveTo(h.X + r - 4, h.Y - 8).QuadTo(h.X + r + 12, h.Y - 9, h.X + r + 14, h.Y - 4).LineTo(h.X + r - 4, h.Y - 3).Close();
                // The peak is painted after the crown, so it overlaps the crown's front edge, and
                // it is slightly darker to stand apart.
                p.Shape(peak, ArtColors.Darken(look.Gear, 0.15f), 3f);
                p.FillCircle(h.X, h.Y - r - 3, 2.5f, C.Ink);
                break;
            }
            case Headgear.SailorCap:
            {
                var cap = VectorPath.RoundedRectangle(h.X - r - 1, h.Y - r - 8, r * 2 + 2, 14, 6);
                // The top is white for each look that wears this cap; only the band takes the
                // look's gear colour.
                p.Shape(cap, ArtKit.Body(C.White, h.Y - r - 8, h.Y - r + 6), 3f);
                p.Shape(VectorPath.RoundedRectangle(h.X - r - 1, h.Y - r + 2, r * 2 + 2, 6, 2), look.Gear, 2.5f);
                p.Shape(new VectorPath().MoveTo(h.X + r - 6, h.Y - r + 7).QuadTo(h.X + r + 10, h.Y - r + 7, h.X + r + 10, h.Y - r + 12).LineTo(h.X + r - 6, h.Y - r + 11).Close(), C.Ink, 1.5f);
                break;
            }
            case Headgear.BoonieHat:
            {
                var brim = VectorPath.Ellipse(h.X, h.Y - 8, r + 12, 5);
                var crown = new VectorPath().MoveTo(h.X - r + 1, h.Y - 8).CubicTo(h.X - r + 2, h.Y - r - 14, h.X + r - 2, h.Y - r - 14, h.X + r - 1, h.Y - 8).Close();
                // The brim goes first so that the crown, whose base is level with the brim's
                // middle, hides its far edge and seems to rise out of it.
                p.Shape(brim, ArtColors.Darken(look.Gear, 0.1f), 3f);
                p.Shape(crown, ArtKit.Body(look.Gear, h.Y - r - 10, h.Y - 8), 3f);
                p.Line(h.X - r + 2, h.Y - 11, h.X + r - 2, h.Y - 11, 3f, ArtColors.Darken(look.Gear, 0.4f));
                p.FillCircle(h.X - 6, h.Y - 20, 2.5f, C.OliveDark);
                p.FillCircle(h.X + 5, h.Y - 17, 2.5f, C.OliveDark);
                break;
            }
        }
        // The fills of these two are clipped to the head and cover the inner half of its outline,
        // so the outline is stroked again. The other kinds are not clipped and lie over the
        // outline with one of their own.
        if (look.Headgear is Headgear.Headband or Headgear.Bandana) p.Stroke(head, C.Ink, 3.5f);
    }
}
