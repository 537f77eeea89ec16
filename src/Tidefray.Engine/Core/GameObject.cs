namespace Tidefray.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and a list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal const string Untagged = "Untagged";
    private string _tag = Untagged;

    public GameObject(string name = "GameObject") : this(name, ui: false) { }

    /// <summary>Creates an object; with <paramref name="ui"/> its transform is a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        World.Current.Register(this);
    }

    /// <summary>Creates an object under a parent (keeping local pose zero), active.</summary>
    public GameObject(string name, Transform? parent, bool ui = false) : this(name, ui)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag
    {
        get => _tag;
        set
        {
            var tag = value ?? Untagged;
            if (tag == _tag) return;
            _tag = tag;
            World.Current.TagsChanged();
        }
    }

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Set by the keep-across-loads mark on a root.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Created inside an open build scope (scene build or template): not woken yet.</summary>
    internal bool Suspended;
    // The build scope that made this object last (World.EndBuild's walk picks them out by it).
    internal int BuildMark;
    // The template copy this object belongs to, when its template reuses copies.
    [KeptOnReuse] internal TemplateCopy? Copy;

    /// <summary>The components in the order they were added (read-only; for walks that look for several kinds at once).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, for the engine's per-frame walks (no interface calls per element).</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (Transform.TouchesUi) World.Current.LayoutChanged();
        RefreshActiveInHierarchy();
    }

    // Scratch lists for activity changes; a stack of them because callbacks may change activity again.
    private static readonly Stack<List<GameObject>> ChangeLists = new();

    /// <summary>
    /// Brings "active in hierarchy" up to date for this object and its subtree. Every changed object gets its new
    /// state first, then the callbacks run in hierarchy order, so an OnEnable already sees its children active
    /// (and an OnDisable sees them inactive).
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        if (ComputeActive() == ActiveInHierarchy) return;
        var changed = ChangeLists.Count > 0 ? ChangeLists.Pop() : new List<GameObject>(8);
        try
        {
            CollectChanges(changed);
            foreach (var go in changed)
            {
                // Tasks end the moment their object goes inactive, before any OnDisable runs.
                if (!go.ActiveInHierarchy) World.Current.Scheduler.StopAllOwnedBy(go);
            }
            foreach (var go in changed)
            {
                var comps = go._components;
                // A callback may have flipped the object again; RefreshLive follows the state as it is now.
                for (int i = 0; i < comps.Count; i++) comps[i].RefreshLive();
            }
        }
        finally
        {
            changed.Clear();
            ChangeLists.Push(changed);
        }
    }

    private bool ComputeActive()
    {
        var parent = Transform.Parent;
        return _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
    }

    private void CollectChanges(List<GameObject> changed)
    {
        bool now = ComputeActive();
        if (now == ActiveInHierarchy) return; // this subtree keeps its state
        ActiveInHierarchy = now;
        changed.Add(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.CollectChanges(changed);
    }

    /// <summary>Wakes this object and its subtree after a build scope closed.</summary>
    internal void Resume()
    {
        Suspended = false;
        if (!ActiveInHierarchy) { ClearSuspendedBelow(); return; }
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshLive();
            if (!ActiveInHierarchy || IsDestroyed) break;
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.Resume();
    }

    private void ClearSuspendedBelow()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var g = t.GetChild(i).GameObject;
            g.Suspended = false;
            g.ClearSuspendedBelow();
        }
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed \"{Name}\".");
        c.Attach(this);
        _components.Add(c);
        c.RefreshLive();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Self first, then children depth-first; only active objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name on every behaviour of this object that has one (no argument, or one
    /// argument when <paramref name="argument"/> is given). Used by animation events and messages.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
                received |= MessageCache.TryInvoke(b, methodName, argument);
        }
        if (!received && requireReceiver)
            Log.Write($"SendMessage {methodName} has no receiver on \"{Name}\"");
    }

    // ---- finding ----

    /// <summary>The first active object with this name, in hierarchy order; null when none. A "/"-path looks below a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Trim('/').Split('/');
            foreach (var root in World.Current.Roots)
            {
                if (!root.GameObject.ActiveInHierarchy || root.GameObject.IsPendingDestroy || root.Name != parts[0]) continue;
                Transform? t = root;
                for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in World.Current.EnumerateHierarchy(activeOnly: true))
            if (go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in WithTagCandidates(tag))
            if (go._tag == tag) return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag, in hierarchy order (roots in creation order, children by index).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in WithTagCandidates(tag))
            if (go._tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with every active object with the tag, in hierarchy order, without allocating.</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in WithTagCandidates(tag))
            if (go._tag == tag) results.Add(go);
        return results.Count;
    }

    /// <summary>Counts active objects with the tag without allocating.</summary>
    public static int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var go in WithTagCandidates(tag))
            if (go._tag == tag) n++;
        return n;
    }

    // The active objects that may carry the tag, in hierarchy order: only the tagged ones unless "Untagged" is asked for.
    private static FlatHierarchy WithTagCandidates(string tag) =>
        tag == Untagged ? World.Current.EnumerateHierarchy(activeOnly: true) : World.Current.EnumerateTagged(activeOnly: true);
}
