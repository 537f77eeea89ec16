using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// Sets the framework up when it starts: the core service, the debug switch and overlay, the transitioner (from the
/// template set here, else the resource "VorTransitioner", else the one built in code), the built-in "Canary" when no
/// scene gave one, and the pools of <see cref="poolObjects"/>. Pools that fill over frames keep the screen covered
/// until they are done.
/// </summary>
public sealed class VorAppStart : Behaviour
{
    public const string TransitionerPath = "VorTransitioner";

    public bool debugMode;
    public DebugProfile debugProfile = DebugProfile.None;
    public Template? transitioner;
    public List<VorPool.PoolEntry> poolObjects = new();

    /// <summary>Loaders started by the last start-up.</summary>
    public int LoadersStarted { get; private set; }

    protected override void Start()
    {
        if (!VorCore.HasBeenInitialized)
        {
            VorCore.Initialize();
            VorDebug.IsActive = debugMode;
            var debug = VorDebug.Singleton;
            debug.debugProfile = debugProfile;
            VorDebug.Initialize();
            VorCore.Transitioner = MakeTransitioner();
            CanaryTemplate.RegisterIfMissing();
        }

        VorPool.Clear();
        LoadersStarted = 0;
        foreach (var entry in poolObjects)
        {
            var loader = VorPool.AddPoolList(entry);
            if (loader is null) continue;
            VorCore.Transitioner?.AddLoader(loader);
            loader.Start();
            LoadersStarted++;
        }
        var t = VorCore.Transitioner;
        if (LoadersStarted > 0 && t != null && t.fadeState != FadeType.Out)
        {
            t.SetToOut();
            t.OnSceneSwitched();
        }
    }

    private VorTransitioner MakeTransitioner()
    {
        var template = transitioner ?? Resources.Load<Template>(TransitionerPath);
        if (template is not null)
        {
            var go = Instantiate(template);
            if (go.GetComponent<VorTransitioner>() is { } made) return made;
            Log.Write($"VorAppStart: the transitioner template \"{template.Name}\" has no VorTransitioner; using the built-in cover.");
            Destroy(go);
        }
        return VorFadeCover.Build().GetComponent<VorTransitioner>()!;
    }

    /// <summary>
    /// Starts the framework with its debug overlay on (the development switch <c>--debug-overlay</c>): an object
    /// "Vor App Start" kept across scene loads, with no pools of its own.
    /// </summary>
    public static VorAppStart StartWithDebugOverlay()
    {
        var go = new GameObject("Vor App Start");
        DontDestroyOnLoad(go);
        var start = go.AddComponent<VorAppStart>();
        start.debugMode = true;
        return start;
    }
}
