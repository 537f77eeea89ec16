using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>Pictures the placeholder scenes draw for themselves: the little boat.</summary>
public static class PlaceholderArt
{
    public const string BoatName = "scenes/boat";

    private static readonly Color Ink = Color.Hex("#1d1d27");

    /// <summary>A small speedboat in the house style: white hull, red band, windscreen, outboard motor. 260×110.</summary>
    public static VectorPicture Boat()
    {
        var p = new VectorPicture(260f, 110f);
        // Outboard motor behind the stern.
        p.FillOutlined(VectorPath.RoundedRectangle(4f, 30f, 30f, 42f, 6f), Color.Hex("#5b6770"), Ink, 4f);
        // Windscreen, drawn before the hull so the hull's outline covers its foot.
        p.FillOutlined(VectorPath.Polygon(150f, 42f, 178f, 12f, 194f, 12f, 186f, 40f), Color.Hex("#bfe6f5"), Ink, 4f);
        var hull = VectorPath.Polygon(20f, 46f, 250f, 36f, 216f, 100f, 44f, 100f);
        p.Fill(hull, Color.Hex("#f5f3ee"));
        p.PushClip(hull);
        p.Fill(VectorPath.Polygon(0f, 40f, 260f, 28f, 260f, 54f, 0f, 62f), Color.Hex("#e0473c"));
        p.Fill(VectorPath.Polygon(0f, 88f, 260f, 88f, 260f, 110f, 0f, 110f), Color.Hex("#d9d5cc"));
        p.PopClip();
        p.Stroke(hull, Ink, 5f);
        return p;
    }

    /// <summary>A chunky rounded button face in the house style: outline, lighter top band, soft shadow. 260×84.</summary>
    public static VectorPicture ButtonFace(Color face, Color band)
    {
        var p = new VectorPicture(260f, 84f);
        p.Fill(VectorPath.RoundedRectangle(4f, 10f, 252f, 72f, 18f), new Color(0f, 0f, 0f, 0.25f));
        var body = VectorPath.RoundedRectangle(4f, 2f, 252f, 72f, 18f);
        p.Fill(body, face);
        p.PushClip(body);
        p.Fill(VectorPath.Rectangle(0f, 0f, 260f, 26f), band);
        p.PopClip();
        p.Stroke(body, Ink, 5f);
        return p;
    }

    /// <summary>A button face sprite, registered once under "scenes/button-NAME".</summary>
    public static Sprite ButtonSprite(string name, Color face, Color band)
    {
        var registry = SpriteRegistry.Default;
        string full = "scenes/button-" + name;
        if (registry.TryGet(full, out var sprite)) return sprite;
        return registry.Register(Sprite.Create(full, ButtonFace(face, band)));
    }

    /// <summary>The yellow face of the PLAY button.</summary>
    public static Sprite YellowButton() => ButtonSprite("yellow", Color.Hex("#f5b82e"), Color.Hex("#ffd25e"));

    /// <summary>The light blue face of the GALLERY button.</summary>
    public static Sprite BlueButton() => ButtonSprite("blue", Color.Hex("#7fcbe8"), Color.Hex("#b5e5f5"));

    /// <summary>The boat sprite, registered once in the default registry (pivot near the keel).</summary>
    public static Sprite BoatSprite()
    {
        var registry = SpriteRegistry.Default;
        if (registry.TryGet(BoatName, out var sprite)) return sprite;
        return registry.Register(Sprite.Create(BoatName, Boat(), Sprite.DefaultPixelsPerUnit, new Vector2(0.5f, 0.25f)));
    }
}
