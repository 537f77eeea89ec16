using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The house style as drawing helpers: flat fills with a bold dark outline, a lighter band across the top of
/// surfaces, soft shadows under UI, capsule limbs with round joints. All sizes are picture units (reference
/// pixels at 720p).
/// </summary>
public static class ArtKit
{
    /// <summary>Outline width for figures and large UI (about 4 px at 720p).</summary>
    public const float Outline = 4f;

    /// <summary>Outline width for small icons (64 px and under).</summary>
    public const float ThinOutline = 3f;

    private static readonly Lazy<GlyphOutlines> s_display = new(() => GlyphOutlines.Load(Fonts.GameFonts.DisplayFont));

    /// <summary>The display font's outlines, for numbers and labels drawn into pictures.</summary>
    public static GlyphOutlines Display => s_display.Value;

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over y0..y1.</summary>
    public static Paint Gradient(float y0, float y1, Color top, Color bottom) => Paint.Vertical(y0, y1, top, bottom);

    /// <summary>The house body fill: the colour, a little lighter at the top and a little darker at the bottom.</summary>
    public static Paint Body(Color c, float y0, float y1, float lift = 0.18f) =>
        Paint.Vertical(y0, y1, ArtColors.Lighten(c, lift), ArtColors.Darken(c, lift * 0.6f));

    /// <summary>Fills <paramref name="path"/> and draws its bold outline.</summary>
    public static VectorPicture Shape(this VectorPicture p, VectorPath path, Paint fill, float outline = Outline)
    {
        p.Fill(path, fill);
        if (outline > 0f) p.Stroke(path, ArtColors.Ink, outline);
        return p;
    }

    /// <summary>An outlined polygon through flat x, y pairs.</summary>
    public static VectorPicture OutlinedPolygon(this VectorPicture p, Paint fill, float outline, params float[] xy) =>
        p.Shape(VectorPath.Polygon(xy), fill, outline);

    /// <summary>An outlined rounded rectangle.</summary>
    public static VectorPicture RoundedBox(this VectorPicture p, float x, float y, float w, float h, float r, Paint fill, float outline = Outline) =>
        p.Shape(VectorPath.RoundedRectangle(x, y, w, h, r), fill, outline);

    /// <summary>An outlined circle.</summary>
    public static VectorPicture Disc(this VectorPicture p, float cx, float cy, float r, Paint fill, float outline = Outline) =>
        p.Shape(VectorPath.Circle(cx, cy, r), fill, outline);

    /// <summary>A stick-figure limb: a thick round-capped ink line (round joints come from the caps).</summary>
    public static VectorPicture Limb(this VectorPicture p, Vector2 a, Vector2 b, float thickness) =>
        p.Line(a, b, thickness, ArtColors.Ink);

    /// <summary>A limb through a joint: two segments with a round knee or elbow.</summary>
    public static VectorPicture Limb(this VectorPicture p, Vector2 a, Vector2 joint, Vector2 b, float thickness) =>
        p.Stroke(VectorPath.Polyline(a, joint, b), ArtColors.Ink, thickness);

    /// <summary>A coloured capsule with an outline (barrels, sleeves, pipes).</summary>
    public static VectorPicture CapsuleLimb(this VectorPicture p, Vector2 a, Vector2 b, float thickness, Color fill, float outline = Outline)
    {
        p.Line(a, b, thickness + outline * 2f, ArtColors.Ink);
        p.Line(a, b, thickness, fill);
        return p;
    }

    /// <summary>
    /// A lighter band across the top of <paramref name="shape"/>: the shape's upper part, from its top down to
    /// <paramref name="fraction"/> of <paramref name="bounds"/>' height, washed with white.
    /// </summary>
    public static VectorPicture TopHighlight(this VectorPicture p, VectorPath shape, Rect bounds, float fraction = 0.42f, float opacity = 0.38f, float inset = 0f)
    {
        p.PushClip(shape);
        float h = bounds.Height * fraction;
        p.Fill(VectorPath.RoundedRectangle(bounds.X + inset, bounds.Y + inset, bounds.Width - inset * 2f, h, h * 0.5f), ArtColors.White, opacity);
        p.PopClip();
        return p;
    }

