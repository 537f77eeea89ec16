namespace Tidefray.Engine;

/// <summary>
/// One animated property of a clip, on the object at <see cref="Path"/> below the animator's object
/// ("" = the animator's own object, "Child/Sub" = a descendant by child names, inactive ones included).
/// Make tracks with the factories of <see cref="Track"/>.
/// </summary>
public abstract class AnimationTrack
{
    private readonly string[] _segments;

    protected AnimationTrack(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _segments = path.Length == 0 ? Array.Empty<string>() : path.Split('/', StringSplitOptions.RemoveEmptyEntries);
    }

    public string Path { get; }

    /// <summary>Time of the last key, in seconds.</summary>
    public abstract float EndTime { get; }

    /// <summary>Writes the track's value at <paramref name="time"/> seconds into the clip onto <paramref name="target"/>.</summary>
    public abstract void Apply(GameObject target, float time);

    /// <summary>The object this track drives below <paramref name="root"/>, or null when the path leads nowhere.</summary>
    public GameObject? Resolve(GameObject root)
    {
        var t = root.Transform;
        foreach (var name in _segments)
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (!c.IsDestroyed && c.Name == name) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t.GameObject;
    }
}
