/*
 * Keeps keys as two parallel arrays in time order and looks values up by a linear scan. Evaluate
 * depends on that order, which the constructor sets up once, and on there being at least one key.
 */
namespace Tidefray.Engine;

/// <summary>Values at times 0..1 (of a particle's life), blended linearly between keys and held beyond the ends.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        foreach (var k in keys)
            if (float.IsNaN(k.Time) || float.IsNaN(k.Value)) throw new ArgumentException("Curve keys must be numbers.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) (_times[i], _values[i]) = (keys[i].Time, keys[i].Value);
        TimeOrder.Sort(_times, _values);
    }

    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public static FloatCurve Constant(float value) => new((0f, value));

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        // The end checks above leave a later key at or past t, so the scan stops in range. With
        // keys (0, 0), (0.5, 10), (1, 0), t = 0.25 stops at i = 1 with u = 0.5 and gives 5.
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float u = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * u;
    }
}
