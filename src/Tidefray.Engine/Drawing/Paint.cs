namespace Tidefray.Engine;

/// <summary>
/// What fills a shape: a solid colour, a linear gradient between two points, or a radial gradient around a centre.
/// Gradient geometry is given in picture coordinates (the same space as the shape, before the picture's current
/// transform, which is applied to the paint along with the shape). Colours outside the first and last stop are
/// extended (pad).
/// </summary>
public sealed class Paint
{
    private readonly GradientStop[] _stops;

    private Paint(PaintKind kind, Color color, Vector2 a, Vector2 b, float radius, GradientStop[] stops)
    {
        Kind = kind;
        Color = color;
        Start = a;
        End = b;
        Radius = radius;
        _stops = stops;
    }

    public PaintKind Kind { get; }

    /// <summary>The colour of a solid paint (the first stop's colour for gradients).</summary>
    public Color Color { get; }

    /// <summary>Linear: where offset 0 lies. Radial: the centre.</summary>
    public Vector2 Start { get; }

    /// <summary>Linear: where offset 1 lies. Radial: unused (equal to <see cref="Start"/>).</summary>
    public Vector2 End { get; }

    /// <summary>Radial: the distance from the centre at which offset 1 lies.</summary>
    public float Radius { get; }

    public IReadOnlyList<GradientStop> Stops => _stops;

    public static Paint Solid(Color color) => new(PaintKind.Solid, color, default, default, 0f, [new GradientStop(0f, color)]);

    public static Paint Linear(Vector2 start, Vector2 end, Color from, Color to) =>
        Linear(start, end, new GradientStop(0f, from), new GradientStop(1f, to));

    public static Paint Linear(Vector2 start, Vector2 end, params GradientStop[] stops)
    {
        GradientStop[] s = CheckStops(stops);
        return new Paint(PaintKind.LinearGradient, s[0].Color, start, end, 0f, s);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>.</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color bottom) =>
        Linear(new Vector2(0f, y0), new Vector2(0f, y1), top, bottom);

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        Radial(centre, radius, new GradientStop(0f, inner), new GradientStop(1f, outer));

    public static Paint Radial(Vector2 centre, float radius, params GradientStop[] stops)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radial gradient needs a positive radius.");
        GradientStop[] s = CheckStops(stops);
        return new Paint(PaintKind.RadialGradient, s[0].Color, centre, centre, radius, s);
    }

    public static implicit operator Paint(Color color) => Solid(color);

    /// <summary>The colour at offset <paramref name="t"/> (clamped to 0..1), interpolated between stops.</summary>
    public Color ColorAt(float t)
    {
        GradientStop[] s = _stops;
        if (t <= s[0].Offset) return s[0].Color;
        for (int i = 1; i < s.Length; i++)
        {
            if (t <= s[i].Offset)
            {
                float span = s[i].Offset - s[i - 1].Offset;
                float f = span > 1e-6f ? (t - s[i - 1].Offset) / span : 1f;
                return Color.Lerp(s[i - 1].Color, s[i].Color, f);
            }
        }
        return s[^1].Color;
    }

    private static GradientStop[] CheckStops(GradientStop[] stops)
    {
        if (stops is null || stops.Length == 0) throw new ArgumentException("A gradient needs at least one colour stop.", nameof(stops));
        var copy = (GradientStop[])stops.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            if (float.IsNaN(copy[i].Offset)) throw new ArgumentException("A gradient stop's offset is not a number.", nameof(stops));
            copy[i] = copy[i] with { Offset = Mathf.Clamp01(copy[i].Offset) };
        }
        Array.Sort(copy, (x, y) => x.Offset.CompareTo(y.Offset));
        return copy;
    }
}
