using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;
using Tidefray.Game.Services;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.EndOfRun;

/// <summary>
/// The game started into "MainScene" and a run under way, with short house adverts (3 s, skippable after 1 s,
/// loaded 0.2 s after a request), and a record of the effect clips played.
/// </summary>
public sealed class EndOfRunFixture : IDisposable
{
    public const float VideoSeconds = 3f;

    private readonly SceneFixture _scene;
    public readonly List<AudioClip> Played = new();

    public EndOfRunFixture(Action? beforeStart = null)
    {
        AdSettings.Reset();
        AdServices.Reset();
        AdSettings.VideoSeconds = VideoSeconds;
        AdSettings.SkipAfterSeconds = 1f;
        AdSettings.LoadSeconds = 0.2f;
        BuyLife.BuyLifeWatchAds = false;
        LevelManager.checkClearAllStages = 0;
        _scene = new SceneFixture();
        FXSound.Played += Record;
        _scene.StartGame();
        beforeStart?.Invoke();
    }

    public GameHost Host => _scene.Host;
    public SceneFixture Scene => _scene;
    public GameObject Child(int i) => _scene.Canvas.GetChild(i).GameObject;
    public LevelManager Run => LevelManager.THIS!;
    public PlayerController Player => PlayerController.Intance!;
    public ReadWriteTextMission Store => ReadWriteTextMission.THIS!;

    private void Record(AudioClip clip) => Played.Add(clip);

    public int CountPlayed(Func<FXSound, AudioClip?> which)
    {
        var clip = which(FXSound.THIS!);
        return clip is null ? 0 : Played.Count(c => ReferenceEquals(c, clip));
    }

    /// <summary>Breaks the opening box and waits until the run plays.</summary>
    public void StartRun()
    {
        _scene.Click(Child(2).GetComponentInChildren<Button>()!.RectTransform);
        Assert.True(Host.RunUntil(() => Run.startingGame, 120), "the box never broke");
        Host.Step(2);
    }

    /// <summary>The last life lost: the death step opens the second-chance panel.</summary>
    public BuyLife Die()
    {
        Player.liveCurrent = 0;
        Player.playerDead = true;
        Assert.True(Host.RunUntil(() => Child(3).ActiveSelf, 10), "the second-chance panel did not open");
        return Child(3).GetComponent<BuyLife>()!;
    }

    public T Named<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(true).First(c => c.GameObject.Name == name);

    public void Click(Button button) => _scene.Click(button.RectTransform);

    /// <summary>Counts the scene loads of "MainScene" from now on.</summary>
    public Func<int> CountLoads()
    {
        int loads = 0;
        SceneManager.SceneLoaded += s => { if (s.Name == "MainScene") loads++; };
        return () => loads;
    }

    public void Dispose()
    {
        FXSound.Played -= Record;
        BuyLife.BuyLifeWatchAds = false;
        LevelManager.checkClearAllStages = 0;
        _scene.Dispose();
        AdSettings.Reset();
        AdServices.Reset();
    }
}
