using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The start-up scene (build index 0): creates the fade overlay "NextSceneCanvas", shows the title on the dark
/// overlay colour for a moment, then fades into "MainScene".
/// </summary>
public static class StartupScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex("#0f1b3d");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var title = new GameObject("Title").AddComponent<ScreenText>();
        title.text = "TIDEFRAY";
        title.font = GameScenes.DisplayFont;
        title.size = 120f;
        title.position = new Vector2(640f, 330f);
        title.color = Color.Hex("#ffe9cf");

        var hint = new GameObject("Loading").AddComponent<ScreenText>();
        hint.text = "Loading…";
        hint.size = 26f;
        hint.position = new Vector2(640f, 430f);
        hint.color = Color.Hex("#7ec8f0");

        SceneFader.Ensure();
        new GameObject("Loader").AddComponent<StartupLoader>();
    }
}
