/*
 * Runs the game from its built scenes instead of the small combat fixture, and judges it by what
 * happens over many frames. One test starts a run, waits for the first fight and tallies gunmen,
 * kills, shots and poses. The other imposes death twice and follows the second-chance offer, once
 * paid for and once too dear. Each test creates its own host and keeps it in a field so that
 * Dispose can end it before the temporary directory is removed.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Enemies;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Tidefray.Game.Tests.Run;
using Xunit.Abstractions;

namespace Tidefray.Game.Tests.Combat;

/// <summary>The first fight of a run in "MainScene" as the world builds it, with enemies, at 60 frames a second.</summary>
public sealed class RealFightTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-fight-").FullName;
    private readonly ITestOutputHelper _out;
    private GameHost? _host;

    public RealFightTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _host?.Dispose();
        // The time scale is static, so a run that ended in slow motion would otherwise slow the
        // next test.
        Time.TimeScale = 1f;
        // A file still held open, or a directory already gone, must not turn a finished test into
        // a failure.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_gunman_shoots_gunmen_down_in_the_first_fight()
    {
        _host = TestRunScene.Start(_dir, noEnemies: false);
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        Assert.True(_host.RunUntil(() => lm.startingGame, 120), "the box never broke");
        _host.Step(2); // the boat appears with the break and starts on the next frame
        var pc = PlayerController.Intance!;
        Assert.NotNull(pc.anim);
        Assert.True(pc.anim.HasState("0_5R"));
        Assert.Equal(10, pc.bullets.Count);
        Assert.Equal(10, pc.fireBullets.Count);
        // Inactive children are searched too, so that a receiver that exists but is switched off
        // is reported as such by the message below and not as missing.
        var receiver = pc.GetComponentInChildren<ShootAndCollisionPlayer>(includeInactive: true);
        Assert.True(receiver != null && receiver.GameObject.ActiveInHierarchy, $"receiver {receiver?.GameObject.Name} active {receiver?.GameObject.ActiveInHierarchy} figure {pc.playerObj?.Name} {pc.playerObj?.ActiveInHierarchy} root {pc.GameObject.ActiveInHierarchy}");

        Assert.True(_host.RunUntil(() => lm.checkGameState == 2, 60 * 120), "the first fight never began");
        float ammoAtStart = pc.gunAmmoCurrent;
        int kills = 0, poses = 0, gunmenSeen = 0;
        var alive = new HashSet<EnemyController>();
        var posesSeen = new HashSet<string>();
        int lowestLives = pc.liveCurrent;
        for (int frame = 0; frame < 60 * 40 && !pc.playerDead; frame++)
        {
            _host.Step();
            // Add succeeds only for a gunman not in the set, and the loop below takes out those
            // who have gone. A pooled gunman switched on again therefore counts as a new arrival.
            foreach (var ec in Object.FindObjectsOfType<EnemyController>())
                if (alive.Add(ec)) gunmenSeen++;
            // Loops over a copy because entries are removed from the set on the way.
            foreach (var ec in alive.ToList())
                if (!ec.GameObject.ActiveInHierarchy)
                {
                    alive.Remove(ec);
                    // Health separates those shot down from those who left by other means, such as
                    // walking off the left end with health remaining.
                    if (ec.healthEnemy <= 0f) kills++;
                }
            if (pc.anim.CurrentStateName.EndsWith("R") && posesSeen.Add(pc.anim.CurrentStateName)) poses++;
            lowestLives = Math.Min(lowestLives, pc.liveCurrent);
        }
        // Each pistol shot costs one round, so the ammunition spent since the fight began stands
        // for the number of shots.
        float shots = ammoAtStart - pc.gunAmmoCurrent;
        _out.WriteLine($"gunmen {gunmenSeen}, kills {kills}, pistol shots {shots}, poses {string.Join(" ", posesSeen)}, lowest lives {lowestLives}");
        // The first fight sends a shore gunman every 11 to 12 s over its thirty-odd seconds of waves.
        Assert.True(gunmenSeen >= 3, $"only {gunmenSeen} gunmen came");
        Assert.True(shots > 10, $"the gunman fired {shots} shots");
        Assert.True(kills > 0, "no gunman fell");
        Assert.True(poses >= 2);
    }

    [Fact]
    public void Death_in_the_built_scene_opens_the_second_chance_and_its_button_revives()
    {
        Application.PersistentDataPath = _dir;
        _host = new GameHost(new HostOptions { Seed = 11 });
        _host.World.RethrowCallbackExceptions = true;
        PlayerPrefs.DeleteAll();
        // These are static and would carry an earlier test's profile into this one, so they are
        // cleared before the startup scene is loaded.
        Tidefray.Game.Profile.DataManager.Instance = null;
        Tidefray.Game.Profile.InitGame.Instance = null;
        Tidefray.Game.Profile.MenuPlayingGame.checkPaused = 0;
        SceneManager.Register("Startup", TestRunScene.BuildStartup);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        Tidefray.Game.Content.GameResources.RegisterLevels();
        _host.LoadScene("Startup");
        _host.Step(2);
        // Written after the saved values were wiped and before the main scene loads. 250 coins pay
        // the first offer of 100 and leave 150, which is too little for the second at 200.
        PlayerPrefs.SetFloat("CoinCollected", 250f);
        _host.LoadScene(MainScene.Name);
        _host.Step(1);
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        Assert.True(_host.RunUntil(() => lm.startingGame, 240), "the box never broke");
        _host.Step(2);
        var pc = PlayerController.Intance!;
        Assert.NotNull(pc.gunAmmoSlider);
        Assert.Equal(13f, pc.gunAmmoSlider.Value);

        var panel = TestRunScene.CanvasChild(3);
        // Death is imposed by setting both the lives and the flag; the two steps that follow give
        // the game time to notice and open the panel.
        pc.liveCurrent = 0;
        pc.playerDead = true;
        _host.Step(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("250", GameObject.Find("NumberDiamonHave")!.GetComponent<Text>()!.Content);
        Assert.Equal("100", GameObject.Find("NumberDiamon")!.GetComponent<Text>()!.Content);
        panel.GetComponentInChildren<Button>()!.Click();
        // No step lies between the click and these checks: revival, payment and the single life
        // must all be in effect when Click returns.
        Assert.False(pc.playerDead);
        Assert.Equal(150f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal(1, pc.liveCurrent);
        _host.StepSeconds(1.1f); // the panel hides a second after the choice
        Assert.False(panel.ActiveSelf);

        // The second death in the same run raises the price from 100 to 200, so the button must
        // refuse and nothing may be deducted.
        pc.liveCurrent = 0;
        pc.playerDead = true;
        _host.Step(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("200", GameObject.Find("NumberDiamon")!.GetComponent<Text>()!.Content);
        var coinButton = panel.GetComponentInChildren<Button>()!;
        Assert.False(coinButton.Interactable); // 150 coins do not pay 200
        Assert.True(pc.playerDead);
        Assert.Equal(150f, PlayerPrefs.GetFloat("CoinCollected"));
        // The static instance ceasing to be the one held here is the sign that this run's scene
        // has been left.
        Assert.True(_host.RunUntil(() => LevelManager.THIS != lm, 60 * 8), "the run did not end at the offer's time-out");
    }

    /// <summary>
    /// Inside this class the name Object means this helper, ahead of any imported type of that
    /// name; it only forwards the search to the engine.
    /// </summary>
    private static class Object
    {
        public static T[] FindObjectsOfType<T>() where T : class => EngineObject.FindObjectsOfType<T>();
    }
}
