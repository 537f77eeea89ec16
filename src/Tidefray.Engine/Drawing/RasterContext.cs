using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidefray.Engine;

/// <summary>
/// Scratch state of one rasterising thread: the float canvas, the coverage accumulators and the edge list.
/// Kept per thread and reused from picture to picture so baking many pictures allocates little.
/// </summary>
internal sealed class RasterContext
{
    // Flattening tolerance in device pixels: curves stay within this distance of their true shape.
    private const float Tolerance = 0.12f;
    private const float MiterLimit = 4f;
    private const int LutSize = 512;

    // The canvas holds premultiplied RGBA bytes. The accumulators are kept all-zero between commands: the pass
    // that reads a cell clears it, so no region ever needs clearing up front.
    // The four large buffers live outside the managed heap and are let go between bursts of bakes
    // (ReleaseScratch): a wide picture makes them tens of megabytes.
    private readonly Scratch<byte> _canvas = new();
    private readonly Scratch<float> _acc = new();      // signed area of the current command
    private readonly Scratch<float> _clipAcc = new();  // signed area of the current clip
    private readonly Scratch<float> _clipCov = new();  // product of the clips' coverage over the region
    // Per row, the first and last accumulator cell the current shape touched: rows outside are empty, and past
    // the last cell the coverage stays constant.
    private int[] _rowMin = Array.Empty<int>(), _rowMax = Array.Empty<int>();
    private int[] _clipRowMin = Array.Empty<int>(), _clipRowMax = Array.Empty<int>();
    private readonly int[] _lut = new int[LutSize * 4];

    // Edges: x0, y0, x1, y1 per line, device pixels.
    private float[] _lines = new float[1024];
    private int _lineCount;

    // Flattened contours of the current path.
    private float[] _pts = new float[512];
    private int _ptCount;
    private readonly List<(int Start, int Count, bool Closed)> _contours = new();

    private readonly List<float> _poly = new();

    public PixelImage Render(VectorPicture picture, float scale, int width, int height)
    {
        int n = width * height * 4;
        _canvas.Ensure(n);
        _canvas.Span[..n].Clear();

        foreach (DrawCommand cmd in picture.Commands)
            DrawCommandOnCanvas(cmd, scale, width, height);

        return ToImage(width, height);
    }

    /// <summary><see cref="Render"/> into the caller's buffer of width × height × 4 bytes instead of a new image.</summary>
    public unsafe void RenderInto(VectorPicture picture, float scale, int width, int height, Span<byte> destination)
    {
        int n = width * height * 4;
        if (destination.Length < n) throw new ArgumentException($"A {width}×{height} bake needs {n} bytes, not {destination.Length}.", nameof(destination));
        _canvas.Ensure(n);
        _canvas.Span[..n].Clear();

        foreach (DrawCommand cmd in picture.Commands)
            DrawCommandOnCanvas(cmd, scale, width, height);

        fixed (byte* dst = destination) ToStraight(width, height, (uint*)dst);
    }

