using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The placeholder sea: a moving surface (two travelling sines) filled down to the bottom of the view with a
/// gradient, with a dark outline along the crest and a light band under it, as on the mood board.
/// <see cref="HeightAt"/> tells floating things where the surface is.
/// </summary>
public sealed class WaterSurface : Behaviour, IWorldDrawable
{
    private const int Columns = 96;

    public float level = -1.6f;
    public float amplitude = 0.12f;
    public float wavelength = 4.5f;
    public float speed = 1.2f;
    public Color surface = Color.Hex("#2bb3c8");
    public Color depth = Color.Hex("#0b4f73");
    public Color band = Color.Hex("#8fe3ee");
    public Color outline = Color.Hex("#1d1d27");
    public int sortingOrder = 100;

    private readonly Vertex2D[] _v = new Vertex2D[Columns * 6 * 3];

    public int SortingLayerIndex => SortingLayers.IndexOf("Default");
    public int SortingOrder => sortingOrder;
    public float SortDepth => 0f;

    protected override void OnEnable() => World.Current.Drawables.Add(this);
    protected override void OnDisable() => World.Current.Drawables.Remove(this);

    /// <summary>World height of the surface at world x, now.</summary>
    public float HeightAt(float x)
    {
        float t = Time.Elapsed;
        float k = Mathf.PI * 2f / wavelength;
        return level + amplitude * MathF.Sin(k * x - speed * t) + amplitude * 0.45f * MathF.Sin(k * 2.3f * x + speed * 1.7f * t + 1.3f);
    }

    /// <summary>Slope (dy/dx) of the surface at world x.</summary>
    public float SlopeAt(float x) => (HeightAt(x + 0.05f) - HeightAt(x - 0.05f)) / 0.1f;

    public void Draw(RenderContext context)
    {
        var cam = context.Camera;
        if (cam is null) return;
        float halfW = cam.OrthographicSize * cam.Aspect, halfH = cam.OrthographicSize;
        var c = cam.Transform.Position;
        float left = c.X - halfW - 0.5f, right = c.X + halfW + 0.5f, bottom = c.Y - halfH - 0.5f;
        float px = 1f / context.PixelsPerUnit;
        float outlineW = 4f * px, bandW = 10f * px;
        int n = 0;
        for (int i = 0; i < Columns; i++)
        {
            float x0 = Mathf.Lerp(left, right, i / (float)Columns), x1 = Mathf.Lerp(left, right, (i + 1) / (float)Columns);
            float h0 = HeightAt(x0), h1 = HeightAt(x1);
            Vector2 S(float x, float y) => context.ToScreen(new Vector3(x, y, 0f));
            n = ScreenShapes.Column(_v, n, S(x0, h0), S(x1, h1), S(x1, bottom), S(x0, bottom), surface, depth);
            n = ScreenShapes.Column(_v, n, S(x0, h0 - outlineW), S(x1, h1 - outlineW), S(x1, h1 - outlineW - bandW), S(x0, h0 - outlineW - bandW), band, surface);
            n = ScreenShapes.Column(_v, n, S(x0, h0 + outlineW * 0.5f), S(x1, h1 + outlineW * 0.5f), S(x1, h1 - outlineW), S(x0, h0 - outlineW), outline, outline);
        }
        context.Renderer.DrawTriangles(_v.AsSpan(0, n));
    }
}
