/*
 * Draws the backdrop pieces of the stages as vector pictures and files them in a sprite registry
 * under names such as "stage/3/far". Register is the way in: it walks the palettes and calls one
 * public builder per piece, and these return a new picture and keep no state between calls. Far
 * and Transition choose by stage number and hand their picture to private helpers, which paint
 * straight onto it, so the order of calls decides what covers what. Irregular shapes come from
 * random generators with fixed seeds, so a stage looks the same on each run. Inside a picture y
 * grows downwards, while pivots are fractions measured up from the foot.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The scenery of the nine stages, from <see cref="StagePalette"/>: the sky (a stretched gradient), a sun or moon,
/// the far silhouettes (a strip that tiles sideways), the shore piece gunmen stand on, the sea band, and a
/// transition piece that marks the change of stage (gate, bridge, buoy line...); plus shared clouds.
/// </summary>
public static class StageArt
{
    /// <summary>The sky covers 16 × 7.2 world units, enough for screens up to 2.2 : 1.</summary>
    public static readonly Vector2 SkySize = new(16f, 7.2f);

    /// <summary>
    /// Far's point lists are written out for a strip 1280 wide and end at that x, so a change of
    /// StripWidth needs new lists too. SeaWidth must stay a multiple of 160, the length of one
    /// wave, or the sea would not end at the height where it starts.
    /// </summary>
    public const float StripWidth = 1280f, SeaWidth = 640f;
    public const float FarHeight = 300f;
    /// <summary>
    /// ShoreTop is the distance from the picture's upper edge down to the walking line. Both the
    /// drawing and the pivot in Register use it, so changing it moves the two together.
    /// </summary>
    public const float ShoreWidth = 640f, ShoreHeight = 200f, ShoreTop = 28f;

    /// <summary>
    /// Stage pieces carry the stage number in their name, while the clouds are shared and carry
    /// only a shape index. Pivots put a piece's origin where it is placed from: the foot for the
    /// far strip and the transition, the upper edge for the sea.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        foreach (StagePalette pal in StagePalette.All)
        {
            string n = $"stage/{pal.Stage}";
            r.Register(Sprite.Create($"{n}/sky", Sky(pal), SkySize, new Vector2(0.5f, 0.5f)));
            r.Register($"{n}/sun", Sun(pal));
            r.Register($"{n}/far", Far(pal), pivot: new Vector2(0.5f, 0f));
            // The pivot lies on the walking line, not on the picture's edge: 1 - 28 / 200 = 0.86
            // of the height up from the foot. A shore sprite placed at ground height therefore has
            // its surface there.
            r.Register($"{n}/shore", Shore(pal), pivot: new Vector2(0.5f, 1f - ShoreTop / ShoreHeight));
            r.Register($"{n}/sea", Sea(pal), pivot: new Vector2(0.5f, 1f));
            r.Register($"{n}/transition", Transition(pal), pivot: new Vector2(0.5f, 0f));
        }
        for (int i = 0; i < 3; i++) r.Register($"stage/cloud/{i}", Cloud(i, C.White, Color.Hex("#d7e6f2")));
        for (int i = 0; i < 2; i++) r.Register($"stage/storm-cloud/{i}", Cloud(i, Color.Hex("#4a5670"), Color.Hex("#2e3750")));
    }

    /// <summary>
    /// The colour changes only from top to bottom, so a picture 32 wide is enough: Register gives
    /// the sprite its world size through SkySize, and stretching it sideways alters nothing.
    /// </summary>
    public static VectorPicture Sky(StagePalette pal)
    {
        var p = new VectorPicture(32, 360);
        p.FillRect(0, 0, 32, 360, Paint.Linear(V(0, 0), V(0, 360),
            new GradientStop(0f, pal.SkyTop), new GradientStop(0.55f, Color.Lerp(pal.SkyTop, pal.SkyHorizon, 0.55f)), new GradientStop(1f, pal.SkyHorizon)));
        return p;
    }

    /// <summary>
    /// The halo is painted first and the solid disc over it, so the glow shows only between radius
    /// 52 and 78. It has already faded to about 0.15 alpha at the disc's rim (0.45 × (1 - 52 /
    /// 78)). Radius 78 in a picture 160 wide leaves 2 units free at the border. Stage 7 gets a pale
    /// moon with three craters instead of a sun.
    /// </summary>
    public static VectorPicture Sun(StagePalette pal)
    {
        var p = new VectorPicture(160, 160);
        bool night = pal.Stage == 7;
        Color core = night ? Color.Hex("#f4f1de") : pal.Stage == 9 ? Color.Hex("#ff8a50") : pal.Stage == 4 ? Color.Hex("#ffe08a") : Color.Hex("#fff6b0");
        p.Fill(VectorPath.Circle(80, 80, 78), Paint.Radial(new Vector2(80, 80), 78, core.WithAlpha(0.45f), core.WithAlpha(0f)));
        p.FillCircle(80, 80, 52, core);
        if (night)
        {
            p.FillCircle(64, 70, 9, Color.Hex("#dcd8c0"));
            p.FillCircle(96, 96, 6, Color.Hex("#dcd8c0"));
            p.FillCircle(92, 62, 4, Color.Hex("#dcd8c0"));
        }
        return p;
    }

    /// <summary>
    /// Builds a cloud from overlapping circles joined by a rounded slab that gives it a flat base.
    /// Shape 0 and 1 have their own circles, and any other number gets the third set.
    /// </summary>
    public static VectorPicture Cloud(int shape, Color fill, Color shade)
    {
        var p = new VectorPicture(200, 90);
        var blobs = shape switch
        {
            0 => new[] { (50f, 60f, 26f), (86f, 44f, 34f), (126f, 52f, 28f), (156f, 64f, 20f) },
            1 => new[] { (44f, 64f, 20f), (74f, 50f, 28f), (112f, 42f, 32f), (148f, 58f, 24f) },
            _ => new[] { (60f, 58f, 24f), (100f, 46f, 30f), (138f, 60f, 22f) },
        };
        var outline = new VectorPath();
        foreach (var (x, y, r) in blobs) outline.Append(VectorPath.Circle(x, y, r));
        // The slab runs from 10 left of the first circle's centre to 10 right of the last one's,
        // so the circles must be listed from left to right. Shape 0 gives x 40 to 166.
        outline.Append(VectorPath.RoundedRectangle(blobs[0].Item1 - 10, 60, blobs[^1].Item1 - blobs[0].Item1 + 20, 24, 12));
        // The ink goes on before the fill because the outline holds separate overlapping shapes,
        // whose edges also cross the inside. The fill then hides those inner lines and the inner
        // half of the border, leaving about 3.5 of the 7 units around the cloud.
        p.Stroke(outline, C.Ink, 7f);
        p.Fill(outline, Paint.Vertical(14, 84, fill, shade));
        p.PushClip(outline);
        p.FillRect(0, 74, 200, 20, shade, 0.8f);
        p.PopClip();
        return p;
    }

    // ---- Far silhouettes: a strip whose two ends meet, so copies side by side tile. ----

    public static VectorPicture Far(StagePalette pal)
    {
        var p = new VectorPicture(StripWidth, FarHeight);
        float W = StripWidth, H = FarHeight;
        // The back layer is mixed 45% towards the horizon colour so that it looks farther away. In
        // the cases below it must be drawn before the front layer, which covers its lower part.
        Color back = Color.Lerp(pal.Silhouette, pal.SkyHorizon, 0.45f);
        Color front = pal.Silhouette;
        switch (pal.Stage)
        {
            case 1: // harbour: soft hills, a lighthouse, a town block
                Hills(p, back, H, new[] { 0f, 120, 260, 170, 520, 110, 800, 160, 1060, 105, 1280, 120 }, 0.5f);
                Hills(p, front, H, new[] { 0f, 80, 300, 110, 560, 60, 820, 95, 1100, 60, 1280, 80 }, 0.6f);
                // The tower's foot goes 10 below the base given here, to 60 above the strip's
                // foot. That is the lowest the front hill gets between its points at 820 and 1100,
                // so the tower does not float above the slope.
                Lighthouse(p, 980, H - 70, front);
                Buildings(p, 240, H - 60, front, new[] { 40f, 70, 30, 55, 44, 90, 36 });
                break;
            case 2: // lagoon: islands with palms
                Hills(p, back, H, new[] { 0f, 60, 200, 110, 420, 50, 700, 95, 980, 55, 1280, 60 }, 0.8f);
                Island(p, 260, H - 10, 180, 50, front);
                Island(p, 820, H - 10, 240, 62, front);
                Palm(p, 240, H - 50, 120, front, -8);
                Palm(p, 300, H - 52, 90, front, 10);
                Palm(p, 790, H - 66, 140, front, -6);
                Palm(p, 880, H - 62, 110, front, 12);
                break;
            case 3: // cliffs: jagged rock walls
                Jagged(p, back, H, 0, 150, 90, 11);
                Jagged(p, front, H, 40, 110, 60, 17);
                break;
            case 4: // sunset bay: rounded headlands and a windmill
                Hills(p, back, H, new[] { 0f, 120, 240, 200, 520, 110, 820, 180, 1080, 120, 1280, 120 }, 0.5f);
                Hills(p, front, H, new[] { 0f, 70, 300, 120, 620, 60, 940, 110, 1280, 70 }, 0.6f);
                Windmill(p, 420, H - 110, front);
                break;
            case 5: // jungle: a canopy of round trees
                Canopy(p, back, H, 150, 46, 3);
                Canopy(p, front, H, 90, 38, 5);
                break;
            case 6: // fjord: tall snow-capped mountains
                Mountains(p, back, H, new[] { 0f, 200, 300, 250, 620, 170, 940, 270, 1280, 200 }, true, pal.SkyHorizon);
                Mountains(p, front, H, new[] { 0f, 120, 200, 170, 460, 100, 760, 190, 1060, 120, 1280, 120 }, true, pal.SkyHorizon);
                break;
            case 7: // night storm: dark crags and a ruined tower
                Jagged(p, back, H, 10, 160, 70, 23);
                Jagged(p, front, H, 20, 100, 50, 29);
                Buildings(p, 700, H - 80, front, new[] { 36f, 120, 28 });
                break;
            case 8: // arctic: icebergs
                Mountains(p, back, H, new[] { 0f, 120, 180, 200, 360, 90, 640, 220, 900, 110, 1100, 180, 1280, 120 }, false, pal.SkyHorizon);
                Iceberg(p, 300, H, 220, 120, front);
                Iceberg(p, 930, H, 300, 150, front);
                break;
            default: // volcanic fortress: volcanoes and towers
                Volcano(p, 300, H, 380, 200, back, true);
                Volcano(p, 1000, H, 460, 240, back, true);
                Hills(p, front, H, new[] { 0f, 60, 320, 90, 640, 50, 960, 90, 1280, 60 }, 0.6f);
                Buildings(p, 520, H - 70, front, new[] { 34f, 90, 50, 130, 34 });
                break;
        }
        // The strip fades into the horizon at its foot, so it sits behind the water without a hard edge.
        p.FillRect(0, H - 40, W, 40, Paint.Vertical(H - 40, H, pal.SkyHorizon.WithAlpha(0f), pal.SkyHorizon.WithAlpha(0.5f)));
        return p;
    }

    // The silhouettes are built twice from the same points: once closed down to the strip's foot for the fill,
    // once open along the top only for the lighter rim, so that no rim runs down the strip's ends (copies side
    // by side must meet without a seam).

    private static void Hills(VectorPicture p, Color c, float h, float[] xy, float softness)
    {
        // Smooth rolling hills through (x, height) points; the first and last heights match for tiling.
        VectorPath Build(bool closed)
        {
            var path = new VectorPath();
            if (closed) path.MoveTo(0, h).LineTo(xy[0], h - xy[1]); else path.MoveTo(xy[0], h - xy[1]);
            for (int i = 2; i < xy.Length; i += 2)
            {
                float x0 = xy[i - 2], y0 = h - xy[i - 1], x1 = xy[i], y1 = h - xy[i + 1];
                // Both control points keep the height of their own end, so the curve is level at
                // each listed point and the pieces join without a kink, also across the seam
                // between two copies. A larger softness flattens the tops and steepens the slope
                // between them. Above 1 the curve would turn back on itself.
                float dx = (x1 - x0) * softness;
                path.CubicTo(x0 + dx, y0, x1 - dx, y1, x1, y1);
            }
            if (closed) path.LineTo(StripWidth, h).Close();
            return path;
        }
        VectorPath fill = Build(true);
        p.Fill(fill, c);
        // The rim is centred on the edge, so clipping to the hill keeps just its inner half, 3 of
        // 6 units, and the silhouette grows no wider. The clip must be popped before the next
        // helper paints on the same picture.
        p.PushClip(fill);
        p.Stroke(Build(false), ArtColors.Lighten(c, 0.18f), 6f, LineCap.Butt);
        p.PopClip();
    }

    /// <summary>
    /// Treats each listed point as a peak and adds a valley between neighbours, halfway across and
    /// at 55% of the lower peak's height. Peaks of 120 at x = 0 and 170 at x = 200 get a valley 66
    /// high at x = 100. As in Hills, the list must span the whole strip with equal heights at both
    /// ends. snowColour matters only when snow is true.
    /// </summary>
    private static void Mountains(VectorPicture p, Color c, float h, float[] xy, bool snow, Color snowColour)
    {
        VectorPath Build(bool closed)
        {
            var path = new VectorPath();
            if (closed) path.MoveTo(0, h).LineTo(xy[0], h - xy[1]); else path.MoveTo(xy[0], h - xy[1]);
            for (int i = 2; i < xy.Length; i += 2)
            {
                float mx = (xy[i - 2] + xy[i]) * 0.5f, my = h - MathF.Min(xy[i - 1], xy[i + 1]) * 0.55f;
                path.LineTo(mx, my).LineTo(xy[i], h - xy[i + 1]);
            }
            if (closed) path.LineTo(StripWidth, h).Close();
            return path;
        }
        VectorPath fill = Build(true);
        p.Fill(fill, c);
        if (snow)
        {
            // A snow cap has a fixed size, 60 to either side and a ragged lower edge, whatever the
            // mountain's shape. The clip trims it where the slope is steeper than the cap, and
            // also cuts the 2 units by which it overtops the peak.
            p.PushClip(fill);
            for (int i = 0; i < xy.Length; i += 2)
            {
                float x = xy[i], y = h - xy[i + 1];
                p.FillPolygon(Color.Lerp(snowColour, C.White, 0.6f), V(x - 60, y + 44), V(x, y - 2), V(x + 60, y + 44), V(x + 24, y + 34), V(x, y + 46), V(x - 26, y + 34));
                // A peak at x = 0 is cut in half by the strip's left end. Its other half belongs
                // at the right end, at the same height, so that the cap is whole where two copies
                // meet.
                if (x == 0f) p.FillPolygon(Color.Lerp(snowColour, C.White, 0.6f), V(StripWidth - 60, y + 44), V(StripWidth, y - 2), V(StripWidth + 60, y + 44), V(StripWidth + 24, y + 34), V(StripWidth, y + 46), V(StripWidth - 26, y + 34));
            }
            p.PopClip();
        }
        p.PushClip(fill);
        p.Stroke(Build(false), ArtColors.Lighten(c, 0.15f), 5f, LineCap.Butt);
        p.PopClip();
    }

    /// <summary>
    /// Makes a rock edge of straight lines with random steps of 50 to 110 between points. The first
    /// and last points sit exactly at top, so copies meet at one height. Despite its name, phase
    /// shifts nothing sideways: it lifts the inner points by a tenth of its value. With phase 40,
    /// top 110 and variation 60, they lie between 96 and 156 above the foot.
    /// </summary>
    private static void Jagged(VectorPicture p, Color c, float h, float phase, float top, float variation, int seed)
    {
        var rng = new System.Random(seed);
        var points = new List<Vector2> { new(0, h - top) };
        float x = 0;
        while (x < StripWidth - 90)
        {
            // Each turn draws two random numbers, first the step and then the height. Another draw
            // added in between, or a swapped order, would change the rest of the outline for the
            // same seed.
            x += 50 + (float)rng.NextDouble() * 60;
            points.Add(new Vector2(x, h - top - (float)(rng.NextDouble() - 0.3) * variation - phase * 0.1f));
        }
        points.Add(new Vector2(StripWidth, h - top));
        var fill = new VectorPath().MoveTo(0, h);
        foreach (Vector2 pt in points) fill.LineTo(pt);
        fill.LineTo(StripWidth, h).Close();
        p.Fill(fill, c);
        p.PushClip(fill);
        p.Stroke(VectorPath.Polyline(points.ToArray()), ArtColors.Lighten(c, 0.15f), 5f, LineCap.Butt);
        p.PopClip();
    }

    /// <summary>
    /// Joins a solid block and a row of circles into one path and fills it once. Centres are 1.3 r
    /// apart and radii run from 0.8 r to 1.3 r, so even two of the smallest neighbours overlap and
    /// the row has no gaps between trees.
    /// </summary>
    private static void Canopy(VectorPicture p, Color c, float h, float top, float r, int seed)
    {
        var rng = new System.Random(seed);
        var path = new VectorPath();
        path.Append(VectorPath.Rectangle(0, h - top, StripWidth, top));
        for (float x = 0; x <= StripWidth; x += r * 1.3f)
        {
            float rr = r * (0.8f + (float)rng.NextDouble() * 0.5f);
            float cx = x, cy = h - top + rr * 0.2f - (float)rng.NextDouble() * 20;
            path.Append(VectorPath.Circle(cx, cy, rr));
            // The tree at x = 0 is cut in half by the left end. A twin with the same radius and
            // height at the right end supplies the other half, which makes one whole tree where
            // copies meet.
            if (x == 0) path.Append(VectorPath.Circle(StripWidth, cy, rr));
        }
        p.Fill(path, c);
    }

    private static void Lighthouse(VectorPicture p, float x, float baseY, Color c)
    {
        p.FillPolygon(c, V(x - 20, baseY + 10), V(x - 12, baseY - 150), V(x + 12, baseY - 150), V(x + 20, baseY + 10));
        p.FillRect(x - 18, baseY - 172, 36, 22, c);
        p.FillPolygon(c, V(x - 22, baseY - 172), V(x, baseY - 196), V(x + 22, baseY - 172));
        p.FillRect(x - 10, baseY - 168, 20, 12, ArtColors.Lighten(c, 0.5f));
        p.FillRect(x - 16, baseY - 110, 32, 10, ArtColors.Lighten(c, 0.18f));
        p.FillRect(x - 18, baseY - 60, 36, 10, ArtColors.Lighten(c, 0.18f));
    }

    /// <summary>
    /// The array holds heights alone, each raised by 40. Widths come from the index and repeat as
    /// 34, 46, 58, with 4 units between houses, so the seven houses of stage 1 reach from x = 240
    /// to 574. Houses with an even index also get a pointed roof 24 high.
    /// </summary>
    private static void Buildings(VectorPicture p, float x, float baseY, Color c, float[] widthsAndHeights)
    {
        float cx = x;
        for (int i = 0; i < widthsAndHeights.Length; i++)
        {
            float w = 34 + (i % 3) * 12, h = widthsAndHeights[i] + 40;
            // The wall goes on 70 below baseY so that its foot merges with the ground layer of the
            // same colour, even where that ground dips.
            p.FillRect(cx, baseY - h, w, h + 70, c);
            if (i % 2 == 0) p.FillPolygon(c, V(cx, baseY - h), V(cx + w * 0.5f, baseY - h - 24), V(cx + w, baseY - h));
            for (float wy = baseY - h + 14; wy < baseY - 6; wy += 22)
                p.FillRect(cx + w * 0.35f, wy, w * 0.3f, 9, ArtColors.Lighten(c, 0.2f));
            cx += w + 4;
        }
    }

    /// <summary>
    /// One cubic arc on a flat base. A curve with both controls at height ry rises to just three
    /// quarters of it, so an ry of 62 gives an island 46.5 high.
    /// </summary>
    private static void Island(VectorPicture p, float cx, float baseY, float rx, float ry, Color c)
    {
        p.Fill(new VectorPath().MoveTo(cx - rx, baseY).CubicTo(cx - rx * 0.6f, baseY - ry, cx + rx * 0.6f, baseY - ry, cx + rx, baseY).Close(), c);
    }

    /// <summary>
    /// The trunk bends sideways by three times lean in total: a lean of -8 puts the crown 24 to the
    /// left of the foot. The leaves start from that crown point, so it must match the end of the
    /// trunk's curve.
    /// </summary>
    private static void Palm(VectorPicture p, float x, float baseY, float height, Color c, float lean)
    {
        var trunk = new VectorPath().MoveTo(x, baseY).QuadTo(x + lean * 2, baseY - height * 0.5f, x + lean * 3, baseY - height);
        p.Stroke(trunk, c, 10f, LineCap.Round);
        Vector2 top = new(x + lean * 3, baseY - height);
        for (int i = 0; i < 6; i++)
        {
            // Spreads six leaves from -160 to -20 degrees in steps of 28. Negative angles point
            // upwards because y grows downwards.
            float a = (-160f + i * 28f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The tip is pulled 18 down and the control point 12 up, which makes the leaf arch and
            // droop. The two edges bend by different amounts across the leaf's direction, 10 and
            // 4, and this gives it its width.
            Vector2 tip = top + dir * 56f + new Vector2(0, 18);
            Vector2 ctl = top + dir * 36f - new Vector2(0, 12);
            var leaf = new VectorPath().MoveTo(top).QuadTo(ctl + new Vector2(-dir.Y, dir.X) * 10f, tip).QuadTo(ctl - new Vector2(-dir.Y, dir.X) * 4f, top).Close();
            p.Fill(leaf, c);
        }
    }

    private static void Windmill(VectorPicture p, float x, float baseY, Color c)
    {
        p.FillPolygon(c, V(x - 22, baseY + 40), V(x - 12, baseY - 70), V(x + 12, baseY - 70), V(x + 22, baseY + 40));
        for (int i = 0; i < 4; i++)
        {
            // Each sail is drawn upright above the hub and turned about it. The Pop at the end of
            // the turn is needed, or the next rotation would add to this one.
            p.PushRotate(20 + i * 90, x, baseY - 70);
            p.FillRect(x - 5, baseY - 150, 10, 80, c);
            p.FillRect(x + 5, baseY - 146, 18, 62, c, 0.8f);
            p.Pop();
        }
        p.FillCircle(x, baseY - 70, 9, ArtColors.Lighten(c, 0.2f));
    }

    private static void Iceberg(VectorPicture p, float cx, float baseY, float w, float h, Color c)
    {
        var berg = VectorPath.Polygon(cx - w * 0.5f, baseY, cx - w * 0.36f, baseY - h * 0.55f, cx - w * 0.18f, baseY - h * 0.7f, cx - w * 0.05f, baseY - h, cx + w * 0.12f, baseY - h * 0.78f, cx + w * 0.3f, baseY - h * 0.66f, cx + w * 0.5f, baseY);
        p.Fill(berg, Paint.Vertical(baseY - h, baseY, ArtColors.Lighten(c, 0.5f), c));
        // The shaded face reuses the peak and the right-hand points of the outline above. Move a
        // point in one and it must move in the other, or the shade leaves the berg.
        p.FillPolygon(ArtColors.Darken(c, 0.1f), V(cx - w * 0.05f, baseY - h), V(cx + w * 0.12f, baseY - h * 0.78f), V(cx + w * 0.3f, baseY - h * 0.66f), V(cx + w * 0.5f, baseY), V(cx + w * 0.05f, baseY));
    }

    private static void Volcano(VectorPicture p, float cx, float baseY, float w, float h, Color c, bool glow)
    {
        var cone = VectorPath.Polygon(cx - w * 0.5f, baseY, cx - w * 0.1f, baseY - h, cx + w * 0.1f, baseY - h, cx + w * 0.5f, baseY);
        p.Fill(cone, c);
        if (!glow) return;
        // The glow is not clipped, so it spills from the crater into the sky as well as over the
        // cone. Its radius is a fifth of the width, 76 for a volcano 380 wide. The lava is painted
        // after it and clipped to the cone.
        p.Fill(VectorPath.Circle(cx, baseY - h, w * 0.2f), Paint.Radial(new Vector2(cx, baseY - h), w * 0.2f, Color.Hex("#ff7043").WithAlpha(0.6f), Color.Hex("#ff7043").WithAlpha(0f)));
        p.PushClip(cone);
        var lava = new VectorPath().MoveTo(cx - w * 0.08f, baseY - h).QuadTo(cx - w * 0.02f, baseY - h * 0.6f, cx - w * 0.12f, baseY - h * 0.3f)
            .LineTo(cx - w * 0.06f, baseY - h * 0.3f).QuadTo(cx + w * 0.04f, baseY - h * 0.6f, cx + w * 0.08f, baseY - h).Close();
        p.Fill(lava, Paint.Vertical(baseY - h, baseY - h * 0.3f, Color.Hex("#ffd23f"), Color.Hex("#e8401c").WithAlpha(0.2f)));
        p.PopClip();
    }

    // ---- Shore pieces: the ground gunmen stand on, top surface at y = 28. ----

    public static VectorPicture Shore(StagePalette pal)
    {
        var p = new VectorPicture(ShoreWidth, ShoreHeight);
        float top = ShoreTop, w = ShoreWidth, h = ShoreHeight;
        Color c = pal.Shore;
        Color dark = ArtColors.Darken(c, 0.28f);
        // Posts or roots under the deck, then the body with a lighter top band.
        if (pal.Stage is 1 or 4 or 6)
        {
            foreach (float x in new[] { 90f, 300f, 520f })
            {
                // Posts come before the deck, which hides their upper 20 units. They end at y =
                // 210, 10 below the picture's edge, so that no outlined foot shows.
                p.RoundedBox(x, top + 40, 22, h - top - 30, 4, Body(pal.Stage == 6 ? C.SteelDark : C.WoodDark, top, h), Outline);
            }
            var deck = pal.Stage == 6
                ? VectorPath.RoundedRectangle(0, top, w, 60, 6)
                : new VectorPath().MoveTo(0, top + 60).LineTo(30, top).LineTo(w, top).LineTo(w, top + 60).Close();
            p.Fill(deck, Body(c, top, top + 60, 0.15f));
            p.PushClip(deck);
            p.FillRect(0, top, w, 12, ArtColors.Lighten(c, 0.3f));
            if (pal.Stage != 6) for (float x = 60; x < w; x += 70) p.Line(x, top + 14, x, top + 60, 2.5f, dark, LineCap.Butt);
            else for (float x = 40; x < w; x += 80) p.Line(x, top + 14, x + 10, top + 60, 2.5f, dark, LineCap.Butt);
            p.PopClip();
            p.Stroke(deck, C.Ink, Outline);
            return p;
        }
        // The surface starts and ends 6 below top, so neighbouring pieces meet at one height. In
        // between it moves from y = 27.75 to 34.5, so its crest lies almost on the walking line at
        // 28. The same curve is written again for the band and for the outline below; change the
        // three together.
        var ground = new VectorPath().MoveTo(0, top + 6).QuadTo(w * 0.3f, top - 4, w * 0.6f, top + 2).QuadTo(w * 0.85f, top + 8, w, top + 6)
            .LineTo(w, h).LineTo(0, h).Close();
        Color body = pal.Stage == 9 ? Color.Hex("#2b1a17") : c;
        p.Fill(ground, Body(body, top, h, 0.12f));
        p.PushClip(ground);
        var band = new VectorPath().MoveTo(0, top + 6).QuadTo(w * 0.3f, top - 4, w * 0.6f, top + 2).QuadTo(w * 0.85f, top + 8, w, top + 6)
            .LineTo(w, top + 18).QuadTo(w * 0.6f, top + 22, 0, top + 20).Close();
        Color bandColour = pal.Stage switch
        {
            5 => Color.Hex("#4f8f3a"),  // grass on the river bank
            8 => C.White,               // fresh snow on the ice
            9 => Color.Hex("#5d4037"),
            _ => ArtColors.Lighten(body, 0.3f),
        };
        p.Fill(band, bandColour);
        // Seeding with the stage number keeps the 14 marks in the same places on each run. They
        // fall between y = 68 and 190, under the top band, as glowing cracks on stage 9, ice
        // streaks on stage 8 and darker stones elsewhere.
        var rng = new System.Random(pal.Stage);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rng.NextDouble() * w, y = top + 40 + (float)rng.NextDouble() * (h - top - 50);
            float r = 6 + (float)rng.NextDouble() * 14;
            if (pal.Stage == 9)
                p.Line(x, y, x + r * 2, y + r * 0.6f, 3f, Color.Hex("#ff7043"), LineCap.Round);
            else if (pal.Stage == 8)
                p.Line(x, y, x + r * 1.5f, y - r * 0.5f, 2.5f, Color.Hex("#b3d9ec"), LineCap.Round);
            else
                p.FillEllipse(x, y, r, r * 0.6f, ArtColors.Darken(body, 0.12f));
        }
        p.PopClip();
        // Only the walking surface is outlined, so pieces side by side meet without a seam.
        p.Stroke(new VectorPath().MoveTo(0, top + 6).QuadTo(w * 0.3f, top - 4, w * 0.6f, top + 2).QuadTo(w * 0.85f, top + 8, w, top + 6), C.Ink, Outline, LineCap.Butt);
        if (pal.Stage == 2)
        {
            // Shells on the sand.
            foreach (float x in new[] { 140f, 420f })
            {
                p.Shape(new VectorPath().MoveTo(x - 9, top + 12).QuadTo(x, top - 2, x + 9, top + 12).Close(), Color.Hex("#ffb4a2"), 2.5f);
                p.Line(x, top + 3, x, top + 11, 1.5f, C.Ink);
            }
        }
        return p;
    }

    /// <summary>A band of sea (surface → depth) with a foam line on top, 640 wide (four waves), tiling sideways.</summary>
    public static VectorPicture Sea(StagePalette pal)
    {
        var p = new VectorPicture(SeaWidth, 260);
        // Each turn of the loop adds one wave, 160 long, that begins and ends at y = 20 with the
        // same slope, so waves and copies join smoothly. The controls at 8 and 32 pull the curve
        // only halfway, so the water moves between 14 and 26.
        var sea = new VectorPath().MoveTo(0, 20);
        for (float x = 0; x < SeaWidth; x += 160)
            sea.QuadTo(x + 40, 8, x + 80, 20).QuadTo(x + 120, 32, x + 160, 20);
        sea.LineTo(SeaWidth, 260).LineTo(0, 260).Close();
        p.Fill(sea, Paint.Vertical(10, 260, pal.SeaSurface, pal.SeaDepth));
        // The top line is stroked as an open path because the closed body would also get lines
        // down its sides and along its foot, and these would show as seams between copies. It must
        // follow the body's curve; the foam repeats it 10 lower.
        var surface = new VectorPath().MoveTo(0, 20);
        for (float x = 0; x < SeaWidth; x += 160)
            surface.QuadTo(x + 40, 8, x + 80, 20).QuadTo(x + 120, 32, x + 160, 20);
        p.Stroke(surface, ArtColors.Darken(pal.SeaDepth, 0.2f), 5f, LineCap.Butt);
        var foam = new VectorPath().MoveTo(0, 30);
        for (float x = 0; x < SeaWidth; x += 160)
            foam.QuadTo(x + 40, 18, x + 80, 30).QuadTo(x + 120, 42, x + 160, 30);
        p.Stroke(foam, C.White, 3f, LineCap.Butt, opacity: 0.6f);
        return p;
    }

    // ---- Transition pieces ----

    public static VectorPicture Transition(StagePalette pal)
    {
        var p = new VectorPicture(420, 380);
        Color c = pal.Shore;
        switch (pal.Stage)
        {
            case 1: Gate(p, C.White, C.Red, "2"); break;
            case 2: BambooGate(p); break;
            case 3: RockArch(p, pal.Shore); break;
            case 4: PierBridge(p); break;
            case 5: RopeBridge(p); break;
            case 6: StoneBridge(p, pal.Shore); break;
            case 7: BuoyLine(p); break;
            case 8: IceArch(p); break;
            default: FortressGate(p, c); break;
        }
        return p;
    }

    private static void Gate(VectorPicture p, Color stone, Color roof, string _)
    {
        // A harbour gate: two striped towers and a banner across.
        foreach (float x in new[] { 40f, 320f })
        {
            var tower = VectorPath.Polygon(x, 380, x + 8, 110, x + 52, 110, x + 60, 380);
            p.Fill(tower, Body(stone, 110, 380, 0.1f));
            // The towers narrow towards the top while the stripes are plain rectangles 60 wide.
            // The clip cuts them to the slanted sides, and also cuts the last stripe, which would
            // run to y = 390.
            p.PushClip(tower);
            for (float y = 150; y < 380; y += 70) p.FillRect(x, y, 60, 30, Body(roof, y, y + 30));
            p.PopClip();
            p.Stroke(tower, C.Ink, Outline);
            p.RoundedBox(x - 6, 90, 72, 22, 5, Body(C.SteelDark, 90, 112), Outline);
            p.Disc(x + 30, 70, 18, Paint.Radial(new Vector2(x + 30, 70), 18, C.White, C.Gold), Outline);
        }
        var banner = new VectorPath().MoveTo(100, 130).QuadTo(210, 160, 320, 130).LineTo(320, 180).QuadTo(210, 210, 100, 180).Close();
        p.Shape(banner, Body(C.Blue, 130, 200), Outline);
        p.Label("STAGE", 210, 168, 24, C.White, 2.5f, 0.06f);
    }

    private static void BambooGate(VectorPicture p)
    {
        Color bamboo = Color.Hex("#c9b458");
        foreach (float x in new[] { 50f, 340f })
        {
            p.CapsuleLimb(V(x + 15, 380), V(x + 15, 80), 22, bamboo, Outline);
            for (float y = 120; y < 380; y += 50) p.Line(x + 4, y, x + 26, y, 3f, ArtColors.Darken(bamboo, 0.35f));
        }
        p.CapsuleLimb(V(30, 100), V(390, 100), 20, bamboo, Outline);
        p.CapsuleLimb(V(50, 140), V(370, 140), 14, bamboo, Outline);
        // Bunting.
        for (int i = 0; i < 8; i++)
        {
            // Flags are 26 wide and 36 apart, which leaves gaps of 10, and they start at y = 150,
            // just under the lower bar. The colour goes round in threes by index.
            float x = 80 + i * 36;
            Color f = i % 3 == 0 ? C.Red : i % 3 == 1 ? C.Gold : C.Teal;
            p.OutlinedPolygon(f, 3f, x, 150, x + 26, 150, x + 13, 180);
        }
    }

    private static void RockArch(VectorPicture p, Color rock)
    {
        // One closed path goes up the outside of the arch and back down around the opening, so the
        // fill, the highlight and the outline leave the way through free.
        var arch = new VectorPath().MoveTo(10, 380).LineTo(30, 150).QuadTo(60, 50, 210, 40).QuadTo(360, 50, 390, 150).LineTo(410, 380)
            .LineTo(310, 380).LineTo(300, 220).QuadTo(210, 140, 120, 220).LineTo(110, 380).Close();
        p.Fill(arch, Body(rock, 40, 380, 0.15f));
        p.TopHighlight(arch, new Rect(10, 40, 400, 340), 0.12f, 0.35f);
        p.Stroke(arch, C.Ink, Outline);
        p.Line(60, 200, 90, 260, 3f, ArtColors.Darken(rock, 0.3f));
        p.Line(340, 190, 320, 280, 3f, ArtColors.Darken(rock, 0.3f));
        p.Line(180, 80, 240, 90, 3f, ArtColors.Darken(rock, 0.3f));
    }

    private static void PierBridge(VectorPicture p)
    {
        foreach (float x in new[] { 40f, 190f, 340f }) p.RoundedBox(x, 200, 26, 180, 4, Body(C.WoodDark, 200, 380), Outline);
        p.RoundedBox(0, 170, 420, 40, 6, Body(C.Wood, 170, 210), Outline);
        for (float x = 40; x < 420; x += 50) p.Line(x, 176, x, 206, 2.5f, C.WoodDark, LineCap.Butt);
        // Lanterns on poles.
        foreach (float x in new[] { 60f, 360f })
        {
            p.Line(x, 170, x, 60, 6f, C.Ink);
            p.Disc(x, 56, 16, Paint.Radial(new Vector2(x, 56), 16, C.White, C.Gold), Outline);
        }
        p.Stroke(new VectorPath().MoveTo(60, 70).QuadTo(210, 120, 360, 70), C.Ink, 3f);
        for (int i = 1; i < 8; i++)
        {
            // Places the bulbs on the cord drawn above by working out its curve: a quadratic with
            // ends at 70 and its control at 120 sags by 50 × 2t(1 - t). At t = 0.5 that is 25, and
            // with the added 3 and 8 the bulb's centre is at y = 106. If the cord changes, these
            // numbers must change too.
            float t = i / 8f, x = 60 + 300 * t, y = 70 + 50 * 4 * t * (1 - t) * 0.5f + 3;
            p.Disc(x, y + 8, 6, i % 2 == 0 ? C.Red : C.Gold, 2.5f);
        }
    }

    private static void RopeBridge(VectorPicture p)
    {
        foreach (float x in new[] { 40f, 350f }) p.RoundedBox(x, 80, 30, 300, 6, Body(C.WoodDark, 80, 380), Outline);
        var deck = new VectorPath().MoveTo(55, 200).QuadTo(210, 270, 365, 200);
        // Fifteen planks follow a sagging curve from y = 200 at the posts to 235 in the middle.
        // They are about 22 apart and 18 wide, so narrow gaps show between them.
        for (int i = 0; i <= 14; i++)
        {
            float t = i / 14f, x = 55 + 310 * t, y = 200 + 70 * 4 * t * (1 - t) * 0.5f;
            p.RoundedBox(x - 9, y - 4, 18, 14, 3, Body(C.Wood, y - 4, y + 10), 3f);
        }
        var rope = new VectorPath().MoveTo(55, 110).QuadTo(210, 190, 365, 110);
        p.Stroke(rope, C.Ink, 8f);
        p.Stroke(rope, Color.Hex("#d9b77a"), 4f);
        for (int i = 1; i < 10; i++)
        {
            float t = i / 10f, x = 55 + 310 * t;
            // Both heights come from the curves of the rope and the planks at the same t, so a
            // hanger joins the two upright. The middle one runs from y = 150 to 233. New sag
            // values for either curve must be repeated here.
            float yTop = 110 + 80 * 4 * t * (1 - t) * 0.5f, yDeck = 200 + 70 * 4 * t * (1 - t) * 0.5f;
            p.Line(x, yTop, x, yDeck - 2, 3f, Color.Hex("#8a6a3a"));
        }
        _ = deck;
        // Vines.
        p.Stroke(new VectorPath().MoveTo(50, 90).QuadTo(30, 160, 50, 240), Color.Hex("#3f8a4a"), 6f);
        p.Stroke(new VectorPath().MoveTo(372, 90).QuadTo(392, 170, 370, 250), Color.Hex("#3f8a4a"), 6f);
    }

    private static void StoneBridge(VectorPicture p, Color stone)
    {
        var bridge = new VectorPath().MoveTo(0, 140).LineTo(420, 140).LineTo(420, 380).LineTo(340, 380).QuadTo(330, 230, 210, 220).QuadTo(90, 230, 80, 380).LineTo(0, 380).Close();
        p.Fill(bridge, Body(stone, 140, 380, 0.15f));
        p.PushClip(bridge);
        for (float y = 160; y < 380; y += 36)
            for (float x = (y / 36 % 2) * 30; x < 420; x += 60)
                p.Stroke(VectorPath.RoundedRectangle(x, y, 56, 32, 4), ArtColors.Darken(stone, 0.25f), 2.5f);
        p.PopClip();
        p.Stroke(bridge, C.Ink, Outline);
        p.RoundedBox(-6, 118, 432, 26, 6, Body(ArtColors.Lighten(stone, 0.2f), 118, 144), Outline);
        foreach (float x in new[] { 30f, 130f, 290f, 390f }) p.RoundedBox(x - 8, 86, 16, 34, 4, Body(stone, 86, 120), 3f);
    }

    private static void BuoyLine(VectorPicture p)
    {
        var rope = new VectorPath().MoveTo(0, 300).QuadTo(105, 320, 210, 300).QuadTo(315, 280, 420, 300);
        p.Stroke(rope, C.Ink, 7f);
        p.Stroke(rope, Color.Hex("#d9b77a"), 3f);
        foreach (var (x, y, big) in new[] { (60f, 306f, false), (210f, 300f, true), (360f, 292f, false) })
        {
            float s = big ? 1.4f : 1f;
            // Scaling about the buoy's foot keeps it at its place on the rope while it grows
            // upwards: at 1.4 the body is about 64 high instead of 46. The light is drawn inside
            // the same scale, and Pop must end it before the next buoy.
            p.PushScale(s, s, x, y);
            var buoy = new VectorPath().MoveTo(x - 26, y).QuadTo(x - 26, y - 40, x, y - 46).QuadTo(x + 26, y - 40, x + 26, y).Close();
            p.Fill(buoy, Body(C.Red, y - 46, y, 0.25f));
            p.PushClip(buoy);
            p.FillRect(x - 30, y - 30, 60, 12, C.White);
            p.PopClip();
            p.Stroke(buoy, C.Ink, Outline);
            p.Line(x, y - 46, x, y - 80, 5f, C.Ink);
            p.Fill(VectorPath.Circle(x, y - 86, 22), Paint.Radial(new Vector2(x, y - 86), 22, Color.Hex("#fff6b0").WithAlpha(0.9f), Color.Hex("#fff6b0").WithAlpha(0f)));
            p.Disc(x, y - 86, 8, Color.Hex("#fff6b0"), 3f);
            p.Pop();
        }
    }

    private static void IceArch(VectorPicture p)
    {
        Color ice = Color.Hex("#cfeefc");
        var arch = new VectorPath().MoveTo(10, 380).LineTo(40, 170).LineTo(90, 90).LineTo(170, 60).LineTo(260, 70).LineTo(340, 110).LineTo(390, 190).LineTo(410, 380)
            .LineTo(310, 380).LineTo(290, 250).LineTo(210, 190).LineTo(130, 250).LineTo(110, 380).Close();
        p.Fill(arch, Paint.Vertical(60, 380, C.White, ice));
        // The two shaded faces only roughly follow the arch; the point (300, 88), for example,
        // lies just above its edge. The clip trims them, and the outline comes afterwards so that
        // it keeps its full width.
        p.PushClip(arch);
        p.FillPolygon(Color.Hex("#9fd6f0"), V(300, 88), V(340, 110), V(390, 190), V(410, 380), V(346, 380), V(330, 236), V(262, 150));
        p.FillPolygon(Color.Hex("#b9e3f6"), V(40, 170), V(70, 120), V(92, 150), V(64, 380), V(10, 380));
        p.Line(120, 90, 180, 72, 5f, C.White, LineCap.Round, 0.9f);
        p.Line(60, 190, 48, 300, 4f, C.White, LineCap.Round, 0.8f);
        p.PopClip();
        p.Stroke(arch, C.Ink, Outline);
        // The icicles go on after the outline so that they overlap it. Their tips alternate
        // between y = 226 and 216.
        for (int i = 0; i < 5; i++) p.OutlinedPolygon(Color.Hex("#e8f7ff"), 3f, 150 + i * 28, 192 + (i % 2) * 6, 162 + i * 28, 192, 156 + i * 28, 226 - (i % 2) * 10);
    }

    private static void FortressGate(VectorPicture p, Color stone)
    {
        Color wall = Color.Hex("#4e342e");
        foreach (float x in new[] { 10f, 300f })
        {
            var tower = VectorPath.Rectangle(x, 80, 110, 300);
            p.Fill(tower, Body(wall, 80, 380, 0.15f));
            p.Stroke(tower, C.Ink, Outline);
            // Three battlements 30 wide, 36 apart and starting 4 in, leave an equal margin of 4 on
            // both sides of the 110 wide tower. They reach 4 below its top edge, so no gap shows.
            for (int i = 0; i < 3; i++) p.RoundedBox(x + 4 + i * 36, 56, 30, 28, 3, Body(wall, 56, 84), Outline);
            p.RoundedBox(x + 44, 140, 22, 40, 10, Color.Hex("#ffb74d"), 3f);
        }
        var gate = VectorPath.Rectangle(120, 140, 180, 240);
        p.Fill(gate, Body(ArtColors.Darken(wall, 0.2f), 140, 380));
        p.Stroke(gate, C.Ink, Outline);
        var opening = new VectorPath().MoveTo(150, 380).LineTo(150, 230).QuadTo(210, 170, 270, 230).LineTo(270, 380).Close();
        p.Fill(opening, Color.Hex("#1a0d0d"));
        // The bars start at y = 180, above the arch of the opening, and the clip gives them its
        // curved top. The upright ones stop at 330, 50 above the ground, like a raised grating.
        p.PushClip(opening);
        for (float x = 160; x < 270; x += 22) p.Line(x, 180, x, 330, 5f, C.SteelDark, LineCap.Butt);
        for (float y = 220; y < 340; y += 30) p.Line(150, y, 270, y, 5f, C.SteelDark, LineCap.Butt);
        p.PopClip();
        p.Stroke(opening, C.Ink, Outline);
        p.Disc(210, 160, 14, Paint.Radial(new Vector2(210, 160), 14, Color.Hex("#ffd23f"), Color.Hex("#e8401c")), 3f);
        _ = stone;
    }
}
