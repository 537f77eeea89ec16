/*
 * Draws the small interface pictures as vector shapes in code and hands them to the sprite
 * registry under "ui/" names. Register is the entry point: it calls one builder per name, and each
 * builder makes a new VectorPicture, paints it from back to front and returns it. Later shapes
 * cover earlier ones, so the order of the paint calls is part of each design. The round and square
 * buttons share a frame method that takes the glyph as a callback, and the glyphs are laid out for
 * a 72-unit box. No state is kept between calls.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>The small UI pictures: hearts, stars, coin, gem, chip, lock, buttons' glyphs, gift box, clover.</summary>
public static class UiIcons
{
    /// <summary>
    /// Builds every picture at the moment of the call. The "-small" names are drawn again at half
    /// size instead of being shrunk, so their outlines can keep a minimum width.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        r.Register("ui/heart-lit", Heart(true));
        r.Register("ui/heart-empty", Heart(false));
        r.Register("ui/star-lit", Star(true, 64));
        r.Register("ui/star-empty", Star(false, 64));
        r.Register("ui/star-lit-small", Star(true, 32));
        r.Register("ui/star-empty-small", Star(false, 32));
        r.Register("ui/coin", Coin(64));
        r.Register("ui/coin-small", Coin(32));
        r.Register("ui/gem", Gem(64));
        r.Register("ui/gem-small", Gem(32));
        r.Register("ui/poker-chip", PokerChip(64));
        r.Register("ui/lock", Lock());
        r.Register("ui/close", RoundButton(C.Red, CloseGlyph));
        r.Register("ui/pause", Pause());
        r.Register("ui/play", RoundButton(C.Green, PlayGlyph));
        // The arrow glyph points right at 0 degrees and y grows downwards, so positive angles turn
        // it clockwise: 90 is down, -90 is up and 180 is left.
        r.Register("ui/arrow-left", RoundButton(C.Orange, (p, s) => ArrowGlyph(p, s, 180f)));
        r.Register("ui/arrow-right", RoundButton(C.Orange, (p, s) => ArrowGlyph(p, s, 0f)));
        r.Register("ui/arrow-up", RoundButton(C.Green, (p, s) => ArrowGlyph(p, s, -90f)));
        r.Register("ui/arrow-down", RoundButton(C.Green, (p, s) => ArrowGlyph(p, s, 90f)));
        r.Register("ui/sound-on", SquareButton(C.Blue, (p, s) => SpeakerGlyph(p, s, true)));
        // The off state differs twice from the on state: the tile takes the Empty colour in place
        // of blue, and the flag makes the glyph draw its crossed-out form.
        r.Register("ui/sound-off", SquareButton(C.Empty, (p, s) => SpeakerGlyph(p, s, false)));
        r.Register("ui/music-on", SquareButton(C.Blue, (p, s) => NoteGlyph(p, s, true)));
        r.Register("ui/music-off", SquareButton(C.Empty, (p, s) => NoteGlyph(p, s, false)));
        r.Register("ui/gift-box", GiftBox(96));
        r.Register("ui/clover", Clover(80));
        r.Register("ui/timer", Timer());
        r.Register("ui/life-plus", RoundButton(C.Green, PlusGlyph));
        r.Register("ui/avatar-default", DefaultAvatar());
        r.Register("ui/finger", Finger(), pivot: new Vector2(0.3f, 0.95f));
    }

    /// <summary>
    /// Lays a heart into the box at (x, y) of size w by h; Heart and Clover share it, so a change
    /// of shape shows in both. The notch is at 26% of the height and the lower tip at 97%. For the
    /// box (4, 4, 48, 44) that puts the notch at (28, 15.44) and the tip at (28, 46.68).
    /// </summary>
    public static VectorPath HeartPath(float x, float y, float w, float h)
    {
        // Maps fractions of the box to picture coordinates. Some control points lie slightly
        // outside 0 to 1 (-0.04 and 1.04); they only pull the curve outwards, and the sides
        // themselves stay inside the box.
        Vector2 P(float u, float v) => new(x + u * w, y + v * h);
        return new VectorPath()
            .MoveTo(P(0.5f, 0.26f))
            .CubicTo(P(0.42f, 0.06f), P(0.2f, 0.0f), P(0.09f, 0.14f))
            .CubicTo(P(-0.04f, 0.3f), P(0.02f, 0.52f), P(0.18f, 0.67f))
            .CubicTo(P(0.3f, 0.78f), P(0.43f, 0.88f), P(0.5f, 0.97f))
            .CubicTo(P(0.57f, 0.88f), P(0.7f, 0.78f), P(0.82f, 0.67f))
            .CubicTo(P(0.98f, 0.52f), P(1.04f, 0.3f), P(0.91f, 0.14f))
            .CubicTo(P(0.8f, 0.0f), P(0.58f, 0.06f), P(0.5f, 0.26f))
            .Close();
    }

    /// <summary>
    /// Lit and empty hearts share the same outline and size, so one can replace the other without a
    /// shift. Only the colour, the strength of the highlight and the gloss spot differ.
    /// </summary>
    public static VectorPicture Heart(bool lit)
    {
        var p = new VectorPicture(56, 52);
        VectorPath heart = HeartPath(4, 4, 48, 44);
        Color c = lit ? Color.Hex("#ff4d5e") : C.Empty;
        // 4 and 48 are the top and bottom y of the heart (4 + 44). Move them together with the
        // box, or the shading no longer spans the shape.
        p.Fill(heart, Body(c, 4, 48, 0.2f));
        p.TopHighlight(heart, new Rect(4, 4, 48, 44), 0.4f, lit ? 0.3f : 0.15f, 6f);
        if (lit) p.Gloss(17, 16, 6, 3.5f, 0.75f, -35f);
        // Stroked last so that the ink covers the edges of the fill and highlight. The line
        // straddles the path, which is why the heart keeps a margin of 4 from the picture's
        // border.
        p.Stroke(heart, C.Ink, ThinOutline + 0.5f);
        return p;
    }

    /// <summary>
    /// All numbers are laid out on a 64-unit grid and multiplied by s, so size 32 gives s = 0.5 and
    /// the same star at half scale.
    /// </summary>
    public static VectorPicture Star(bool lit, float size)
    {
        var p = new VectorPicture(size, size);
        float s = size / 64f;
        VectorPath star = VectorPath.Star(32 * s, 34.5f * s, 29 * s, 13.5f * s);
        Color c = lit ? C.Gold : C.Empty;
        p.Fill(star, Body(c, 6 * s, 60 * s, 0.25f));
        p.Fill(VectorPath.Star(32 * s, 34.5f * s, 16 * s, 7.5f * s), ArtColors.Lighten(c, 0.35f), lit ? 0.7f : 0.3f);
        // The floor of 2 stops the outline from thinning away with the scale when the star is
        // drawn small.
        p.Stroke(star, C.Ink, MathF.Max(2f, ThinOutline * s + 0.5f), LineCap.Round, LineJoin.Round);
        if (lit) p.Gloss(24 * s, 24 * s, 4 * s, 2.2f * s, 0.8f, -35f);
        return p;
    }

    /// <summary>
    /// Scales from a 64-unit grid. At size 64 the centre is 32 and the radius 27, and the inner
    /// ring and star are fractions of that radius.
    /// </summary>
    public static VectorPicture Coin(float size)
    {
        var p = new VectorPicture(size, size);
        float s = size / 64f, c = 32 * s, r = 27 * s;
        // The dark disc sits 2 units low, and the face above it is 1 unit high and 1 unit smaller.
        // At size 64 the dark disc ends at y 61 and the face at y 57, which leaves a dark rim
        // below that reads as thickness.
        p.Fill(VectorPath.Circle(c, c + 2 * s, r), C.GoldDark);
        p.Fill(VectorPath.Circle(c, c - 1 * s, r - 1 * s), Body(C.Gold, c - r, c + r, 0.25f));
        p.Stroke(VectorPath.Circle(c, c, r * 0.68f), C.GoldDark, 2.5f * s);
        p.Fill(VectorPath.Star(c, c + 1 * s, r * 0.42f, r * 0.19f), C.GoldLight);
        p.Stroke(VectorPath.Star(c, c + 1 * s, r * 0.42f, r * 0.19f), C.GoldDark, 1.5f * s);
        p.Gloss(c - r * 0.45f, c - r * 0.5f, r * 0.28f, r * 0.14f, 0.8f, -40f);
        p.Stroke(VectorPath.Circle(c, c, r), C.Ink, MathF.Max(2f, ThinOutline * s));
        return p;
    }

    /// <summary>
    /// Builds the stone from flat facets on a 64-unit grid. The facets share corner points, such as
    /// (26, 26), (38, 26) and (32, 58), so moving a corner means moving it in each facet and crease
    /// line that uses it.
    /// </summary>
    public static VectorPicture Gem(float size)
    {
        var p = new VectorPicture(size, size);
        float s = size / 64f;
        Vector2 P(float x, float y) => new(x * s, y * s);
        Color top = Color.Hex("#7ff3ff"), mid = Color.Hex("#27c6e8"), deep = Color.Hex("#1478b8");
        var outline = VectorPath.Polygon(P(16, 12), P(48, 12), P(60, 26), P(32, 58), P(4, 26));
        // Fills the whole outline first. The facets that follow leave the middle triangle between
        // (26, 26), (38, 26) and (32, 58) uncovered, and that is where this colour stays visible.
        p.Fill(outline, mid);
        p.FillPolygon(top, P(16, 12), P(48, 12), P(60, 26), P(4, 26));
        p.FillPolygon(ArtColors.Lighten(top, 0.4f), P(22, 12), P(42, 12), P(38, 26), P(26, 26));
        p.FillPolygon(deep, P(32, 58), P(60, 26), P(38, 26));
        p.FillPolygon(ArtColors.Lighten(mid, 0.25f), P(32, 58), P(26, 26), P(4, 26));
        p.Stroke(VectorPath.Polyline(P(4, 26), P(60, 26)), ArtColors.Darken(deep, 0.1f), 1.5f * s);
        p.Stroke(VectorPath.Polyline(P(26, 26), P(32, 58), P(38, 26)), ArtColors.Darken(deep, 0.1f), 1.5f * s);
        p.Stroke(outline, C.Ink, MathF.Max(2f, ThinOutline * s), LineCap.Round, LineJoin.Round);
        p.Gloss(20 * s, 18 * s, 4 * s, 2 * s, 0.9f, 0f);
        return p;
    }

    /// <summary>
    /// Layers a shifted dark disc, the red face, the edge marks, a white centre and a star. As with
    /// the coin, all measures scale from a 64-unit grid.
    /// </summary>
    public static VectorPicture PokerChip(float size)
    {
        var p = new VectorPicture(size, size);
        float s = size / 64f, c = 32 * s, r = 27 * s;
        Color red = Color.Hex("#e5383b");
        p.Fill(VectorPath.Circle(c, c + 2.5f * s, r), ArtColors.Darken(red, 0.35f));
        p.Fill(VectorPath.Circle(c, c, r), Body(red, c - r, c + r));
        for (int i = 0; i < 8; i++)
        {
            // Each mark is drawn at the top of the chip and turned about the centre, in steps of
            // 45 degrees from 0 to 315. The Pop at the end of each round stops the turns from
            // adding up.
            p.PushRotate(i * 45f, c, c);
            p.FillRoundedRect(c - 4 * s, c - r + 1 * s, 8 * s, 9 * s, 2 * s, C.White);
            p.Pop();
        }
        // At size 64 this disc has a radius of 15.12, so its top is at y 16.88. The marks end at y
        // 15, which keeps a thin red ring between the two.
        p.Fill(VectorPath.Circle(c, c, r * 0.56f), C.White);
        p.Stroke(VectorPath.Circle(c, c, r * 0.56f), ArtColors.Darken(red, 0.2f), 2f * s);
        p.Stroke(VectorPath.Circle(c, c, r * 0.42f), red, 2f * s, opacity: 0.8f);
        p.Fill(VectorPath.Star(c, c + 0.5f * s, r * 0.28f, r * 0.13f), red);
        p.Stroke(VectorPath.Circle(c, c, r), C.Ink, MathF.Max(2f, ThinOutline * s));
        return p;
    }

    public static VectorPicture Lock()
    {
        var p = new VectorPicture(56, 64);
        // The shackle is the same path stroked twice, 11 wide in ink and then 5 wide in steel,
        // leaving 3 units of ink on each side. The legs run down to y 32 while the body starts at
        // y 28, so the body drawn afterwards hides their flat ends.
        p.Stroke(new VectorPath().MoveTo(16, 32).LineTo(16, 22).ArcTo(new Vector2(28, 22), 12, 12, 180, 180).LineTo(40, 32), C.Ink, 11f, LineCap.Butt);
        p.Stroke(new VectorPath().MoveTo(16, 32).LineTo(16, 22).ArcTo(new Vector2(28, 22), 12, 12, 180, 180).LineTo(40, 32), C.SteelLight, 5f, LineCap.Butt);
        VectorPath body = VectorPath.RoundedRectangle(6, 28, 44, 32, 7);
        p.Fill(body, Body(C.Gold, 28, 60, 0.25f));
        p.TopHighlight(body, new Rect(6, 28, 44, 32), 0.35f, 0.35f, 3f);
        p.Stroke(body, C.Ink, ThinOutline + 0.5f);
        p.FillCircle(28, 40, 5, C.Ink);
        p.FillPolygon(C.Ink, V(25, 42), V(31, 42), V(32.5f, 52), V(23.5f, 52));
        return p;
    }

    /// <summary>
    /// Paints a 72-unit round button and calls the glyph last, on top of the face. The glyph must
    /// undo any transform it pushes, because the Pop after it is meant for the shift made here.
    /// </summary>
    private static VectorPicture RoundButton(Color c, Action<VectorPicture, float> glyph)
    {
        var p = new VectorPicture(72, 72);
        // The shadow disc is lower and 1 unit larger than the face: it reaches y 70 and the face y
        // 65, so it shows mainly below.
        p.Fill(VectorPath.Circle(36, 39, 31), C.Ink, 0.35f);
        VectorPath disc = VectorPath.Circle(36, 35, 30);
        p.Fill(disc, Body(c, 5, 65, 0.22f));
        p.TopHighlight(disc, new Rect(6, 5, 60, 60), 0.45f, 0.3f, 5f);
        p.Stroke(disc, C.Ink, Outline);
        // Glyphs are centred on (36, 36) but the disc's centre is (36, 35), hence the shift up by
        // 1.
        p.PushTranslate(0, -1);
        glyph(p, 72f);
        p.Pop();
        return p;
    }

    /// <summary>
    /// Square counterpart of RoundButton, in an 80-unit picture but with the same 72-unit glyph
    /// box, so a glyph can be used with either frame.
    /// </summary>
    private static VectorPicture SquareButton(Color c, Action<VectorPicture, float> glyph)
    {
        var p = new VectorPicture(80, 80);
        p.Fill(VectorPath.RoundedRectangle(6, 9, 68, 68, 16), C.Ink, 0.35f);
        VectorPath box = VectorPath.RoundedRectangle(6, 5, 68, 68, 16);
        p.Fill(box, Body(c, 5, 73, 0.22f));
        p.TopHighlight(box, new Rect(6, 5, 68, 68), 0.45f, 0.28f, 5f);
        p.Stroke(box, C.Ink, Outline);
        // The face runs from (6, 5) to (74, 73), with its middle at (40, 39). Shifting by (4, 3)
        // brings the glyph centre (36, 36) there.
        p.PushTranslate(4, 3);
        glyph(p, 72f);
        p.Pop();
        return p;
    }

    /// <summary>
    /// Has a frame of its own: a rounded tile in a 72-unit picture, with plain ink bars instead of
    /// white glyph lines. The bars cover x 24 to 32 and 40 to 48, so they sit evenly about the
    /// middle at 36.
    /// </summary>
    private static VectorPicture Pause()
    {
        var p = new VectorPicture(72, 72);
        p.Fill(VectorPath.RoundedRectangle(6, 10, 60, 58, 14), C.Ink, 0.35f);
        VectorPath box = VectorPath.RoundedRectangle(6, 5, 60, 60, 14);
        p.Fill(box, Body(C.Gold, 5, 65, 0.2f));
        p.TopHighlight(box, new Rect(6, 5, 60, 60), 0.45f, 0.35f, 5f);
        p.Stroke(box, C.Ink, Outline);
        p.FillRoundedRect(24, 20, 8, 30, 3, C.Ink);
        p.FillRoundedRect(40, 20, 8, 30, 3, C.Ink);
        return p;
    }

    /// <summary>
    /// Draws a white line with an ink border by stroking the path twice. The ink is 5 wider, so 2.5
    /// shows on each side: width 8 gives 13 of ink under 8 of white.
    /// </summary>
    private static void GlyphStroke(VectorPicture p, VectorPath path, float width)
    {
        p.Stroke(path, C.Ink, width + 5f);
        p.Stroke(path, C.White, width);
    }

    private static void CloseGlyph(VectorPicture p, float s)
    {
        GlyphStroke(p, VectorPath.Line(V(25, 25), V(47, 47)), 8f);
        GlyphStroke(p, VectorPath.Line(V(47, 25), V(25, 47)), 8f);
        // The second bar's ink cuts through the first bar where they cross. Painting the first
        // bar's white again joins the two into one clean cross.
        p.Line(25, 25, 47, 47, 8f, C.White);
    }

    private static void PlusGlyph(VectorPicture p, float s)
    {
        GlyphStroke(p, VectorPath.Line(V(36, 22), V(36, 50)), 8f);
        GlyphStroke(p, VectorPath.Line(V(22, 36), V(50, 36)), 8f);
        // Repaints the upright bar in white, for the same reason as in CloseGlyph: the level bar's
        // ink border has just cut across it.
        p.Line(36, 22, 36, 50, 8f, C.White);
    }

    /// <summary>
    /// The white stroke widens the triangle by 2.5 beyond its edge and the ink stroke by 5, so a
    /// border of 2.5 remains. The ink has to come first or it would cover the white.
    /// </summary>
    private static void PlayGlyph(VectorPicture p, float s)
    {
        VectorPath tri = VectorPath.Polygon(29, 21, 51, 36, 29, 51);
        p.Stroke(tri, C.Ink, 10f);
        p.Fill(tri, C.White);
        p.Stroke(tri, C.White, 5f);
    }

    private static void ArrowGlyph(VectorPicture p, float s, float degrees)
    {
        // Turns about (36, 36), the middle of the glyph box. The arrow is symmetrical about y 36,
        // so each direction stays centred across its shaft.
        p.PushRotate(degrees, 36, 36);
        VectorPath arrow = VectorPath.Polygon(20, 31, 36, 31, 36, 21, 53, 36, 36, 51, 36, 41, 20, 41);
        p.Stroke(arrow, C.Ink, 9f);
        p.Fill(arrow, C.White);
        p.Stroke(arrow, C.White, 4f);
        p.Pop();
    }

    /// <summary>
    /// Draws the speaker body in both states, then either two sound waves or a cross to its right.
    /// </summary>
    private static void SpeakerGlyph(VectorPicture p, float s, bool on)
    {
        VectorPath speaker = VectorPath.Polygon(14, 29, 23, 29, 35, 18, 35, 54, 23, 43, 14, 43);
        p.Stroke(speaker, C.Ink, 8f);
        p.Fill(speaker, C.White);
        p.Stroke(speaker, C.White, 3f);
        if (on)
        {
            // The arcs start above the rightward direction and sweep evenly past it: -45 plus 90
            // ends at 45, and -48 plus 96 ends at 48.
            GlyphStroke(p, new VectorPath().ArcTo(V(36, 36), 9, 9, -45, 90), 4.5f);
            GlyphStroke(p, new VectorPath().ArcTo(V(36, 36), 18, 18, -48, 96), 4.5f);
        }
        else
        {
            GlyphStroke(p, VectorPath.Line(V(43, 28), V(57, 44)), 5.5f);
            GlyphStroke(p, VectorPath.Line(V(57, 28), V(43, 44)), 5.5f);
            p.Line(43, 28, 57, 44, 5.5f, C.White);
        }
    }

    /// <summary>
    /// Puts down all the ink, stems and heads, before any white. Finishing one part at a time would
    /// leave an ink line where a stem meets its head.
    /// </summary>
    private static void NoteGlyph(VectorPicture p, float s, bool on)
    {
        var stems = new VectorPath().MoveTo(27, 47).LineTo(27, 20).LineTo(49, 15).LineTo(49, 42);
        p.Stroke(stems, C.Ink, 10f, LineCap.Round, LineJoin.Round);
        p.FillEllipse(22, 48, 8, 6.5f, C.Ink);
        p.FillEllipse(44, 43, 8, 6.5f, C.Ink);
        p.Stroke(stems, C.White, 4.5f, LineCap.Round, LineJoin.Round);
        p.FillEllipse(22, 48, 5.5f, 4f, C.White);
        p.FillEllipse(44, 43, 5.5f, 4f, C.White);
        if (!on)
        {
            // The muted state adds one slash from upper left to lower right, over the finished
            // note.
            GlyphStroke(p, VectorPath.Line(V(14, 16), V(58, 56)), 5f);
        }
    }

    /// <summary>
    /// Laid out on a 96-unit grid. The scale is pushed onto the picture, so coordinates and outline
    /// widths below are plain design numbers and shrink or grow together.
    /// </summary>
    public static VectorPicture GiftBox(float size)
    {
        var p = new VectorPicture(size, size);
        float s = size / 96f;
        p.PushScale(s, s);
        Color red = Color.Hex("#f0455a"), ribbon = C.Gold;
        // Bow.
        var loopL = new VectorPath().MoveTo(48, 30).CubicTo(30, 6, 12, 18, 26, 30).Close();
        var loopR = new VectorPath().MoveTo(48, 30).CubicTo(66, 6, 84, 18, 70, 30).Close();
        // The bow loops come first because their lower ends at y 30 tuck behind the lid, which
        // starts at y 28.
        p.Shape(loopL, Body(ribbon, 10, 30), ThinOutline);
        p.Shape(loopR, Body(ribbon, 10, 30), ThinOutline);
        VectorPath box = VectorPath.RoundedRectangle(16, 42, 64, 46, 6);
        p.Shape(box, Body(red, 42, 88), Outline);
        VectorPath lid = VectorPath.RoundedRectangle(10, 28, 76, 18, 6);
        p.Fill(lid, Body(ArtColors.Lighten(red, 0.1f), 28, 46));
        // One ribbon strip crosses both lid and box, from y 28 to 88. It is painted before the
        // lid's outline so that the ink runs unbroken across it.
        p.FillRect(41, 28, 14, 60, Body(ribbon, 28, 88));
        p.Stroke(VectorPath.Line(V(41, 46), V(41, 86)), ArtColors.Darken(ribbon, 0.25f), 1.5f);
        p.Stroke(VectorPath.Line(V(55, 46), V(55, 86)), ArtColors.Darken(ribbon, 0.25f), 1.5f);
        p.TopHighlight(lid, new Rect(10, 28, 76, 18), 0.45f, 0.35f, 2f);
        p.Stroke(lid, C.Ink, Outline);
        p.Stroke(VectorPath.Line(V(18, 46), V(78, 46)), C.Ink, 2f);
        // The knot covers the point (48, 30) where both loops begin.
        p.Disc(48, 30, 6, ribbon, ThinOutline);
        p.Pop();
        return p;
    }

    /// <summary>
    /// Uses an 80-unit grid with a pushed scale, like GiftBox. The stem is drawn first so that the
    /// leaves and the middle disc cover its upper end.
    /// </summary>
    public static VectorPicture Clover(float size)
    {
        var p = new VectorPicture(size, size);
        float s = size / 80f;
        p.PushScale(s, s);
        Color g = Color.Hex("#3fbf4f");
        p.Stroke(new VectorPath().MoveTo(40, 42).QuadTo(44, 62, 56, 72), C.Ink, 9f);
        p.Stroke(new VectorPath().MoveTo(40, 42).QuadTo(44, 62, 56, 72), ArtColors.Darken(g, 0.2f), 4f);
        for (int i = 0; i < 4; i++)
        {
            // Each leaf is drawn upright above the centre and turned to 45, 135, 225 or 315
            // degrees. The heart's tip falls at y 5 + 0.97 × 36 = 39.92, almost on the turning
            // point (40, 40), so the four tips meet.
            p.PushRotate(45f + i * 90f, 40, 40);
            // A heart-shaped leaf pointing out from the centre.
            VectorPath leaf = HeartPath(25, 5, 30, 36);
            p.Shape(leaf, Body(g, 4, 38, 0.25f), ThinOutline);
            p.Stroke(VectorPath.Line(V(40, 30), V(40, 14)), ArtColors.Darken(g, 0.25f), 2f, opacity: 0.8f);
            p.Pop();
        }
        p.Disc(40, 40, 4.5f, ArtColors.Lighten(g, 0.2f), 2.5f);
        p.Gloss(30, 22, 3.5f, 2f, 0.7f);
        p.Pop();
        return p;
    }

    /// <summary>The leaderboard row's picture while a player has none: a gunman's head and shoulders in a disc.</summary>
    /// <summary>The window's icon: the gunman's portrait (the default avatar), rendered <paramref name="size"/> pixels square.</summary>
    public static PixelImage WindowIcon(int size = 64)
    {
        var picture = DefaultAvatar();
        // The scale is the wanted size over the longer side: 64 / 96 is about 0.67 for the 96-unit
        // portrait.
        return Rasterizer.Render(picture, size / MathF.Max(picture.Width, picture.Height));
    }

    /// <summary>
    /// Serves both the registered avatar and WindowIcon, so a change here alters both.
    /// </summary>
    private static VectorPicture DefaultAvatar()
    {
        var p = new VectorPicture(96, 96);
        VectorPath disc = VectorPath.Circle(48, 48, 44);
        p.Fill(disc, Body(Color.Hex("#7d8fb3"), 4, 92));
        // The shoulders reach down to y 100, past the disc and the picture, and the clip trims
        // them to the round frame. It is removed before the outline is stroked, as otherwise the
        // outer half of that line would be cut off.
        p.PushClip(disc);
        p.Fill(new VectorPath().MoveTo(14, 100).QuadTo(16, 66, 48, 64).QuadTo(80, 66, 82, 100).Close(), Body(C.Blue, 64, 96));
        p.Disc(48, 42, 18, C.White, 3.5f);
        p.Fill(new VectorPath().MoveTo(30, 36).LineTo(66, 32).LineTo(66, 39).LineTo(30, 44).Close(), C.Blue);
        p.FillEllipse(54, 44, 2.5f, 3.2f, C.Ink);
        p.PopClip();
        p.Stroke(disc, C.Ink, Outline);
        return p;
    }

    /// <summary>A pointing finger for the tutorial's swipe hints (the fingertip at the top left).</summary>
    private static VectorPicture Finger()
    {
        var p = new VectorPicture(80, 100);
        // Runs clockwise from the raised finger over three folded ones, round the wrist and back
        // up along the thumb.
        var hand = new VectorPath()
            .MoveTo(22, 10).QuadTo(22, 2, 30, 2).QuadTo(38, 2, 38, 10).LineTo(38, 44)
            .QuadTo(40, 38, 47, 38).QuadTo(54, 38, 54, 46).QuadTo(56, 42, 62, 42).QuadTo(69, 43, 69, 50)
            .QuadTo(72, 47, 76, 49).QuadTo(78, 52, 78, 58).LineTo(76, 78).QuadTo(72, 96, 52, 96).LineTo(40, 96)
            .QuadTo(28, 96, 20, 84).LineTo(6, 62).QuadTo(2, 54, 8, 51).QuadTo(14, 48, 20, 56).LineTo(22, 60).Close();
        p.SoftShadow(hand, new Vector2(3, 4), 3f, 0.25f);
        p.Shape(hand, Body(C.White, 2, 96, 0.1f), Outline);
        // These creases start at the dips between the fingers, (38, 44), (54, 46) and (69, 50),
        // which are points of the hand's path. Move them along with it.
        p.Line(38, 44, 38, 58, 2.5f, C.Ink);
        p.Line(54, 46, 54, 60, 2.5f, C.Ink);
        p.Line(69, 50, 69, 62, 2.5f, C.Ink);
        return p;
    }

    private static VectorPicture Timer()
    {
        var p = new VectorPicture(64, 64);
        p.FillRoundedRect(26, 3, 12, 8, 2, C.Ink);
        p.Disc(32, 36, 25, C.White, Outline);
        // The wedge starts at -90 degrees, straight up, and sweeps 120 to the four o'clock
        // direction. The two hands below lie along its edges, so change them together.
        p.Fill(VectorPath.Sector(32, 36, 19, -90, 120), C.Orange);
        p.Stroke(VectorPath.Line(V(32, 36), V(32, 20)), C.Ink, 3.5f);
        p.Stroke(VectorPath.Line(V(32, 36), V(42, 42)), C.Ink, 3.5f);
        p.FillCircle(32, 36, 3.5f, C.Ink);
        return p;
    }
}
