namespace Tidefray.Engine;

/// <summary>
/// A track of keys (time, value) applied through a setter. Between keys the value is held (<see cref="Interpolation.Step"/>)
/// or blended (<see cref="Interpolation.Linear"/>, when the track has a blend); before the first key the first value
/// holds, after the last the last.
/// </summary>
public sealed class KeyedTrack<T> : AnimationTrack
{
    private readonly float[] _times;
    private readonly T[] _values;
    private readonly Action<GameObject, T> _setter;
    private readonly Func<T, T, float, T>? _blend;
    private Interpolation _interpolation;

    public KeyedTrack(string path, Action<GameObject, T> setter, Func<T, T, float, T>? blend, IReadOnlyList<(float Time, T Value)> keys,
        Interpolation interpolation = Interpolation.Linear)
        : base(path)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new ArgumentException($"Track \"{path}\" needs at least one key.", nameof(keys));
        int n = keys.Count;
        _times = new float[n];
        _values = new T[n];
        // A stable insertion sort by time, so keys given at the same time keep their order (a jump). Tracks have a
        // handful of keys, and plain loops cost nothing to compile (sorting through LINQ made every value type of
        // key compile its own sorter at start-up).
        for (int i = 0; i < n; i++)
        {
            var (time, value) = keys[i];
            if (float.IsNaN(time) || float.IsInfinity(time) || time < 0f)
                throw new ArgumentException($"Track \"{path}\" has a key at {time}; key times must be 0 or more.", nameof(keys));
            int at = i;
            while (at > 0 && _times[at - 1] > time)
            {
                _times[at] = _times[at - 1];
                _values[at] = _values[at - 1];
                at--;
            }
            _times[at] = time;
            _values[at] = value;
        }
        _setter = setter;
        _blend = blend;
        Interpolation = interpolation;
    }

    /// <summary>Linear needs a blend; tracks without one (sprites, activity) always step.</summary>
    public Interpolation Interpolation
    {
        get => _interpolation;
        set => _interpolation = _blend is null ? Interpolation.Step : value;
    }

    public int KeyCount => _times.Length;

    public override float EndTime => _times[^1];

    /// <summary>Sets step interpolation and returns the track (for building clips in one expression).</summary>
    public KeyedTrack<T> Stepped()
    {
        Interpolation = Interpolation.Step;
        return this;
    }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public T Evaluate(float time)
    {
        var times = _times;
        if (time <= times[0]) return _values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return _values[last];
        // Last key at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        if (_interpolation == Interpolation.Step || _blend is null) return _values[lo];
        float span = times[hi] - times[lo];
        float u = span > 0f ? (time - times[lo]) / span : 1f;
        return _blend(_values[lo], _values[hi], u);
    }

    public override void Apply(GameObject target, float time) => _setter(target, Evaluate(time));
}
