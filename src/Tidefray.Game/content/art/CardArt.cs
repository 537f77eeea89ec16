/*
 * Draws the poker card pictures as vector art and stores them in a sprite registry under string
 * keys. Register goes through suits, ranks, portraits and hand values, calls a drawing method for
 * each and registers the new picture it returns. SuitPath supplies the bare outline that both Suit
 * and Hand fill, and Hand also reuses Face for its five small cards. Later calls paint over
 * earlier ones, so the order of statements is the layering; y grows downward. Nothing is kept
 * between calls, but the order of the rank and suit tables fixes the numbers in the keys.
 */
using System.Globalization;
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>
/// The poker bonus cards: a blank face and a back; suit symbols and rank glyphs drawn pure white so the screen
/// tints them (suits 0 and 1 red, 2 and 3 black); face pictures for ranks 9 to 12; a picture per hand value.
/// Suits: 0 hearts, 1 diamonds, 2 clubs, 3 spades. Ranks 0 to 12: 2 to 10, J, Q, K, A.
/// </summary>
public static class CardArt
{
    /// <summary>
    /// The index is the rank number used in the card/rank keys and in Hand, so reordering changes
    /// which glyph a number shows: 0 is "2", 8 is "10", 12 is "A".
    /// </summary>
    public static readonly string[] RankText = { "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A" };
    /// <summary>
    /// The index is the suit number that SuitPath switches on. The text becomes part of the key, as
    /// in card/suit/0-hearts, so renaming an entry renames its sprite.
    /// </summary>
    public static readonly string[] SuitKeys = { "hearts", "diamonds", "clubs", "spades" };
    public const float CardWidth = 140f, CardHeight = 196f;

    public static void Register(SpriteRegistry r)
    {
        r.Register("card/face", Face());
        r.Register("card/back", Back());
        for (int s = 0; s < 4; s++) r.Register($"card/suit/{s}-{SuitKeys[s]}", Suit(s, 64));
        for (int k = 0; k < RankText.Length; k++) r.Register($"card/rank/{k}", Rank(k));
        string[] faces = { "jack", "queen", "king", "ace" };
        // Avatar counts from 0 while the keys carry the rank, so 9 is added: i = 0 gives
        // card/avatar/9-jack and i = 3 gives card/avatar/12-ace.
        for (int i = 0; i < 4; i++) r.Register($"card/avatar/{i + 9}-{faces[i]}", Avatar(i));
        for (int v = 1; v <= 7; v++) r.Register($"card/hand/{v}", Hand(v));
    }

    /// <summary>
    /// A faint ink copy lies 4 units lower as the shadow: the card covers y 4 to 190 and the shadow
    /// 8 to 194, just inside the height of 196. The outline is stroked last so that no fill covers
    /// its inner half. Rank and suit are left out; Hand paints them on top.
    /// </summary>
    public static VectorPicture Face()
    {
        var p = new VectorPicture(CardWidth, CardHeight);
        p.Fill(VectorPath.RoundedRectangle(4, 8, CardWidth - 8, CardHeight - 10, 14), C.Ink, 0.3f);
        VectorPath card = VectorPath.RoundedRectangle(4, 4, CardWidth - 8, CardHeight - 10, 14);
        p.Fill(card, Paint.Vertical(4, CardHeight, C.White, Color.Hex("#eef1f6")));
        p.Stroke(VectorPath.RoundedRectangle(12, 12, CardWidth - 24, CardHeight - 26, 8), Color.Hex("#d5dbe6"), 2f);
        p.Stroke(card, C.Ink, Outline);
        return p;
    }

    /// <summary>
    /// Uses the same shadow, card rectangle and outline as Face, so both sides have one silhouette;
    /// change the numbers in both together.
    /// </summary>
    public static VectorPicture Back()
    {
        var p = new VectorPicture(CardWidth, CardHeight);
        p.Fill(VectorPath.RoundedRectangle(4, 8, CardWidth - 8, CardHeight - 10, 14), C.Ink, 0.3f);
        VectorPath card = VectorPath.RoundedRectangle(4, 4, CardWidth - 8, CardHeight - 10, 14);
        p.Fill(card, C.White);
        VectorPath inner = VectorPath.RoundedRectangle(12, 12, CardWidth - 24, CardHeight - 26, 9);
        p.Fill(inner, Body(Color.Hex("#2a6fd6"), 12, CardHeight - 14, 0.2f));
        // The stripes run from y 0 to 200, past the card's edges, so they are cut to the blue
        // panel. The pop must come before the white frame, or the frame would lose its outer half.
        p.PushClip(inner);
        // Each step draws two crossing diagonals 200 units wide. Starting at -200 lets the first
        // one reach x = 0 at the bottom, so the left corner gets stripes too.
        for (float d = -200; d < 300; d += 18)
        {
            p.Line(d, 0, d + 200, 200, 5f, Color.Hex("#3b8ff0"));
            p.Line(d + 200, 0, d, 200, 5f, Color.Hex("#3b8ff0"), LineCap.Round);
        }
        p.PopClip();
        p.Stroke(inner, C.White, 3f);
        p.Disc(CardWidth / 2, CardHeight / 2 - 3, 30, Body(C.Gold, 60, 126), 3.5f);
        p.Fill(VectorPath.Star(CardWidth / 2, CardHeight / 2 - 2, 20, 9), C.White);
        p.Stroke(VectorPath.Star(CardWidth / 2, CardHeight / 2 - 2, 20, 9), C.GoldDark, 2f);
        p.Stroke(card, C.Ink, Outline);
        return p;
    }

