/*
 * Steps an enemy aircraft through hovering, firing and leaving, with Update choosing the phase
 * each frame from two flags and the count of bursts left. Hover moves the craft between points
 * near the player and, when its timer runs out, fixes the bullet velocity and flips the flags so
 * that Update starts the Burst coroutine. Burst flashes, shoots, uses up one burst and hands back
 * to Hover. With no bursts left, or the player dead, Update flies the craft off and destroys it.
 * Hits reach Death through TakeDamage.
 */
using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Enemies;

/// <summary>
/// The following aircraft: it hovers ahead of the player, and at a fixed interval flashes its red warning sector
/// (its second child) for a second and fires a burst of ten bullets along it; after its last burst it flies off left.
/// </summary>
public class AirFollowController : Behaviour, IClearedAtRevival
{
    /// <summary>
    /// Read together with checkPlayer: false and true is hovering, true and false is a burst due,
    /// both true is a burst under way, when Update neither hovers nor starts another.
    /// </summary>
    public bool shoot;
    public bool checkPlayer;
    public GameObject? player;
    /// <summary>
    /// Bursts left; at zero the craft stops hovering and leaves.
    /// </summary>
    public int numberShoot;
    public Vector3 stopAir;
    public float distance;
    public float time;
    public float smoothTime = 1f;
    public Vector3 velocity;
    public GameObject? redRange;
    public float mindistance = 0.3f;
    public Vector3 velocityBullet;
    public float healthEnemy;

    public const int BurstShots = 10;
    public const int BulletPool = 18;

    /// <summary>How many bursts have fired their last shot (for the curious: tests and the debug overlay).</summary>
    public int burstsFired;

    protected override void Start()
    {
        var lm = LevelManager.THIS;
        healthEnemy = lm?.healthAirFollow ?? 30f;
        shoot = false;
        checkPlayer = true;
        numberShoot = lm?.countAirFollowShoot ?? 1;
        player = GameObject.FindWithTag("Player");
        time = 0f;
        float px = player != null ? player.Transform.Position.X : 0f;
        stopAir = px > 4f ? new Vector3(4f, 1.86f, 0f) : new Vector3(px + 2f, 1.86f, 0f);
    }

