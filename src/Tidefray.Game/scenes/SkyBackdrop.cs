using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The placeholder sky: a vertical gradient from <see cref="top"/> down to <see cref="horizon"/> at the world height
/// <see cref="horizonY"/>, a sun, and a row of soft far hills. Drawn first, behind everything.
/// </summary>
public sealed class SkyBackdrop : Behaviour, IWorldDrawable
{
    public Color top = Color.Hex("#7ec8f0");
    public Color horizon = Color.Hex("#ffe9cf");
    public Color sun = Color.Hex("#fff4c2");
    public Color hills = Color.Hex("#9fb8c9");
    public float horizonY = -1.2f;
    public Vector2 sunPosition = new(6.3f, 1.5f);
    public float sunRadius = 0.8f;

    private readonly Vertex2D[] _v = new Vertex2D[6 * 2 + 3 * 48 + 6 * 64];

    public int SortingLayerIndex => SortingLayers.IndexOf("Background");
    public int SortingOrder => -1000;
    public float SortDepth => 0f;

    protected override void OnEnable() => World.Current.Drawables.Add(this);
    protected override void OnDisable() => World.Current.Drawables.Remove(this);

    public void Draw(RenderContext context)
    {
        float w = context.Renderer.Width, h = context.Renderer.Height;
        float horizonPx = Mathf.Clamp(context.ToScreen(new Vector3(0f, horizonY, 0f)).Y, 0f, h);
        int n = 0;
        n = ScreenShapes.Rectangle(_v, n, 0f, 0f, w, horizonPx, top, horizon);
        n = ScreenShapes.Rectangle(_v, n, 0f, horizonPx, w, h - horizonPx, horizon, horizon);
        var sunPx = context.ToScreen(new Vector3(sunPosition.X, sunPosition.Y, 0f));
        n = ScreenShapes.Circle(_v, n, sunPx, sunRadius * context.PixelsPerUnit, 48, sun);
        // Far hills: a gentle sum of sines standing on the horizon.
        const int columns = 64;
        for (int i = 0; i < columns; i++)
        {
            float x0 = w * i / columns, x1 = w * (i + 1) / columns;
            float y0 = horizonPx - HillHeight(x0 / w) * h, y1 = horizonPx - HillHeight(x1 / w) * h;
            n = ScreenShapes.Column(_v, n, new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x1, horizonPx + 1f), new Vector2(x0, horizonPx + 1f), hills, hills);
        }
        context.Renderer.DrawTriangles(_v.AsSpan(0, n));
    }

    private static float HillHeight(float t) =>
        0.07f + 0.05f * MathF.Sin(t * 7.1f + 0.6f) + 0.03f * MathF.Sin(t * 15.3f + 2.1f) + 0.06f * MathF.Max(0f, MathF.Sin(t * 3.2f - 1.4f));
}
