using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// Something a canvas draws: an <see cref="Image"/> or a <see cref="Text"/>. It covers its object's rectangle and,
/// when it is a <see cref="RaycastTarget"/>, catches the pointer there (blocking what lies beneath).
/// A disabled graphic, or one on a hidden object, neither draws nor catches anything.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    // Set by the selectable that uses this graphic as its target (hover/press/disabled looks).
    internal Color Tint = Color.White;

    // A toggle hides its check mark this way without touching the game's own colour or enabled flag.
    internal float Visibility = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so is stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"\"{Name}\" is not a UI object: create it with new GameObject(name, ui: true).");

    /// <summary>The root canvas this graphic is drawn by, or null when it is not under one.</summary>
    public Canvas? Canvas => UiSpace.RootCanvasOf(Transform);

    /// <summary>The colour actually drawn: own colour × target tint, with the canvas groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        c.A *= groupAlpha * Visibility;
        return c;
    }

    /// <summary>Draws the graphic; <paramref name="toScreen"/> maps its own space (canvas units, y up) to screen pixels (y down).</summary>
    internal abstract void Draw(UiPainter painter, in Matrix3x2 toScreen, float groupAlpha);

    /// <summary>Whether a point of the own rectangle (own space) counts as a hit.</summary>
    internal virtual bool HitsLocalPoint(Vector2 local) => true;

    internal override void EngineEnable() => World.Current.GetOrAddSystem<UiSystem>();
}
