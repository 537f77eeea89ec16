namespace Tidefray.Engine;

/// <summary>
/// A timeline of tracks and events. <see cref="Length"/> is the clip's duration in seconds (at least the last key
/// when not set); a looping clip starts over after it, a clip played once holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;
    private float _keyedEnd = -1f;

    public AnimationClip(string name, float length = -1f, bool loop = false)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (length >= 0f) Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Duration in seconds; defaults to the time of the latest key or event.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            if (_keyedEnd < 0f)
            {
                float end = 0f;
                foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
                foreach (var e in _events) end = MathF.Max(end, e.Time);
                _keyedEnd = end;
            }
            return _keyedEnd;
        }
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Clip \"{Name}\" needs a length of 0 seconds or more.");
            _length = value;
        }
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events sorted by time (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        _keyedEnd = -1f;
        return this;
    }

    public AnimationClip AddEvent(float time, string methodName, object? argument = null)
    {
        if (float.IsNaN(time) || float.IsInfinity(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event {methodName} of clip \"{Name}\" needs a time of 0 or more.");
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("An animation event needs a method name.", nameof(methodName));
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, methodName, argument));
        _keyedEnd = -1f;
        return this;
    }

    public override string ToString() => FormattableString.Invariant($"Clip \"{Name}\" {Length:0.###} s{(Loop ? " loop" : "")}");
}
