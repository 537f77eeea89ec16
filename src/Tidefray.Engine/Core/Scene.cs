using System.Collections;

namespace Tidefray.Engine;

/// <summary>A scene: a name, a build index and the code that builds its objects (in one go or in stages).</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, Func<IEnumerable> stages)
    {
        Name = name;
        BuildIndex = buildIndex;
        Stages = stages;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The build; each item it yields ends a stage (see <see cref="SceneManager.RegisterStaged"/>).</summary>
    internal Func<IEnumerable> Stages { get; }

    public override string ToString() => Name;

    internal static IEnumerable InOneStage(Action build)
    {
        build();
        yield break;
    }
}

internal sealed class SceneRegistry
{
    public readonly List<Scene> Scenes = new();
    public Scene? Active;
    public Scene? Pending;
    /// <summary>A scene whose build runs over several frames, and where its build stands.</summary>
    public Scene? Building;
    public IEnumerator? BuildStages;
}

/// <summary>Scenes registered by name (in build order) and loaded at the end of the frame that asks.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => World.Current.Scenes;

    /// <summary>Raised after a newly loaded scene's objects have had Awake and OnEnable.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    /// <summary>Raised after the old scene's objects are gone and before the new scene is built (the heap is smallest then).</summary>
    internal static event Action<Scene>? BetweenScenes;

    /// <summary>Registers a scene built by code; the first registered has build index 0.</summary>
    public static Scene Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return RegisterStaged(name, () => Scene.InOneStage(build));
    }

    /// <summary>
    /// Registers a scene built by code in stages: each item the build yields ends a stage. Where the host spreads
    /// scene builds (<see cref="HostOptions.SpreadSceneBuilds"/>: the window, where a long frame shows) each stage
    /// runs at the end of a frame of its own, the old scene having gone a frame before; elsewhere the stages run one
    /// after another in the frame that loads. Either way the objects built stay asleep until the last stage is done
    /// and then wake together in hierarchy order, and the scene becomes the active one only then, so code that
    /// waits for it sees it whole.
    /// </summary>
    public static Scene RegisterStaged(string name, Func<IEnumerable> stagedBuild)
    {
        ArgumentNullException.ThrowIfNull(stagedBuild);
        var existing = Registry.Scenes.FindIndex(s => s.Name == name);
        var scene = new Scene(name, existing >= 0 ? existing : Registry.Scenes.Count, stagedBuild);
        if (existing >= 0) Registry.Scenes[existing] = scene; else Registry.Scenes.Add(scene);
        return scene;
    }

    public static IReadOnlyList<Scene> Registered => Registry.Scenes;

    /// <summary>The scene running now; a blank one before any load.</summary>
    public static Scene ActiveScene => Registry.Active ?? Blank;

    private static readonly Scene Blank = new("", -1, () => Array.Empty<object>());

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

    /// <summary>True while a scene's build is spread over frames (it is not the active scene yet).</summary>
    public static bool IsBuilding => Registry.Building is not null;

    /// <summary>
    /// Performs the pending load, if any: old objects go (those kept across loads stay), the new scene is built and
    /// woken. With <paramref name="spread"/> a scene built in stages goes one step a call: the old scene goes in the
    /// first, each later call runs one stage, and the last one wakes the scene. A load asked for while a build is
    /// spread finishes that build first. True when anything was done.
    /// </summary>
    internal static bool ApplyPendingLoad(World world, bool spread = false)
    {
        var registry = world.Scenes;
        if (registry.Building is not null)
        {
            ContinueBuild(world, oneStage: spread && registry.Pending is null);
            if (registry.Building is not null || registry.Pending is null) return true;
        }
        var scene = registry.Pending;
        if (scene is null) return false;
        registry.Pending = null;
        if (registry.Active is { } old) SceneUnloading?.Invoke(old);
        foreach (var s in world.SystemArray) s.SceneUnloading();
        world.DestroySceneObjects();
        BetweenScenes?.Invoke(scene);
        registry.Building = scene;
        world.BeginBuild();
        try { registry.BuildStages = scene.Stages().GetEnumerator(); }
        catch (Exception e) { world.ReportException(e, $"building scene \"{scene.Name}\""); }
        if (spread)
        {
            // The build starts at the end of the next frame: this one has taken down the old scene.
            world.PauseBuild();
            return true;
        }
        ContinueBuild(world, oneStage: false);
        return true;
    }

    // Runs the next stage (or all that are left) of the scene being built; after the last, the scene becomes the
    // active one and its objects wake.
    private static void ContinueBuild(World world, bool oneStage)
    {
        var registry = world.Scenes;
        var scene = registry.Building!;
        if (world.IsBuildPaused) world.ResumeBuild();
        bool more = false;
        try
        {
            while (registry.BuildStages is { } stages && stages.MoveNext())
            {
                more = true;
                if (oneStage) break;
                more = false;
            }
        }
        catch (Exception e)
        {
            more = false;
            world.ReportException(e, $"building scene \"{scene.Name}\"");
        }
        if (more)
        {
            world.PauseBuild();
            return;
        }
        (registry.BuildStages as IDisposable)?.Dispose();
        registry.BuildStages = null;
        registry.Building = null;
        registry.Active = scene;
        world.EndBuild();
        SceneLoaded?.Invoke(scene);
    }

    internal static void ResetEvents()
    {
        SceneLoaded = null;
        SceneUnloading = null;
        BetweenScenes = null;
    }
}
