namespace Tidefray.Engine;

/// <summary>Named drawing layers of the world, back to front. Unknown names draw with "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Foreground" };

    public static IReadOnlyList<string> All => Names;

    /// <summary>Replaces the layer list (back to front); "Default" is added when missing.</summary>
    public static void Define(params string[] backToFront)
    {
        Names.Clear();
        Names.AddRange(backToFront);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
    }

    public static int IndexOf(string name)
    {
        int i = Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }
}

/// <summary>Something drawn in the world pass (sprites, meshes, particles, lines), sorted by layer, order, then depth.</summary>
public interface IWorldDrawable
{
    int SortingLayerIndex { get; }
    int SortingOrder { get; }
    /// <summary>World z: larger is further away and drawn first among equals.</summary>
    float SortDepth { get; }
    void Draw(RenderContext context);
}

/// <summary>The live world drawables; components add themselves while live.</summary>
public sealed class RenderRegistry
{
    private readonly List<IWorldDrawable> _items = new();
    private readonly List<(IWorldDrawable d, int seq)> _sorted = new();
    private readonly Comparison<(IWorldDrawable d, int seq)> _compare = Compare;

    public void Add(IWorldDrawable d) => _items.Add(d);
    public void Remove(IWorldDrawable d) => _items.Remove(d);
    public int Count => _items.Count;

    internal void DrawAll(RenderContext context)
    {
        _sorted.Clear();
        for (int i = 0; i < _items.Count; i++) _sorted.Add((_items[i], i));
        _sorted.Sort(_compare);
        bool cut = context.CullsHidden && FindHidden(context);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var d = _sorted[i].d;
            if (cut)
            {
                var (draw, top, bottom) = _cuts[i];
                if (!draw) continue;
                context.VisibleTop = top;
                context.VisibleBottom = bottom;
            }
            try { d.Draw(context); }
            catch (Exception e) { World.Current.ReportException(e, $"drawing {d.GetType().Name}"); }
        }
        context.VisibleTop = float.NegativeInfinity;
        context.VisibleBottom = float.PositiveInfinity;
    }

    private readonly ScreenCovers _covers = new();
    private readonly List<(bool Draw, float Top, float Bottom)> _cuts = new();

    /// <summary>
    /// From the front back: for each sprite, the part of the screen's height it can still show above and below the
    /// opaque covers drawn after it (<see cref="IOpaqueCover"/>). False when nothing covers anything this frame.
    /// </summary>
    private bool FindHidden(RenderContext context)
    {
        _covers.Clear();
        _cuts.Clear();
        bool any = false;
        float w = context.Renderer.Width, h = context.Renderer.Height;
        for (int i = 0; i < _sorted.Count; i++) _cuts.Add((true, float.NegativeInfinity, float.PositiveInfinity));
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var d = _sorted[i].d;
            if (any && d is SpriteRenderer sprite && sprite.ScreenSpan(context, out float top, out float bottom))
            {
                bool show = _covers.Visible(top, bottom, out float vt, out float vb);
                _cuts[i] = (show, vt > top ? vt : float.NegativeInfinity, vb < bottom ? vb : float.PositiveInfinity);
            }
            if (d is IOpaqueCover cover && cover.TryGetCover(context, out var rect))
            {
                _covers.Add(rect, w, h);
                any |= _covers.Bands.Count > 0;
            }
        }
        return any;
    }

    private static int Compare((IWorldDrawable d, int seq) a, (IWorldDrawable d, int seq) b)
    {
        int c = a.d.SortingLayerIndex.CompareTo(b.d.SortingLayerIndex);
        if (c != 0) return c;
        c = a.d.SortingOrder.CompareTo(b.d.SortingOrder);
        if (c != 0) return c;
        c = b.d.SortDepth.CompareTo(a.d.SortDepth);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    }
}
