namespace Tidefray.Engine;

/// <summary>
/// A world drawable that paints a screen rectangle fully opaque whenever it draws (a solid band of water, an opaque
/// sky). What the world pass draws before it and only shows under that rectangle is hidden, so it is cut away or
/// not drawn at all: a software rasteriser then shades each hidden pixel once instead of once per layer.
/// </summary>
public interface IOpaqueCover
{
    /// <summary>The screen rectangle (pixels, origin top-left) painted opaque in this frame, if any.</summary>
    bool TryGetCover(RenderContext context, out Rect screenRect);
}

/// <summary>
/// The screen bands (full width, from a top to a bottom y) that the covers met so far paint opaque. Covers are
/// rectangles; a band counts only where the rectangles together span the whole width, so two shore pieces side by
/// side cover the band they share. Each cover is shrunk by <see cref="Margin"/> pixels so that its soft edges
/// (filtering, anti-aliased borders) never count as cover.
/// </summary>
public sealed class ScreenCovers
{
    /// <summary>Pixels taken off every side of a cover before it hides anything.</summary>
    public const float Margin = 2f;

    private readonly List<(float X0, float Y0, float X1, float Y1)> _rects = new();
    private readonly List<float> _edges = new();
    private readonly List<(float X0, float X1)> _spans = new();
    private readonly List<(float Top, float Bottom)> _bands = new();

    /// <summary>The fully covered bands, top to bottom, none overlapping.</summary>
    public IReadOnlyList<(float Top, float Bottom)> Bands => _bands;

    public void Clear()
    {
        _rects.Clear();
        _bands.Clear();
    }

    /// <summary>Adds an opaque rectangle of a screen <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Add(Rect r, float width, float height)
    {
        float x0 = MathF.Max(0f, r.X + Margin), x1 = MathF.Min(width, r.XMax - Margin);
        float y0 = MathF.Max(0f, r.Y + Margin), y1 = MathF.Min(height, r.YMax - Margin);
        if (!(x1 > x0) || !(y1 > y0)) return;
        // A cover that reaches an edge of the screen covers everything beyond it too.
        if (y0 <= 0f) y0 = float.NegativeInfinity;
        if (y1 >= height) y1 = float.PositiveInfinity;
        _rects.Add((x0, y0, x1, y1));
        Rebuild(width);
    }

    /// <summary>
    /// Cuts the vertical span [<paramref name="top"/>, <paramref name="bottom"/>] of something drawn before the
    /// covers to what can show: false when all of it is covered; otherwise the visible part from the first
    /// uncovered y to the last (covered bands in the middle are left, since the part stays one piece).
    /// </summary>
    public bool Visible(float top, float bottom, out float visibleTop, out float visibleBottom)
    {
        visibleTop = top;
        visibleBottom = bottom;
        foreach (var (bt, bb) in _bands)
        {
            if (bt <= visibleTop && bb >= visibleBottom) return false;
            if (bt <= visibleTop && bb > visibleTop) visibleTop = bb;
            if (bb >= visibleBottom && bt < visibleBottom) visibleBottom = bt;
        }
        return visibleBottom > visibleTop;
    }

    private void Rebuild(float width)
    {
        _bands.Clear();
        _edges.Clear();
        foreach (var r in _rects) { _edges.Add(r.Y0); _edges.Add(r.Y1); }
        _edges.Sort();
        for (int k = 0; k + 1 < _edges.Count; k++)
        {
            float y0 = _edges[k], y1 = _edges[k + 1];
            if (!(y1 > y0)) continue;
            if (!SpansWidth(y0, y1, width)) continue;
            if (_bands.Count > 0 && _bands[^1].Bottom >= y0) _bands[^1] = (_bands[^1].Top, y1);
            else _bands.Add((y0, y1));
        }
    }

    // True when the rectangles that reach over all of [y0, y1] together cover x from 0 to the width.
    private bool SpansWidth(float y0, float y1, float width)
    {
        _spans.Clear();
        foreach (var r in _rects)
            if (r.Y0 <= y0 && r.Y1 >= y1) _spans.Add((r.X0, r.X1));
        if (_spans.Count == 0) return false;
        _spans.Sort((a, b) => a.X0.CompareTo(b.X0));
        float reach = 0f;
        foreach (var (x0, x1) in _spans)
        {
            if (x0 > reach) return false;
            reach = MathF.Max(reach, x1);
        }
        return reach >= width;
    }
}
