using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Scenes;

/// <summary>
/// A headless host with the game's scenes registered, its own data folder and an empty profile. The game's
/// singletons are static, so those a previous test left behind are cleared first.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    private readonly bool _ownsFolder;

    /// <summary>
    /// A fresh host. With <paramref name="dataFolder"/> it plays on that folder with the profile in its preferences
    /// file, as the program does, and leaves the folder behind (a later fixture on it is the next start).
    /// </summary>
    public SceneFixture(string? dataFolder = null, IRenderer? renderer = null)
    {
        DataManager.Instance = null;
        InitGame.Instance = null;
        FXSound.THIS = null;
        Music.THIS = null;
        NDatabase.Instance = null;
        NProfileManager.Instance = null;
        NFacebook.Instance = null;
        NFacebook.dialog = null;
        Tidefray.Game.Services.NAdManager.Instance = null;
        Tidefray.Game.Services.AdManagerVideo.ads = null;
        LevelManager.THIS = null;
        PlayerController.Intance = null;
        MenuPlayingGame.THIS = null;
        MenuPlayingGame.checkPaused = 0;
        ReadWriteTextMission.THIS = null;
        GunData.THIS = null;
        Host = new GameHost(new HostOptions { Renderer = renderer ?? new RecordingRenderer(), Seed = 7 });
        Host.World.RethrowCallbackExceptions = true;
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tidefray-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Application.TemporaryCachePath = Path.Combine(DataFolder, "cache");
        if (dataFolder is not null) PlayerPrefs.UseStore(JsonFilePreferencesStore.InDataFolder(DataFolder));
        GameScenes.RegisterAll();
    }

    public GameHost Host { get; }
    public string DataFolder { get; }

    public RecordingRenderer Recorder => (RecordingRenderer)Host.Renderer;

    /// <summary>Starts the game at the start-up scene and runs until "MainScene" shows with the overlay open.</summary>
    public void StartGame()
    {
        Host.LoadScene(GameScenes.Startup);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 5 * 60), "MainScene never loaded");
        Assert.True(Host.RunUntil(() => DoorsState == "Open", 2 * 60), $"the overlay stayed {DoorsState}");
    }

    public string DoorsState => SceneFader.Find()?.Doors?.CurrentStateName ?? "(no overlay)";

    public Transform Canvas => GameObject.Find("Canvas")!.Transform;

    /// <summary>Presses and releases the pointer over the middle of a UI element.</summary>
    public void Click(RectTransform element)
    {
        var r = element.ScreenRect;
        Host.Input.PointerPosition = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Host.Input.PointerDown = true;
        Host.Step();
        Host.Input.PointerDown = false;
        Host.Step();
    }

    public void PressKey(KeyCode key)
    {
        Host.Input.KeysDown.Add(key);
        Host.Step();
        Host.Input.KeysDown.Remove(key);
        Host.Step();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