    /// <summary>
    /// Each suit is designed in a 64 × 64 box and then scaled and moved so that the box's centre
    /// lands on (cx, cy). Any suit number other than 0, 1 or 2 gives the spade.
    /// </summary>
    public static VectorPath SuitPath(int suit, float cx, float cy, float size)
    {
        float s = size / 64f;
        // The left factor applies first: the design centre 32 scales to 32 * s, and the shift by
        // cx - 32 * s brings it to cx.
        Affine2 m = Affine2.Scaling(s) * Affine2.Translation(cx - 32 * s, cy - 32 * s);
        VectorPath path;
        switch (suit)
        {
            case 0:
                path = UiIcons.HeartPath(4, 6, 56, 52);
                break;
            case 1:
                path = new VectorPath().MoveTo(32, 2).QuadTo(44, 20, 58, 32).QuadTo(44, 44, 32, 62).QuadTo(20, 44, 6, 32).QuadTo(20, 20, 32, 2).Close();
                break;
            case 2:
                // Three leaves of radius 13 leave a small gap where they meet, which the last
                // circle of radius 8 fills.
                path = new VectorPath().Append(VectorPath.Circle(32, 17, 13)).Append(VectorPath.Circle(17, 36, 13)).Append(VectorPath.Circle(47, 36, 13))
                    .Append(new VectorPath().MoveTo(29, 30).LineTo(35, 30).QuadTo(36, 52, 44, 60).LineTo(20, 60).QuadTo(28, 52, 29, 30).Close())
                    .Append(VectorPath.Circle(32, 32, 8));
                break;
            default:
                // The spade is a heart turned upside down. The heart's box runs from y 2 to 52, so
                // mirroring about 27 keeps it in place, and the stem is added below.
                path = new VectorPath().Append(UiIcons.HeartPath(5, 2, 54, 50).Transformed(Affine2.MirrorY(27)))
                    .Append(new VectorPath().MoveTo(29, 36).LineTo(35, 36).QuadTo(36, 54, 44, 62).LineTo(20, 62).QuadTo(28, 54, 29, 36).Close());
                break;
        }
        return path.Transformed(m);
    }

    public static VectorPicture Suit(int suit, float size)
    {
        var p = new VectorPicture(size, size);
        // At 0.92 of the picture's size the symbol's box keeps a margin of 4% on each side.
        p.Fill(SuitPath(suit, size / 2, size / 2, size * 0.92f), C.White);
        return p;
    }

    /// <summary>
    /// The rank must be 0 to 12, since it indexes RankText directly. Only "10" has two characters,
    /// and its letters are set slightly closer.
    /// </summary>
    public static VectorPicture Rank(int rank)
    {
        var p = new VectorPicture(64, 64);
        string t = RankText[rank];
        p.Fill(Display.CenteredText(t, 32, 32, 50, t.Length > 1 ? -0.02f : 0f), C.White);
        return p;
    }