    private void DrawCommandOnCanvas(DrawCommand cmd, float scale, int width, int height)
    {
        _lineCount = 0;
        Flatten(cmd.Path, scale);
        if (cmd.IsStroke) StrokeContours(cmd.StrokeWidth * scale * 0.5f, cmd.Cap, cmd.Join);
        else FillContours();
        if (_lineCount == 0) return;

        LineBounds(0, _lineCount, out float bx0, out float by0, out float bx1, out float by1);
        int rx0 = Math.Max(0, (int)MathF.Floor(bx0));
        int ry0 = Math.Max(0, (int)MathF.Floor(by0));
        int rx1 = Math.Min(width, (int)MathF.Ceiling(bx1));
        int ry1 = Math.Min(height, (int)MathF.Ceiling(by1));

        // Clips narrow the region; their edges go after the shape's in the line list.
        int shapeLines = _lineCount;
        var clipRanges = cmd.Clips.Count == 0 ? null : new (int Start, int End)[cmd.Clips.Count];
        for (int c = 0; c < cmd.Clips.Count; c++)
        {
            int start = _lineCount;
            Flatten(cmd.Clips[c], scale);
            FillContours();
            clipRanges![c] = (start, _lineCount);
            if (_lineCount == start) return; // an empty clip hides everything
            LineBounds(start, _lineCount, out float cx0, out float cy0, out float cx1, out float cy1);
            rx0 = Math.Max(rx0, (int)MathF.Floor(cx0));
            ry0 = Math.Max(ry0, (int)MathF.Floor(cy0));
            rx1 = Math.Min(rx1, (int)MathF.Ceiling(cx1));
            ry1 = Math.Min(ry1, (int)MathF.Ceiling(cy1));
        }
        if (rx1 <= rx0 || ry1 <= ry0) return;

        int rw = rx1 - rx0, rh = ry1 - ry0;
        int stride = rw + 2;
        int accSize = stride * rh;
        _acc.Ensure(accSize);
        if (_rowMin.Length < rh)
        {
            _rowMin = new int[Math.Max(rh, _rowMin.Length * 2)]; _rowMax = new int[_rowMin.Length];
            _clipRowMin = new int[_rowMin.Length]; _clipRowMax = new int[_rowMin.Length];
        }
        Array.Fill(_rowMin, int.MaxValue, 0, rh);
        Array.Fill(_rowMax, -1, 0, rh);
        Accumulate(_acc.Span, 0, shapeLines, rx0, ry0, rw, rh, stride, _rowMin, _rowMax);

        Span<float> clip = default;
        if (clipRanges is not null)
        {
            _clipAcc.Ensure(accSize);
            _clipCov.Ensure(rw * rh);
            _clipCov.Span[..(rw * rh)].Fill(1f);
            foreach (var (start, end) in clipRanges)
            {
                Accumulate(_clipAcc.Span, start, end, rx0, ry0, rw, rh, stride, _clipRowMin, _clipRowMax);
                MultiplyCoverage(_clipAcc.Span, _clipCov.Span, rw, rh, stride);
            }
            clip = _clipCov.Span;
        }

        Composite(cmd, scale, width, rx0, ry0, rw, rh, stride, clip);
    }

