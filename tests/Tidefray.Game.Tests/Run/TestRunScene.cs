using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>
/// "MainScene" as the join builds it (mission store, then the interface, then the world) with a bare interface:
/// a "Canvas" with its fifteen fixed children, "Life" with eight hearts and the two counters.
/// </summary>
internal static class TestRunScene
{
    public static void BuildStartup()
    {
        new GameObject("DataManager").AddComponent<DataManager>();
        new GameObject("InitGame").AddComponent<InitGame>();
    }

    public static void BuildMain()
    {
        new GameObject("MissionStore").AddComponent<ReadWriteTextMission>();
        var canvas = new GameObject("Canvas", ui: true);
        var root = canvas.AddComponent<Canvas>();
        for (int i = 0; i < 15; i++)
        {
            var child = new GameObject("Panel" + i, canvas.Transform, ui: true);
            // The start-screen panels show until touch-to-play; the rest wait for the run.
            child.SetActive(i == 0 || i == 2);
        }
        var hud = canvas.Transform.GetChild(1);
        var life = new GameObject("Life", hud, ui: true);
        for (int i = 0; i < 8; i++) new GameObject("Heart" + i, life.Transform, ui: true).SetActive(i < 4);
        var coins = new GameObject("CoinCounter", hud, ui: true).AddComponent<Text>();
        coins.Content = "0";
        var score = new GameObject("Score", hud, ui: true).AddComponent<Text>();
        var mission = new GameObject("MissionBanner", canvas.Transform, ui: true);
        mission.SetActive(false);
        var tutorial = new GameObject("Tutorial", canvas.Transform, ui: true);
        tutorial.SetActive(false);
        MainSceneWorld.Build(new MainSceneUi
        {
            Canvas = root,
            Life = life,
            TutorialObj = tutorial,
            missionCanvas = mission,
            textCoinCollect = coins,
            scorePlayer = score,
        });
    }

    /// <summary>A host with the run registered, the first-run profile written into <paramref name="dataDir"/>, on "MainScene".</summary>
    public static GameHost Start(string dataDir, float frameTime = 1f / 60f, bool noEnemies = true)
    {
        Application.PersistentDataPath = dataDir;
        DevSwitches.NoEnemies = noEnemies;
        var host = new GameHost(new HostOptions { Seed = 4, FrameTime = frameTime });
        host.World.RethrowCallbackExceptions = true;
        PlayerPrefs.DeleteAll();
        // Singletons left by an earlier test's world would make the new ones stand down.
        DataManager.Instance = null;
        InitGame.Instance = null;
        MenuPlayingGame.checkPaused = 0;
        SceneManager.Register("Startup", BuildStartup);
        SceneManager.Register("MainScene", BuildMain);
        Tidefray.Game.Content.GameResources.RegisterLevels();
        host.LoadScene("Startup");
        host.Step(2);
        host.LoadScene("MainScene");
        host.Step(1);
        return host;
    }

    public static GameObject CanvasChild(int i) => GameObject.Find("Canvas")!.Transform.GetChild(i).GameObject;
}
