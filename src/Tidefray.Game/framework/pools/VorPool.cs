using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// Ready-made copies of templates, one <see cref="VorPoolList"/> per template name, all under "Pool Holder" (kept
/// across scene loads). Entries come from the app start's list; big pools fill a few copies a frame through a loader.
/// </summary>
public sealed class VorPool : VorSingleton<VorPool>
{
    /// <summary>One pool as the scene sets it up.</summary>
    public sealed class PoolEntry
    {
        public Template? template;
        public int maxAmount;
        public bool isHardCapped;
        public int loadPerFrame;
    }

    public GameObject? poolHolder;
    public Dictionary<string, VorPoolList> activeListDictionary = new(StringComparer.Ordinal);

    protected override void OnInitialize()
    {
        activeListDictionary = new Dictionary<string, VorPoolList>(StringComparer.Ordinal);
        poolHolder = MakeHolder();
    }

    private static GameObject MakeHolder()
    {
        var holder = new GameObject("Pool Holder");
        EngineObject.DontDestroyOnLoad(holder);
        return holder;
    }

    private Transform Holder => (poolHolder != null ? poolHolder : poolHolder = MakeHolder())!.Transform;

    /// <summary>
    /// Makes the pool of an entry and returns its loader (null when it filled at once, or when the entry was refused:
    /// no template, or a second entry for a template name already pooled, which keeps the first).
    /// </summary>
    public static VorLoader? AddPoolList(PoolEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var pool = Singleton;
        if (entry.template is null)
        {
            Log.Write("VorPool: a pool entry without a template was skipped.");
            return null;
        }
        string key = entry.template.Name;
        if (pool.activeListDictionary.ContainsKey(key))
        {
            Log.Write($"VorPool: there is already a pool of \"{key}\"; the second entry is ignored.");
            return null;
        }
        var list = new VorPoolList(pool.Holder);
        pool.activeListDictionary[key] = list;
        return list.Initialize(entry.template, entry.maxAmount, entry.isHardCapped, entry.loadPerFrame);
    }

    /// <summary>The pool of a template name, or null.</summary>
    public static VorPoolList? ListOf(string name) => Singleton.activeListDictionary.GetValueOrDefault(name);

    /// <summary>An activated copy from the pool of that template name; null when there is no such pool.</summary>
    public static GameObject? GetNew(string name) => ListOf(name)?.GetNew();

    /// <summary>As <see cref="GetNew(string)"/>, placed at <paramref name="position"/> before it is switched on.</summary>
    public static GameObject? GetNew(string name, Vector3 position) => ListOf(name)?.GetNew(position);

    /// <summary>A copy from the pool named after T's type, and its T component.</summary>
    public static T? GetNew<T>() where T : class => GetNew(typeof(T).Name)?.GetComponent<T>();

    public static void DeactivateAll()
    {
        foreach (var list in Singleton.activeListDictionary.Values.ToArray()) list.DeactivateAll();
    }

    public static void Deactivate(string name) => ListOf(name)?.DeactivateAll();

    public static void Deactivate<T>() => Deactivate(typeof(T).Name);

    /// <summary>Deactivates everything, forgets every pool and starts an empty "Pool Holder".</summary>
    public static void Clear()
    {
        var pool = Singleton;
        DeactivateAll();
        pool.activeListDictionary.Clear();
        if (pool.poolHolder != null) EngineObject.Destroy(pool.poolHolder);
        pool.poolHolder = MakeHolder();
    }
}
