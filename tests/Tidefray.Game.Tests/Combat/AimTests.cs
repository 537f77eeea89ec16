/*
 * Checks how PlayerController picks a target, turns its angle into a named gunman pose and turns
 * the figure to the target's side. The first two tests work on the static pose table and the
 * animator controller. The others place targets around pointCheck, call MinDistance or
 * CheckAngleToFire directly or step the host, then read the player's state. xUnit creates a new
 * instance for each test, so every case gets its own fixture and disposes of it.
 */
using Tidefray.Engine;
using Tidefray.Game.Player;

namespace Tidefray.Game.Tests.Combat;

public class AimTests : IDisposable
{
    private readonly CombatFixture _f = new CombatFixture().Build();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The lower bound of a range belongs to that range: 4.99 still gives 0_5R while 5 gives 5_15R.
    /// The last range includes its upper end, so 175 and 180 share a pose.
    /// </summary>
    [Theory]
    [InlineData(0f, "0_5R")]
    [InlineData(4.99f, "0_5R")]
    [InlineData(5f, "5_15R")]
    [InlineData(14.99f, "5_15R")]
    [InlineData(15f, "15_25R")]
    [InlineData(89.9f, "85_95R")]
    [InlineData(95f, "95_105R")]
    [InlineData(164.99f, "155_165R")]
    [InlineData(165f, "165_175R")]
    [InlineData(174.99f, "165_175R")]
    [InlineData(175f, "175_180R")]
    [InlineData(180f, "175_180R")]
    public void PoseTableByAngle(float angle, string pose) => Assert.Equal(pose, PlayerController.PoseFor(angle));

    [Fact]
    public void NineteenDistinctPosesEachWithItsShotEvent()
    {
        var poses = PlayerController.AimPoses;
        Assert.Equal(19, poses.Distinct().Count());
        var controller = Tidefray.Game.Content.Combat.GunmanAnimator.Controller;
        // Idle and Death only have to exist as states; the aim poses must also have a clip that
        // fires ShootByPlayer, since the loop below looks for that event.
        foreach (var name in poses.Append("Idle").Append("Death")) Assert.NotNull(controller.FindState(name));
        foreach (var name in poses)
            Assert.Contains(controller.FindState(name)!.Clip!.Events, e => e.MethodName == nameof(ShootAndCollisionPlayer.ShootByPlayer));
    }

    /// <summary>
    /// The angle is measured from straight down, so level is 90 and straight up is 180. For (-3,
    /// 0.5) it is 90 + atan(0.5 / 3), about 99.5, which falls in 95_105R.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f, "0_5R")]          // straight below the resting boat
    [InlineData(3f, 0f, "85_95R")]         // level, to the right
    [InlineData(-3f, 0.5f, "95_105R")]     // level, a little up, to the left
    [InlineData(0f, 3f, "175_180R")]       // straight above
    public void TargetPlaysThePoseOfItsAngle(float dx, float dy, string pose)
    {
        var origin = _f.Player.pointCheck.Transform.Position;
        CombatFixture.Target("enemy", origin + new Vector3(dx, dy, 0f));
        _f.Player.CheckAngleToFire();
        Assert.Equal(pose, _f.Player.anim.CurrentStateName);
        Assert.True(_f.Player.haveEnemy);
    }

    [Fact]
    public void FigureFacesTheTargetSide()
    {
        var origin = _f.Player.pointCheck.Transform.Position;
        var enemy = CombatFixture.Target("enemy", origin + new Vector3(-2f, 0f, 0f));
        _f.Player.CheckAngleToFire();
        // Left and right share the same poses; the side shows only in the figure's Y rotation, 180
        // for left and 0 for right.
        Assert.Equal(180f, _f.Player.playerObj.Transform.LocalEulerAngles.Y, 1);
        enemy.Transform.Position = origin + new Vector3(2f, 0f, 0f);
        _f.Player.CheckAngleToFire();
        Assert.Equal(0f, _f.Player.playerObj.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void TiesKeepTheTargetFoundFirstAndOnlyAStrictlyNearerOneWins()
    {
        var origin = _f.Player.pointCheck.Transform.Position;
        var first = CombatFixture.Target("first", origin + new Vector3(2f, 0f, 0f));
        var second = CombatFixture.Target("second", origin + new Vector3(-2f, 0f, 0f));
        var list = new List<Collider2D> { first.GetComponent<Collider2D>()!, second.GetComponent<Collider2D>()! };
        Assert.Same(list[0], _f.Player.MinDistance(list));
        // At equal distances of 2 the list order decides; 1.99 is enough to displace the first
        // target.
        second.Transform.Position = origin + new Vector3(-1.99f, 0f, 0f);
        Assert.Same(list[1], _f.Player.MinDistance(list));
        Assert.Null(_f.Player.MinDistance(new List<Collider2D>()));
        Assert.False(_f.Player.haveEnemy);
    }

    [Fact]
    public void OutOfReachIsIdle()
    {
        var origin = _f.Player.pointCheck.Transform.Position;
        // The target's box is 0.3 wide, so even its near edge lies 0.35 beyond gunRate.
        CombatFixture.Target("far", origin + new Vector3(_f.Player.gunRate + 0.5f, 0f, 0f));
        _f.Player.CheckAngleToFire();
        Assert.Equal("Idle", _f.Player.anim.CurrentStateName);
        Assert.False(_f.Player.haveEnemy);
    }

    [Fact]
    public void UnderWaterKeepsThePoseAndHoldsFire()
    {
        var origin = _f.Player.pointCheck.Transform.Position;
        var enemy = CombatFixture.Target("enemy", origin + new Vector3(3f, 0f, 0f));
        _f.Host.Step(3);
        Assert.Equal("85_95R", _f.Player.anim.CurrentStateName);
        _f.Player.canFly = false;
        // Straight above would select 175_180R if aiming still ran, so an unchanged 85_95R shows
        // that the pose was held.
        enemy.Transform.Position = origin + new Vector3(0f, 3f, 0f);
        float ammo = _f.Player.gunAmmoCurrent;
        int flying = _f.ActiveBullets(GunType.NormalGun).Count;
        _f.Player.isShoot = true;
        _f.Host.StepSeconds(1f);
        Assert.Equal("85_95R", _f.Player.anim.CurrentStateName);
        Assert.Equal(ammo, _f.Player.gunAmmoCurrent);
        Assert.Equal(flying, _f.ActiveBullets(GunType.NormalGun).Count);
    }
}
