/*
 * Plays submarines, bombers and followers on a stepped clock and checks where they are, what they
 * have fired and when they vanish. xUnit builds a new instance for each test, so each has its own
 * ThreatFixture, and the constructor switches the player off in it before a threat is placed. The
 * helpers only place a threat; time passes through the host calls alone, so the figures in a test
 * add up from the moment of placing.
 */
using Tidefray.Engine;
using Tidefray.Game.Enemies;

namespace Tidefray.Game.Tests.Threats;

/// <summary>Timed behaviour of submarines and aircraft; the player holds his fire so nothing is shot down.</summary>
public class AirAndSeaTimingTests : IDisposable
{
    private readonly ThreatFixture _t = new();

    public AirAndSeaTimingTests() => _t.F.Player.Enabled = false;

    public void Dispose() => _t.Dispose();

    private static int Missiles() => GameObject.FindGameObjectsWithTag("BulletSubmarine").Length;

    [Fact]
    public void SubmarineRisesAlongItsOwnAxisAndDivesWithoutFiringWhenThePlayerDiesFirst()
    {
        var sub = _t.F.Level.GetPooledObject(17)!;
        sub.Transform.Position = new Vector3(2f, -4f, 0f);
        sub.SetActive(true);
        _t.F.Host.StepSeconds(0.2f);
        // From -4 this is a climb of 0.5 to 0.7 in 0.2 s, about 3 units a second. No missile is
        // out yet, so the death set next comes before the first shot.
        Assert.InRange(sub.Transform.Position.Y, -3.5f, -3.3f);
        _t.F.Player.playerDead = true;
        _t.F.Host.StepSeconds(2f);
        Assert.Equal(0, Missiles());
        Assert.False(sub.ActiveSelf);
    }

    private AirController Bomber(float x)
    {
        var go = EngineObject.Instantiate(_t.F.Level.airPrebs);
        go.Transform.Position = new Vector3(x, 2.9f, 0f);
        return go.GetComponent<AirController>()!;
    }

    [Fact]
    public void BomberWithABombLeftWrapsAndIsGoneAtTheWrapAfterItsSecondDrop()
    {
        var a = Bomber(-7f);
        a.timeDelayShoot = 5.5f; // one drop per pass: free again at 6.5 s, after the wrap at 5 s
        _t.F.Host.StepSeconds(5.1f); // past x = 8: wrapped to -10
        // The engine's == and != treat a destroyed object as null, so this asks whether the bomber
        // still exists; the variable itself keeps its reference, which a plain reference check
        // would see.
        Assert.True(a != null);
        Assert.InRange(a!.Transform.Position.X, -10f, -9f);
        Assert.Equal(1f, a.numberBomb);
        _t.F.Host.StepSeconds(2.5f); // the second pass drops the last bomb at x = -4 (7 s)
        Assert.True(a != null);
        Assert.Equal(0f, a.numberBomb);
        // The clock now stands at 10.9 s: 5.9 s after the wrap to -10, at 3 units a second, x is
        // 7.7, just short of 8.
        _t.F.Host.StepSeconds(3.3f); // x passes 8 again at 11 s
        Assert.True(a != null);
        _t.F.Host.StepSeconds(0.4f);
        Assert.True(a == null);
    }

    private GameObject Follower(Vector3 at) =>
        EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Enemy/AirFollow")!, at, Quaternion.Identity);

    [Fact]
    public void FollowerWithNoBurstsFliesOffAtOnce()
    {
        _t.F.Level.countAirFollowShoot = 0;
        var go = Follower(new Vector3(2f, 2.5f, 0f));
        _t.F.Host.StepSeconds(0.5f);
        Assert.True(go.Transform.Position.X < 0.5f);
        Assert.True(go.Transform.Position.Y > 2.5f);
        _t.F.Host.StepSeconds(2f);
        Assert.True(go == null);
    }

    [Fact]
    public void BurstIsExactlyTenBulletsAfterASecondOfWarningAndTheNextWaitsForTheInterval()
    {
        var lm = _t.F.Level;
        lm.countAirFollowShoot = 2;
        lm.timeAirFollowShoot = 1f;
        lm.healthAirFollow = 100f;
        _t.Water.GameObject.SetActive(false); // the bullets would splash and be gone before they are counted
        var go = Follower(new Vector3(3f, 2.5f, 0f));
        var c = go.GetComponent<AirFollowController>()!;
        var sector = go.Transform.GetChild(1).GetComponent<SpriteRenderer>()!;
        _t.F.Host.RunUntil(() => c.shoot, 600);
        // Half a second is the middle of the warning: no bullet yet, and the sector about half
        // faded in.
        _t.F.Host.StepSeconds(0.5f);
        Assert.Equal(0, lm.gunAirs.Count(b => b.ActiveSelf));
        Assert.InRange(sector.Color.A, 0.3f, 0.7f);
        _t.F.Host.RunUntil(() => !c.shoot, 600);
        Assert.Equal(10, lm.gunAirs.Count(b => b.ActiveSelf));
        Assert.Equal(0f, sector.Color.A);
        Assert.Equal(1, c.numberShoot);
        // Clearing the ten bullets lets the last count show new ones only; 0.9 s stays inside the
        // one-second interval.
        foreach (var b in lm.gunAirs) b.SetActive(false);
        _t.F.Host.StepSeconds(0.9f);
        Assert.False(c.shoot);
        Assert.Equal(0, lm.gunAirs.Count(b => b.ActiveSelf));
    }
}
