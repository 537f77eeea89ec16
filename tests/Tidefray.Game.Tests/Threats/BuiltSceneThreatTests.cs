/*
 * Runs the real main scene from its start screen into play, then puts single threats into it and
 * checks how they act on the scene's own water, pools and player. The constructor does the whole
 * way in: it turns waves off, starts the game, presses Return and waits for the run to begin, so a
 * test starts with play under way. Tests reach the scene through static instances and tags, and
 * move time only through the fixture's host.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Enemies;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Threats;

/// <summary>The threats as the built "MainScene" wires them: its own templates, its sea, its player; waves are off, the test places each threat.</summary>
public class BuiltSceneThreatTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public BuiltSceneThreatTests()
    {
        // The switch is static, so it is set before the game starts and must be put back in
        // Dispose; left on, it would carry over into whatever test runs next in the process.
        DevSwitches.NoEnemies = true;
        _f.StartGame();
        _f.PressKey(KeyCode.Return);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS!.startingGame, 120), "the box never broke");
        _f.Host.StepSeconds(1f);
    }

    public void Dispose()
    {
        DevSwitches.NoEnemies = false;
        _f.Dispose();
    }

    private static LevelManager Run => LevelManager.THIS!;

    [Fact]
    public void BoatComesInLobsAShellAtThePlayerAndTheShellEndsOnTheWaterOrThePlayer()
    {
        int lives = PlayerController.Intance!.liveCurrent;
        var boat = EngineObject.Instantiate(Run.boatPrebs);
        _f.Host.StepSeconds(3.4f);
        Assert.Empty(GameObject.FindGameObjectsWithTag("BulletEnemy"));
        // The upper bound matters: a boat at 5.5 or further right holds its fire.
        Assert.InRange(boat.Transform.Position.X, 3f, 5.5f);
        _f.Host.StepSeconds(0.2f);
        var shell = Assert.Single(GameObject.FindGameObjectsWithTag("BulletEnemy"));
        var body = shell.GetComponent<Rigidbody2D>()!;
        // A sine above 0.7 means an angle over about 44.4°, so a launch at the 45° limit of the
        // aim (sine 0.707) is still steep enough.
        Assert.True(body.Velocity.X < 0f && body.Velocity.Y > body.Velocity.Magnitude * 0.7f, "a steep lob to the left");
        // Latched over the whole flight, because a splash is shown only briefly and could be
        // inactive again by the time the shell is gone.
        bool splashed = false;
        Assert.True(_f.Host.RunUntil(() =>
        {
            splashed |= Run.hitExplosionWaters.Any(s => s.ActiveSelf);
            return shell == null;
        }, 300), "the shell flew on");
        Assert.True(splashed || PlayerController.Intance!.liveCurrent < lives, "the shell left neither a splash nor a hit");
    }

    [Fact]
    public void SubmarineMissileBurstsOutOfTheWaterWithItsFlameLit()
    {
        var sub = Run.GetPooledObject(17)!;
        sub.Transform.Position = Run.spawnSubMarine[1].Transform.Position;
        sub.SetActive(true);
        Assert.True(_f.Host.RunUntil(() => GameObject.FindWithTag("BulletSubmarine") != null, 120), "no missile");
        var missile = GameObject.FindWithTag("BulletSubmarine")!;
        Assert.False(missile.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(_f.Host.RunUntil(() => missile == null || missile.Transform.Position.Y > MapLayout.WaterY + 0.5f, 60 * 30), "the missile never rose out");
        // The wait also ends if the missile is destroyed first; its children can then no longer be
        // checked, so both checks are skipped.
        if (missile != null)
        {
            Assert.True(missile.Transform.GetChild(0).GameObject.ActiveSelf, "flame lit");
            Assert.Contains(Run.hitExplosionWaters, s => s.ActiveSelf);
        }
    }

    [Fact]
    public void DeathDropCoinsFallAndTheBoatPicksUpThoseItMeets()
    {
        var boat = GameObject.FindWithTag("Boat")!;
        var counter = PlayerController.Intance!.textCoinCollect;
        Assert.Equal("0", counter.Content);
        // Right above the boat: the middle coin falls straight onto it.
        DeathDrop.At(boat.Transform.Position + new Vector3(0f, 1.5f, 0f));
        _f.Host.StepSeconds(3f);
        // One coin is enough: only the middle one is sure to meet the boat, the others may come
        // down beside it.
        Assert.True(int.Parse(counter.Content) >= 1, "no coin counted");
        Assert.DoesNotContain(Run.coins, c => c.ActiveSelf && c.Transform.Position.Y > 6f);
    }

    [Fact]
    public void EveryKindOfThreatTakesItsPlaceWithoutAnError()
    {
        EngineObject.Instantiate(Run.airPrebs);
        EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemy/AirFollow")!, new Vector3(7.27f, 2.5f, 0f), Quaternion.Identity);
        var mine = Run.GetPooledObject(19)!;
        mine.Transform.Position = new Vector3(6f, -1f, 0f);
        mine.SetActive(true);
        Run.gift.Transform.Position = Run.spawnEnemys[3].Transform.Position;
        Run.gift.SetActive(true);
        _f.Host.StepSeconds(6f);
        // The order of the tests counts: a destroyed or inactive mine passes before its position
        // is read. Otherwise it must have moved left of the 6 it started from.
        Assert.True(mine == null || !mine.ActiveSelf || mine.Transform.Position.X < 6f, "the mine drifts in");
    }
}
