using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// A line of text placed in the 1280×720 reference space (top-left origin, scaled to the window) and drawn in front
/// of the world: titles and labels of the placeholder scenes.
/// </summary>
public sealed class ScreenText : Behaviour, IWorldDrawable
{
    public string text = "";
    /// <summary>Reference point the text is centred on (or starts at, when not centred).</summary>
    public Vector2 position = new(640f, 360f);
    public float size = 32f;
    public bool centred = true;
    public Color color = Color.White;
    public Color shadow = new(0f, 0f, 0f, 0.35f);
    public Font? font;
    public int sortingOrder = 1000;

    public int SortingLayerIndex => SortingLayers.IndexOf("Foreground");
    public int SortingOrder => sortingOrder;
    public float SortDepth => 0f;

    protected override void OnEnable() => World.Current.Drawables.Add(this);
    protected override void OnDisable() => World.Current.Drawables.Remove(this);

    public void Draw(RenderContext context)
    {
        var f = font ?? Font.Default;
        if (f is null || text.Length == 0) return;
        var r = context.Renderer;
        float k = r.Height / 720f;
        float px = size * k;
        var measured = r.MeasureText(f, text, px);
        var at = new Vector2(position.X * r.Width / 1280f, position.Y * k);
        if (centred) at -= measured * 0.5f;
        if (shadow.A > 0f) r.DrawText(f, text, at + new Vector2(0f, 3f * k), px, shadow);
        r.DrawText(f, text, at, px, color);
    }
}
