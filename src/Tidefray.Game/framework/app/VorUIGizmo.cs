using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// A layout aid: rectangles in canvas units drawn as guide edges at the canvas's scale (<see cref="ratio"/>, the
/// scale factor of <see cref="canvas"/>, or of the first canvas in the scene). The game never shows them; a
/// developer can read the edges (window pixels) to check a layout.
/// </summary>
public sealed class VorUIGizmo : Behaviour
{
    public Color frameColor = new(0f, 1f, 0.2f, 1f);
    public Canvas? canvas;
    public float ratio = 1f;

    /// <summary>The edges drawn since the last <see cref="Prepare"/>: start, end and colour.</summary>
    public readonly List<(Vector2 From, Vector2 To, Color Color)> Edges = new();

    /// <summary>Before drawing: the guide colour and the canvas's scale factor.</summary>
    public void Prepare()
    {
        Edges.Clear();
        var c = canvas != null ? canvas : FindObjectOfType<Canvas>();
        ratio = c != null ? c!.ScaleFactor : 1f;
    }

    /// <summary>The four edges of the rectangle of that size centred on <paramref name="center"/>.</summary>
    public void DrawRect(Vector2 center, float width, float height)
    {
        float hw = width * 0.5f * ratio, hh = height * 0.5f * ratio;
        var c = new Vector2(center.X * ratio, center.Y * ratio);
        var bl = new Vector2(c.X - hw, c.Y - hh);
        var br = new Vector2(c.X + hw, c.Y - hh);
        var tr = new Vector2(c.X + hw, c.Y + hh);
        var tl = new Vector2(c.X - hw, c.Y + hh);
        Edges.Add((bl, br, frameColor));
        Edges.Add((br, tr, frameColor));
        Edges.Add((tr, tl, frameColor));
        Edges.Add((tl, bl, frameColor));
    }
}
