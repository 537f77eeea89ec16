using Tidefray.Engine;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// "MainScene": the main menu and the run together. The mission store comes first (it reads the level's mission
/// file when it wakes, before anything starts), then the weapon stats, then the UI "Canvas", then the world,
/// which is given the canvas's references.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static void Build()
    {
        Persistent.EnsureForScene();
        new GameObject("ReadWriteTextMission").AddComponent<ReadWriteTextMission>();
        new GameObject("GunData").AddComponent<GunData>();
        var ui = MainSceneCanvas.Build();
        MainSceneWorld.Build(ui);
        var lm = EngineObject.FindObjectOfType<LevelManager>();
        if (lm != null) ui.ApplyTo(lm);
        else Log.Write("MainScene has no run controller.");
    }
}
