using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Enemies;

/// <summary>
/// A gunman on the shore or in the air. On foot he walks towards the left end of the shore; flying
/// (<see cref="moveSpecial"/>) he swoops along a chain of random curves. Either way he turns to the player, shows
/// one of four aiming poses and fires a slow aimed bullet at a steady cadence. He lives in a pooled carrier:
/// moving him moves the carrier, removing him switches it off (back into its pool).
/// </summary>
public class EnemyController : Behaviour, IClearedAtRevival
{
    public GameObject? player;
    public Sprite[] sprites = new Sprite[4];
    public SpriteRenderer? localSprite;
    public Vector3 endPoint;
    public float speed = 1f;
    public float healthEnemy;
    public bool addHealth;
    public float timeShoot;
    public float timeShootDelay;
    public bool moveSpecial;
    public Bezier? myBezier;
    public float t;
    public Vector3[] path = new Vector3[4];
    public float minDistance = 0.3f;
    public int lastPoint;

    /// <summary>The pooled object that carries the gunman; his own object when none is set.</summary>
    public GameObject? carrier;

    /// <summary>Play-area bounds beyond which a gunman leaves.</summary>
    public const float RightEdge = 7.8f, TopEdge = 4.86f, BottomEdge = -5.4f;

    /// <summary>Speed of a gunman's bullet in world units per second.</summary>
    public const float BulletSpeed = 1.5f;

    /// <summary>Left end of the shore when the scene has no marker for it.</summary>
    public const float DefaultLeftEnd = -6.86f;

    /// <summary>Where his bullets leave: the gun in his hands, above his feet (his position).</summary>
    public static Vector3 ShotOffset = new(0f, 0.85f, 0f);

    /// <summary>Where the hit flash lands: the figure's middle, above his feet.</summary>
    public static Vector3 HitOffset = new(0f, 0.7f, 0f);

    private GameObject Carrier => carrier != null ? carrier : GameObject;

    protected override void OnEnable()
    {
        StartUp();
        if (!addHealth)
        {
            healthEnemy = 30f;
            addHealth = true;
        }
        else
        {
            int level = LevelManager.THIS?.level ?? 0;
            healthEnemy = (level + 1) / 2 * 30;
        }
    }

    protected override void Start() => StartUp();

    private void StartUp()
    {
        localSprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        player = GameObject.FindWithTag("Player");
        var lm = LevelManager.THIS;
        if (!moveSpecial)
        {
            timeShootDelay = (lm?.timeEnemyToShoot ?? 2f) + Random.Range(-1, 4);
            var end = LeftEndMarker();
            endPoint = new Vector3(end.X, end.Y + Random.Range(-0.5f, 1f), 0f);
        }
        else
        {
            timeShootDelay = (lm?.timeEnenmyFlyShoot ?? 2f) + Random.Range(-1, 4);
            if (path.Length != 4) path = new Vector3[4];
            Array.Clear(path);
            lastPoint = 0;
            t = 0f;
            if (player != null) path[0] = player.Transform.Position + new Vector3(Random.Range(-2f, 2f), Random.Range(1f, 2.5f), 0f);
            for (int i = 1; i < 4; i++) path[i] = new Vector3(Random.Range(-4.5f, 4.5f), Random.Range(1f, 2.5f), 0f);
            var h1 = Random.InsideUnitSphere * 1.5f;
            var h2 = Random.InsideUnitSphere * 1.5f;
            myBezier = NextCurve(Carrier.Transform.Position, h1, h2, path[0]);
        }
    }

    private static Vector3 LeftEndMarker()
    {
        var marker = LevelManager.THIS?.pointEnemyDestroyed;
        return marker != null ? marker.Transform.Position : new Vector3(DefaultLeftEnd, 1f, 0f);
    }

    protected override void Update()
    {
        CheckAngleToFire();
        var c = Carrier;
        if (!moveSpecial)
        {
            c.Transform.Position = Vector3.MoveTowards(c.Transform.Position, endPoint, speed * Time.DeltaTime);
            var p = Transform.Position;
            if (p.X <= LeftEndMarker().X || p.X > RightEdge || p.Y > TopEdge) c.SetActive(false);
        }
        else MoveSpecial();
        if (!c.ActiveInHierarchy) return;
        timeShoot += Time.DeltaTime;
        var pc = PlayerController.Intance;
        if (timeShoot > timeShootDelay && (pc == null || !pc.playerDead))
        {
            timeShoot = 0f;
            Shot();
        }
    }

    /// <summary>The aiming pose for an angle from straight down: under 15°, 15–45, 45–75, then level or up.</summary>
    public static int PoseIndexFor(float angle) => angle < 15f ? 0 : angle < 45f ? 1 : angle < 75f ? 2 : 3;

