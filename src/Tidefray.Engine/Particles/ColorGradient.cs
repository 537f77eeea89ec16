namespace Tidefray.Engine;

/// <summary>Colours at times 0..1 of a particle's life, blended between stops and held beyond the first and last.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ColorGradient(params (float Time, Color Color)[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        foreach (var s in stops)
            if (float.IsNaN(s.Time)) throw new ArgumentException("Gradient stop times must be numbers.", nameof(stops));
        _times = new float[stops.Length];
        _colors = new Color[stops.Length];
        for (int i = 0; i < stops.Length; i++) (_times[i], _colors[i]) = (stops[i].Time, stops[i].Color);
        TimeOrder.Sort(_times, _colors);
    }

    /// <summary>From one colour to another over the life.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>The colour kept, its alpha going from 1 to 0.</summary>
    public static ColorGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float u = span > 0f ? (t - _times[i - 1]) / span : 1f;
        var a = _colors[i - 1];
        var b = _colors[i];
        return new Color(a.R + (b.R - a.R) * u, a.G + (b.G - a.G) * u, a.B + (b.B - a.B) * u, a.A + (b.A - a.A) * u);
    }
}