    /// <summary>Portraits for J, Q, K, A in the figures' style: round head, headgear, collar.</summary>
    public static VectorPicture Avatar(int i)
    {
        // The index is 0 to 3, not the rank; any other value falls through to the ace in both
        // switches. Shoulders, collar, head and face are shared, and the headgear goes over them.
        var p = new VectorPicture(112, 140);
        Color robe = i switch { 0 => C.Blue, 1 => Color.Hex("#e5383b"), 2 => C.Purple, _ => C.Gunmetal };
        // Shoulders.
        VectorPath body = new VectorPath().MoveTo(12, 140).QuadTo(14, 98, 56, 96).QuadTo(98, 98, 100, 140).Close();
        p.Shape(body, Body(robe, 96, 140), Outline);
        p.OutlinedPolygon(C.White, 3f, 44, 98, 56, 118, 68, 98);
        p.Disc(56, 112, 5, C.Gold, 2.5f);
        // Head.
        VectorPath head = VectorPath.Circle(56, 66, 28);
        p.Fill(head, Paint.Radial(new Vector2(48, 56), 40, C.White, Color.Hex("#e4e8ef")));
        p.Stroke(head, C.Ink, Outline);
        p.FillEllipse(46, 66, 3, 4, C.Ink);
        p.FillEllipse(66, 66, 3, 4, C.Ink);
        p.Stroke(new VectorPath().MoveTo(47, 80).QuadTo(56, 86, 65, 80), C.Ink, 3f);
        switch (i)
        {
            case 0: // jack: a sailor's cap with a feather
                p.Shape(VectorPath.RoundedRectangle(26, 30, 60, 18, 8), Body(C.Blue, 30, 48), 3.5f);
                p.Shape(new VectorPath().MoveTo(74, 34).QuadTo(100, 10, 96, 2).QuadTo(84, 20, 70, 32).Close(), C.Gold, 3f);
                break;
            case 1: // queen: crown with points and hair
                p.Shape(new VectorPath().MoveTo(28, 62).QuadTo(24, 36, 56, 36).QuadTo(88, 36, 84, 62).QuadTo(80, 48, 56, 46).QuadTo(32, 48, 28, 62).Close(), Color.Hex("#8a5a2b"), 3f);
                p.OutlinedPolygon(Body(C.Gold, 14, 44), 3.5f, 32, 44, 30, 16, 43, 30, 56, 10, 69, 30, 82, 16, 80, 44);
                p.Disc(56, 34, 4, C.Red, 2f);
                break;
            case 2: // king: crown and beard
                // The beard's upper edge sags to y 86 in the middle, below the lowest point of the
                // mouth at y 83, so the mouth drawn earlier still shows.
                p.Shape(new VectorPath().MoveTo(32, 72).QuadTo(34, 104, 56, 106).QuadTo(78, 104, 80, 72).QuadTo(68, 86, 56, 86).QuadTo(44, 86, 32, 72).Close(), Color.Hex("#c9ced6"), 3f);
                p.OutlinedPolygon(Body(C.Gold, 10, 44), 3.5f, 28, 44, 26, 10, 41, 26, 56, 6, 71, 26, 86, 10, 84, 44);
                p.Disc(41, 34, 3.5f, C.Blue, 2f);
                p.Disc(71, 34, 3.5f, C.Green, 2f);
                break;
            default: // ace: the captain, with a tricorn and a skull badge
                p.Shape(new VectorPath().MoveTo(16, 46).QuadTo(56, 0, 96, 46).QuadTo(56, 32, 16, 46).Close(), Body(C.Ink, 10, 46, 0.3f), 3f);
                p.Fill(VectorPath.Circle(56, 30, 7), C.White);
                p.Line(50, 38, 62, 38, 2.5f, C.White);
                p.Line(38, 64, 52, 60, 3f, C.Ink);
                // The eye patch, 8 by 7 in radius, covers the left eye of 3 by 4 already drawn at
                // the same point; the line before it is the strap.
                p.FillEllipse(46, 66, 8, 7, C.Ink);
                break;
        }
        return p;
    }

    /// <summary>The picture for hand value <paramref name="v"/> (1 one pair … 7 four of a kind): a fan of cards, the matching ones raised.</summary>
    public static VectorPicture Hand(int v)
    {
        var p = new VectorPicture(240, 150);
        // (rank, suit) of five cards per hand value; raised cards make the hand.
        (int Rank, int Suit, bool Raised)[] cards = v switch
        {
            1 => new[] { (3, 2, false), (10, 0, true), (10, 3, true), (6, 1, false), (1, 2, false) },
            2 => new[] { (7, 0, true), (7, 3, true), (12, 1, true), (12, 2, true), (2, 0, false) },
            3 => new[] { (4, 1, false), (11, 0, true), (11, 2, true), (11, 3, true), (0, 1, false) },
            4 => new[] { (3, 0, true), (4, 2, true), (5, 1, true), (6, 3, true), (7, 0, true) },
            5 => new[] { (1, 1, true), (5, 1, true), (8, 1, true), (10, 1, true), (12, 1, true) },
            6 => new[] { (9, 0, true), (9, 2, true), (9, 3, true), (4, 1, true), (4, 0, true) },
            _ => new[] { (12, 0, true), (12, 1, true), (12, 2, true), (12, 3, true), (2, 3, false) },
        };
        for (int i = 0; i < cards.Length; i++)
        {
            var (rank, suit, raised) = cards[i];
            float angle = (i - 2) * 12f;
            // Applied from left to right: shrink the card to about 59 × 82, put its bottom centre
            // on the origin, tilt it there, then move it into the fan. For i = 0 that is -24
            // degrees at x 64, for i = 4 it is 24 degrees at x 176. A raised card sits 12 units
            // higher.
            p.Push(Affine2.Scaling(0.42f) * Affine2.Translation(-29, -82) * Affine2.Rotation(angle) * Affine2.Translation(120 + (i - 2) * 28, raised ? 100 : 112));
            p.Draw(Face());
            // Unlike the white suit and rank sprites, the colour is painted in here, because one
            // picture mixes red and black cards.
            Color ink = suit < 2 ? Color.Hex("#e5383b") : C.Ink;
            // The rank sits near the left edge, since the next card is painted over the right part
            // of this one.
            p.Fill(Display.CenteredText(RankText[rank], 34, 40, 34, -0.02f), ink);
            p.Fill(SuitPath(suit, 70, 120, 64), ink);
            p.Pop();
        }
        return p;
    }
}