    /// <summary>Turns to the player and shows the pose for the angle to him.</summary>
    public void CheckAngleToFire()
    {
        if (player == null) return;
        var pos = Transform.Position;
        var target = player.Transform.Position;
        float a = Vector3.Angle(Vector3.Down, target - pos);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, pos.X < target.X ? 180f : 0f, e.Z);
        int pose = PoseIndexFor(a);
        if (localSprite != null && pose < sprites.Length && sprites[pose] is not null && localSprite.Sprite != sprites[pose])
            localSprite.Sprite = sprites[pose];
    }

    /// <summary>One frame of flight along the current curve; a reached waypoint starts the curve to the next one.</summary>
    public void MoveSpecial()
    {
        if (Time.TimeScale <= 0.1f) return;
        var c = Carrier;
        var pos = Transform.Position;
        if (pos.X <= LeftEndMarker().X || pos.X > RightEdge || pos.Y > TopEdge || pos.Y < BottomEdge) c.SetActive(false);
        float d = Vector3.Distance(pos, path[lastPoint]);
        if (myBezier != null) c.Transform.Position = myBezier.GetPointAtTime(t);
        t += Time.FixedDeltaTime / 10f;
        if (d < minDistance)
        {
            lastPoint += 1;
            if (lastPoint == 4) lastPoint = 1;
            var h1 = Random.InsideUnitSphere * 3f;
            var h2 = Random.InsideUnitSphere * -2f;
            myBezier = NextCurve(Transform.Position, h1, h2, path[lastPoint]);
            t = 0f;
        }
    }

    /// <summary>A new curve; the gunman's own curve object is reused, so flying allocates nothing.</summary>
    private Bezier NextCurve(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        if (myBezier is null) return new Bezier(p0, p1, p2, p3);
        myBezier.p0 = p0; myBezier.p1 = p1; myBezier.p2 = p2; myBezier.p3 = p3;
        return myBezier;
    }

    /// <summary>An aimed bullet from pool 9 towards where the player is now; only from 1 unit up.</summary>
    public void Shot()
    {
        var pos = Transform.Position;
        if (pos.Y < 1f || player == null) return;
        var b = LevelManager.THIS?.GetPooledObject(9);
        if (b == null) return;
        var start = pos + ShotOffset;
        b.Transform.Position = start;
        b.SetActive(true);
        var d = player.Transform.Position - start;
        Fly(b, new Vector2(d.X, d.Y).Normalized * BulletSpeed);
    }

    /// <summary>Gives a shot its velocity; a shot made without a body gets a kinematic one.</summary>
    public static void Fly(GameObject shot, Vector2 velocity)
    {
        var body = shot.GetComponent<Rigidbody2D>();
        if (body == null)
        {
            body = shot.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            body.GravityScale = 0f;
        }
        body.Velocity = velocity;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (!go.CompareTag("Bullet"))
        {
            var body = other.AttachedRigidbody;
            if (body == null || !body.GameObject.CompareTag("Bullet")) return;
            go = body.GameObject;
        }
        if (!Carrier.ActiveInHierarchy) return;
        PlayHitSound();
        go.SetActive(false);
        var flash = LevelManager.THIS?.GetPooledObject(10);
        if (flash != null)
        {
            flash.Transform.Position = Transform.Position + HitOffset;
            flash.Transform.Rotation = Quaternion.Euler(0f, 0f, Random.Range(0, 360));
            flash.SetActive(true);
        }
        TakeDamage();
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (Carrier.ActiveInHierarchy) TakeDamage();
    }

    /// <summary>The damage step: health that is still above zero drops by the weapon's power; a hit at zero or below kills.</summary>
    public void TakeDamage()
    {
        if (healthEnemy > 0f) healthEnemy -= PlayerController.Intance?.gunPower ?? 0f;
        else Death();
    }

    private static void PlayHitSound()
    {
        var fx = FXSound.THIS;
        if (fx == null) return;
        switch (PlayerController.Intance?.gunType ?? GunType.NormalGun)
        {
            case GunType.NormalGun: FXSound.PlayRandom(fx.pistolHitFlesh); break;
            case GunType.SixBarreled:
            case GunType.ThreeLineGun: FXSound.Play(fx.shotHit); break;
            case GunType.Rocket: FXSound.PlayRandom(fx.rocketLauchHit); break;
            case GunType.FireGun: FXSound.PlayRandom(fx.flameShotHit); break;
        }
    }

    /// <summary>The kill: two mission events, a blood burst, the coin drop, and the carrier goes back to its pool.</summary>
    public void Death()
    {
        var store = ReadWriteTextMission.THIS;
        store?.CheckMission(2);
        store?.CheckMission(10);
        var pos = Transform.Position;
        var blood = LevelManager.THIS?.GetPooledObject(16);
        if (blood != null)
        {
            blood.Transform.Position = pos + HitOffset;
            blood.SetActive(true);
        }
        DeathDrop.At(pos);
        Carrier.SetActive(false);
    }
}
