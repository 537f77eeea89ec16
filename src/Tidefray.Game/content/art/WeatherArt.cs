/*
 * Draws small vector pictures in code and files each one in a sprite registry under a string key.
 * Register calls a private painter for each picture, which opens a canvas of its own size, lays
 * shapes on it at fixed coordinates and returns it. The painters share no state, so they can run
 * in any order, but inside a painter later shapes cover earlier ones.
 */
using Tidefray.Engine;
using static Tidefray.Game.Content.Art.ArtKit;
using C = Tidefray.Game.Content.Art.ArtColors;

namespace Tidefray.Game.Content.Art;

/// <summary>Particle pictures for the stages' weather and the water: rain, snow, ash, embers, fog, lightning, wind, bubbles.</summary>
public static class WeatherArt
{
    public static void Register(SpriteRegistry r)
    {
        r.Register("weather/raindrop", Raindrop());
        r.Register("weather/snowflake", Snowflake());
        r.Register("weather/ash", Ash());
        r.Register("weather/ember", Ember());
        r.Register("weather/fog", Fog());
        r.Register("weather/lightning", Lightning(), pivot: new Vector2(0.5f, 1f));
        r.Register("weather/wind-streak", WindStreak());
        r.Register("fx/bubble", Bubble());
    }

    private static VectorPicture Raindrop()
    {
        var p = new VectorPicture(12, 40);
        p.Line(new Vector2(8, 4), new Vector2(4, 36), 3.5f, Color.Hex("#cfe6ff"), LineCap.Round, 0.85f);
        return p;
    }

    private static VectorPicture Snowflake()
    {
        var p = new VectorPicture(32, 32);
        for (int i = 0; i < 3; i++)
        {
            // Each spoke runs right through the centre, so turns of 0, 60 and 120 degrees give six
            // arms. Without the Pop the turns would add up to 0, 60 and 180, and the third spoke
            // would fall on the first.
            p.PushRotate(i * 60f, 16, 16);
            p.Line(16, 3, 16, 29, 3f, C.White);
            p.Line(16, 8, 12, 5, 2f, C.White);
            p.Line(16, 8, 20, 5, 2f, C.White);
            p.Line(16, 24, 12, 27, 2f, C.White);
            p.Line(16, 24, 20, 27, 2f, C.White);
            p.Pop();
        }
        p.FillCircle(16, 16, 3, C.White);
        return p;
    }

    private static VectorPicture Ash()
    {
        var p = new VectorPicture(20, 16);
        p.Fill(VectorPath.Polygon(2, 8, 8, 2, 17, 4, 18, 11, 10, 14), Color.Hex("#5d5252"), 0.9f);
        return p;
    }

    private static VectorPicture Ember()
    {
        var p = new VectorPicture(20, 20);
        // The gradient reaches zero alpha at radius 9, the circle's own edge, so the glow ends
        // without a visible rim.
        p.Fill(VectorPath.Circle(10, 10, 9), Paint.Radial(new Vector2(10, 10), 9, Color.Hex("#ffd23f").WithAlpha(0.9f), Color.Hex("#ff5a1f").WithAlpha(0f)));
        p.FillCircle(10, 10, 3, Color.Hex("#fff6b0"));
        return p;
    }

    private static VectorPicture Fog()
    {
        var p = new VectorPicture(320, 120);
        foreach (var (x, y, rx, ry) in new[] { (90f, 70f, 80f, 36f), (170f, 56f, 100f, 44f), (240f, 72f, 70f, 32f) })
        {
            // Squashes the circle about its own centre, gradient included, so the fade still ends
            // at the ellipse's edge; the first puff gets 36 / 80 = 0.45.
            p.PushScale(1f, ry / rx, x, y);
            p.Fill(VectorPath.Circle(x, y, rx), Paint.Radial(new Vector2(x, y), rx, C.White.WithAlpha(0.55f), C.White.WithAlpha(0f)));
            p.Pop();
        }
        return p;
    }

    private static VectorPicture Lightning()
    {
        var p = new VectorPicture(120, 360);
        var bolt = VectorPath.Polyline(new Vector2(70, 10), new Vector2(48, 110), new Vector2(74, 116), new Vector2(40, 230), new Vector2(66, 236), new Vector2(34, 348));
        // One path is stroked from wide to narrow; in another order the wide glow would veil the
        // white core.
        p.Stroke(bolt, Color.Hex("#9fc3ff"), 16f, opacity: 0.35f);
        p.Stroke(bolt, Color.Hex("#dfe8ff"), 7f);
        p.Stroke(bolt, C.White, 3f);
        // The side branch starts at (48, 110), the bolt's first bend, so the two join.
        p.Stroke(VectorPath.Polyline(new Vector2(48, 110), new Vector2(20, 170), new Vector2(26, 200)), Color.Hex("#dfe8ff"), 3f);
        return p;
    }

    private static VectorPicture WindStreak()
    {
        var p = new VectorPicture(160, 24);
        var streak = new VectorPath().MoveTo(4, 14).CubicTo(50, 6, 90, 20, 130, 10).QuadTo(150, 6, 156, 12);
        p.Stroke(streak, C.White, 3f, opacity: 0.75f);
        return p;
    }

    private static VectorPicture Bubble()
    {
        var p = new VectorPicture(24, 24);
        p.Fill(VectorPath.Circle(12, 12, 9), C.White, 0.15f);
        p.StrokeCircle(12, 12, 9, 2f, C.White);
        p.Gloss(9, 8, 3, 1.6f, 0.9f);
        return p;
    }
}
