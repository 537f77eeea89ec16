/*
 * Turns a list of points into one triangle list on screen each time it is drawn. Draw projects the
 * points, works out a sideways offset at each from the directions Direction and Perp give, then
 * joins neighbouring offsets with two triangles per segment and adds fans for caps and joints.
 * HalfWidthPx and ColorAt blend by point index, so unevenly spaced points do not blend evenly
 * along the length. The point and vertex buffers come from DrawScratch and are shared with other
 * renderers, so their contents hold only until the draw call returns.
 */
namespace Tidefray.Engine;

/// <summary>
/// A polyline of a given width (world units) through its points, mitred at the corners, with optional round caps
/// (which also round the corners), its colour blended from <see cref="StartColor"/> to <see cref="EndColor"/> and
/// tinted by <see cref="WorldRenderer.Color"/>. Points are world positions unless <see cref="UseWorldSpace"/> is off,
/// when they are local to the object.
/// </summary>
public sealed class LineRenderer : WorldRenderer
{
    /// <summary>
    /// Often longer than the line: only the first _count entries are points, and the array never
    /// shrinks.
    /// </summary>
    private Vector3[] _positions = new Vector3[2];
    private int _count;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public bool RoundCaps { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        // Reads back only the start width, so a tapered line does not report its end width here.
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have fewer than 0 points.");
            if (_positions.Length < value) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            // Shrinking leaves old points in the array, so entries coming back into use are
            // cleared: going from 4 points to 2 and back to 4 gives zeros at 2 and 3.
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        return _positions[index];
    }

    /// <summary>Replaces the points (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // The count goes first because its setter grows the array that the copy then fills.
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public override void Draw(RenderContext context)
    {
        int n = _count;
        if (n < 2) return;
        // With two points the closing segment would only cover the first one again, so a loop
        // needs three.
        bool loop = Loop && n > 2;
        // Entries 0 to n − 1 hold screen points and n to 2n − 1 their offsets; the array may be
        // longer, so its Length says nothing about the line.
        var pts = DrawScratch.Points(n * 2);
        for (int i = 0; i < n; i++)
        {
            var p = UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);
            pts[i] = context.ToScreen(p);
        }
        float ppu = context.PixelsPerUnit;
        var tint = Color;

        // Offsets to the left edge at each point, kept after the points in the same buffer.
        for (int i = 0; i < n; i++)
        {
            float hw = HalfWidthPx(i, n, ppu);
            var d0 = Direction(pts, n, i, -1, loop);
            var d1 = Direction(pts, n, i, +1, loop);
            // An open end has a neighbour on one side only, so it borrows that direction and is
            // cut square.
            if (d0 == Vector2.Zero) d0 = d1;
            if (d1 == Vector2.Zero) d1 = d0;
            var n0 = Perp(d0);
            var n1 = Perp(d1);
            var m = n0 + n1;
            float len = m.Magnitude;
            // The line doubles back on itself here and the normals cancel out; dividing by len
            // would blow up, so the incoming normal is used alone.
            if (len < 1e-4f) { pts[n + i] = n0 * hw; continue; }
            m /= len;
            float cos = MathF.Max(Vector2.Dot(m, n0), 0.25f); // mitre limit: four half-widths
            // Dividing by the cosine keeps both edges parallel to their segments: a right-angled
            // corner has cos 0.707, so its offset is 1.41 half-widths long.
            pts[n + i] = m * (hw / cos);
        }

        int segments = loop ? n : n - 1;
        int capSegments = RoundCaps ? DrawScratch.CircleSegments(HalfWidthPx(0, n, ppu) + HalfWidthPx(n - 1, n, ppu)) : 0;
        int joints = RoundCaps ? (loop ? n : n - 2) : 0;
        int capsTotal = RoundCaps && !loop ? 2 * capSegments * 3 : 0;
        // This sum must cover every vertex written below. An open line of 4 points with 8 cap
        // segments needs 18 + 48 + 96 = 162.
        var buffer = DrawScratch.Vertices(segments * 6 + capsTotal + joints * capSegments * 2 * 3);
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            // The remainder takes the closing segment of a loop back to point 0, where width and
            // colour return to their start values.
            int a = s, b = (s + 1) % n;
            var ca = ColorAt(a, n) * tint;
            var cb = ColorAt(b, n) * tint;
            var al = pts[a] + pts[n + a];
            var ar = pts[a] - pts[n + a];
            var bl = pts[b] + pts[n + b];
            var br = pts[b] - pts[n + b];
            buffer[k++] = new Vertex2D(al, ca); buffer[k++] = new Vertex2D(ar, ca); buffer[k++] = new Vertex2D(bl, cb);
            buffer[k++] = new Vertex2D(bl, cb); buffer[k++] = new Vertex2D(ar, ca); buffer[k++] = new Vertex2D(br, cb);
        }
        if (RoundCaps)
        {
            if (!loop)
            {
                var first = Perp(Direction(pts, n, 0, +1, false));
                var last = Perp(Direction(pts, n, n - 1, -1, false));
                // Each cap sweeps half a turn away from the line. For a line running along +x, the
                // first goes from 90° to 270° through 180°, and the last from −90° to 90° through
                // 0°.
                float a0 = MathF.Atan2(first.Y, first.X);
                float a1 = MathF.Atan2(-last.Y, -last.X);
                var c0 = ColorAt(0, n) * tint;
                var c1 = ColorAt(n - 1, n) * tint;
                k = DrawScratch.Fan(buffer, k, pts[0], HalfWidthPx(0, n, ppu), a0, a0 + MathF.PI, capSegments, c0, c0);
                k = DrawScratch.Fan(buffer, k, pts[n - 1], HalfWidthPx(n - 1, n, ppu), a1, a1 + MathF.PI, capSegments, c1, c1);
            }
            int from = loop ? 0 : 1, to = loop ? n : n - 1;
            for (int i = from; i < to; i++)
            {
                var c = ColorAt(i, n) * tint;
                // A full turn takes twice the segments of a half-turn cap, which gives both the
                // same angular step.
                k = DrawScratch.Fan(buffer, k, pts[i], HalfWidthPx(i, n, ppu), 0f, 2f * MathF.PI, capSegments * 2, c, c);
            }
        }
        if (k > 0) context.Renderer.DrawTriangles(buffer.AsSpan(0, k));
    }

    /// <summary>
    /// Negative widths count as zero. Widths 0.2 to 0.4 at the middle of 5 points, at 100 pixels
    /// per unit, give 0.3 × 0.5 × 100 = 15.
    /// </summary>
    private float HalfWidthPx(int i, int n, float ppu) => MathF.Max(0f, Mathf.LerpUnclamped(StartWidth, EndWidth, n > 1 ? i / (float)(n - 1) : 0f)) * 0.5f * ppu;

    private Color ColorAt(int i, int n) => Color.Lerp(StartColor, EndColor, n > 1 ? i / (float)(n - 1) : 0f);

    /// <summary>Unit screen direction from point i to its neighbour (or from the neighbour to i, for step −1).</summary>
    private static Vector2 Direction(Vector2[] pts, int n, int i, int step, bool loop)
    {
        int j = i + step;
        if (loop) j = (j + n) % n;
        else if (j < 0 || j >= n) return Vector2.Zero;
        // Both cases point along the order of the points, so the two directions at a straight
        // corner are equal and their normals add up.
        var d = step > 0 ? pts[j] - pts[i] : pts[i] - pts[j];
        return d.Normalized;
    }

    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);
}
