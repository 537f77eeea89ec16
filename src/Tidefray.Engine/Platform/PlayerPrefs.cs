namespace Tidefray.Engine;

/// <summary>
/// The player's saved values: ints, floats and strings under string keys. Values live in memory and are written
/// to the <see cref="Store"/> by <see cref="Save"/> and on an orderly quit (after every OnApplicationQuit).
/// Reading a key that is missing, or that was stored as another type, gives the default.
/// A fresh host starts with an empty in-memory store; the desktop program calls <see cref="UseStore"/> with the
/// JSON file store after creating the host.
/// </summary>
public static class PlayerPrefs
{
    private static Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private static IPreferencesStore _store = new MemoryPreferencesStore();
    private static bool _dirty;

    static PlayerPrefs() => SubscribeToQuit();

    public static IPreferencesStore Store => _store;

    /// <summary>
    /// The store's message about the load (a damaged file restored from the previous save), handed out once:
    /// the screen that shows it takes it.
    /// </summary>
    public static string? TakeLoadNotice()
    {
        var notice = _loadNotice;
        _loadNotice = null;
        return notice;
    }

    private static string? _loadNotice;

    /// <summary>True when values changed since the last successful save.</summary>
    public static bool HasUnsavedChanges => _dirty;

    /// <summary>Switches to a store and loads what it holds (unsaved values of the previous store are dropped).</summary>
    public static void UseStore(IPreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        _values = new Dictionary<string, PreferenceValue>(store.Load(), StringComparer.Ordinal);
        _loadNotice = store.LoadNotice;
        _dirty = false;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.String ? v.StringValue : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public static void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public static bool HasKey(string key) => _values.ContainsKey(Check(key));

    public static void DeleteKey(string key)
    {
        if (_values.Remove(Check(key))) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values to the store now. False when the store failed (it logged why); the values stay for the next try.</summary>
    public static bool Save()
    {
        if (!_dirty) return true;
        if (!_store.Save(_values)) return false;
        _dirty = false;
        return true;
    }

    private static void Set(string key, PreferenceValue value)
    {
        Check(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key), "A preference key must not be null.");

    private static void FlushOnQuit() => Save();

    /// <summary>Hooks the quit flush (again: a fresh host clears the quit listeners).</summary>
    internal static void SubscribeToQuit()
    {
        Application.Quitting -= FlushOnQuit;
        Application.Quitting += FlushOnQuit;
    }

    internal static void ResetForNewHost()
    {
        UseStore(new MemoryPreferencesStore());
        SubscribeToQuit();
    }
}
