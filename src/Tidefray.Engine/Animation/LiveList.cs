namespace Tidefray.Engine;

/// <summary>
/// The live members of a frame system. Removal during a walk leaves a hole that is closed after the walk, and
/// members added during a walk wait for the next one, so callbacks may add and remove freely; no allocation once
/// the list has grown.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _holes;
    private int _walking;

    public int Count => _items.Count - _holes;

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else _items.RemoveAt(i);
    }

    public bool Contains(T item) => _items.Contains(item);

    /// <summary>Starts a walk; returns how many slots to visit (members added meanwhile come next time).</summary>
    public int BeginWalk()
    {
        _walking++;
        return _items.Count;
    }

    /// <summary>The member in slot <paramref name="i"/>, or null for a hole.</summary>
    public T? this[int i] => _items[i];

    /// <summary>Empties slot <paramref name="i"/> during a walk (the walker knows the slot, so no search).</summary>
    public void Vacate(int i)
    {
        if (_items[i] is null) return;
        _items[i] = null;
        _holes++;
    }

    public void EndWalk()
    {
        if (--_walking > 0 || _holes == 0) return;
        _items.RemoveAll(static x => x is null);
        _holes = 0;
    }

    public void Clear()
    {
        if (_walking > 0)
        {
            for (int i = 0; i < _items.Count; i++)
                if (_items[i] is not null) { _items[i] = null; _holes++; }
        }
        else _items.Clear();
    }
}
