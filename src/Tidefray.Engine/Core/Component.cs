namespace Tidefray.Engine;

/// <summary>
/// A part of a scene object. A component is "live" while its object is active in the hierarchy and the
/// component is enabled; engine components register with their systems while live.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Live;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? AttachedObject => _gameObject;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>Disabled components get no updates and leave their systems; enabling runs OnEnable again.</summary>
    public virtual bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Brings the live state in line with the object's activity and the enabled flag.</summary>
    internal void RefreshLive()
    {
        var go = _gameObject;
        if (go is null || IsDestroyed) return;
        bool objectLive = go.ActiveInHierarchy && !go.Suspended && !go.IsDestroyed;
        if (objectLive && !Awoken)
        {
            Awoken = true;
            EngineAwake();
            objectLive = go.ActiveInHierarchy && !go.Suspended && !go.IsDestroyed;
        }
        bool want = objectLive && _enabled && !IsDestroyed;
        if (want && !Live)
        {
            Live = true;
            EngineEnable();
        }
        else if (!want && Live)
        {
            Live = false;
            EngineDisable();
        }
    }

    /// <summary>First time the object is live: behaviours call Awake here.</summary>
    internal virtual void EngineAwake() { }

    /// <summary>Became live: register with systems (behaviours call OnEnable).</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Stopped being live: leave systems (behaviours call OnDisable).</summary>
    internal virtual void EngineDisable() { }

    /// <summary>Removed for good (behaviours call OnDestroy when they had woken).</summary>
    internal virtual void EngineDestroy() { }

    /// <summary>A reused template copy just took back its fields as built (see <see cref="TemplateCopy"/>).</summary>
    internal virtual void Reused() { }
}