    // ---------------- Flattening ----------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Flatten(VectorPath path, float scale)
    {
        _ptCount = 0;
        _contours.Clear();
        IReadOnlyList<PathVerb> verbs = path.Verbs;
        IReadOnlyList<Vector2> pts = path.Points;
        int pi = 0;
        int contourStart = -1;
        float lx = 0f, ly = 0f;
        for (int v = 0; v < verbs.Count; v++)
        {
            switch (verbs[v])
            {
                case PathVerb.MoveTo:
                {
                    EndContour(contourStart, false);
                    contourStart = _ptCount;
                    lx = pts[pi].X * scale; ly = pts[pi].Y * scale; pi++;
                    AddPoint(lx, ly);
                    break;
                }
                case PathVerb.LineTo:
                {
                    lx = pts[pi].X * scale; ly = pts[pi].Y * scale; pi++;
                    AddPoint(lx, ly);
                    break;
                }
                case PathVerb.QuadTo:
                {
                    float cx = pts[pi].X * scale, cy = pts[pi].Y * scale;
                    float x = pts[pi + 1].X * scale, y = pts[pi + 1].Y * scale;
                    pi += 2;
                    float ddx = lx - 2f * cx + x, ddy = ly - 2f * cy + y;
                    float dd = MathF.Sqrt(ddx * ddx + ddy * ddy);
                    int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (4f * Tolerance))), 1, 256);
                    for (int i = 1; i <= steps; i++)
                    {
                        float t = (float)i / steps, u = 1f - t;
                        AddPoint(u * u * lx + 2f * u * t * cx + t * t * x, u * u * ly + 2f * u * t * cy + t * t * y);
                    }
                    lx = x; ly = y;
                    break;
                }
                case PathVerb.CubicTo:
                {
                    float c1x = pts[pi].X * scale, c1y = pts[pi].Y * scale;
                    float c2x = pts[pi + 1].X * scale, c2y = pts[pi + 1].Y * scale;
                    float x = pts[pi + 2].X * scale, y = pts[pi + 2].Y * scale;
                    pi += 3;
                    float d1x = lx - 2f * c1x + c2x, d1y = ly - 2f * c1y + c2y;
                    float d2x = c1x - 2f * c2x + x, d2y = c1y - 2f * c2y + y;
                    float dd = MathF.Sqrt(MathF.Max(d1x * d1x + d1y * d1y, d2x * d2x + d2y * d2y));
                    int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / Tolerance)), 1, 256);
                    for (int i = 1; i <= steps; i++)
                    {
                        float t = (float)i / steps, u = 1f - t;
                        float a = u * u * u, b = 3f * u * u * t, c = 3f * u * t * t, d = t * t * t;
                        AddPoint(a * lx + b * c1x + c * c2x + d * x, a * ly + b * c1y + c * c2y + d * y);
                    }
                    lx = x; ly = y;
                    break;
                }
                case PathVerb.Close:
                {
                    EndContour(contourStart, true);
                    contourStart = -1;
                    break;
                }
            }
        }
        EndContour(contourStart, false);
    }

    private void EndContour(int start, bool closed)
    {
        if (start < 0) return;
        int count = _ptCount - start;
        if (count > 0) _contours.Add((start, count, closed));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddPoint(float x, float y)
    {
        int i = _ptCount * 2;
        if (i + 2 > _pts.Length) Array.Resize(ref _pts, _pts.Length * 2);
        _pts[i] = x;
        _pts[i + 1] = y;
        _ptCount++;
    }

    // ---------------- Edges ----------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddLine(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1) return; // horizontal edges add no coverage
        int i = _lineCount * 4;
        if (i + 4 > _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[i] = x0; _lines[i + 1] = y0; _lines[i + 2] = x1; _lines[i + 3] = y1;
        _lineCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillContours()
    {
        foreach (var (start, count, _) in _contours)
        {
            if (count < 3) continue;
            for (int k = 0; k < count; k++)
            {
                int a = (start + k) * 2;
                int b = (start + (k + 1) % count) * 2;
                AddLine(_pts[a], _pts[a + 1], _pts[b], _pts[b + 1]);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LineBounds(int from, int to, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        for (int i = from * 4; i < to * 4; i += 2)
        {
            float x = _lines[i], y = _lines[i + 1];
            if (x < x0) x0 = x;
            if (x > x1) x1 = x;
            if (y < y0) y0 = y;
            if (y > y1) y1 = y;
        }
    }

    // ---------------- Stroking ----------------
    // A stroke is the union of a quad per segment, a wedge or triangle per join and a cap per open end, each
    // emitted with the same orientation so that non-zero winding merges them; shared edges cancel exactly in the
    // accumulator, so the pieces leave no seams.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StrokeContours(float hw, LineCap cap, LineJoin join)
    {
        if (hw <= 0f) return;
        foreach (var (start, count0, closed0) in _contours)
        {
            // Drop repeated points; a closed contour does not repeat its first point at the end.
            var xs = new List<float>(count0);
            var ys = new List<float>(count0);
            for (int k = 0; k < count0; k++)
            {
                float x = _pts[(start + k) * 2], y = _pts[(start + k) * 2 + 1];
                if (xs.Count > 0 && MathF.Abs(x - xs[^1]) < 1e-4f && MathF.Abs(y - ys[^1]) < 1e-4f) continue;
                xs.Add(x); ys.Add(y);
            }
            bool closed = closed0;
            if (closed && xs.Count > 1 && MathF.Abs(xs[0] - xs[^1]) < 1e-4f && MathF.Abs(ys[0] - ys[^1]) < 1e-4f)
            {
                xs.RemoveAt(xs.Count - 1); ys.RemoveAt(ys.Count - 1);
            }
            int n = xs.Count;
            if (n == 1)
            {
                if (cap == LineCap.Round) AddArcPolygon(xs[0], ys[0], hw, 0f, MathF.Tau, true);
                else if (cap == LineCap.Square) AddPolygon([xs[0] - hw, ys[0] - hw, xs[0] + hw, ys[0] - hw, xs[0] + hw, ys[0] + hw, xs[0] - hw, ys[0] + hw]);
                continue;
            }
            if (closed && n == 2) closed = false;
            int segs = closed ? n : n - 1;
            for (int s = 0; s < segs; s++)
            {
                int a = s, b = (s + 1) % n;
                float dx = xs[b] - xs[a], dy = ys[b] - ys[a];
                float len = MathF.Sqrt(dx * dx + dy * dy);
                float nx = -dy / len * hw, ny = dx / len * hw;
                AddPolygon([xs[a] + nx, ys[a] + ny, xs[b] + nx, ys[b] + ny, xs[b] - nx, ys[b] - ny, xs[a] - nx, ys[a] - ny]);
            }
            int firstJoin = closed ? 0 : 1, lastJoin = closed ? n - 1 : n - 2;
            for (int j = firstJoin; j <= lastJoin; j++)
            {
                int p = (j - 1 + n) % n, c = j, q = (j + 1) % n;
                AddJoin(xs[p], ys[p], xs[c], ys[c], xs[q], ys[q], hw, join);
            }
            if (!closed)
            {
                AddCap(xs[0], ys[0], xs[1], ys[1], hw, cap, true);
                AddCap(xs[n - 1], ys[n - 1], xs[n - 2], ys[n - 2], hw, cap, false);
            }
        }
    }

    private void AddJoin(float px, float py, float cx, float cy, float qx, float qy, float hw, LineJoin join)
    {
        float d0x = cx - px, d0y = cy - py, d1x = qx - cx, d1y = qy - cy;
        float l0 = MathF.Sqrt(d0x * d0x + d0y * d0y), l1 = MathF.Sqrt(d1x * d1x + d1y * d1y);
        d0x /= l0; d0y /= l0; d1x /= l1; d1y /= l1;
        float cross = d0x * d1y - d0y * d1x;
        float dot = d0x * d1x + d0y * d1y;
        if (MathF.Abs(cross) < 1e-3f && dot > 0f) return; // straight on: the quads already meet
        float s = cross > 0f ? -1f : 1f;
        float n0x = -d0y * s, n0y = d0x * s, n1x = -d1y * s, n1y = d1x * s;
        float ax = cx + n0x * hw, ay = cy + n0y * hw, bx = cx + n1x * hw, by = cy + n1y * hw;
        float turn = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        if (join == LineJoin.Round && turn * hw > 0.6f)
        {
            float a0 = MathF.Atan2(n0y, n0x);
            float a1 = MathF.Atan2(n1y, n1x);
            float sweep = a1 - a0;
            while (sweep > MathF.PI) sweep -= MathF.Tau;
            while (sweep < -MathF.PI) sweep += MathF.Tau;
            AddArcPolygon(cx, cy, hw, a0, sweep, false);
            return;
        }
        if (join == LineJoin.Miter)
        {
            float mx = n0x + n1x, my = n0y + n1y;
            float m2 = mx * mx + my * my;
            if (m2 > 1e-6f)
            {
                float k = 2f / m2;
                if (MathF.Sqrt(k * k * m2) <= MiterLimit)
                {
                    AddPolygon([cx, cy, ax, ay, cx + mx * k * hw, cy + my * k * hw, bx, by]);
                    return;
                }
            }
        }
        AddPolygon([cx, cy, ax, ay, bx, by]);
    }

    private void AddCap(float x, float y, float nextX, float nextY, float hw, LineCap cap, bool isStart)
    {
        if (cap == LineCap.Butt) return;
        float dx = nextX - x, dy = nextY - y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        dx /= len; dy /= len; // pointing into the line
        float nx = -dy, ny = dx;
        if (cap == LineCap.Round)
        {
            // From +n, half a turn through the outward direction (−d) to −n.
            float a0 = MathF.Atan2(ny, nx);
            AddArcPolygon(x, y, hw, a0, MathF.PI, false);
        }
        else
        {
            AddPolygon([x + nx * hw, y + ny * hw, x + (nx - dx) * hw, y + (ny - dy) * hw,
                        x + (-nx - dx) * hw, y + (-ny - dy) * hw, x - nx * hw, y - ny * hw]);
        }
        _ = isStart;
    }

    /// <summary>A wedge (centre + arc) or, when <paramref name="full"/>, a whole disc.</summary>
    private void AddArcPolygon(float cx, float cy, float r, float a0, float sweep, bool full)
    {
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - Tolerance / MathF.Max(r, 0.5f)));
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Max(step, 0.02f)), 2, 128);
        _poly.Clear();
        if (!full) { _poly.Add(cx); _poly.Add(cy); }
        int last = full ? steps - 1 : steps;
        for (int i = 0; i <= last; i++)
        {
            float a = a0 + sweep * i / steps;
            _poly.Add(cx + r * MathF.Cos(a));
            _poly.Add(cy + r * MathF.Sin(a));
        }
        AddPolygonFromList();
    }

    private void AddPolygon(ReadOnlySpan<float> xy)
    {
        _poly.Clear();
        foreach (float f in xy) _poly.Add(f);
        AddPolygonFromList();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddPolygonFromList()
    {
        int n = _poly.Count / 2;
        if (n < 3) return;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            area += _poly[i * 2] * _poly[j * 2 + 1] - _poly[j * 2] * _poly[i * 2 + 1];
        }
        if (MathF.Abs(area) < 1e-9f) return;
        if (area > 0f)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                AddLine(_poly[i * 2], _poly[i * 2 + 1], _poly[j * 2], _poly[j * 2 + 1]);
            }
        }
        else
        {
            for (int i = n - 1; i >= 0; i--)
            {
                int j = (i - 1 + n) % n;
                AddLine(_poly[i * 2], _poly[i * 2 + 1], _poly[j * 2], _poly[j * 2 + 1]);
            }
        }
    }

    // ---------------- Coverage ----------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Accumulate(Span<float> acc, int from, int to, int ox, int oy, int rw, int rh, int stride, int[] rowMin, int[] rowMax)
    {
        var spans = new RowSpans(rowMin, rowMax);
        for (int i = from * 4; i < to * 4; i += 4)
        {
            float x0 = _lines[i] - ox, y0 = _lines[i + 1] - oy, x1 = _lines[i + 2] - ox, y1 = _lines[i + 3] - oy;
            ClipAndDraw(acc, x0, y0, x1, y1, rw, rh, stride, spans);
        }
    }

    private readonly struct RowSpans(int[] min, int[] max)
    {
        public readonly int[] Min = min, Max = max;
    }

    /// <summary>Splits a line at x = 0 and x = rw: parts on the left become vertical lines on the left edge
    /// (they still cover everything to their right), parts on the right are dropped (nothing lies right of them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClipAndDraw(Span<float> acc, float x0, float y0, float x1, float y1, int rw, int rh, int stride, RowSpans spans)
    {
        if (x0 >= rw && x1 >= rw) return;
        if (x0 <= 0f && x1 <= 0f) { DrawLine(acc, 0f, y0, 0f, y1, rh, stride, spans); return; }
        if (x0 >= 0f && x1 >= 0f && x0 <= rw && x1 <= rw) { DrawLine(acc, x0, y0, x1, y1, rh, stride, spans); return; }

        // Crossing points, in order along the line.
        Span<float> ts = stackalloc float[4];
        int nt = 0;
        ts[nt++] = 0f;
        float dx = x1 - x0;
        float tA = (0f - x0) / dx, tB = (rw - x0) / dx;
        if (tA > tB) (tA, tB) = (tB, tA);
        if (tA > 0f && tA < 1f) ts[nt++] = tA;
        if (tB > 0f && tB < 1f) ts[nt++] = tB;
        ts[nt++] = 1f;
        float dy = y1 - y0;
        for (int k = 0; k + 1 < nt; k++)
        {
            float ta = ts[k], tb = ts[k + 1];
            float ax = x0 + dx * ta, ay = y0 + dy * ta, bx = x0 + dx * tb, by = y0 + dy * tb;
            float mid = (ax + bx) * 0.5f;
            if (mid >= rw) continue;
            if (mid <= 0f) { DrawLine(acc, 0f, ay, 0f, by, rh, stride, spans); continue; }
            DrawLine(acc, Math.Clamp(ax, 0f, rw), ay, Math.Clamp(bx, 0f, rw), by, rh, stride, spans);
        }
    }

    /// <summary>Adds the signed area a line leaves to the right of it, cell by cell (the accumulation method).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawLine(Span<float> acc, float px0, float py0, float px1, float py1, int rh, int stride, RowSpans spans)
    {
        if (py0 == py1) return;
        float dir;
        float x0, y0, x1, y1;
        if (py0 < py1) { dir = 1f; x0 = px0; y0 = py0; x1 = px1; y1 = py1; }
        else { dir = -1f; x0 = px1; y0 = py1; x1 = px0; y1 = py0; }
        if (y1 <= 0f || y0 >= rh) return;
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        if (y0 < 0f) { x -= y0 * dxdy; y0 = 0f; }
        int yStart = (int)y0;
        int yEnd = Math.Min(rh, (int)MathF.Ceiling(y1));
        float maxX = stride - 2;
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            // Rounding can push the ends a hair outside the region; keep the cells in range.
            float xc = Math.Clamp(x, 0f, maxX), xnc = Math.Clamp(xnext, 0f, maxX);
            float xa, xb;
            if (xc < xnc) { xa = xc; xb = xnc; } else { xa = xnc; xb = xc; }
            float xaFloor = MathF.Floor(xa);
            int xai = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int xbi = (int)xbCeil;
            if (xai < spans.Min[y]) spans.Min[y] = xai;
            int lastCell = xbi <= xai + 1 ? xai + 1 : xbi;
            if (lastCell > spans.Max[y]) spans.Max[y] = lastCell;
            if (xbi <= xai + 1)
            {
                float xmf = 0.5f * (xc + xnc) - xaFloor;
                acc[row + xai] += d - d * xmf;
                acc[row + xai + 1] += d * xmf;
            }
            else
            {
                float s = 1f / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1f - xaf) * (1f - xaf);
                float xbf = xb - xbCeil + 1f;
                float am = 0.5f * s * xbf * xbf;
                acc[row + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[row + xai + 1] += d * (1f - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - xaf);
                    acc[row + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) acc[row + xi] += d * s;
                    float a2 = a1 + (xbi - xai - 3) * s;
                    acc[row + xbi - 1] += d * (1f - a2 - am);
                }
                acc[row + xbi] += d * am;
            }
            x = xnext;
        }
    }

    /// <summary>Turns a clip's signed areas into coverage, multiplies it into <paramref name="cov"/> and clears the accumulator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MultiplyCoverage(Span<float> acc, Span<float> cov, int rw, int rh, int stride)
    {
        for (int y = 0; y < rh; y++)
        {
            int row = y * stride, ci = y * rw;
            float sum = 0f;
            for (int x = 0; x < rw; x++)
            {
                sum += acc[row + x];
                acc[row + x] = 0f;
                float c = MathF.Abs(sum);
                cov[ci + x] *= c > 1f ? 1f : c;
            }
            acc[row + rw] = 0f;
            acc[row + rw + 1] = 0f;
        }
    }

    // ---------------- Painting ----------------

    /// <summary>
    /// One pass per row: sums the signed areas into coverage (clearing the accumulator as it goes), applies the
    /// clip and blends the paint source-over into the premultiplied byte canvas.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void Composite(DrawCommand cmd, float scale, int width, int rx0, int ry0, int rw, int rh, int stride, Span<float> clip)
    {
        Paint paint = cmd.Paint;
        float opacity = cmd.Opacity;
        Span<byte> canvas = _canvas.Span;
        Span<float> acc = _acc.Span;
        const float MinCoverage = 1f / 1024f;

        bool solid = paint.Kind == PaintKind.Solid;
        int sr = 0, sg = 0, sb = 0, sa = 0;
        bool linear = paint.Kind == PaintKind.LinearGradient;
        float gx = 0f, gy = 0f, gc = 0f, inverseRadius = 0f;
        Affine2 toPaint = Affine2.Identity;
        if (solid)
        {
            Color c = paint.Color;
            float fa = Mathf.Clamp01(c.A) * opacity;
            sa = (int)(fa * 255f + 0.5f);
            sr = (int)(Mathf.Clamp01(c.R) * fa * 255f + 0.5f);
            sg = (int)(Mathf.Clamp01(c.G) * fa * 255f + 0.5f);
            sb = (int)(Mathf.Clamp01(c.B) * fa * 255f + 0.5f);
        }
        else
        {
            BuildLut(paint, opacity);
            // Device pixel → paint space: undo the bake scale, then the paint's transform.
            toPaint = (cmd.PaintTransform * Affine2.Scaling(scale)).Inverse();
            if (linear)
            {
                float vx = paint.End.X - paint.Start.X, vy = paint.End.Y - paint.Start.Y;
                float len2 = vx * vx + vy * vy;
                if (len2 < 1e-12f) { vx = 0f; vy = 0f; len2 = 1f; }
                // t = ((q − start) · v) / |v|², with q = toPaint(p): affine in p.
                gx = (toPaint.M11 * vx + toPaint.M12 * vy) / len2;
                gy = (toPaint.M21 * vx + toPaint.M22 * vy) / len2;
                gc = ((toPaint.Dx - paint.Start.X) * vx + (toPaint.Dy - paint.Start.Y) * vy) / len2;
            }
            else inverseRadius = 1f / paint.Radius;
        }
        int[] lut = _lut;

        int[] rowMin = _rowMin, rowMax = _rowMax;
        float startX = paint.Start.X, startY = paint.Start.Y;
        fixed (byte* canvasBase = canvas)
        fixed (float* accBase = acc)
        fixed (int* lutBase = lut)
        fixed (float* clipBase = clip)
        {
            for (int y = 0; y < rh; y++)
            {
                int first = rowMin[y], last = rowMax[y];
                if (first > last) continue; // no edge crosses this row: nothing to paint, nothing to clear
                float* a0 = accBase + y * stride;
                float* cl = clipBase == null ? null : clipBase + y * rw;
                byte* d = canvasBase + ((ry0 + y) * width + rx0 + first) * 4;
                float py = ry0 + y + 0.5f;
                float sum = 0f;
                for (int x = first; x < rw; x++, d += 4)
                {
                    if (x <= last)
                    {
                        sum += a0[x];
                        a0[x] = 0f;
                    }
                    else if (sum < MinCoverage && sum > -MinCoverage) break; // past the last edge the row stays empty
                    float cov = sum < 0f ? -sum : sum;
                    if (cov > 1f) cov = 1f;
                    if (cl != null) cov *= cl[x];
                    if (cov < MinCoverage) continue;

                    int r, g, b, a;
                    if (solid) { r = sr; g = sg; b = sb; a = sa; }
                    else
                    {
                        float px = rx0 + x + 0.5f;
                        float t;
                        if (linear) t = gx * px + gy * py + gc;
                        else
                        {
                            float qx = toPaint.M11 * px + toPaint.M21 * py + toPaint.Dx - startX;
                            float qy = toPaint.M12 * px + toPaint.M22 * py + toPaint.Dy - startY;
                            t = MathF.Sqrt(qx * qx + qy * qy) * inverseRadius;
                        }
                        int* l = lutBase + (int)((t < 0f ? 0f : t > 1f ? 1f : t) * (LutSize - 1) + 0.5f) * 4;
                        r = l[0]; g = l[1]; b = l[2]; a = l[3];
                    }
                    // 8-bit fixed point: ic is the coverage in 0..256, k the share of the destination covered.
                    int ic = (int)(cov * 256f + 0.5f);
                    int k = (a * ic + 255) >> 8;
                    if (k >= 256)
                    {
                        *(uint*)d = (uint)r | (uint)g << 8 | (uint)b << 16 | 0xFF000000u;
                        continue;
                    }
                    int inv = 256 - k;
                    d[0] = (byte)((r * ic + d[0] * inv) >> 8);
                    d[1] = (byte)((g * ic + d[1] * inv) >> 8);
                    d[2] = (byte)((b * ic + d[2] * inv) >> 8);
                    d[3] = (byte)((a * ic + d[3] * inv) >> 8);
                }
                a0[rw] = 0f;
                a0[rw + 1] = 0f;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildLut(Paint paint, float opacity)
    {
        for (int i = 0; i < LutSize; i++)
        {
            Color c = paint.ColorAt((float)i / (LutSize - 1));
            float a = Mathf.Clamp01(c.A) * opacity;
            _lut[i * 4] = (int)(Mathf.Clamp01(c.R) * a * 255f + 0.5f);
            _lut[i * 4 + 1] = (int)(Mathf.Clamp01(c.G) * a * 255f + 0.5f);
            _lut[i * 4 + 2] = (int)(Mathf.Clamp01(c.B) * a * 255f + 0.5f);
            _lut[i * 4 + 3] = (int)(a * 255f + 0.5f);
        }
    }

    /// <summary>
    /// Converts the premultiplied float canvas to straight-alpha bytes. Fully transparent pixels next to drawn
    /// ones take their neighbours' colour (with alpha 0), so that texture filtering does not pull dark fringes in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe PixelImage ToImage(int width, int height)
    {
        int n = width * height;
        // Every pixel is written below, so the array need not be zeroed first.
        byte[] pixels = GC.AllocateUninitializedArray<byte>(n * 4);
        fixed (byte* dstBase = pixels) ToStraight(width, height, (uint*)dstBase);
        return new PixelImage(width, height, pixels);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void ToStraight(int width, int height, uint* dst)
    {
        int n = width * height;
        fixed (byte* srcBase = _canvas.Span)
        {
            uint* src = (uint*)srcBase;
            for (int i = 0; i < n; i++)
            {
                uint v = src[i];
                uint a = v >> 24;
                if (a == 255 || v == 0) { dst[i] = v; continue; }
                if (a == 0) { dst[i] = 0; continue; }
                uint half = a >> 1;
                uint r = Math.Min(255u, ((v & 0xFF) * 255 + half) / a);
                uint g = Math.Min(255u, (((v >> 8) & 0xFF) * 255 + half) / a);
                uint b = Math.Min(255u, (((v >> 16) & 0xFF) * 255 + half) / a);
                dst[i] = r | g << 8 | b << 16 | a << 24;
            }
            // Drawn pixels lend their colour (not their alpha) to transparent neighbours, so that texture
            // filtering at the edges blends towards the shape's own colour instead of black.
            for (int y = 0; y < height; y++)
            {
                uint* row = dst + y * width;
                for (int x = 0; x < width; x++)
                {
                    uint v = row[x];
                    if ((v & 0xFF000000u) == 0) continue;
                    uint rgb = v & 0x00FFFFFFu;
                    if (x > 0 && (row[x - 1] & 0xFF000000u) == 0) row[x - 1] = rgb;
                    if (x + 1 < width && (row[x + 1] & 0xFF000000u) == 0) row[x + 1] = rgb;
                    if (y > 0 && (row[x - width] & 0xFF000000u) == 0) row[x - width] = rgb;
                    if (y + 1 < height && (row[x + width] & 0xFF000000u) == 0) row[x + width] = rgb;
                }
            }
        }
    }



    /// <summary>Frees the large buffers; the next render allocates them again (zeroed, as the accumulators need).</summary>
    public void ReleaseScratch()
    {
        _canvas.Free();
        _acc.Free();
        _clipAcc.Free();
        _clipCov.Free();
    }

    // A growable zeroed block outside the managed heap. Blocks this large are mappings of their own, so freeing one
    // gives its pages back, and pages never touched are never resident.
    private sealed unsafe class Scratch<T> where T : unmanaged
    {
        private T* _data;
        public int Length { get; private set; }

        public Span<T> Span => new(_data, Length);

        public void Ensure(int length)
        {
            if (length <= Length) return;
            int grown = (int)Math.Min(int.MaxValue / sizeof(T), Math.Max((long)length, (long)Length * 2));
            Free();
            _data = (T*)NativeMemory.AllocZeroed((nuint)grown, (nuint)sizeof(T));
            Length = grown;
        }

        public void Free()
        {
            if (_data != null) NativeMemory.Free(_data);
            _data = null;
            Length = 0;
        }
    }
}
