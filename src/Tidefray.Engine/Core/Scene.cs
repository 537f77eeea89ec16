namespace Tidefray.Engine;

/// <summary>A scene: a name, a build index and the code that builds its objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, Action build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    internal Action Build { get; }

    public override string ToString() => Name;
}

internal sealed class SceneRegistry
{
    public readonly List<Scene> Scenes = new();
    public Scene? Active;
    public Scene? Pending;
}

/// <summary>Scenes registered by name (in build order) and loaded at the end of the frame that asks.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => World.Current.Scenes;

    /// <summary>Raised after a newly loaded scene's objects have had Awake and OnEnable.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    /// <summary>Registers a scene built by code; the first registered has build index 0.</summary>
    public static Scene Register(string name, Action build)
    {
        var existing = Registry.Scenes.FindIndex(s => s.Name == name);
        var scene = new Scene(name, existing >= 0 ? existing : Registry.Scenes.Count, build);
        if (existing >= 0) Registry.Scenes[existing] = scene; else Registry.Scenes.Add(scene);
        return scene;
    }

    public static IReadOnlyList<Scene> Registered => Registry.Scenes;

    /// <summary>The scene running now; a blank one before any load.</summary>
    public static Scene ActiveScene => Registry.Active ?? Blank;

    private static readonly Scene Blank = new("", -1, () => { });

    public static Scene? GetSceneByName(string name) => Registry.Scenes.Find(s => s.Name == name);

    /// <summary>Asks for a load; it happens at the end of this frame (code after the call still runs).</summary>
    public static void LoadScene(string name)
    {
        Registry.Pending = GetSceneByName(name)
            ?? throw new ArgumentException($"Scene \"{name}\" is not registered (known: {string.Join(", ", Registry.Scenes.Select(s => s.Name))}).", nameof(name));
    }

    public static void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)Registry.Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        Registry.Pending = Registry.Scenes[buildIndex];
    }

    public static bool IsLoadPending => Registry.Pending is not null;

    /// <summary>Performs the pending load, if any: old objects go (those kept across loads stay), the new scene is built and woken.</summary>
    internal static void ApplyPendingLoad(World world)
    {
        var scene = world.Scenes.Pending;
        if (scene is null) return;
        world.Scenes.Pending = null;
        if (world.Scenes.Active is { } old) SceneUnloading?.Invoke(old);
        foreach (var s in world.SystemArray) s.SceneUnloading();
        world.DestroySceneObjects();
        world.Scenes.Active = scene;
        using (world.BeginBuild())
        {
            try { scene.Build(); }
            catch (Exception e) { world.ReportException(e, $"building scene \"{scene.Name}\""); }
        }
        SceneLoaded?.Invoke(scene);
    }

    internal static void ResetEvents()
    {
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
