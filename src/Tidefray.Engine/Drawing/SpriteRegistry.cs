namespace Tidefray.Engine;

/// <summary>
/// Sprites by name, in registration order. Names are paths with "/" between parts ("ui/heart-lit",
/// "mission/open/2"); the first part groups them for the gallery (<see cref="Groups"/>).
/// </summary>
public sealed class SpriteRegistry : IReadOnlyCollection<Sprite>
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _ordered = new();

    /// <summary>The registry the running game fills at start-up and the backend and gallery read.</summary>
    public static SpriteRegistry Default { get; } = new();

    public int Count => _ordered.Count;

    public IEnumerable<string> Names => _ordered.Select(s => s.Name);

    /// <summary>Adds a sprite; a second sprite under the same name is refused.</summary>
    public Sprite Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_byName.TryAdd(sprite.Name, sprite))
            throw new InvalidOperationException($"A sprite named \"{sprite.Name}\" is already registered.");
        _ordered.Add(sprite);
        return sprite;
    }

    /// <summary>Makes and registers a picture sprite (see <see cref="Sprite.Create(string, VectorPicture, float, Vector2?)"/>).</summary>
    public Sprite Register(string name, VectorPicture picture, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, Vector2? pivot = null) =>
        Register(Sprite.Create(name, picture, pixelsPerUnit, pivot));

    public bool Contains(string name) => _byName.ContainsKey(name);

    public bool TryGet(string name, out Sprite sprite) => _byName.TryGetValue(name, out sprite!);

    /// <exception cref="KeyNotFoundException">No sprite has that name.</exception>
    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out Sprite? s) ? s : throw new KeyNotFoundException($"No sprite named \"{name}\" is registered.");

    public Sprite this[string name] => Get(name);

    /// <summary>The sprites whose names start with <paramref name="prefix"/> followed by "/" (or equal it), in order.</summary>
    public IReadOnlyList<Sprite> InGroup(string prefix)
    {
        string p = prefix.EndsWith('/') ? prefix : prefix + "/";
        return _ordered.Where(s => s.Name.StartsWith(p, StringComparison.Ordinal) || s.Name == prefix).ToList();
    }

    /// <summary>The first name parts, in order of first registration.</summary>
    public IReadOnlyList<string> Groups()
    {
        var seen = new List<string>();
        foreach (Sprite s in _ordered)
        {
            int slash = s.Name.IndexOf('/');
            string g = slash < 0 ? s.Name : s.Name[..slash];
            if (!seen.Contains(g)) seen.Add(g);
        }
        return seen;
    }

    /// <summary>Removes every sprite (tests and content reloads).</summary>
    public void Clear()
    {
        _byName.Clear();
        _ordered.Clear();
    }

    public IEnumerator<Sprite> GetEnumerator() => _ordered.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
