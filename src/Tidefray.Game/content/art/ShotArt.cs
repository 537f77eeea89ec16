/*
 * Draws projectiles, muzzle flashes and the frames of splashes and explosions. Register calls one
 * method per picture and passes a weapon or frame number where there are several variants.
 * Projectiles and flashes point right. Splash and Explosion compute each frame from its number
 * alone, through a progress value t, so frames can be drawn in any order. Where many blobs form
 * one mass, their outlines are drawn before their fills, which hides the lines inside.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>Bullets, shells, missiles, bombs, muzzle flashes per weapon, splashes and explosions (frame sets).</summary>
public static class ShotArt
{
    /// <summary>
    /// Sets both the number of pictures and the pace, as Splash derives t from it; the last frame
    /// is the collapse.
    /// </summary>
    public const int SplashFrames = 4;
    /// <summary>
    /// Also sets the pace of Explosion, whose last two frames hold smoke without fire.
    /// </summary>
    public const int ExplosionFrames = 6;

    public static void Register(SpriteRegistry r)
    {
        r.Register("shot/bullet", Bullet(C.Gold, 28, 10));
        r.Register("shot/mg-bullet", Bullet(Color.Hex("#ffe066"), 34, 9));
        r.Register("shot/pellet", Pellet());
        r.Register("shot/rocket", Rocket(C.Olive, 64));
        r.Register("shot/flame", FlamePuff());
        r.Register("shot/enemy-bullet", EnemyBullet());
        r.Register("shot/shell", Shell());
        r.Register("shot/missile", Rocket(C.SteelLight, 72));
        r.Register("shot/bomb", Bomb());
        // Unlike the weapon gifts this starts at 0, so the first weapon has a flash too.
        for (int gun = 0; gun < WeaponArt.Keys.Length; gun++)
            r.Register($"flash/{gun}-{WeaponArt.Keys[gun]}", MuzzleFlash(gun), pivot: new Vector2(0.1f, 0.5f));
        for (int f = 0; f < SplashFrames; f++) r.Register($"fx/splash/{f}", Splash(f), pivot: new Vector2(0.5f, 0.1f));
        for (int f = 0; f < ExplosionFrames; f++) r.Register($"fx/explosion/{f}", Explosion(f));
        r.Register("fx/hit-spark", HitSpark());
        r.Register("fx/smoke", Smoke());
    }

    public static VectorPicture Bullet(Color c, float w, float h)
    {
        // Leaves 3 units around the shape for the outline.
        var p = new VectorPicture(w + 6, h + 6);
        // The tip at 3 + w is a control point that the curve only approaches. For w = 28 and h =
        // 10 the sides end at x = 25, the control lies at 31 and the nose reaches 28.
        VectorPath b = new VectorPath().MoveTo(3, 3).LineTo(3 + w - h * 0.6f, 3).QuadTo(3 + w, 3 + h * 0.5f, 3 + w - h * 0.6f, 3 + h).LineTo(3, 3 + h).Close();
        p.Fill(b, Body(c, 3, 3 + h, 0.3f));
        p.Stroke(b, C.Ink, 2.5f);
        return p;
    }

    private static VectorPicture Pellet()
    {
        var p = new VectorPicture(20, 20);
        // The gradient's centre lies up and left of the disc's centre, which makes the pellet look
        // lit from there.
        p.Disc(10, 10, 6, Paint.Radial(new Vector2(8, 8), 8, C.White, C.Gold), 2.5f);
        return p;
    }

    private static VectorPicture EnemyBullet()
    {
        var p = new VectorPicture(24, 24);
        // A translucent red halo, drawn first so that it shows only around the disc.
        p.Fill(VectorPath.Circle(12, 12, 10), C.Red, 0.35f);
        p.Disc(12, 12, 6.5f, Paint.Radial(new Vector2(10, 10), 8, Color.Hex("#fff1c1"), Color.Hex("#ff6b3d")), 2.5f);
        return p;
    }

    private static VectorPicture Shell()
    {
        var p = new VectorPicture(40, 22);
        VectorPath s = new VectorPath().MoveTo(4, 4).LineTo(24, 4).QuadTo(38, 11, 24, 18).LineTo(4, 18).Close();
        p.Fill(s, Body(C.Gunmetal, 4, 18, 0.35f));
        // Filled before the outline, so the ink runs over both ends of the band.
        p.FillRect(8, 4, 5, 14, C.GoldDark);
        p.Stroke(s, C.Ink, 3f);
        return p;
    }

    private static VectorPicture Rocket(Color body, float length)
    {
        // The nose ends at length + 4, which leaves 4 units of room: length 64 gives a picture 72
        // wide with the tip at 68.
        var p = new VectorPicture(length + 8, 30);
        float x1 = length;
        p.OutlinedPolygon(C.Red, 2.5f, 6, 4, 18, 11, 18, 19, 6, 26);
        // Ends at x1 - 12 while the nose starts at x1 - 14, so the nose covers the joint. The tube
        // likewise covers part of the fins drawn before it.
        VectorPath tube = VectorPath.RoundedRectangle(10, 9, x1 - 22, 12, 4);
        p.Shape(tube, Body(body, 9, 21, 0.3f), 2.5f);
        VectorPath nose = new VectorPath().MoveTo(x1 - 14, 9).QuadTo(x1 + 4, 11, x1 + 4, 15).QuadTo(x1 + 4, 19, x1 - 14, 21).Close();
        p.Shape(nose, Body(C.Red, 9, 21, 0.3f), 2.5f);
        // The control point at x = -6 pulls the flame only as far as x = 0, so it stays inside the
        // picture.
        p.Fill(new VectorPath().MoveTo(6, 11).QuadTo(-6, 15, 6, 19).Close(), C.Gold);
        return p;
    }

    private static VectorPicture FlamePuff()
    {
        var p = new VectorPicture(48, 40);
        VectorPath puff = new VectorPath().MoveTo(4, 22).CubicTo(6, 6, 24, 2, 30, 10).CubicTo(40, 4, 48, 16, 42, 24).CubicTo(46, 34, 30, 40, 22, 34).CubicTo(10, 38, 2, 32, 4, 22).Close();
        p.Fill(puff, Paint.Radial(new Vector2(26, 22), 24, new GradientStop(0f, Color.Hex("#fff6a8")), new GradientStop(0.5f, Color.Hex("#ffb52e")), new GradientStop(1f, Color.Hex("#ff5a1f"))));
        p.Stroke(puff, Color.Hex("#d63a12"), 2.5f);
        return p;
    }

    private static VectorPicture Bomb()
    {
        var p = new VectorPicture(36, 52);
        // The fins reach y = 14 and the body starts at 12, so the body drawn next hides their
        // lower edge.
        p.OutlinedPolygon(C.Gunmetal, 2.5f, 10, 4, 26, 4, 22, 14, 14, 14);
        VectorPath body = VectorPath.Ellipse(18, 30, 12, 18);
        p.Fill(body, Paint.Radial(new Vector2(14, 24), 22, C.SteelLight, C.Gunmetal));
        p.Stroke(body, C.Ink, 3f);
        p.Line(8, 22, 28, 22, 2.5f, C.Red, LineCap.Butt);
        return p;
    }

    /// <summary>A muzzle flash per weapon, pointing right from its left end.</summary>
    public static VectorPicture MuzzleFlash(int gun)
    {
        // Gun 4 takes the default here and in h. A higher number would get the same size but the
        // pointed flash below, as the jet is tied to 4.
        float len = gun switch { 0 => 40, 1 => 56, 2 => 72, 3 => 64, _ => 120 };
        float h = gun switch { 0 => 32, 1 => 34, 2 => 56, 3 => 52, _ => 60 };
        var p = new VectorPicture(len, h);
        float cy = h * 0.5f;
        if (gun == 4)
        {
            // The flame thrower's jet: a long tongue of fire.
            VectorPath jet = new VectorPath().MoveTo(2, cy - 5).CubicTo(30, cy - 12, 60, cy - 30, 100, cy - 22).CubicTo(122, cy - 16, 120, cy + 12, 104, cy + 18).CubicTo(70, cy + 30, 30, cy + 12, 2, cy + 5).Close();
            p.Fill(jet, Paint.Linear(V(0, cy), V(len, cy), new GradientStop(0f, Color.Hex("#fffbe0")), new GradientStop(0.35f, Color.Hex("#ffd23f")), new GradientStop(0.75f, Color.Hex("#ff7a1a")), new GradientStop(1f, Color.Hex("#e8401c"))));
            p.Stroke(jet, Color.Hex("#c9320f"), 2.5f);
            VectorPath core = new VectorPath().MoveTo(4, cy - 2).CubicTo(30, cy - 6, 50, cy - 12, 70, cy - 6).CubicTo(60, cy + 6, 30, cy + 6, 4, cy + 2).Close();
            p.Fill(core, C.White, 0.8f);
            return p;
        }
        // Gun 3 fires a fan of three tongues, the others a single one.
        int tips = gun == 3 ? 3 : 1;
        for (int t = 0; t < tips; t++)
        {
            // Gives -14, 0 and 14 degrees for t = 0, 1 and 2.
            float spread = tips == 1 ? 0 : (t - 1) * 14f;
            // Turns around the muzzle end, so the tongues part only towards their tips.
            p.PushRotate(spread, 2, cy);
            var flash = new VectorPath().MoveTo(2, cy - h * 0.12f).LineTo(len * 0.45f, cy - h * 0.42f).LineTo(len * 0.5f, cy - h * 0.14f)
                .LineTo(len - 2, cy).LineTo(len * 0.5f, cy + h * 0.14f).LineTo(len * 0.45f, cy + h * 0.42f).LineTo(2, cy + h * 0.12f).Close();
            // Flattens the tongue to 0.6 of its height and moves it back onto the axis. With cy =
            // 26 a point on the axis goes to 15.6 + 10.4 = 26.
            if (tips > 1) flash = flash.Transformed(Affine2.Scaling(1f, 0.6f) * Affine2.Translation(0, cy * 0.4f));
            p.Fill(flash, Paint.Linear(V(0, cy), V(len, cy), Color.Hex("#fffbe0"), gun == 2 ? Color.Hex("#ff7a1a") : Color.Hex("#ffc928")));
            p.Stroke(flash, C.OrangeDark, 2.5f);
            p.Pop();
        }
        // Painted after the tongues, so the white glow covers the place where they overlap.
        p.FillEllipse(len * 0.25f, cy, len * 0.18f, h * 0.16f, C.White, 0.9f);
        return p;
    }

    public static VectorPicture Splash(int frame)
    {
        var p = new VectorPicture(120, 100);
        // Runs 0.25, 0.5, 0.75, 1, so the first frame already shows some water.
        float t = (frame + 1f) / SplashFrames;
        Color water = Color.Hex("#bdf4ff");
        // Height factor of the columns: about 0.56, 0.92 and 1 while rising, then 0.55 as the
        // water falls back.
        float rise = frame == SplashFrames - 1 ? 0.55f : MathF.Sin(MathF.Min(1f, t * 1.5f) * MathF.PI * 0.5f);
        p.PushOpacity(frame == SplashFrames - 1 ? 0.7f : 1f);
        // Columns of water as rounded blobs: all outlines first, then all fills, so only the outer edge shows.
        float[] xs = { 34, 47, 60, 73, 86 };
        // Full heights, matched by index with xs; both arrays need the same length, and the
        // droplets use entry 2 as the tallest column.
        float[] hs = { 34, 60, 78, 58, 36 };
        var blobs = new List<VectorPath>();
        for (int i = 0; i < xs.Length; i++)
        {
            // Spreads the columns from the middle: the one at 34 stands at about 37.6 in the first
            // frame and 28.8 in the last.
            float x = 60 + (xs[i] - 60) * (0.75f + 0.45f * t);
            float h = hs[i] * rise;
            // The foot always lies at y = 96, where the flat ellipse added below joins the columns
            // together.
            blobs.Add(VectorPath.RoundedRectangle(x - 8, 92 - h, 16, h + 4, 8));
        }
        blobs.Add(VectorPath.Ellipse(60, 92, 40, 7));
        var droplets = new List<VectorPath>();
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Integer division forms three pairs, one droplet per side, with base distances 14, 24
            // and 34.
            float dx = side * (14 + (i / 2) * 10) * (0.6f + t * 0.7f);
            float dy = 92 - (hs[2] * 0.6f + (i / 2) * 12) * rise - 10 * t;
            // Outer pairs are smaller, with radii 5, 4 and 3.
            droplets.Add(VectorPath.Circle(60 + dx, dy, 5f - (i / 2)));
        }
        foreach (VectorPath b in blobs) p.Stroke(b, Color.Hex("#1f8fb0"), 6f);
        foreach (VectorPath d in droplets) p.Stroke(d, Color.Hex("#1f8fb0"), 5f);
        foreach (VectorPath b in blobs) p.Fill(b, Paint.Vertical(92 - 80 * rise, 96, C.White, water));
        foreach (VectorPath d in droplets) p.Fill(d, C.White);
        p.PopOpacity();
        return p;
    }

    public static VectorPicture Explosion(int frame)
    {
        var p = new VectorPicture(160, 160);
        // Runs from 0 to 1 in steps of 0.2. The cast matters, as integer division would give 0 for
        // all frames but the last.
        float t = (float)frame / (ExplosionFrames - 1);
        // The square root makes the blast grow quickly at first: r is 26, then about 39 in frame
        // 1, and 56 at the end.
        float r = 26 + 30 * MathF.Sqrt(t);
        // A fixed seed restarts the same sequence for each frame, so a puff keeps its direction
        // and relative size through the animation. Each frame must therefore draw the same count
        // of numbers in the same order.
        var rng = new System.Random(7);
        // Smoke puffs behind (outlines first so the cloud reads as one shape), then the burst of fire.
        const int Puffs = 7;
        var puffs = new List<VectorPath>();
        for (int i = 0; i < Puffs; i++)
        {
            // The jitter stays below 0.5 radians while the puffs are about 0.9 apart, so they
            // never change places.
            float a = i * MathF.Tau / Puffs + (float)rng.NextDouble() * 0.5f;
            float d = r * (0.5f + 0.2f * t);
            float pr = 10 + 14 * t + (float)rng.NextDouble() * 5;
            // The last frame's puffs shrink apart as the smoke clears.
            if (frame == ExplosionFrames - 1) { pr *= 0.7f; d *= 1.25f; }
            // The cloud drifts upwards by up to 8 units as t grows.
            puffs.Add(VectorPath.Circle(80 + d * MathF.Cos(a), 80 + d * MathF.Sin(a) - t * 8, pr));
        }
        // Fills the middle of the ring of puffs; the last frame omits it so that the cloud opens
        // up.
        if (frame < ExplosionFrames - 1) puffs.Add(VectorPath.Circle(80, 80 - t * 8, r * 0.62f));
        // Turns from fire orange to grey, fully grey once t passes about 0.71, which is frame 4.
        Color smoke = Color.Lerp(Color.Hex("#ffb52e"), Color.Hex("#a3abb8"), MathF.Min(1f, t * 1.4f));
        if (frame == ExplosionFrames - 1) smoke = Color.Hex("#c9cfd8");
        // Frame 0 is fire alone.
        if (frame > 0)
        {
            foreach (VectorPath pf in puffs) p.Stroke(pf, ArtColors.Darken(smoke, 0.3f), 5f);
            foreach (VectorPath pf in puffs) p.Fill(pf, Paint.Radial(new Vector2(74, 70), r * 1.6f, ArtColors.Lighten(smoke, 0.3f), smoke));
        }
        // Fire shows in frames 0 to 3 and is drawn over the smoke.
        if (frame < ExplosionFrames - 2)
        {
            // The fire's share of r shrinks from 1.1 to 0.8 by frame 3, so the smoke outgrows it
            // even though the burst still gets larger.
            float fr = r * (1.1f - t * 0.5f);
            VectorPath burst = VectorPath.Star(80, 80, fr + 10, fr * 0.72f, 9, frame * 11f);
            p.Fill(burst, Paint.Radial(new Vector2(80, 80), fr + 10, new GradientStop(0f, Color.Hex("#fffbe0")), new GradientStop(0.4f, Color.Hex("#ffd23f")), new GradientStop(0.8f, Color.Hex("#ff7a1a")), new GradientStop(1f, Color.Hex("#e8401c"))));
            p.Stroke(burst, Color.Hex("#c9320f"), 3f);
            // The white-hot core is limited to the first two frames.
            if (frame < 2) p.FillCircle(80, 80, fr * 0.4f, C.White, 0.9f);
        }
        return p;
    }

    private static VectorPicture HitSpark()
    {
        var p = new VectorPicture(48, 48);
        VectorPath s = VectorPath.Star(24, 24, 22, 7, 6);
        p.Fill(s, Paint.Radial(new Vector2(24, 24), 22, C.White, C.Gold));
        p.Stroke(s, C.OrangeDark, 2f);
        return p;
    }

    private static VectorPicture Smoke()
    {
        var p = new VectorPicture(64, 64);
        // Has no ink outline and is partly transparent, so the puff keeps a soft look over
        // whatever lies behind it.
        p.Fill(VectorPath.Circle(32, 34, 24), Paint.Radial(new Vector2(28, 28), 30, Color.Hex("#e6e9ef"), Color.Hex("#8a93a3")), 0.85f);
        p.Fill(VectorPath.Circle(22, 26, 12), Color.Hex("#f4f6f9"), 0.6f);
        return p;
    }
}
