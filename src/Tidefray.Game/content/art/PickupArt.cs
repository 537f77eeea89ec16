/*
 * Draws the collectable items and registers them under pickup/ names. Register reuses the coin and
 * clover pictures of UiIcons at their own sizes, and builds the other pictures with the methods
 * below. WeaponGift draws its weapon through WeaponArt, so the gift follows the weapon's picture.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>Things that float or fly to the player: coins (with spin frames), the dollar note, the gift crate, the weapon gift.</summary>
public static class PickupArt
{
    public static void Register(SpriteRegistry r)
    {
        r.Register("pickup/coin", UiIcons.Coin(48));
        for (int f = 0; f < 4; f++) r.Register($"pickup/coin-spin/{f}", CoinSpin(f));
        r.Register("pickup/dollar", Dollar());
        r.Register("pickup/gift-crate", GiftCrate(), pivot: new Vector2(0.5f, 0.3f));
        r.Register("pickup/clover", UiIcons.Clover(56));
        // Starts at 1, so weapon 0 gets no gift picture.
        for (int gun = 1; gun < WeaponArt.Keys.Length; gun++)
            r.Register($"pickup/weapon-gift/{gun}-{WeaponArt.Keys[gun]}", WeaponGift(gun));
    }

    public static VectorPicture CoinSpin(int frame)
    {
        var p = new VectorPicture(48, 48);
        // Width of the coin as it turns. Frame 3 repeats the 0.6 of frame 1, so playing 0 to 3 in
        // a loop narrows the coin and widens it again.
        float squash = frame switch { 0 => 1f, 1 => 0.6f, 2 => 0.18f, _ => 0.6f };
        if (frame == 2)
        {
            // Seen edge-on the coin is a plain upright bar, since squashing the face would also
            // squash its outline and details.
            p.RoundedBox(19, 4, 10, 40, 4, Body(C.Gold, 4, 44, 0.3f), 2.5f);
            p.Line(24, 9, 24, 39, 2f, C.GoldLight);
            return p;
        }
        // Scales about x = 24, the middle of the picture, so the coin turns in place.
        p.PushScale(squash, 1f, 24, 24);
        p.Draw(UiIcons.Coin(48));
        p.Pop();
        return p;
    }

    public static VectorPicture Dollar()
    {
        var p = new VectorPicture(96, 56);
        Color green = Color.Hex("#6cc46a");
        // Tilts everything up to the Pop around the note's centre.
        p.PushRotate(-6, 48, 28);
        VectorPath note = VectorPath.RoundedRectangle(6, 8, 84, 40, 5);
        p.Fill(note, Body(green, 8, 48, 0.2f));
        p.Stroke(VectorPath.RoundedRectangle(12, 13, 72, 30, 3), ArtColors.Darken(green, 0.35f), 2f);
        p.Disc(48, 28, 12, ArtColors.Lighten(green, 0.35f), 2f);
        p.Label("$", 48, 28, 15, ArtColors.Darken(green, 0.5f), 0f);
        p.FillCircle(22, 28, 4, ArtColors.Darken(green, 0.2f));
        p.FillCircle(74, 28, 4, ArtColors.Darken(green, 0.2f));
        // Outlined after the inner details so that the edge stays on top.
        p.Stroke(note, C.Ink, 3.5f);
        p.Pop();
        return p;
    }

    public static VectorPicture GiftCrate()
    {
        var p = new VectorPicture(96, 96);
        p.FillEllipse(48, 84, 40, 6, C.White, 0.5f);
        VectorPath crate = VectorPath.RoundedRectangle(10, 18, 76, 66, 6);
        p.Fill(crate, Body(C.Wood, 18, 84, 0.2f));
        // Keeps the plank lines at y = 30, 46, 62 and 78 within the crate's rounded shape.
        p.PushClip(crate);
        for (int i = 0; i < 4; i++) p.Line(10, 30 + i * 16, 86, 30 + i * 16, 2.5f, C.WoodDark, LineCap.Butt);
        p.PopClip();
        p.Stroke(VectorPath.RoundedRectangle(16, 24, 64, 54, 3), C.WoodDark, 3f);
        p.Line(18, 26, 78, 76, 6f, C.WoodDark);
        p.Line(18, 26, 78, 76, 2.5f, C.Wood);
        p.Stroke(crate, C.Ink, 4f);
        // Painted after the crate's outline, so the ribbon runs over it at the top and bottom
        // edges.
        p.FillRect(42, 18, 12, 66, Body(C.Red, 18, 84));
        p.Stroke(VectorPath.Rectangle(42, 18, 12, 66), C.Ink, 2.5f);
        // The two loops mirror each other about x = 48. The control point at y = -2 lies outside
        // the picture, but the curve itself peaks at about 7.
        var loopL = new VectorPath().MoveTo(48, 18).CubicTo(34, -2, 20, 10, 34, 18).Close();
        var loopR = new VectorPath().MoveTo(48, 18).CubicTo(62, -2, 76, 10, 62, 18).Close();
        p.Shape(loopL, Body(C.Red, 4, 18), 3f);
        p.Shape(loopR, Body(C.Red, 4, 18), 3f);
        // The knot goes over the point where both loops meet.
        p.Disc(48, 18, 5, C.Gold, 2.5f);
        p.Label("?", 48, 58, 16, C.White, 2f);
        return p;
    }

    public static VectorPicture WeaponGift(int gun)
    {
        var p = new VectorPicture(96, 96);
        VectorPath bubble = VectorPath.Circle(48, 48, 42);
        p.Fill(bubble, Paint.Radial(new Vector2(40, 36), 52, Color.Hex("#fff7c2"), Color.Hex("#ffb52e")));
        p.Stroke(bubble, C.Ink, 4f);
        p.StrokeCircle(48, 48, 36, 2.5f, C.White);
        // Shrinks the weapon's drawing to 0.3 so that it fits inside the bubble; the two pops undo
        // the shift and the scale.
        p.PushTranslate(12, 30).PushScale(0.3f, 0.3f);
        WeaponArt.Draw(p, gun, 10f);
        p.Pop().Pop();
        p.Gloss(30, 24, 10, 5, 0.7f);
        return p;
    }
}
