/*
 * Checks the rules of single enemies: shell aim, health, when each may fire, and how many hits it
 * takes. The first class calls pure functions and needs no game; the second builds a ThreatFixture
 * per test, places an enemy, and then either calls its methods directly or steps the host. Shots
 * are counted by tag among the objects in the scene, so a count covers those still there and not
 * the total ever fired.
 */
using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Scenery;

namespace Tidefray.Game.Tests.Threats;

public class ShellAimTests
{
    [Theory]
    [InlineData(5f, 75.33f)]     // 90 - asin(49.05/100)/2 in degrees
    [InlineData(0f, 90f)]
    [InlineData(11f, 45f)]       // beyond reach: held at 45°
    [InlineData(100f, 45f)]
    public void SteepAngleAndTheClampBeyondReach(float d, float degrees)
    {
        // With g = 9.81 and v = 10 the reach is v²/g, about 10.19. At d = 5 the sine is 49.05/100
        // and the steep angle about 75.3°. At d = 11 it would be 1.079, for which asin gives NaN;
        // this is why the clamp has to act first and why NaN is checked separately.
        float a = BulletBoatController.LaunchAngle(d, -9.81f, 10f);
        Assert.False(float.IsNaN(a));
        Assert.Equal(degrees, a, 1);
    }

    [Fact]
    public void LightSwingsSevenDegreesEitherWay()
    {
        // The samples cover 0 to 1.99 s, and one swing at speed 5 lasts 2π/5, about 1.26 s, so
        // both extremes fall inside the range.
        var angles = Enumerable.Range(0, 200).Select(i => LedRotate.AngleAt(0f, i * 0.01f, 5f, 7f)).ToArray();
        Assert.InRange(angles.Max(), 6.9f, 7f);
        Assert.InRange(angles.Min(), -7f, -6.9f);
        Assert.Equal(0f, LedRotate.AngleAt(0f, 2f * MathF.PI / 5f, 5f, 7f), 3);
    }
}