    /// <summary>The next hover point for a player at <paramref name="playerX"/>: above and ahead of him, never right of x = 4.</summary>
    public static Vector3 NextHoverPoint(float playerX) =>
        playerX > 4f ? new Vector3(4f, 1.86f, 0f) : new Vector3(Random.Range(playerX + 2f, playerX + 3f), Random.Range(2.3f, 2.7f), 0f);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool dead = EnemyHits.PlayerDead;
        if (!dead)
        {
            if (shoot && !checkPlayer) StartCoroutine(Burst());
            else if (!shoot && checkPlayer && numberShoot > 0) Hover(dt);
        }
        if (numberShoot <= 0 || dead)
        {
            // Levels the craft while it moves left at 4.5 units a second and climbs at 0.6, before
            // any turn from its tilt.
            Transform.EulerAngles = Vector3.Slerp(Signed(Transform.EulerAngles), Vector3.Zero, 2f * dt);
            Transform.Translate(new Vector3(-1.5f, 0.2f, 0f) * (dt * 3f));
            if (Transform.Position.X < -6f)
            {
                Destroy(GameObject);
                EnemyHits.StopEffectSource();
            }
        }
    }

    private void Hover(float dt)
    {
        if (player == null) return;
        // The smoothing time is drawn anew each frame, from 0.5 to 1 by default; the floor below
        // keeps it positive if smoothTime is set to 0.5 or less.
        var st = Random.Range(smoothTime - 0.5f, smoothTime);
        Transform.Position = Vector3.SmoothDamp(Transform.Position, stopAir, ref velocity, Math.Max(st, 0.0001f), float.PositiveInfinity, dt);
        var pos = Transform.Position;
        float d = Vector3.Distance(pos, stopAir);
        float a = Vector3.Angle(Vector3.Down, player.Transform.Position - pos);
        if (d < mindistance)
        {
            stopAir = NextHoverPoint(player.Transform.Position.X);
            // The tilt is 45 less the player's angle from straight down, so 30° off gives 15°;
            // beyond 45° the rotation is left alone.
            if (45f - a >= 0f) Transform.EulerAngles = Vector3.Slerp(Signed(Transform.EulerAngles), new Vector3(0f, 0f, 45f - a), 10f * dt);
        }
        else Transform.EulerAngles = Vector3.Slerp(Signed(Transform.EulerAngles), Vector3.Zero, 2f * dt);
        // Only hovering advances this timer, so the interval excludes the time a burst takes.
        time += dt;
        if (time > (LevelManager.THIS?.timeAirFollowShoot ?? 3f))
        {
            time = 0f;
            shoot = true;
            checkPlayer = false;
            var to = redRange != null ? redRange.Transform.Position - pos : Vector3.Left;
            // Aim is fixed here, before the warning flash, so the player can move out of the line
            // during that second.
            velocityBullet = to.Normalized * 10f;
        }
    }

    /// <summary>Angles read back in [0, 360) turned into (−180, 180], so a small tilt eases back through 0 and not the long way round.</summary>
    private static Vector3 Signed(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    private static float Wrap(float a) => a > 180f ? a - 360f : a;

    private IEnumerator Burst()
    {
        // Must precede the first yield: while it is false and shoot is true, Update starts a burst
        // every frame.
        checkPlayer = true;
        var sector = Transform.ChildCount > 1 ? Transform.GetChild(1).GetComponent<SpriteRenderer>() : null;
        var colour = sector != null ? sector.Color : Color.White;
        float flashed = 0f;
        while (flashed < 1f)
        {
            flashed += Time.DeltaTime;
            if (sector != null) sector.Color = colour.WithAlpha(Random.Range(0.3f, 0.7f));
            yield return WaitForFixedUpdate.Instance;
        }
        if (sector != null) sector.Color = colour.WithAlpha(0f);
        for (int i = 0; i < BurstShots; i++)
        {
            var b = LevelManager.THIS?.GetPooledObject(BulletPool);
            // An empty pool costs the shot but not its 0.1 second wait, so the burst keeps its
            // length.
            if (b != null)
            {
                b.Transform.Position = Transform.Position;
                b.SetActive(true);
                // An aim of (-10, 0) spreads to X from -11 to -10 and Y from -1 to 2.
                EnemyController.Fly(b, new Vector2(velocityBullet.X + Random.Range(-1f, 0f), velocityBullet.Y + Random.Range(-1f, 2f)));
            }
            yield return new WaitForSeconds(0.1f);
        }
        yield return WaitForFixedUpdate.Instance;
        burstsFired++;
        // Counted down before shoot is cleared, so Update sees the new count when hovering could
        // resume.
        numberShoot -= 1;
        shoot = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (EnemyHits.TakeBullet(other, Transform.Position, FXSound.THIS?.pistolHitMetal)) TakeDamage();
    }

    protected override void OnParticleCollision(GameObject other) => TakeDamage();

    public void TakeDamage()
    {
        // Damage reports a kill only when health was already spent: 30 health against 15 power
        // takes two hits to reach zero and a third to kill.
        if (EnemyHits.Damage(ref healthEnemy)) Death();
    }

    /// <summary>Animation event: the aircraft is done with.</summary>
    public void DisableBoat()
    {
        Destroy(GameObject, 1f);
        GameObject.SetActive(false);
    }

    public void Death()
    {
        ReadWriteTextMission.THIS?.CheckMission(10);
        FXSound.PlayRandom(FXSound.THIS?.expolision);
        var at = Transform.Position;
        EnemyHits.Explosion(at, 1f);
        DeathDrop.At(at);
        Destroy(GameObject, 1f);
        // Hides the craft at once, while the object itself lasts another second.
        GameObject.SetActive(false);
        EnemyHits.ReleaseMemory();
    }
}
