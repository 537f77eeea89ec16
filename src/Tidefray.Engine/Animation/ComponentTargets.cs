/*
 * Reads and writes the colour or sprite of a game object for animation tracks. Each call asks for
 * the interface first; failing that, FindProperty scans the components and returns one together
 * with its reflected property, which is then read or set by reflection. An object with neither is
 * left unchanged, and TryGetColor returns false for it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidefray.Engine;

/// <summary>
/// Finds what colour and sprite tracks drive on an object: the first component implementing
/// <see cref="IColorTarget"/> / <see cref="ISpriteTarget"/>, else the first component with a public read-write
/// property "Color" of type <see cref="Color"/> / "Sprite" of type <see cref="Sprite"/>.
/// </summary>
internal static class ComponentTargets
{
    /// <summary>
    /// Keyed by component type, property name and value type; a null entry records that the type
    /// has no usable property, so later lookups skip the reflection search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type), PropertyInfo?> Properties = new();

    public static bool TryGetColor(GameObject go, out Color color)
    {
        var t = go.GetComponent<IColorTarget>();
        if (t is not null) { color = t.Color; return true; }
        var (c, p) = FindProperty(go, "Color", typeof(Color));
        if (p is not null) { color = (Color)p.GetValue(c)!; return true; }
        color = default;
        return false;
    }

    public static void SetColor(GameObject go, Color color)
    {
        var t = go.GetComponent<IColorTarget>();
        if (t is not null) { t.Color = color; return; }
        var (c, p) = FindProperty(go, "Color", typeof(Color));
        p?.SetValue(c, color);
    }

    public static void SetAlpha(GameObject go, float alpha)
    {
        var t = go.GetComponent<IColorTarget>();
        if (t is not null) { t.Color = t.Color.WithAlpha(alpha); return; }
        // Reads first because only alpha may change: (1, 0, 0, 1) with alpha 0.5 is written back
        // as (1, 0, 0, 0.5).
        if (TryGetColor(go, out var c)) SetColor(go, c.WithAlpha(alpha));
    }

    public static void SetSprite(GameObject go, Sprite? sprite)
    {
        var t = go.GetComponent<ISpriteTarget>();
        if (t is not null) { t.Sprite = sprite; return; }
        var (c, p) = FindProperty(go, "Sprite", typeof(Sprite));
        p?.SetValue(c, sprite);
    }

    private static (Component?, PropertyInfo?) FindProperty(GameObject go, string name, Type type)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Transform) continue;
            var p = Properties.GetOrAdd((c.GetType(), name, type), static k =>
            {
                var prop = k.Item1.GetProperty(k.Item2, BindingFlags.Instance | BindingFlags.Public);
                // The property type must match exactly: a nullable Color property is passed over,
                // as is one without a setter.
                return prop is not null && prop.PropertyType == k.Item3 && prop.CanRead && prop.CanWrite ? prop : null;
            });
            if (p is not null) return (c, p);
        }
        return (null, null);
    }
}
