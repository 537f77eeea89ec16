using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The debug switch and overlay. Off unless asked for (the app start's debug mode, <c>--debug-overlay</c>); when on,
/// initialising makes the overlay "Debug Canvas" (from the template "VorDebugCanvas", or the one built in code).
/// </summary>
public sealed class VorDebug : VorSingleton<VorDebug>
{
    public const string TemplatePath = "VorDebugCanvas";
    public const string OverlayName = "Debug Canvas";

    public static VorDebugCanvas? debugCanvas;

    private static bool isActive;
    private static World? isActiveWorld;

    public DebugProfile debugProfile = DebugProfile.None;

    /// <summary>Whether the overlay is wanted in this world (false in a new world until set).</summary>
    public static bool IsActive
    {
        get => isActive && ReferenceEquals(isActiveWorld, World.Current);
        set
        {
            isActive = value;
            isActiveWorld = World.Current;
        }
    }

    public static bool IsProfile1 => Singleton.debugProfile == DebugProfile.Profile1;
    public static bool IsProfile2 => Singleton.debugProfile == DebugProfile.Profile2;
    public static bool IsProfile3 => Singleton.debugProfile == DebugProfile.Profile3;
    public static bool IsProfile4 => Singleton.debugProfile == DebugProfile.Profile4;
    public static bool IsProfile5 => Singleton.debugProfile == DebugProfile.Profile5;

    protected override void OnInitialize()
    {
        if (!IsActive) return;
        var go = Resources.Load<Template>(TemplatePath) is { } template ? EngineObject.Instantiate(template) : VorDebugCanvas.Build();
        EngineObject.DontDestroyOnLoad(go);
        go.Name = OverlayName;
        debugCanvas = go.GetComponent<VorDebugCanvas>();
        if (debugCanvas is null) Log.Write($"VorDebug: the template \"{TemplatePath}\" has no VorDebugCanvas; the overlay shows nothing.");
    }

    /// <summary>Writes a line to the engine log; the overlay, when there is one, shows it from there.</summary>
    public static void AddToDebugCanvas(string message) => Log.Write(message ?? "Null");
}
