namespace Tidefray.Engine;

/// <summary>
/// Where a baked picture is clear, solid or neither, in square tiles of its texture, so that a software rasteriser
/// (which shades every pixel of a quad, clear or not) draws only the parts that show, and the solid parts without
/// blending. A tile is clear when every texel a filtered sample inside it can read (the tile and one texel around
/// it, clamped at the edges) has alpha 0: leaving it out changes no pixel. It is solid when every such texel has
/// alpha 255: drawn at full tint alpha, blending gives the source colour itself. Tiles are merged into rectangles
/// (<see cref="Runs"/>) along rows, and runs of the same columns down the rows, so a picture is a handful of quads.
/// </summary>
public sealed class TextureTiles
{
    /// <summary>Tile side in texels.</summary>
    public const int DefaultTile = 32;

    /// <summary>Pictures smaller than this many texels are always drawn whole (too little to win).</summary>
    public const int MinTexels = 96 * 96;

    /// <summary>A rectangle of tiles to draw, in the texture's uv (0..1), and whether it is solid.</summary>
    public readonly record struct Run(float U0, float V0, float U1, float V1, bool Solid);

    private readonly Run[] _runs;

    private TextureTiles(Run[] runs, float drawnFraction, float solidFraction)
    {
        _runs = runs;
        DrawnFraction = drawnFraction;
        SolidFraction = solidFraction;
    }

    /// <summary>The rectangles that show (clear tiles left out), solid ones first.</summary>
    public ReadOnlySpan<Run> Runs => _runs;

    /// <summary>The share of the texture's area the runs cover.</summary>
    public float DrawnFraction { get; }

    /// <summary>The share of the texture's area in solid runs.</summary>
    public float SolidFraction { get; }

    private const byte Clear = 0, Solid = 1, Mixed = 2;