public class EnemyTests : IDisposable
{
    private readonly ThreatFixture _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0, 30f)]
    [InlineData(1, 60f)]
    [InlineData(2, 90f)]
    public void BoatHealthByLevel(int level, float health) => Assert.Equal(health, BoatController.HealthFor(level));

    [Fact]
    public void BomberHealthAtLevelTwo() => Assert.Equal(105f, AirController.HealthFor(2));

    private BoatController Boat()
    {
        var go = EngineObject.Instantiate(_t.F.Level.boatPrebs);
        // One step lets the new boat run once before a test reads its health or moves it.
        _t.F.Host.Step();
        return go.GetComponent<BoatController>()!;
    }

    [Fact]
    public void BoatDiesAtTheThirdFifteenPowerHit()
    {
        _t.F.Player.gunPower = 15f;
        var boat = Boat();
        Assert.Equal(30f, boat.healthEnemy);
        boat.TakeDamage();
        boat.TakeDamage();
        // Two hits of 15 use up all 30 health and the boat is still there: reaching exactly zero
        // does not kill, the next hit does.
        Assert.True(boat.GameObject.ActiveSelf);
        boat.TakeDamage();
        Assert.False(boat.GameObject.ActiveSelf);
    }

    [Fact]
    public void BoatHoldsFireFarRightAndWhileThePlayerIsDead()
    {
        var boat = Boat();
        var anim = boat.GetComponent<Animator>()!;
        anim.Enabled = false;
        int Shells() => GameObject.FindGameObjectsWithTag("BulletEnemy").Length;
        // The host is not stepped from here on, so the boat stays where it is put and each shell
        // comes from a direct call. One condition changes at a time: 5.5 is too far right, 5.49 is
        // near enough but the player is dead, and only with both met does a shell appear.
        boat.Transform.Position = new Vector3(5.5f, -0.76f, 0f);
        boat.SpawnBulletBoat();
        Assert.Equal(0, Shells());
        boat.Transform.Position = new Vector3(5.49f, -0.76f, 0f);
        _t.F.Player.playerDead = true;
        boat.SpawnBulletBoat();
        Assert.Equal(0, Shells());
        _t.F.Player.playerDead = false;
        boat.SpawnBulletBoat();
        Assert.Equal(1, Shells());
    }

    private GameObject Sub(float y)
    {
        var sub = _t.F.Level.GetPooledObject(17)!;
        // Placed before it is activated, so the submarine starts its run from this height and not
        // from where the pool left it.
        sub.Transform.Position = new Vector3(2f, y, 0f);
        sub.SetActive(true);
        return sub;
    }

    private static int Missions() => GameObject.FindGameObjectsWithTag("BulletSubmarine").Length;

    [Fact]
    public void SubmarineAboveTheLineFiresAtOnceTwiceTwoSecondsApartThenDives()
    {
        var sub = Sub(-2.4f);
        _t.F.Host.Step();
        Assert.Equal(1, Missions());
        // The second shot must fall between 1.9 s and 2.1 s after the first check.
        _t.F.Host.StepSeconds(1.9f);
        Assert.Equal(1, Missions());
        _t.F.Host.StepSeconds(0.2f);
        Assert.Equal(2, Missions());
        _t.F.Host.StepSeconds(2f);
        Assert.True(sub.Transform.Position.Y < -2.5f);
        _t.F.Host.StepSeconds(2f);
        Assert.False(sub.ActiveSelf);
        Assert.Equal(2, Missions());
    }

    private AirController Bomber(float x)
    {
        var go = EngineObject.Instantiate(_t.F.Level.airPrebs);
        go.Transform.Position = new Vector3(x, 2.9f, 0f);
        var a = go.GetComponent<AirController>()!;
        return a;
    }

    /// <summary>
    /// The tag alone does not decide; an object counts only if it also carries a
    /// BulletAirController.
    /// </summary>
    private static int Bombs() => GameObject.FindGameObjectsWithTag("Bomb").Count(b => b.GetComponent<BulletAirController>() != null);

    [Fact]
    public void BomberDropsOnlyOverTheMiddleAndNotWhileThePlayerIsDead()
    {
        var a = Bomber(-7f);
        // 3 u/s: from -7 it reaches -4 after one second.
        _t.F.Host.StepSeconds(0.95f);
        Assert.Equal(0, Bombs());
        // The two checks bracket the edge at x = -4: the bomber is at -4.15 after 0.95 s and at
        // -3.85 after 1.05 s.
        _t.F.Host.StepSeconds(0.1f);
        Assert.Equal(1, Bombs());
        _t.F.Player.playerDead = true;
        _t.F.Host.StepSeconds(1.5f);
        Assert.Equal(1, Bombs());
        Assert.Equal(1f, a.numberBomb);
    }

    [Fact]
    public void HoverPointForAPlayerRightOfFourIsFixed()
    {
        // Twenty calls with one result show that no chance is involved here; for a player at 0 the
        // point varies, so only its range is checked.
        for (int i = 0; i < 20; i++) Assert.Equal(new Vector3(4f, 1.86f, 0f), AirFollowController.NextHoverPoint(5f));
        var p = AirFollowController.NextHoverPoint(0f);
        Assert.InRange(p.X, 2f, 3f);
        Assert.InRange(p.Y, 2.3f, 2.7f);
    }

    [Fact]
    public void MineHasThirtyHealthEachTimeItIsPlacedAndTheThirdHitDestroysIt()
    {
        _t.F.Player.gunPower = 15f;
        var mine = _t.F.Level.GetPooledObject(19)!;
        mine.SetActive(true);
        var b = mine.GetComponent<BombController>()!;
        Assert.Equal(30f, b.healthEnemy);
        b.TakeDamage(); b.TakeDamage();
        Assert.True(mine.ActiveSelf);
        b.TakeDamage();
        Assert.False(mine.ActiveSelf);
        // Activating the same pooled mine again must refill its health, or a reused mine would
        // break at the first hit.
        mine.SetActive(true);
        Assert.Equal(30f, b.healthEnemy);
    }
}
