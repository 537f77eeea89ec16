/*
 * Update maps the mouse into reference space, tests it against the rectangle and turns a press and
 * release into Click. Draw scales the same rectangle to the renderer's pixels and emits triangles
 * and a label. The two meet in _pressed and IsHovered, which Update sets and Draw reads to pick
 * the fill and the push. Enabling and disabling adds the button to the world's drawables and takes
 * it out again.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// A rounded button in the 1280×720 reference space (top-left origin) for the placeholder scenes: lighter while the
/// pointer is over it, darker and pushed down while pressed, and a click (press and release on it) plays a sound
/// and runs <see cref="onClick"/>.
/// </summary>
public sealed class PlaceholderButton : Behaviour, IWorldDrawable
{
    public string label = "Button";
    public Vector2 centre = new(640f, 600f);
    public Vector2 size = new(240f, 72f);
    public Color normal = Color.Hex("#f5b82e");
    public Color hover = Color.Hex("#ffd25e");
    public Color pressed = Color.Hex("#d99a16");
    public Color ink = Color.Hex("#1d1d27");
    public Action? onClick;
    public AudioClip? clickSound;
    public int sortingOrder = 1100;

    /// <summary>
    /// Room for the three boxes of one Draw: each takes 3 rectangles of 6 vertices and 4 corners of
    /// 8 triangles, 18 + 96 = 114, so 342 in all. Another box or finer corners need a larger array.
    /// </summary>
    private readonly Vertex2D[] _v = new Vertex2D[3 * (3 * 6 + 4 * 8 * 3)];
    private bool _pressed;

    public bool IsHovered { get; private set; }
    public bool IsPressed => _pressed;
    public int Clicks { get; private set; }

    public int SortingLayerIndex => SortingLayers.IndexOf("Foreground");
    public int SortingOrder => sortingOrder;
    public float SortDepth => 0f;

    protected override void OnEnable() => World.Current.Drawables.Add(this);
    protected override void OnDisable()
    {
        World.Current.Drawables.Remove(this);
        // A press left set here would count as a click if the button came back with the mouse up
        // and over it.
        _pressed = false;
        IsHovered = false;
    }

    /// <summary>Whether a reference point lies on the button.</summary>
    public bool Contains(Vector2 reference) =>
        Mathf.Abs(reference.X - centre.X) <= size.X * 0.5f && Mathf.Abs(reference.Y - centre.Y) <= size.Y * 0.5f;

    /// <summary>The pointer (window pixels, bottom-left origin) in reference space.</summary>
    public static Vector2 PointerInReference()
    {
        var m = Input.MousePosition;
        // Y is flipped as well as scaled: in a 2560×1440 window, (1280, 1440) at the top edge
        // becomes (640, 0).
        return new Vector2(m.X * 1280f / Screen.Width, (Screen.Height - m.Y) * 720f / Screen.Height);
    }

    protected override void Update()
    {
        bool over = Contains(PointerInReference());
        IsHovered = over;
        // Only a press that begins on the button arms it; dragging off keeps it armed, and the
        // release then decides whether it clicks.
        if (Input.GetMouseButtonDown(0) && over) _pressed = true;
        if (!Input.GetMouseButton(0) && _pressed)
        {
            _pressed = false;
            if (over) Click();
        }
    }

    public void Click()
    {
        Clicks++;
        if (clickSound is not null) GameScenes.PlayClip(clickSound);
        onClick?.Invoke();
    }

    public void Draw(RenderContext context)
    {
        var r = context.Renderer;
        // Corners, border and push use ky alone, so corners stay circular when the window is not
        // 16:9.
        float kx = r.Width / 1280f, ky = r.Height / 720f;
        float w = size.X * kx, h = size.Y * ky;
        float x = centre.X * kx - w * 0.5f, y = centre.Y * ky - h * 0.5f;
        float push = _pressed ? 4f * ky : 0f;
        float border = 4f * ky;
        int n = 0;
        // The shadow ignores push, so a pressed face sinks towards it.
        n = RoundedBox(_v, n, x, y + 6f * ky, w, h, 14f * ky, new Color(0f, 0f, 0f, 0.25f));
        n = RoundedBox(_v, n, x, y + push, w, h, 14f * ky, ink);
        var fill = _pressed ? pressed : IsHovered ? hover : normal;
        n = RoundedBox(_v, n, x + border, y + push + border, w - 2f * border, h - 2f * border, 11f * ky, fill);
        r.DrawTriangles(_v.AsSpan(0, n));
        var f = GameScenes.DisplayFont ?? Font.Default;
        if (f is null) return;
        float px = h * 0.55f;
        var m = r.MeasureText(f, label, px);
        r.DrawText(f, label, new Vector2(x + (w - m.X) * 0.5f, y + push + (h - m.Y) * 0.5f), px, ink);
    }

    // A rounded rectangle: a cross of two rectangles and four corner fans.
    private static int RoundedBox(Vertex2D[] v, int n, float x, float y, float w, float h, float radius, Color c)
    {
        // Capped at half the shorter side, so the strips below never get a negative size.
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        n = ScreenShapes.Rectangle(v, n, x + radius, y, w - 2f * radius, h, c, c);
        n = ScreenShapes.Rectangle(v, n, x, y + radius, radius, h - 2f * radius, c, c);
        n = ScreenShapes.Rectangle(v, n, x + w - radius, y + radius, radius, h - 2f * radius, c, c);
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(x + radius, y + radius), new(x + w - radius, y + radius), new(x + w - radius, y + h - radius), new(x + radius, y + h - radius),
        };
        const int segs = 8;
        for (int k = 0; k < 4; k++)
        {
            // With y pointing down, the quarter turn from π to 1.5π is the top-left corner; each k
            // adds 90°, matching the clockwise order of corners.
            float start = Mathf.PI * (1f + 0.5f * k);
            for (int i = 0; i < segs; i++)
            {
                float a0 = start + i * Mathf.PI * 0.5f / segs, a1 = start + (i + 1) * Mathf.PI * 0.5f / segs;
                v[n++] = new Vertex2D(corners[k], c);
                v[n++] = new Vertex2D(corners[k] + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, c);
                v[n++] = new Vertex2D(corners[k] + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, c);
            }
        }
        return n;
    }
}
