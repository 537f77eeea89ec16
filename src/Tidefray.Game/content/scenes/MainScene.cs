using System.Collections;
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
        foreach (var _ in Stages()) { }
    }

    /// <summary>
    /// The build in stages, thirteen parts of a few milliseconds each (the run's pools one of them): in the window each runs
    /// in a frame of its own behind the closed doors (<see cref="SceneManager.RegisterStaged"/>),
    /// so no frame carries the whole scene.
    /// </summary>
    public static IEnumerable Stages()
    {
        Persistent.EnsureForScene();
        new GameObject("ReadWriteTextMission").AddComponent<ReadWriteTextMission>();
        new GameObject("GunData").AddComponent<GunData>();
        var ui = new MainSceneUi();
        foreach (var stage in MainSceneCanvas.BuildInStages(ui)) yield return stage;
        yield return null;
        foreach (var stage in MainSceneWorld.BuildInStages(ui, _ => { })) yield return stage;
        var lm = EngineObject.FindObjectOfType<LevelManager>();
        if (lm != null) ui.ApplyTo(lm);
        else Log.Write("MainScene has no run controller.");
    }
}