    /// <summary>A glossy spot (a small white ellipse at the upper left) for round pickups and gems.</summary>
    public static VectorPicture Gloss(this VectorPicture p, float cx, float cy, float rx, float ry, float opacity = 0.6f, float rotation = -25f)
    {
        p.PushRotate(rotation, cx, cy);
        p.FillEllipse(cx, cy, rx, ry, ArtColors.White, opacity);
        p.Pop();
        return p;
    }

    /// <summary>
    /// A soft drop shadow of <paramref name="shape"/>, moved by <paramref name="offset"/> and blurred by
    /// <paramref name="softness"/>: the shape and a few widening translucent rims of it.
    /// </summary>
    public static VectorPicture SoftShadow(this VectorPicture p, VectorPath shape, Vector2 offset, float softness = 6f, float opacity = 0.3f)
    {
        p.Push(Affine2.Translation(offset));
        const int Rims = 4;
        p.Fill(shape, ArtColors.Ink, opacity * 0.55f);
        for (int i = Rims; i >= 1; i--)
            p.Stroke(shape, ArtColors.Ink, softness * 2f * i / Rims, opacity: opacity * 0.45f / Rims);
        p.Pop();
        return p;
    }

    /// <summary>A soft oval shadow on the ground or water under a figure.</summary>
    public static VectorPicture GroundShadow(this VectorPicture p, float cx, float cy, float rx, float ry, float opacity = 0.3f)
    {
        p.PushScale(1f, ry / rx, cx, cy);
        p.Fill(VectorPath.Circle(cx, cy, rx), Paint.Radial(new Vector2(cx, cy), rx,
            new GradientStop(0f, ArtColors.Ink.WithAlpha(opacity)), new GradientStop(0.6f, ArtColors.Ink.WithAlpha(opacity * 0.6f)), new GradientStop(1f, ArtColors.Ink.WithAlpha(0f))));
        p.Pop();
        return p;
    }

    /// <summary>Text in the display font centred on (cx, cy), digits <paramref name="capHeight"/> tall, filled with an ink outline behind it.</summary>
    public static VectorPicture Label(this VectorPicture p, string text, float cx, float cy, float capHeight, Paint fill, float outline = Outline, float tracking = 0.02f)
    {
        VectorPath path = Display.CenteredText(text, cx, cy, capHeight, tracking);
        if (outline > 0f) p.Stroke(path, ArtColors.Ink, outline * 2f);
        p.Fill(path, fill);
        return p;
    }

    /// <summary>A green tick in a white-rimmed green disc (done missions).</summary>
    public static VectorPicture Tick(this VectorPicture p, float cx, float cy, float r)
    {
        p.Disc(cx, cy, r, Body(ArtColors.Green, cy - r, cy + r), r * 0.16f);
        p.Stroke(VectorPath.Polyline(new Vector2(cx - r * 0.45f, cy + r * 0.02f), new Vector2(cx - r * 0.1f, cy + r * 0.38f), new Vector2(cx + r * 0.5f, cy - r * 0.35f)),
            ArtColors.White, r * 0.28f);
        return p;
    }

    /// <summary>Points of a regular polygon (x, y pairs) around a centre, the first at <paramref name="startDegrees"/>.</summary>
    public static float[] RegularPolygon(float cx, float cy, float r, int sides, float startDegrees = -90f)
    {
        var xy = new float[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + i * 360f / sides) * (MathF.PI / 180f);
            xy[i * 2] = cx + r * MathF.Cos(a);
            xy[i * 2 + 1] = cy + r * MathF.Sin(a);
        }
        return xy;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
