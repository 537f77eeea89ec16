using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The scenery pictures of a stage drawn from its palette: the shore strip the gunmen stand on (with the calm
/// water in front of it), the hills behind it, and stand-ins for the sky, far silhouettes and transition piece
/// when the art set has none. Pictures are 100 px per world unit; y grows downwards in the picture.
/// </summary>
internal static class StageScenery
{
    private const float Px = 100f;
    public const float Overhang = 0.3f;

    // ---- shore strip (the leading pieces) ----
    private const float ShoreTopY = 3.0f, ShoreBottomY = -1.4f;

    public static Sprite Shore(StagePalette pal) =>
        WorldArt.Own($"world/stage/{pal.Stage}/shore-strip", () => DrawShore(pal), new Vector2(0.5f, -ShoreBottomY / (ShoreTopY - ShoreBottomY)));

    private static float Py(float worldY) => (ShoreTopY - worldY) * Px;

    private static VectorPicture DrawShore(StagePalette pal)
    {
        float w = (MapLayout.ShoreWidth + 2f * Overhang) * Px;
        var p = new VectorPicture(w, (ShoreTopY - ShoreBottomY) * Px);
        float back = Py(MapLayout.ShoreBackY), front = Py(MapLayout.ShoreFrontY), foot = Py(0.3f);
        // The calm water between the shore and the boat's lane is one band behind all shore pieces (CalmWater),
        // in the stage's colour; the strip draws only its ripples and the quay's reflection.
        for (int i = 0; i < 10; i++)
        {
            float x = 80f + i * 245f, y = foot + 40f + (i % 3) * 38f;
            p.Line(x, y, x + 90f, y, 5f, C.White.WithAlpha(0.25f));
        }
        // Reflection of the quay in the water.
        p.FillRect(0, foot, w, 26f, C.Darken(pal.SeaSurface, 0.25f), 0.45f);
        // The land: its top seen a little from above, then the front face down to the water.
        var top = VectorPath.Polygon(0, back, w, back, w, front, 0, front);
        p.Fill(top, Paint.Vertical(back, front, C.Darken(pal.Shore, 0.12f), C.Lighten(pal.Shore, 0.12f)));
        for (int i = 1; i < 4; i++)
        {
            float y = back + (front - back) * i / 4f;
            p.Line(0, y, w, y, 3f, C.Darken(pal.Shore, 0.2f).WithAlpha(0.35f));
        }
        p.Line(0, back, w, back, 4f, C.Darken(pal.Shore, 0.35f));
        var face = VectorPath.Polygon(0, front, w, front, w, foot, 0, foot);
        p.Fill(face, Paint.Vertical(front, foot, C.Darken(pal.Shore, 0.28f), C.Darken(pal.Shore, 0.45f)));
        p.Line(0, front, w, front, Outline, C.Ink);
        // Posts along the face, every three units.
        for (float x = 150f; x < w; x += 300f)
        {
            p.RoundedBox(x - 14f, front - 8f, 28f, foot - front + 20f, 4f, Body(C.Wood, front, foot), 3f);
        }
        // Foam where the water meets the quay.
        p.Line(0, foot + 4f, w, foot + 4f, 7f, C.White.WithAlpha(0.55f));
        DrawProps(p, pal, w, back);
        return p;
    }

    // A row of props on the back edge of the shore, one kind per stage.
    private static void DrawProps(VectorPicture p, StagePalette pal, float w, float back)
    {
        for (int i = 0; i < 6; i++)
        {
            float x = 200f + i * 400f + (i % 2) * 60f;
            // Props stand on the back edge at seven tenths of their drawn size.
            p.PushScale(0.7f, 0.7f, x, back);
            DrawProp(p, pal, x, back, i);
            p.Pop();
        }
    }

    private static void DrawProp(VectorPicture p, StagePalette pal, float x, float back, int i)
    {
        {
            switch (pal.Stage)
            {
                case 1: // harbour: crates and bollards
                    p.RoundedBox(x - 40f, back - 62f, 80f, 66f, 6f, Body(C.Wood, back - 62f, back), 3f);
                    p.Line(x - 40f, back - 30f, x + 40f, back - 30f, 3f, C.WoodDark);
                    p.RoundedBox(x + 110f, back - 36f, 30f, 40f, 10f, Body(C.SteelDark, back - 36f, back), 3f);
                    break;
                case 2: // lagoon: palms
                    Palm(p, x, back, pal);
                    break;
                case 3: // cliffs: boulders
                case 9: // volcanic: dark boulders with embers
                    p.Shape(VectorPath.Polygon(x - 70f, back + 2f, x - 50f, back - 60f, x + 10f, back - 84f, x + 64f, back - 40f, x + 74f, back + 2f),
                        Body(pal.Stage == 3 ? C.Darken(pal.Shore, 0.1f) : Color.Hex("#4e342e"), back - 84f, back), 3f);
                    if (pal.Stage == 9) p.FillCircle(x + 10f, back - 40f, 8f, pal.Accent);
                    break;
                case 4: // sunset bay: beach huts
                    p.RoundedBox(x - 46f, back - 80f, 92f, 84f, 4f, Body(i % 2 == 0 ? C.Teal : C.Pink, back - 80f, back), 3f);
                    p.Shape(VectorPath.Polygon(x - 58f, back - 78f, x, back - 118f, x + 58f, back - 78f), Body(C.Red, back - 118f, back - 78f), 3f);
                    p.RoundedBox(x - 14f, back - 46f, 28f, 50f, 4f, C.WoodDark, 3f);
                    break;
                case 5: // jungle: bushes
                    p.Disc(x - 30f, back - 30f, 40f, Body(Color.Hex("#3f7f3a"), back - 70f, back), 3f);
                    p.Disc(x + 26f, back - 40f, 50f, Body(Color.Hex("#4f9a45"), back - 90f, back), 3f);
                    break;
                case 6: // fjord: pines
                case 8: // arctic: snowy pines
                    Pine(p, x, back, pal.Stage == 8);
                    break;
                default: // storm: lamp posts
                    p.Line(x, back, x, back - 150f, 10f, C.Ink);
                    p.Line(x, back - 150f, x + 34f, back - 150f, 8f, C.Ink);
                    p.FillCircle(x + 34f, back - 138f, 26f, pal.Accent.WithAlpha(0.25f));
                    p.Disc(x + 34f, back - 140f, 10f, pal.Accent, 3f);
                    break;
            }
        }
    }

    private static void Palm(VectorPicture p, float x, float back, StagePalette pal)
    {
        p.Stroke(VectorPath.Polyline(V(x, back), V(x + 14f, back - 80f), V(x + 34f, back - 160f)), C.WoodDark, 18f);
        p.Stroke(VectorPath.Polyline(V(x, back), V(x + 14f, back - 80f), V(x + 34f, back - 160f)), C.Wood, 11f);
        for (int k = 0; k < 5; k++)
        {
            float a = (200f + k * 35f) * MathF.PI / 180f;
            var tip = V(x + 34f + MathF.Cos(a) * 90f, back - 160f + MathF.Sin(a) * 50f + 30f);
            p.Stroke(VectorPath.Polyline(V(x + 34f, back - 160f), tip), C.Ink, 22f);
            p.Stroke(VectorPath.Polyline(V(x + 34f, back - 160f), tip), pal.Silhouette, 15f);
        }
    }

    private static void Pine(VectorPicture p, float x, float back, bool snow)
    {
        p.Line(x, back, x, back - 30f, 12f, C.WoodDark);
        var green = Color.Hex("#2f5d4a");
        for (int k = 0; k < 3; k++)
        {
            float y = back - 20f - k * 40f;
            p.Shape(VectorPath.Polygon(x - 60f + k * 14f, y, x, y - 70f, x + 60f - k * 14f, y), Body(green, y - 70f, y), 3f);
            if (snow) p.Fill(VectorPath.Polygon(x - 24f + k * 6f, y - 42f, x, y - 70f, x + 24f - k * 6f, y - 42f), C.White);
        }
    }

    // ---- hills behind the shore ----
    private const float HillsTopY = 4.6f;

    public static Sprite Hills(StagePalette pal) =>
        WorldArt.Own($"world/stage/{pal.Stage}/hills", () => DrawHills(pal), new Vector2(0.5f, 0f));

    private static VectorPicture DrawHills(StagePalette pal)
    {
        float w = (MapLayout.HillsWidth + 2f * Overhang) * Px, h = HillsTopY * Px;
        var p = new VectorPicture(w, h);
        bool cliffs = pal.Stage is 3 or 6 or 9;
        // A smooth ridge from a few sines that repeat over the piece's spacing (not over the picture, which
        // overhangs at both ends), so where twins overlap they draw the same ridge and join without a step.
        var pts = new List<Vector2> { V(0, h) };
        const int n = 56;
        for (int i = 0; i <= n; i++)
        {
            float x = w * i / n;
            float u = (x - Overhang * Px) / (MapLayout.HillsWidth * Px) * MathF.PI * 2f;
            float wave = 0.55f * MathF.Sin(u * 2f + 0.6f) + 0.3f * MathF.Sin(u * 3f + 1.9f) + 0.15f * MathF.Sin(u * 7f);
            if (cliffs) wave = MathF.Sign(wave) * MathF.Pow(MathF.Abs(wave), 0.5f);
            pts.Add(V(x, h * (0.53f - 0.09f * wave)));
        }
        pts.Add(V(w, h));
        var ridge = VectorPath.Polygon(pts.ToArray());
        var near = Color.Lerp(pal.Silhouette, C.Darken(pal.Shore, 0.2f), 0.3f);
        p.Fill(ridge, Paint.Vertical(h * 0.3f, h * 0.75f, near, C.Darken(near, 0.22f)));
        // A lighter band along the top of the ridge.
        p.Stroke(VectorPath.Polyline(pts.Skip(1).Take(pts.Count - 2).ToArray()), C.Lighten(near, 0.25f), 10f);
        p.Stroke(VectorPath.Polyline(pts.Skip(1).Take(pts.Count - 2).ToArray()), C.Darken(near, 0.4f), 4f);
        if (pal.Weather is StageWeather.Snow)
            for (int i = 4; i < n; i += 8) p.FillCircle(pts[i + 1].X, pts[i + 1].Y + 10f, 22f, C.White, 0.9f);
        return p;
    }

    // ---- stand-ins for the art set's sky, sun, far strip and transition ----

    public static VectorPicture Sky(StagePalette pal)
    {
        var p = new VectorPicture(32, 360);
        p.FillRect(0, 0, 32, 360, Paint.Vertical(0, 360, pal.SkyTop, pal.SkyHorizon));
        return p;
    }

    public static VectorPicture Sun(StagePalette pal)
    {
        var p = new VectorPicture(140, 140);
        p.FillCircle(70, 70, 68, pal.Accent.WithAlpha(0.25f));
        p.FillCircle(70, 70, 56, pal.Accent);
        return p;
    }

    public static VectorPicture Far(StagePalette pal)
    {
        var p = new VectorPicture(1280, 300);
        var pts = new List<Vector2> { V(0, 300) };
        for (int i = 0; i <= 8; i++) pts.Add(V(1280f * i / 8f, i == 0 || i == 8 ? 170f : 120f + 70f * MathF.Abs(MathF.Sin(i * 1.7f))));
        pts.Add(V(1280, 300));
        p.Fill(VectorPath.Polygon(pts.ToArray()), Color.Lerp(pal.Silhouette, pal.SkyHorizon, 0.35f));
        return p;
    }

    public static VectorPicture Cloud(bool storm)
    {
        var p = new VectorPicture(260, 110);
        var fill = storm ? Color.Hex("#4a5670") : C.White;
        var path = VectorPath.RoundedRectangle(10, 50, 240, 52, 26);
        p.Fill(path, fill);
        p.FillCircle(90, 56, 40, fill);
        p.FillCircle(160, 48, 46, fill);
        p.Stroke(VectorPath.Polyline(V(12, 100), V(248, 100)), C.Ink, 4f);
        return p;
    }

    /// <summary>The stage's transition look, standing in the water (0.5, 0 pivot at the water line).</summary>
    public static VectorPicture Transition(StagePalette pal)
    {
        var p = new VectorPicture(420, 520);
        var post = Body(pal.Stage is 3 or 6 or 9 ? C.SteelDark : C.Wood, 0, 520);
        // Two piers with a banner between them: the stage gate.
        p.RoundedBox(20, 60, 56, 460, 8, post, Outline);
        p.RoundedBox(344, 60, 56, 460, 8, post, Outline);
        p.RoundedBox(0, 40, 420, 70, 14, Body(pal.Accent, 40, 110), Outline);
        for (int i = 0; i < 6; i++) p.FillCircle(45 + i * 66, 75, 9, C.Darken(pal.Accent, 0.35f));
        for (int i = 0; i < 7; i++)
        {
            float x = 80 + i * 40;
            p.Shape(VectorPath.Polygon(x, 110, x + 36, 110, x + 18, 150), i % 2 == 0 ? C.Red : C.White, 3f);
        }
        return p;
    }

    /// <summary>A ship's lantern on its rope (the rope's top end is the pivot it swings from).</summary>
    public static VectorPicture Lantern()
    {
        var p = new VectorPicture(44, 120);
        p.Line(22, 0, 22, 52, 4, C.Ink);
        p.RoundedBox(10, 50, 24, 10, 3, Body(C.SteelDark, 50, 60), 3f);
        p.FillCircle(22, 80, 24, C.GoldLight, 0.35f);
        p.RoundedBox(8, 58, 28, 40, 8, Body(C.Gold, 58, 98), 3f);
        p.RoundedBox(15, 64, 14, 26, 5, Body(C.GoldLight, 64, 90, 0.3f), 0f);
        p.RoundedBox(10, 96, 24, 10, 3, Body(C.SteelDark, 96, 106), 3f);
        return p;
    }
}