    /// <summary>
    /// The tiles of an RGBA8 image (rows from the top), or null when splitting it would not pay: a small image, or
    /// one with nothing clear and nothing solid (drawn whole as before).
    /// </summary>
    public static TextureTiles? Of(ReadOnlySpan<byte> rgba, int width, int height, int tile = DefaultTile)
    {
        if (width <= 0 || height <= 0 || tile <= 0) return null;
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException($"A {width}×{height} image needs {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        if ((long)width * height < MinTexels) return null;
        int cols = (width + tile - 1) / tile, rows = (height + tile - 1) / tile;

        // Per texel row and tile column: the lowest and highest alpha over the tile's columns and one beyond each side.
        var rowMin = new byte[height * cols];
        var rowMax = new byte[height * cols];
        for (int y = 0; y < height; y++)
        {
            var line = rgba.Slice(y * width * 4, width * 4);
            for (int c = 0; c < cols; c++)
            {
                int x0 = Math.Max(0, c * tile - 1), x1 = Math.Min(width, (c + 1) * tile + 1);
                byte lo = 255, hi = 0;
                for (int x = x0; x < x1; x++)
                {
                    byte a = line[x * 4 + 3];
                    if (a < lo) lo = a;
                    if (a > hi) hi = a;
                }
                rowMin[y * cols + c] = lo;
                rowMax[y * cols + c] = hi;
            }
        }

        var kind = new byte[rows * cols];
        int clearTiles = 0, mixedTiles = 0;
        for (int r = 0; r < rows; r++)
        {
            int y0 = Math.Max(0, r * tile - 1), y1 = Math.Min(height, (r + 1) * tile + 1);
            for (int c = 0; c < cols; c++)
            {
                byte lo = 255, hi = 0;
                for (int y = y0; y < y1; y++)
                {
                    lo = Math.Min(lo, rowMin[y * cols + c]);
                    hi = Math.Max(hi, rowMax[y * cols + c]);
                }
                byte k = hi == 0 ? Clear : lo == 255 ? Solid : Mixed;
                kind[r * cols + c] = k;
                if (k == Clear) clearTiles++;
                else if (k == Mixed) mixedTiles++;
            }
        }
        if (mixedTiles == rows * cols) return null;

        // Runs along each row, then stretched down while the next row has the same run.
        var open = new List<(int R0, int R1, int C0, int C1, bool Solid)>();
        var closed = new List<(int R0, int R1, int C0, int C1, bool Solid)>();
        var rowRuns = new List<(int C0, int C1, bool Solid)>();
        for (int r = 0; r < rows; r++)
        {
            rowRuns.Clear();
            for (int c = 0; c < cols;)
            {
                byte k = kind[r * cols + c];
                int end = c + 1;
                while (end < cols && kind[r * cols + end] == k) end++;
                if (k != Clear) rowRuns.Add((c, end, k == Solid));
                c = end;
            }
            var next = new List<(int R0, int R1, int C0, int C1, bool Solid)>(rowRuns.Count);
            foreach (var run in rowRuns)
            {
                int at = open.FindIndex(o => o.C0 == run.C0 && o.C1 == run.C1 && o.Solid == run.Solid);
                if (at >= 0)
                {
                    var o = open[at];
                    open.RemoveAt(at);
                    next.Add((o.R0, r + 1, o.C0, o.C1, o.Solid));
                }
                else next.Add((r, r + 1, run.C0, run.C1, run.Solid));
            }
            closed.AddRange(open);
            open = next;
        }
        closed.AddRange(open);

        // Edges shared by two runs come from the same tile index, so both get the same float and meet exactly.
        float U(int c) => Math.Min(c * tile, width) / (float)width;
        float V(int r) => Math.Min(r * tile, height) / (float)height;
        var runs = closed
            .OrderByDescending(x => x.Solid).ThenBy(x => x.R0).ThenBy(x => x.C0)
            .Select(x => new Run(U(x.C0), V(x.R0), U(x.C1), V(x.R1), x.Solid))
            .ToArray();
        float drawn = 0f, solid = 0f;
        foreach (var run in runs)
        {
            float area = (run.U1 - run.U0) * (run.V1 - run.V0);
            drawn += area;
            if (run.Solid) solid += area;
        }
        return new TextureTiles(runs, drawn, solid);
    }

    /// <summary>
    /// Cuts a convex polygon (in uv) to a run's rectangle, writing the corners of the part inside into
    /// <paramref name="output"/> (room for the polygon's corners plus four); returns how many there are (0, or 3 and
    /// more). Points on a shared edge are computed from the same operands in every run, so neighbouring parts meet.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> polygon, in Run run, Span<Vector2> output, Span<Vector2> scratch)
    {
        if (polygon.Length < 3) return 0;
        polygon.CopyTo(output);
        int n = polygon.Length;
        n = ClipEdge(output, n, scratch, 0, run.U0, keepAbove: true); scratch[..n].CopyTo(output);
        n = ClipEdge(output, n, scratch, 0, run.U1, keepAbove: false); scratch[..n].CopyTo(output);
        n = ClipEdge(output, n, scratch, 1, run.V0, keepAbove: true); scratch[..n].CopyTo(output);
        n = ClipEdge(output, n, scratch, 1, run.V1, keepAbove: false); scratch[..n].CopyTo(output);
        return n >= 3 ? n : 0;
    }

    // One step of Sutherland–Hodgman against the line axis = at, keeping the side at or above (or at or below) it.
    private static int ClipEdge(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, int axis, float at, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            float da = (axis == 0 ? a.X : a.Y) - at, db = (axis == 0 ? b.X : b.Y) - at;
            bool ina = keepAbove ? da >= 0f : da <= 0f, inb = keepAbove ? db >= 0f : db <= 0f;
            if (ina) output[n++] = a;
            if (ina != inb)
            {
                // Always interpolated from the lower-coordinate end, so both sides of a shared line get the same point.
                var (p, q, dp, dq) = da < db ? (a, b, da, db) : (b, a, db, da);
                float t = -dp / (dq - dp);
                var x = new Vector2(p.X + (q.X - p.X) * t, p.Y + (q.Y - p.Y) * t);
                if (axis == 0) x.X = at; else x.Y = at;
                output[n++] = x;
            }
        }
        return n;
    }
}
