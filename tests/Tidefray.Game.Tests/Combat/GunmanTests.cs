/*
 * Drives gunmen built around EnemyController through health, hits, death drops, aiming, firing,
 * walking, flying and burning, and checks the Bezier curve by itself. Each test gets a freshly
 * built combat fixture, in which the constructor quiets both sides so that shots come from what
 * the test sets up. Gunmen come from MakeGunman and still bullets from PistolBulletAt. A test then
 * sets fields directly and steps the host, since contacts, timers and movement are worked out in
 * the steps.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Combat;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;

namespace Tidefray.Game.Tests.Combat;

public class GunmanTests : IDisposable
{
    private readonly CombatFixture _f = new CombatFixture().Build();

    public GunmanTests()
    {
        // The player holds his fire and the gunmen theirs unless a test asks.
        _f.Player.gunRate = 0f;
        _f.Level.timeEnemyToShoot = 100f;
        _f.Level.timeEnenmyFlyShoot = 100f;
    }

    public void Dispose() => _f.Dispose();

    private static readonly Template Gunman = new("Enemy", () => Carrier(false));
    private static readonly Template FlyingGunman = new("EnemyFly", () => Carrier(true));

    /// <summary>
    /// The box is 1.4 high and centred 0.7 above the root, so it spans from the gunman's feet to
    /// 1.4 above them; tests that aim at position plus 0.7 hit its middle. The figure is attached
    /// as child 0 before the behaviour is added, so the behaviour finds the complete hierarchy.
    /// </summary>
    private static GameObject Carrier(bool flying)
    {
        var go = new GameObject("Enemy") { Tag = "Enemy", Layer = GameLayers.Enemy };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.5f, 1.4f);
        box.Offset = new Vector2(0f, 0.7f);
        new GameObject("Figure").Transform.SetParent(go.Transform, false);
        go.Transform.GetChild(0).GameObject.AddComponent<SpriteRenderer>();
        CombatTemplates.AddGunmanBehaviour(go, flying ? 5 : 0);
        return go;
    }

    /// <summary>A gunman as a pool hands him out: made inactive, placed, then switched on.</summary>
    public static GameObject MakeGunman(CombatFixture f, Vector3 at, bool flying)
    {
        var go = EngineObject.InstantiateInactive(flying ? FlyingGunman : Gunman, null);
        // The place is set while he is still inactive, so code that runs on activation already
        // sees where he stands.
        go.Transform.Position = at;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Borrows an idle bullet from the player's own pool, so one must be free. The velocity is
    /// cleared after activation, which leaves the bullet resting at the given place for the next
    /// step to find its contact.
    /// </summary>
    private GameObject PistolBulletAt(Vector3 at)
    {
        var b = _f.Player.GetBulletPooling(GunType.NormalGun)!;
        b.Transform.Position = at;
        b.SetActive(true);
        b.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        return b;
    }

    [Fact]
    public void HealthIsThirtyFirstThenByLevel()
    {
        var go = MakeGunman(_f, new Vector3(3f, 2f, 0f), false);
        var ec = go.GetComponent<EnemyController>()!;
        Assert.Equal(30f, ec.healthEnemy);
        // The expected health is 30 times (level + 1) / 2 in whole numbers: level 2 gives 3 / 2 =
        // 1 and so 30, level 3 gives 4 / 2 = 2 and so 60, and level 0 gives none.
        foreach (var (level, health) in new[] { (0, 0f), (1, 30f), (2, 30f), (3, 60f), (4, 60f), (5, 90f) })
        {
            _f.Level.level = level;
            // Health is taken from the level when he is switched on, so a changed level shows only
            // after this off and on.
            go.SetActive(false);
            go.SetActive(true);
            Assert.Equal(health, ec.healthEnemy);
        }
    }

    [Fact]
    public void ThirtyHealthAtFifteenPowerFallsOnTheThirdHit()
    {
        var go = MakeGunman(_f, new Vector3(3f, 2f, 0f), false);
        var ec = go.GetComponent<EnemyController>()!;
        ec.speed = 0f;
        _f.Player.gunPower = 15f;
        var hitAt = go.Transform.Position + new Vector3(0f, 0.7f, 0f);
        var b = PistolBulletAt(hitAt);
        _f.Host.Step();
        Assert.False(b.ActiveSelf);
        Assert.Equal(15f, ec.healthEnemy);
        PistolBulletAt(hitAt);
        _f.Host.Step();
        // Health runs 30, 15, 0, and at 0 he still stands. It takes one more bullet, finding no
        // health left, to fell him.
        Assert.Equal(0f, ec.healthEnemy);
        Assert.True(go.ActiveSelf);
        PistolBulletAt(hitAt);
        _f.Host.Step();
        Assert.False(go.ActiveSelf);
        Assert.Contains(_f.Level.bloods, o => o.ActiveSelf);
        int coins = _f.Level.coins.Count(c => c.ActiveSelf);
        Assert.InRange(coins, 1, 3);
    }

    [Fact]
    public void ReusedAtLevelZeroDiesOnTheFirstBullet()
    {
        var go = MakeGunman(_f, new Vector3(3f, 2f, 0f), false);
        go.GetComponent<EnemyController>()!.speed = 0f;
        // Switching him on at level 0 leaves him with no health, the same state in which the third
        // bullet finds a gunman of thirty health.
        _f.Level.level = 0;
        go.SetActive(false);
        go.SetActive(true);
        PistolBulletAt(go.Transform.Position + new Vector3(0f, 0.7f, 0f));
        _f.Host.Step();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void DeathDropFansCoinsAndSometimesANote()
    {
        int notes = 0, kills = 200;
        // Indexed by the number of coins a death threw. A drop of more than three coins would fall
        // outside the array and fail the test by exception.
        var counts = new int[4];
        for (int k = 0; k < kills; k++)
        {
            // Putting back everything from the previous drop makes the active coins and notes
            // below those of this death alone, and keeps the pools from running empty over 200
            // rounds.
            foreach (var c in _f.Level.coins) c.SetActive(false);
            foreach (var d in _f.Level.dollars) d.SetActive(false);
            DeathDrop.At(new Vector3(0f, 2f, 0f));
            var thrown = _f.Level.coins.Where(c => c.ActiveSelf).ToList();
            counts[thrown.Count]++;
            for (int i = 0; i < thrown.Count; i++)
            {
                var v = thrown[i].GetComponent<ThrownDrop>()!.velocity;
                // Coins leave in a fixed fan by their order: -5, 0 and 5 sideways. Only the upward
                // speed varies.
                Assert.Equal(5f * i - 5f, v.X);
                Assert.InRange(v.Y, 6f, 11f);
            }
            notes += _f.Level.dollars.Count(d => d.ActiveSelf);
        }
        Assert.Equal(0, counts[0]);
        // An even split of 200 deaths over one, two and three coins would give about 67 each, so a
        // floor of 30 leaves wide room for chance. The note bounds likewise accept 60 to 100
        // notes.
        Assert.All(counts.Skip(1), n => Assert.True(n > 30));
        Assert.InRange(notes / (float)kills, 0.3f, 0.5f);
    }

    [Fact]
    public void ThrownCoinsFallAndLieOnTheShore()
    {
        DeathDrop.At(new Vector3(0f, 2f, 0f));
        var coin = _f.Level.coins.First(c => c.ActiveSelf);
        _f.Host.StepSeconds(4f);
        var drop = coin.GetComponent<ThrownDrop>()!;
        Assert.True(drop.resting);
        Assert.Equal(ThrownDrop.shoreY, coin.Transform.Position.Y, 3);
    }

    [Fact]
    public void OnlyGunmenFromOneUnitUpFireAndNoneAtADeadPlayer()
    {
        var low = MakeGunman(_f, new Vector3(3f, 0.5f, 0f), false).GetComponent<EnemyController>()!;
        var high = MakeGunman(_f, new Vector3(3f, 2f, 0f), false).GetComponent<EnemyController>()!;
        // Standing still keeps them at heights 0.5 and 2, on either side of the one-unit limit,
        // for the whole wait.
        low.speed = high.speed = 0f;
        _f.Host.Step(); // the start-up step draws the cadence once more
        low.timeShootDelay = high.timeShootDelay = 0.5f;
        _f.Host.StepSeconds(0.6f);
        // A timer reset at 0.5 s stands near 0.1 after 0.6 s; one that was never reset would stand
        // near 0.6.
        Assert.True(low.timeShoot < 0.2f); // the cadence timer reset without a shot
        var shots = _f.Level.gunEnemys.Where(g => g.ActiveSelf).ToList();
        var shot = Assert.Single(shots);
        var v = shot.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(EnemyController.BulletSpeed, v.Magnitude, 3);
        Assert.True(v.X < 0f && v.Y < 0f); // towards the player at the origin

        shot.SetActive(false);
        _f.Player.playerDead = true;
        _f.Player.loadScene = true;
        _f.Host.StepSeconds(2f);
        Assert.DoesNotContain(_f.Level.gunEnemys, g => g.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, -3f, 0)]
    [InlineData(1f, -3f, 1)]
    [InlineData(3.5f, -3f, 2)]
    [InlineData(3f, 0f, 3)]
    [InlineData(3f, 2f, 3)]
    public void AimPictureByTheAngleToThePlayer(float fromPlayerX, float fromPlayerY, int pose)
    {
        // The player is at the origin, so negating the offset puts him at (fromPlayerX,
        // fromPlayerY) as seen from the gunman. Measured from straight down, the cases lie at 0,
        // about 18, 49, 90 and 124 degrees, and the picture index rises with the angle up to 3.
        var go = MakeGunman(_f, new Vector3(-fromPlayerX, -fromPlayerY, 0f), false);
        var ec = go.GetComponent<EnemyController>()!;
        var sprites = new Sprite[4];
        for (int i = 0; i < 4; i++) sprites[i] = Sprite.Create("pose" + i, new VectorPicture(10, 10));
        ec.sprites = sprites;
        ec.CheckAngleToFire();
        Assert.Same(sprites[pose], ec.localSprite!.Sprite);
        // Turned 180° about the vertical when left of the player: his right points the other way.
        Assert.Equal(fromPlayerX > 0f ? -1f : 1f, go.Transform.Right.X, 3);
    }

    [Fact]
    public void WalksToTheLeftEndAndLeaves()
    {
        var go = MakeGunman(_f, new Vector3(-6f, 1.2f, 0f), false);
        go.GetComponent<EnemyController>()!.speed = 1.5f;
        _f.Host.StepSeconds(0.3f);
        Assert.True(go.ActiveSelf);
        // At 1.5 units a second he is near -6.45 after 0.3 s. Another second would carry him to
        // about -7.95, and he must have been switched off before then.
        Assert.True(go.Transform.Position.X < -6.3f);
        _f.Host.StepSeconds(1f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void FlyingGunmanHoldsStillWhenTimeStandsAndLoopsPastTheFirstWaypoint()
    {
        var go = MakeGunman(_f, new Vector3(0f, 3.5f, 0f), true);
        var ec = go.GetComponent<EnemyController>()!;
        _f.Host.Step(10);
        var p = go.Transform.Position;
        Time.TimeScale = 0.1f;
        // Called directly, without a host step, so that nothing but this method could move him;
        // the position must stay exactly equal.
        ec.MoveSpecial();
        Assert.Equal(p, go.Transform.Position);
        Time.TimeScale = 1f;

        var seen = new List<int>();
        // At most 7200 frames; it ends sooner if he is switched off. Only changes of waypoint are
        // recorded, so the list holds the order of the points and not the time spent at each.
        for (int frame = 0; frame < 60 * 120 && go.ActiveSelf; frame++)
        {
            if (seen.Count == 0 || seen[^1] != ec.lastPoint) seen.Add(ec.lastPoint);
            ec.path[0] = ec.path[0]; // route as drawn
            _f.Host.Step();
        }
        // path[0] first, then 1, 2, 3, 1, 2, 3 ... never 0 again.
        Assert.Equal(0, seen[0]);
        Assert.DoesNotContain(0, seen.Skip(1));
        // The remainder is taken before the addition: 0 leads to 1, 1 to 2, 2 to 3, and 3 back to
        // 1.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1] % 3 + 1, seen[i]);
    }

    [Fact]
    public void FlameParticlesBurnAGunmanTheyTouch()
    {
        var go = MakeGunman(_f, new Vector3(-2.2f, 0.5f, 0f), false);
        var ec = go.GetComponent<EnemyController>()!;
        ec.speed = 0f;
        ec.healthEnemy = 1000f;
        _f.Player.gunType = GunType.FireGun;
        _f.Player.SetUpGun(GunType.FireGun);
        // Power and rate are set after SetUpGun so that nothing it assigns can replace them.
        _f.Player.gunPower = 1f;
        _f.Player.gunRate = 0f; // only the flame placed here
        var flame = _f.Player.GetBulletPooling(GunType.FireGun)!;
        flame.Transform.Position = new Vector3(-3f, 1.2f, 0f);
        flame.Transform.Rotation = Quaternion.Identity;
        flame.SetActive(true);
        _f.Host.StepSeconds(0.6f);
        Assert.True(ec.healthEnemy < 1000f, "no flame particle reached the gunman");
        // In 0.6 s there are 30 physics steps of 0.02 s. At one point a burn, and with one step to
        // spare, health may not drop below 969.
        Assert.True(ec.healthEnemy >= 1000f - 0.6f / 0.02f - 1f, "more than one burn a physics step");
    }

    [Fact]
    public void BezierMeetsItsEndsAndContinuesPastOne()
    {
        // The two middle arguments act as offsets from the ends: the control points lie at (1, 0,
        // 0) and (3, 1, 0), which yields the x polynomial quoted below. At 1.2 it gives 2.736, so
        // the curve has already turned back from 3.
        var b = new Bezier(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 0f), b.GetPointAtTime(0f));
        Assert.Equal(new Vector3(3f, 0f, 0f), b.GetPointAtTime(1f));
        // Past 1 the polynomial goes on (x = −3t³ + 3t² + 3t), it is not held at the end.
        Assert.Equal(-3f * 1.728f + 3f * 1.44f + 3.6f, b.GetPointAtTime(1.2f).X, 3);
        b.p3 = new Vector3(5f, 0f, 0f); // a moved end is taken up at the next evaluation
        Assert.Equal(new Vector3(5f, 0f, 0f), b.GetPointAtTime(1f));
    }
}
