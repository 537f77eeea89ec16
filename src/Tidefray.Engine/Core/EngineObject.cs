namespace Tidefray.Engine;

/// <summary>
/// Base of everything that lives in the scene (objects and components). A destroyed object compares
/// equal to null, so game code can keep testing references with <c>!= null</c> after a Destroy.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
        _hash = InstanceId;
    }

    /// <summary>
    /// Grows with every object made; the engine orders things that happen at once by it (contacts, overlaps). A
    /// reused copy of a template takes new ones (<see cref="RenewId"/>), so it sorts as a fresh copy would.
    /// </summary>
    [field: KeptOnReuse]
    public int InstanceId { get; private set; }

    // The hash stays the first id for good: a renewed id must not lose the object in a set that holds it.
    [KeptOnReuse]
    private readonly int _hash;

    internal void RenewId() => InstanceId = Interlocked.Increment(ref _nextId);

    /// <summary>A shallow copy of every field: the state a reused template copy is put back to.</summary>
    internal EngineObject CopyOfFields() => (EngineObject)MemberwiseClone();

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has really been removed (at the end of the frame of its Destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o && this == o;
    public override int GetHashCode() => _hash;
    public override string ToString() => Name;

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after a scaled delay.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only objects and components can survive scene loads.", nameof(obj)),
        };
        go.Transform.Root.GameObject.KeepAcrossLoads = true;
    }

    public static GameObject Instantiate(Template template) => template.Create(null, null, null, true);
    public static GameObject Instantiate(Template template, Transform? parent) => template.Create(parent, null, null, true);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        template.Create(null, position, rotation, true);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Create(parent, position, rotation, true);

    /// <summary>
    /// Makes a copy that starts inactive: it gets Awake and OnEnable only when first activated
    /// (how pools fill themselves without waking every copy).
    /// </summary>
    public static GameObject InstantiateInactive(Template template, Transform? parent = null) =>
        template.Create(parent, null, null, false);

    /// <summary>First live component of the type in the scene, in hierarchy order; null when none.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in World.Current.EnumerateHierarchy(activeOnly: true))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of the type on active objects, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var go in World.Current.EnumerateHierarchy(activeOnly: true))
        {
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        return result.ToArray();
    }
}
