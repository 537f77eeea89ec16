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

    public static Sprite Shore(StagePalette pal)
    {
        var sprite = WorldArt.Own($"world/stage/{pal.Stage}/shore-strip", () => DrawShore(pal), new Vector2(0.5f, -ShoreBottomY / (ShoreTopY - ShoreBottomY)));
        // The land, from its back edge down to the water's foot, is solid across the strip: the hills, far
        // silhouettes and sky behind it are not drawn there.
        sprite.OpaqueUv ??= ShoreSolidUv;
        return sprite;
    }

    /// <summary>The rows of the shore strip that are solid edge to edge (the land's top and front face), in uv.</summary>
    public static Rect ShoreSolidUv => Rect.MinMax(0f, Py(MapLayout.ShoreBackY) / ((ShoreTopY - ShoreBottomY) * Px),
        1f, Py(0.3f) / ((ShoreTopY - ShoreBottomY) * Px));

    private static float Py(float worldY) => (ShoreTopY - worldY) * Px;

    /// <summary>World y where the quay's face meets the water.</summary>
    public const float QuayFootY = 0.3f;

    private static VectorPicture DrawShore(StagePalette pal)
    {
        float w = (MapLayout.ShoreWidth + 2f * Overhang) * Px;
        var p = new VectorPicture(w, (ShoreTopY - ShoreBottomY) * Px);
        float back = Py(MapLayout.ShoreBackY), front = Py(MapLayout.ShoreFrontY), foot = Py(QuayFootY);
        // The calm water between the shore and the boat's lane is one band behind all shore pieces (CalmWater),
        // in the stage's colour; the strip draws only its ripples.
        for (int i = 0; i < 10; i++)
        {
            float x = 80f + i * 245f, y = foot + 40f + (i % 3) * 38f;
            p.Line(x, y, x + 90f, y, 5f, C.White.WithAlpha(0.25f));
        }
        DrawLand(p, pal, w);
        // Posts along the face, every three units.
        for (float x = 150f; x < w; x += 300f)
        {
            p.RoundedBox(x - 14f, front - 8f, 28f, foot - front + 20f, 4f, Body(C.Wood, front, foot), 3f);
        }
        // The quay's reflection and the foam along its foot are bands of their own across the whole view
        // (CalmWater.Build): drawn on each piece, they doubled where two pieces overlap.
        DrawProps(p, pal, w, back);
        return p;
    }

    // The land of the strip, the same all along it: its top seen a little from above, then the front face down to the water.
    private static void DrawLand(VectorPicture p, StagePalette pal, float w)
    {
        float back = Py(MapLayout.ShoreBackY), front = Py(MapLayout.ShoreFrontY), foot = Py(QuayFootY);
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
    }

    // ---- leading edges: a new stage's strip blending in over the old one ----

    /// <summary>Width of the soft leading edge of a new stage's shore strip, and of its hills, in world units.</summary>
    public const float ShoreEdgeWidth = 1.5f, HillsEdgeWidth = 2f;

    /// <summary>How far a leading edge reaches into its own piece, so the two never meet on an anti-aliased seam.</summary>
    public const float EdgeInset = 0.05f;

    /// <summary>
    /// The soft leading edge of a stage's shore strip: the strip's land (its top, lines and face; posts and props
    /// are left to the strip) fading in from clear at the left to solid at the right, drawn just left of the first
    /// piece of a new stage over the old stage's strip, so the colours blend over a short stretch instead of
    /// changing at a hard line. Same height and pivot as the strip, so both land on the same pixel rows.
    /// </summary>
    public static Sprite ShoreEdge(StagePalette pal)
    {
        float w = (ShoreEdgeWidth + EdgeInset) * Px, h = (ShoreTopY - ShoreBottomY) * Px;
        return WorldArt.Own($"world/stage/{pal.Stage}/shore-edge", () =>
        {
            var p = new VectorPicture(w, h);
            float back = Py(MapLayout.ShoreBackY), foot = Py(QuayFootY);
            var land = LandPaint(pal);
            FeatherIn(p, w, h, ShoreEdgeWidth * Px, q => q.FillRect(0f, back - LandLineHalf, w, foot - back + LandLineHalf, land));
            return p;
        }, new Vector2(1f, -ShoreBottomY / (ShoreTopY - ShoreBottomY)));
    }

    private const float LandLineHalf = 2f; // half the width of the back line and of the front outline
    private const float Soft = 0.4f;

    /// <summary>
    /// The land of <see cref="DrawLand"/> as one vertical gradient with hard stops (back line, top with its three
    /// lines, front outline, face), so a faded copy is a single fill: copies of several overlapping fills at part
    /// opacity would show the lower ones through the upper (the outline would turn grey).
    /// </summary>
    private static Paint LandPaint(StagePalette pal)
    {
        float back = Py(MapLayout.ShoreBackY), front = Py(MapLayout.ShoreFrontY), foot = Py(QuayFootY);
        float y0 = back - LandLineHalf, span = foot - y0;
        var stops = new List<GradientStop>();
        void At(float y, Color c) => stops.Add(new GradientStop((y - y0) / span, c));
        Color dark = C.Darken(pal.Shore, 0.12f), light = C.Lighten(pal.Shore, 0.12f), line = C.Darken(pal.Shore, 0.2f);
        Color Top(float y) => Color.Lerp(dark, light, (y - back) / (front - back));
        Color backLine = C.Darken(pal.Shore, 0.35f);
        // A change of colour at y ramps over a pixel, as an anti-aliased edge of a drawn line would.
        void Step(float y, Color above, Color below)
        {
            At(y - Soft, above);
            At(y + Soft, below);
        }
        At(y0, backLine);
        Step(back + LandLineHalf, backLine, Top(back + LandLineHalf));
        for (int i = 1; i < 4; i++)
        {
            float y = back + (front - back) * i / 4f;
            var stripe = Color.Lerp(Top(y), line, 0.35f);
            Step(y - 1.5f, Top(y - 1.5f), stripe);
            Step(y + 1.5f, stripe, Top(y + 1.5f));
        }
        Step(front - Outline / 2f, Top(front - Outline / 2f), C.Ink);
        Color faceTop = C.Darken(pal.Shore, 0.28f), faceFoot = C.Darken(pal.Shore, 0.45f);
        Step(front + Outline / 2f, C.Ink, Color.Lerp(faceTop, faceFoot, Outline / 2f / (foot - front)));
        At(foot, faceFoot);
        return Paint.Linear(new Vector2(0f, y0), new Vector2(0f, foot), stops.ToArray());
    }

    /// <summary>
    /// The soft leading edge of a stage's hills: the ridge continued to the left of the piece (it repeats over the
    /// pieces' spacing), fading in from clear to solid, in the hills picture's height and pivot.
    /// </summary>
    public static Sprite HillsEdge(StagePalette pal)
    {
        float feather = HillsEdgeWidth * Px, w = feather + EdgeInset * Px, h = HillsTopY * Px;
        return WorldArt.Own($"world/stage/{pal.Stage}/hills-edge", () =>
        {
            var p = new VectorPicture(w, h);
            // Picture x here is the hills picture's x + feather (the edge ends just inside the piece's left end).
            var pts = RidgeOutline(pal, w, h, 12, -feather);
            // Each part fades in over the parts under it (fill, then the light band, then the ridge line): faded
            // copies of all three together would let the fill show through the lines.
            var ridge = VectorPath.Polygon(pts.ToArray());
            var line = VectorPath.Polyline(pts.Skip(1).Take(pts.Count - 2).ToArray());
            var near = HillsColour(pal);
            FeatherIn(p, w, h, feather, q => q.Fill(ridge, HillsFill(near, h)));
            FeatherIn(p, w, h, feather, q => q.Stroke(line, C.Lighten(near, 0.25f), 10f));
            FeatherIn(p, w, h, feather, q => q.Stroke(line, C.Darken(near, 0.4f), 4f));
            return p;
        }, new Vector2(1f, 0f));
    }

    /// <summary>
    /// Draws <paramref name="draw"/> so that it fades in along x: clear at 0, solid from <paramref name="feather"/>
    /// on (smoothstep). Thirty-two copies, each clipped to start a step further right and laid over the ones before
    /// with the opacity that brings the sum to the curve's next value; each step has one clip edge only, so no
    /// seam shows where two steps meet.
    /// </summary>
    private static void FeatherIn(VectorPicture p, float w, float h, float feather, Action<VectorPicture> draw)
    {
        const int steps = 32;
        float shown = 0f;
        for (int k = 1; k <= steps; k++)
        {
            float t = k / (float)steps;
            float target = t * t * (3f - 2f * t);
            float opacity = (target - shown) / (1f - shown);
            shown = target;
            float x0 = feather * (k - 1) / steps;
            p.PushClip(VectorPath.Rectangle(x0, 0f, w - x0, h));
            p.PushOpacity(opacity);
            draw(p);
            p.PopOpacity();
            p.PopClip();
        }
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
        var pts = RidgeOutline(pal, w, h, 56, 0f);
        DrawRidge(p, pts, pal, pal.Weather is StageWeather.Snow);
        return p;
    }

    // The hills' outline over a picture w wide: bottom left, the ridge in n steps (read at picture x + shift), bottom right.
    private static List<Vector2> RidgeOutline(StagePalette pal, float w, float h, int n, float shift)
    {
        bool cliffs = pal.Stage is 3 or 6 or 9;
        var pts = new List<Vector2>(n + 3) { V(0, h) };
        for (int i = 0; i <= n; i++)
        {
            float x = w * i / n;
            pts.Add(V(x, RidgeY(x + shift, h, cliffs)));
        }
        pts.Add(V(w, h));
        return pts;
    }

    // A smooth ridge from a few sines that repeat over the piece's spacing (not over the picture, which overhangs
    // at both ends), so where twins overlap they draw the same ridge and join without a step. x is the hills
    // picture's own x (it may run past either end).
    private static float RidgeY(float x, float h, bool cliffs)
    {
        float u = (x - Overhang * Px) / (MapLayout.HillsWidth * Px) * MathF.PI * 2f;
        float wave = 0.55f * MathF.Sin(u * 2f + 0.6f) + 0.3f * MathF.Sin(u * 3f + 1.9f) + 0.15f * MathF.Sin(u * 7f);
        if (cliffs) wave = MathF.Sign(wave) * MathF.Pow(MathF.Abs(wave), 0.5f);
        return h * (0.53f - 0.09f * wave);
    }

    private static Color HillsColour(StagePalette pal) => Color.Lerp(pal.Silhouette, C.Darken(pal.Shore, 0.2f), 0.3f);

    private static Paint HillsFill(Color near, float h) => Paint.Vertical(h * 0.3f, h * 0.75f, near, C.Darken(near, 0.22f));

    // The ridge (pts: bottom left, the ridge line, bottom right) in the hills' colour with a lighter band along its top.
    private static void DrawRidge(VectorPicture p, List<Vector2> pts, StagePalette pal, bool snow)
    {
        float h = pts[0].Y;
        var ridge = VectorPath.Polygon(pts.ToArray());
        var near = HillsColour(pal);
        p.Fill(ridge, HillsFill(near, h));
        var line = pts.Skip(1).Take(pts.Count - 2).ToArray();
        p.Stroke(VectorPath.Polyline(line), C.Lighten(near, 0.25f), 10f);
        p.Stroke(VectorPath.Polyline(line), C.Darken(near, 0.4f), 4f);
        if (snow)
            for (int i = 4; i < pts.Count - 3; i += 8) p.FillCircle(pts[i + 1].X, pts[i + 1].Y + 10f, 22f, C.White, 0.9f);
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
