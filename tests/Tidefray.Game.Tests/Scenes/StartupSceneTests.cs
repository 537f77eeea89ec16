/*
 * Runs the start-up scene as a player meets it and checks what it leaves behind in the profile, on
 * disk and among the living objects. Each test drives the host that SceneFixture provides: it
 * loads a scene or starts the game, advances simulated time, then reads static holders such as
 * PlayerPrefs, FXSound.THIS and SceneManager.ActiveScene. Because that state is static, a test
 * must store its preferences and mission files before the scene loads, and Dispose hands the
 * clean-up to the fixture.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Sound;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Scenes;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Scenes;

public class StartupSceneTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FirstLaunchWritesTheProfileClosesTheDoorsAndOpensThemOnMainScene()
    {
        _f.Host.LoadScene(GameScenes.Startup);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        var overlay = GameObject.Find(SceneFader.OverlayName);
        Assert.NotNull(overlay);
        // The animator is fetched once and kept across the scene change, so later checks on its
        // state also show that the doors themselves survive the change.
        var doors = SceneFader.Find()!.Doors!;
        foreach (var trigger in new[] { "First", "In", "Out" }) Assert.True(doors.HasParameter(trigger, AnimatorParameterType.Trigger), trigger);

        _f.Host.Step();
        // The first-run profile and the 23 stock mission files.
        Assert.Equal(1, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(10000f, PlayerPrefs.GetFloat("Ammo0"));
        for (int level = 1; level <= 23; level++) Assert.True(File.Exists(MissionFile.PathOf(level)), $"ms{level}.txt");
        // Sound and music are on for the holders, which were made after the first-run rule switched them on.
        Assert.Equal(1f, FXSound.THIS!.fxSound.Volume);
        Assert.Equal(1f, Music.THIS!.musicAudioSource.Volume);

        // 0.1 s in, the doors close over the start-up scene with the title.
        _f.Host.StepSeconds(0.3f);
        // Both lines matter together: the doors are already moving while the old scene is still
        // active, so the change of scene happens behind them.
        Assert.Equal("First", doors.CurrentStateName);
        Assert.Equal("Startup", SceneManager.ActiveScene.Name);

        Assert.True(_f.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 2 * 60));
        // Same object, not merely the same name: an overlay destroyed and rebuilt by the second
        // scene would fail here.
        Assert.Same(overlay, GameObject.Find(SceneFader.OverlayName));
        Assert.True(_f.Host.RunUntil(() => doors.CurrentStateName == "Open", 60), doors.CurrentStateName);
        Assert.True(overlay!.GetComponent<LoadMainScene>()!.done);
        Assert.False(overlay.Transform.Find("Doors")!.Find("DoorLeft")!.GameObject.ActiveSelf);
        // A second fader or sound holder would mean that MainScene made its own beside the one
        // that was carried over.
        Assert.Single(GameObject.FindObjectsOfType<SceneFader>());
        Assert.Single(GameObject.FindObjectsOfType<FXSound>());
        // The services made at start-up are still there.
        Assert.NotNull(Tidefray.Game.Leaderboard.NDatabase.Instance!.GameObject);
        Assert.Same(Tidefray.Game.Leaderboard.NDatabase.Instance.GameObject, Tidefray.Game.Leaderboard.NProfileManager.Instance!.GameObject);
        Assert.Same(Tidefray.Game.Leaderboard.NDatabase.Instance, GameObject.Find("NDatabase")!.GetComponent<Tidefray.Game.Leaderboard.NDatabase>());
        Assert.Same(Tidefray.Game.Services.NAdManager.Instance, GameObject.Find("NAdManager")!.GetComponent<Tidefray.Game.Services.NAdManager>());
        Assert.Same(Tidefray.Game.Services.AdManagerVideo.ads, GameObject.Find("AdManagerVideo")!.GetComponent<Tidefray.Game.Services.AdManagerVideo>());
        Assert.NotNull(GameObject.Find("Canvas"));
    }

    [Fact]
    public void SoundHoldersHaveEveryClipAndTheRunTrackTwice()
    {
        _f.Host.LoadScene(GameScenes.Startup);
        var fx = FXSound.THIS!;
        foreach (var field in typeof(FXSound).GetFields())
        {
            // Public fields that the sound library does not know are passed over, so only those it
            // can fill have to hold a clip.
            if (!SoundLibrary.HasField(field.Name)) continue;
            var value = field.GetValue(fx);
            // Null fails both patterns, and an empty array fails on its length, so a field counts
            // as filled only with at least one clip.
            Assert.True(value is AudioClip || value is AudioClip[] { Length: > 0 }, field.Name);
        }
        Assert.True(fx.openCloseDoor.Length >= 2);
        var music = Music.THIS!.music;
        Assert.Same(SoundLibrary.Music("run"), music[0]);
        Assert.Same(music[0], music[1]);
    }

    [Fact]
    public void ReturningPlayerKeepsTheProfile()
    {
        PlayerPrefs.SetInt("TutNum", 3);
        PlayerPrefs.SetInt("LevelMission", 5);
        PlayerPrefs.SetFloat("CoinCollected", 250f);
        // The mission files are written along with the preferences, so the game starts with a
        // whole returning profile and not with half of one.
        for (int level = 1; level <= 23; level++) MissionFile.Write(level.ToString(System.Globalization.CultureInfo.InvariantCulture), StockMissions.TextOf(level));
        _f.StartGame();
        Assert.Equal(5, PlayerPrefs.GetInt("LevelMission"));
        Assert.Equal(250f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(5, ReadWriteTextMission.THIS!.currentLevelMission);
    }
}
