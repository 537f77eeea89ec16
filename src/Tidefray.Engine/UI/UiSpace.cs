using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// Conversions between UI elements, the screen and the world. Screen points are window pixels with the origin at
/// the bottom left (as touches); world points are those of the main camera.
/// <para>
/// In a camera-mode canvas an element's <see cref="Transform.Position"/> already is a world position (the canvas
/// stands in front of the camera, filling its view), so a coin can simply fly to the counter's position. In an overlay
/// canvas element positions are screen pixels; <see cref="ToWorld"/> gives the world point under them either way.
/// </para>
/// </summary>
public static class UiSpace
{
    /// <summary>The root canvas above (or on) a transform, or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) found = c;
        return found;
    }

    /// <summary>No canvas group from here up turns interaction off.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>World (of the element's canvas) to renderer pixels (y down), with the canvas placed for this frame.</summary>
    internal static Matrix3x2 CanvasWorldToScreen(Canvas? canvas)
    {
        if (canvas is null) return new Matrix3x2(1f, 0f, 0f, -1f, 0f, Screen.Height);
        canvas.UpdateRoot(Screen.Width, Screen.Height);
        return canvas.WorldToScreen;
    }

    /// <summary>The element's own space (canvas units, y up) to renderer pixels (origin top-left, y down).</summary>
    internal static Matrix3x2 LocalToRendererPixels(RectTransform rt) =>
        UiPainter.To2D(rt.LocalToWorldMatrix) * CanvasWorldToScreen(RootCanvasOf(rt));

    /// <summary>The element's own space to screen pixels with the origin at the bottom left.</summary>
    public static Matrix3x2 LocalToScreen(RectTransform rt) =>
        LocalToRendererPixels(rt) * new Matrix3x2(1f, 0f, 0f, -1f, 0f, Screen.Height);

    /// <summary>Where the element's pivot shows on the screen (pixels, origin bottom-left).</summary>
    public static Vector2 ToScreen(RectTransform rt) => UiPainter.Apply(LocalToScreen(rt), Vector2.Zero);

    /// <summary>Where a point of the element's own space shows on the screen (pixels, origin bottom-left).</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rt, Vector2 local) => UiPainter.Apply(LocalToScreen(rt), local);

    /// <summary>
    /// The world point (of the main camera, on the z = 0 plane) under the element's pivot: where a coin should fly to
    /// or an effect be created so that it shows at the element's place. Without a camera, the element's own position.
    /// </summary>
    public static Vector3 ToWorld(RectTransform rt)
    {
        var canvas = RootCanvasOf(rt);
        var cam = Camera.Main;
        if (cam is null) return rt.Position;
        if (canvas is not null && ReferenceEquals(canvas.EffectiveCamera, cam))
        {
            canvas.UpdateRoot(Screen.Width, Screen.Height);
            var p = rt.Position;
            return new Vector3(p.X, p.Y, 0f);
        }
        var s = ToScreen(rt);
        var w = cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>A world point (main camera) on the screen, pixels with the origin at the bottom left.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in the element's own space; false when the element is squashed flat.</summary>
    public static bool ScreenPointToLocal(RectTransform rt, Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(rt), out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }
        local = UiPainter.Apply(inverse, screenPoint);
        return true;
    }

    /// <summary>A world point (main camera) in the element's own space, through where both show on the screen.</summary>
    public static bool WorldToLocal(RectTransform rt, Vector3 world, out Vector2 local) =>
        ScreenPointToLocal(rt, WorldToScreenPoint(world), out local);

    /// <summary>
    /// The anchored position that puts the element's pivot over a world point (main camera): to place a label over a
    /// game object.
    /// </summary>
    public static Vector2 WorldToAnchoredPosition(RectTransform rt, Vector3 world)
    {
        if (rt.Parent is not RectTransform parent) return rt.AnchoredPosition;
        if (!WorldToLocal(parent, world, out var inParent)) return rt.AnchoredPosition;
        var lp = rt.LocalPosition;
        return rt.AnchoredPosition + new Vector2(inParent.X - lp.X, inParent.Y - lp.Y);
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) falls inside the element's rectangle.</summary>
    public static bool ContainsScreenPoint(RectTransform rt, Vector2 screenPoint) =>
        ScreenPointToLocal(rt, screenPoint, out var local) && Inside(rt.Rect, local);

    internal static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>The element's rectangle on the screen (bounds when turned), pixels with the origin at the bottom left.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        var b = UiPainter.ScreenBounds(LocalToRendererPixels(rt), rt.Rect);
        return new Rect(b.X, Screen.Height - b.YMax, b.Width, b.Height);
    }

    /// <summary>The element's rectangle in its root canvas's units, origin at the canvas's bottom-left corner.</summary>
    public static Rect CanvasRect(RectTransform rt)
    {
        var canvas = RootCanvasOf(rt);
        if (canvas is null || canvas.Transform is not RectTransform root) return rt.Rect;
        var m = UiPainter.To2D(rt.LocalToWorldMatrix) * UiPainter.To2D(root.WorldToLocalMatrix);
        var b = UiPainter.ScreenBounds(m, rt.Rect);
        var r = root.Rect;
        return new Rect(b.X - r.X, b.Y - r.Y, b.Width, b.Height);
    }
}
