using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Scenes;

/// <summary>The menus' own button pictures: the gear (a square blue button, like the sound switches) and a small gear for the pause screen.</summary>
public static class MenuIcons
{
    public static Sprite Gear => UiKit.Cached("hud/menu/gear", () => GearButton(C.Blue));

    private static VectorPicture GearButton(Color color)
    {
        var p = new VectorPicture(80, 80);
        p.Fill(VectorPath.RoundedRectangle(6, 9, 68, 68, 16), C.Ink, 0.35f);
        var box = VectorPath.RoundedRectangle(6, 5, 68, 68, 16);
        p.Fill(box, Body(color, 5, 73, 0.22f));
        p.TopHighlight(box, new Rect(6, 5, 68, 68), 0.45f, 0.28f, 5f);
        p.Stroke(box, C.Ink, Outline);
        var gear = GearPath(40f, 39f, 24f, 17f, 8);
        p.Stroke(gear, C.Ink, 7f);
        p.Fill(gear, C.White);
        p.FillCircle(40f, 39f, 8f, C.Ink);
        p.FillCircle(40f, 39f, 5f, Body(color, 34, 44, 0.1f));
        return p;
    }

    /// <summary>A gear outline: <paramref name="teeth"/> square teeth between the outer and the root radius.</summary>
    private static VectorPath GearPath(float cx, float cy, float outer, float root, int teeth)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = (i / (float)teeth) * MathF.Tau;
            float step = MathF.Tau / teeth;
            float[] at = { 0f, 0.12f, 0.38f, 0.5f };
            points.Add(P(cx, cy, root, a0 + step * at[0]));
            points.Add(P(cx, cy, outer, a0 + step * at[1]));
            points.Add(P(cx, cy, outer, a0 + step * at[2]));
            points.Add(P(cx, cy, root, a0 + step * at[3]));
        }
        return VectorPath.Polygon(points.ToArray());
    }

    private static Vector2 P(float cx, float cy, float r, float a) => new(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
}
