/*
 * Covers the player's weapons: the ammunition gauge, cadence, bullet pools, each gun's shot,
 * gifts, slow motion and the pistol's upgrade missions. Build creates the fixture, and TargetRight
 * then gives the player something to aim at. A test fires in one of two ways: it steps the host
 * and lets the pose animation permit each shot, or it sets isShoot itself and calls
 * CheckAngleToFire for a single immediate shot. Results are read from the active bullets in the
 * pools and from the ammunition left.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Player;

namespace Tidefray.Game.Tests.Combat;

public class WeaponTests : IDisposable
{
    private CombatFixture _f = null!;

    /// <summary>
    /// Saved values must be written by the callback after the fixture is constructed and before it
    /// is built, since the build is what reads them.
    /// </summary>
    private CombatFixture Build(Action? profile = null)
    {
        _f = new CombatFixture();
        profile?.Invoke();
        return _f.Build();
    }

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Needs a built fixture. The target is level with the player's check point, so shots at it
    /// have no vertical speed.
    /// </summary>
    private GameObject TargetRight(float dx = 3f) =>
        CombatFixture.Target("enemy", _f.Player.pointCheck.Transform.Position + new Vector3(dx, 0f, 0f));

    /// <summary>
    /// The cases fit 13 * current / ammo rounded up, with 0 for nothing left or for more than the
    /// full load. 7.7 of 100 gives 1.001 and so step 2, while 7.69 gives 0.9997 and so step 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 13f, 10)]
    [InlineData(0.5f, 13f, 1)]
    [InlineData(0f, 13f, 0)]
    [InlineData(-1f, 13f, 0)]
    [InlineData(13f, 13f, 13)]
    [InlineData(14f, 13f, 0)]
    [InlineData(7.7f, 100f, 2)]
    [InlineData(7.69f, 100f, 1)]
    [InlineData(100f, 100f, 13)]
    public void GaugeSteps(float current, float ammo, int step) => Assert.Equal(step, PlayerController.GaugeFor(current, ammo));

    [Fact]
    public void ShotsGoOutOnThePoseEventAtTheWeaponsCadence()
    {
        Build();
        _f.Player.isShoot = false;
        TargetRight();
        _f.Host.Step(2);
        Assert.Empty(_f.ActiveBullets(GunType.NormalGun));
        // The pose's shot frame gives the permit; the aim step of the next frame fires.
        _f.Host.RunUntil(() => _f.ActiveBullets(GunType.NormalGun).Count == 1, 60);
        var b = _f.ActiveBullets(GunType.NormalGun)[0];
        // Firing uses up the permit, so the next shot has to wait for the next pose event.
        Assert.False(_f.Player.isShoot);
        var v = b.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(16f, v.X, 2);
        Assert.Equal(0f, v.Y, 2);
        Assert.Equal(90f, b.Transform.LocalEulerAngles.Z, 1);

        float before = _f.Player.gunAmmoCurrent;
        _f.Host.StepSeconds(2f);
        float pistolShots = before - _f.Player.gunAmmoCurrent;
        // One shot belongs to each pose cycle. The margin of one either way allows for where in a
        // cycle the two seconds begin and end.
        Assert.InRange(pistolShots, 2f / GunmanAnimator.PoseCycle - 1f, 2f / GunmanAnimator.PoseCycle + 1f);
    }

    [Fact]
    public void MachineGunPlaysThePosesFasterAndRunsOutIntoThePistol()
    {
        Build(() => PlayerPrefs.SetFloat("Ammo1", 3f));
        _f.Player.gunType = GunType.SixBarreled;
        _f.Player.SetUpGun(GunType.SixBarreled);
        Assert.Equal(1.2f, _f.Player.anim.Speed, 3);
        Assert.Equal(13f, _f.Gauge.Value);
        Assert.Equal(3f, _f.Player.gunAmmoCurrent);
        TargetRight();
        _f.Host.RunUntil(() => _f.Player.gunAmmoCurrent == 1f, 120);
        // The gauge is measured against the three rounds loaded, not thirteen: 13 / 3 is 4.33,
        // which rounds up to step 5.
        Assert.Equal(PlayerController.GaugeFor(1f, 3f), (int)_f.Gauge.Value);
        _f.Host.RunUntil(() => _f.Player.gunAmmoCurrent <= 0f, 120);
        // The last shot flew; the pistol comes back 0.05 s later with "Ammo0" and a full gauge.
        Assert.Equal(GunType.SixBarreled, _f.Player.gunType);
        // Take(1) makes this ask for at least one bullet at speed 20, as earlier ones may still be
        // in flight.
        Assert.Single(_f.ActiveBullets(GunType.SixBarreled).Where(b => b.GetComponent<Rigidbody2D>()!.Velocity.X == 20f).Take(1));
        // At 60 frames a second, two frames are 0.033 s, short of the 0.05 s delay; the two after
        // them bring it to 0.067 s, past it.
        _f.Host.Step(2);
        Assert.Equal(GunType.SixBarreled, _f.Player.gunType);
        _f.Host.Step(2);
        Assert.Equal(GunType.NormalGun, _f.Player.gunType);
        Assert.Equal(1000f, _f.Player.gunAmmoCurrent);
        Assert.Equal(13f, _f.Gauge.Value);
        Assert.Equal(1f, _f.Player.anim.Speed);
    }

    [Fact]
    public void ShotgunShotCostsOneAndFansThreePellets()
    {
        Build();
        _f.Player.gunType = GunType.ThreeLineGun;
        _f.Player.SetUpGun(GunType.ThreeLineGun);
        var enemy = TargetRight();
        _f.Player.isShoot = true;
        _f.Player.CheckAngleToFire();
        Assert.Equal(12f, _f.Player.gunAmmoCurrent);
        var v = _f.ActiveBullets(GunType.ThreeLineGun).Select(b => b.GetComponent<Rigidbody2D>()!.Velocity).ToList();
        Assert.Equal(3, v.Count);
        // The pellets share one direction and differ in speed, so they draw apart along the line
        // of fire. The single round spent leaves 12 of 13, which is gauge step 12.
        Assert.Equal(new[] { 13f, 12f, 11f }, v.Select(x => MathF.Round(x.X, 3)));
        Assert.All(v, x => Assert.Equal(0f, x.Y, 3));
        Assert.Equal(12, (int)_f.Gauge.Value);
    }

    [Fact]
    public void EmptyPoolMakesNoBulletButStillCostsTheShot()
    {
        Build();
        TargetRight();
        // With all ten bullets active the pool has none to lend. It returns null and does not
        // grow, yet the shot is still charged.
        for (int i = 0; i < 10; i++) _f.Player.bullets[i].SetActive(true);
        float ammo = _f.Player.gunAmmoCurrent;
        _f.Player.isShoot = true;
        _f.Player.CheckAngleToFire();
        Assert.Equal(ammo - 1f, _f.Player.gunAmmoCurrent);
        Assert.Null(_f.Player.GetBulletPooling(GunType.NormalGun));
    }

    [Fact]
    public void FlameBurnsHalfASecondThenReturnsToItsPool()
    {
        Build();
        _f.Player.gunType = GunType.FireGun;
        _f.Player.SetUpGun(GunType.FireGun);
        TargetRight(1.5f);
        _f.Player.isShoot = true;
        _f.Player.CheckAngleToFire();
        var flame = Assert.Single(_f.ActiveBullets(GunType.FireGun));
        Assert.Equal(0f, flame.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(2f, flame.GetComponent<Rigidbody2D>()!.Velocity.X, 3);
        _f.Host.StepSeconds(0.3f);
        Assert.True(flame.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // Together with the 0.3 s above this makes 0.8 s, well past the half second of burning.
        _f.Host.StepSeconds(0.5f);
        Assert.False(flame.ActiveSelf);
    }

    [Fact]
    public void GiftTakesEffectAfterTwoTenthsOfScaledTime()
    {
        Build();
        var gift = new GameObject("gift") { Tag = "GunType" };
        // The weapon is set before the gift reaches the player, who can learn it only through the
        // IWeaponGift property.
        gift.AddComponent<TestGift>().gun = GunType.Rocket;
        var c = gift.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        Time.TimeScale = 0.5f;
        gift.Transform.Position = _f.Player.Transform.Position;
        _f.Host.Step();
        _f.Host.StepSeconds(0.3f);   // 0.15 s of slowed time
        Assert.Equal(GunType.NormalGun, _f.Player.gunType);
        _f.Host.StepSeconds(0.15f);  // 0.225 s
        Assert.Equal(GunType.Rocket, _f.Player.gunType);
        Assert.Equal(13f, _f.Player.gunAmmoCurrent);
    }

    [Fact]
    public void AirborneWithAnEnemyInReachSlowsTheGameUntilLanding()
    {
        Build();
        TargetRight();
        _f.Player.canSwim = false; // in the air
        _f.Host.Step(3);
        Assert.Equal(0.5f, Time.TimeScale);
        // The flag marks that slow motion is available, not that it is running: using it clears
        // the flag, landing restores the speed but not the flag, and within five seconds it is
        // ready again.
        Assert.False(_f.Player.slowMotion);
        _f.Player.canSwim = true; // landed
        _f.Host.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_f.Player.slowMotion);
        _f.Host.StepSeconds(5f);
        Assert.True(_f.Player.slowMotion);
    }

    [Theory]
    [InlineData(0f, new int[0])]
    [InlineData(1f, new[] { 9 })]
    [InlineData(3f, new[] { 9, 13 })]
    [InlineData(5f, new[] { 9, 13, 14 })]
    public void PistolStarsReportEveryUpgradeMissionTheyReach(float stars, int[] codes)
    {
        // Mission level 16 holds "UPGRADE WEAPON:PISTOL 5STARS" (code 14); level 4 holds code 13; level 2 code 9.
        foreach (var (level, code) in new[] { (2, 9), (4, 13), (16, 14) })
        {
            // The mission level is fixed when the fixture is constructed, so each pass needs a new
            // one, and the previous one is disposed first.
            _f?.Dispose();
            _f = new CombatFixture(level);
            PlayerPrefs.SetFloat("Star0", stars);
            _f.Build();
            // Read straight after the build with no step, so the stars must be reported while the
            // world is being built. With 3 stars, levels 2 and 4 finish their mission and level 16
            // does not.
            bool done = _f.Missions.numberMissionComplete.Count > 0;
            Assert.Equal(codes.Contains(code), done);
        }
    }

    private sealed class TestGift : Behaviour, IWeaponGift
    {
        public GunType gun;
        public GunType GiftGun => gun;
    }
}
