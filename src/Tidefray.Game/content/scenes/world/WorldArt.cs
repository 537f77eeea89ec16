using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The pictures the world is drawn with: the game's art set by name, and for the few the art set does not draw
/// (or has not drawn yet) a picture of our own in the same style, registered once under "world/".
/// </summary>
internal static class WorldArt
{
    public static SpriteRegistry Registry => SpriteRegistry.Default;

    /// <summary>Registers the art set if nothing has yet (the start-up normally does it).</summary>
    public static void EnsureArt()
    {
        if (!Registry.Contains("ui/coin")) GameArt.RegisterAll(Registry);
    }

    /// <summary>The art set's sprite <paramref name="name"/>, or our own picture under "world/" + name.</summary>
    public static Sprite Get(string name, Func<VectorPicture> fallback, Vector2? pivot = null)
    {
        if (Registry.TryGet(name, out var sprite)) return sprite;
        return Own("world/" + name, fallback, pivot);
    }

    /// <summary>One of our own pictures, drawn on first use.</summary>
    public static Sprite Own(string name, Func<VectorPicture> draw, Vector2? pivot = null)
    {
        if (Registry.TryGet(name, out var sprite)) return sprite;
        return Registry.Register(Sprite.Create(name, draw(), Sprite.DefaultPixelsPerUnit, pivot));
    }

    /// <summary>The sprites of an art-set table, or our own for names it lacks.</summary>
    public static Sprite[] Table(int count, Func<int, string> name, Func<int, VectorPicture> fallback) =>
        Enumerable.Range(0, count).Select(i => Get(name(i), () => fallback(i))).ToArray();

    public static SpriteRenderer Show(GameObject go, Sprite sprite, int order, Color? tint = null)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (tint is { } c) r.Color = c;
        return r;
    }

    public static GameObject SpriteChild(string name, Transform parent, Sprite sprite, Vector3 localPosition, int order, float scale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (scale != 1f) go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Show(go, sprite, order);
        return go;
    }

    /// <summary>A simple outlined disc picture (fallback for round things).</summary>
    public static VectorPicture Blob(float size, Color fill)
    {
        var p = new VectorPicture(size, size);
        float r = size / 2f - 3f;
        p.Disc(size / 2f, size / 2f, r, ArtKit.Body(fill, 3f, size - 3f), 3f);
        p.Gloss(size * 0.38f, size * 0.34f, r * 0.3f, r * 0.18f);
        return p;
    }

    /// <summary>A rounded outlined box picture (fallback for hulls, crates, bullets).</summary>
    public static VectorPicture Box(float w, float h, Color fill, float radius = 8f)
    {
        var p = new VectorPicture(w, h);
        p.RoundedBox(3f, 3f, w - 6f, h - 6f, radius, ArtKit.Body(fill, 3f, h - 3f), 3f);
        return p;
    }
}
