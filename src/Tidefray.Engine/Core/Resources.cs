namespace Tidefray.Engine;

internal sealed class ResourceRegistry
{
    public readonly Dictionary<string, Func<object>> Entries = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
}

/// <summary>Templates and text registered under path strings ("Prefabs/MapGame/BreakBox", "Levels/2").</summary>
public static class Resources
{
    private static ResourceRegistry Registry => World.Current.Resources;

    public static void Register(string path, Template template) => Registry.Entries[path] = () => template;

    public static void Register(string path, Func<object> loader)
    {
        Registry.Entries[path] = loader;
        Registry.Loaded.Remove(path);
    }

    public static void RegisterText(string path, string text) => Registry.Entries[path] = () => new TextAsset(path, text);

    public static void RegisterText(string path, Func<string> loadText)
    {
        Registry.Entries[path] = () => new TextAsset(path, loadText());
        Registry.Loaded.Remove(path);
    }

    public static bool Exists(string path) => Registry.Entries.ContainsKey(path);

    public static IEnumerable<string> Paths => Registry.Entries.Keys;

    /// <summary>The resource at the path, or null when nothing is registered there (or it is another type).</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static object? Load(string path)
    {
        if (Registry.Loaded.TryGetValue(path, out var cached)) return cached;
        if (!Registry.Entries.TryGetValue(path, out var loader)) return null;
        object value;
        try { value = loader(); }
        catch (Exception e)
        {
            Log.Write($"Resource \"{path}\" failed to load: {e.Message}");
            return null;
        }
        Registry.Loaded[path] = value;
        return value;
    }

    /// <summary>Forgets loaded copies; the next load reads again. Cheap: everything is made by code.</summary>
    public static void UnloadUnusedAssets() => Registry.Loaded.Clear();
}
