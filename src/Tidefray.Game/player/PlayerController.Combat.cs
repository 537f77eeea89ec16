using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Player;

// Auto-aim and the five weapons: the nearest enemy in reach is aimed at with one of nineteen poses, and the
// pose animation's shot event lets the next shot go. Special weapons come with limited ammunition and give way
// to the pistol when it runs out.
public partial class PlayerController
{
    public GunType gunType = GunType.NormalGun;
    public float gunPower;
    public float gunRate;
    public float gunAmmo;
    public float gunAmmoCurrent;
    public bool haveEnemy;
    public bool slowMotion = true;
    public int enemyLayerMask = GameLayers.EnemyMask;
    public GameObject pointCheck;
    public Sprite[] flashShootSprite = Array.Empty<Sprite>();
    public Slider gunAmmoSlider;

    public Template bullet, sixBarreledBullet, rocketBullet, threeLineBullet, fireBullet;
    public List<GameObject> bullets = new(), sixBarreledBullets = new(), rocketBullets = new(), threeLineBullets = new(),
        fireBullets = new();

    /// <summary>Pellets of one shotgun shot get these sideways pushes (the middle one flies straight).</summary>
    private static readonly Vector2[] ShotgunSpread = { new(1f, 0f), new(0f, 0f), new(-1f, 0f) };

    /// <summary>Bullet speed in world units per second, by <see cref="GunType"/>.</summary>
    public static readonly float[] BulletSpeed = { 16f, 20f, 12f, 12f, 2f };

    /// <summary>Playback speed of the gunman's poses, by <see cref="GunType"/>: it sets the weapon's rate of fire.</summary>
    public static readonly float[] AnimationSpeed = { 1f, 1.2f, 1f, 1.1f, 1f };

    /// <summary>Steps of the ammunition gauge.</summary>
    public const int GaugeSteps = 13;

    private static readonly string[] PoseNames = BuildPoseNames();
    private static readonly WaitForSeconds AfterShot = new(0.05f);
    private static readonly WaitForSeconds GiftDelay = new(0.2f);

    private readonly List<Collider2D> _found = new(8);
    private Collider2D? _target;
    private Image? _gunIcon;
    private SpriteRenderer? _flashLook;
    private GameObject? _pendingGift;
    // The gift's id when it was touched: a gift template's reused copy is another gift.
    private int _pendingGiftId;

    private void InitWeaponsOnCreate()
    {
        gunType = GunType.NormalGun;
        slowMotion = true;
        numberClickReload = 1;
    }

    /// <summary>Player start: the gauge and HUD icon are found, the bullet pools made, the pistol equipped (the upgrade missions are checked by the mission store as the scene loads).</summary>
    private void StartWeapons()
    {
        var hud = GameObject.Find("MenuPlayingGame");
        if (hud != null)
        {
            if (gunAmmoSlider == null) gunAmmoSlider = hud.GetComponentInChildren<Slider>(includeInactive: true)!;
            if (hud.Transform.ChildCount > 2) _gunIcon = hud.Transform.GetChild(2).GameObject.GetComponent<Image>();
        }
        FindFigureParts();
        CreateBulletPools();
        gunType = DevSwitches.StartWeapon ?? GunType.NormalGun;
        SetUpGun(gunType);
        // A weapon given by the development switch shows on the HUD as a picked-up one would.
        var icons = LevelManager.THIS?.gunTypeSprite;
        if (gunType != GunType.NormalGun && _gunIcon != null && icons is not null && (int)gunType < icons.Length && icons[(int)gunType] is not null)
            _gunIcon.Sprite = icons[(int)gunType];
    }

    /// <summary>The figure's animator (beside the hit receiver, so its events reach it), its aiming point and its muzzle flash look.</summary>
    private void FindFigureParts()
    {
        if (playerObj == null) return;
        var receiver = playerObj.GetComponentInChildren<ShootAndCollisionPlayer>(includeInactive: true);
        var onReceiver = receiver != null ? receiver.GetComponent<Animator>() : null;
        if (onReceiver != null) anim = onReceiver;
        if (pointCheck == null)
        {
            var p = playerObj.Transform.Find("pointCheck");
            if (p != null) pointCheck = p.GameObject;
        }
        if (flashShoot != null)
        {
            _flashLook = flashShoot.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (_flashLook != null && _flashLook.GameObject != flashShoot) _flashLook.GameObject.SetActive(false);
        }
    }

    /// <summary>Ten of each bullet, made one of each weapon per pass, inactive and under no parent.</summary>
    private void CreateBulletPools()
    {
        bullets = new(); sixBarreledBullets = new(); rocketBullets = new(); threeLineBullets = new(); fireBullets = new();
        for (int i = 0; i < 10; i++)
        {
            AddBullet(bullets, bullet);
            AddBullet(sixBarreledBullets, sixBarreledBullet);
            AddBullet(rocketBullets, rocketBullet);
            AddBullet(threeLineBullets, threeLineBullet);
            AddBullet(fireBullets, fireBullet);
        }
    }

    private static void AddBullet(List<GameObject> pool, Template? template)
    {
        if (template is null) return;
        pool.Add(InstantiateInactive(template, null));
    }

    private List<GameObject> PoolOf(GunType g) => g switch
    {
        GunType.SixBarreled => sixBarreledBullets,
        GunType.Rocket => rocketBullets,
        GunType.ThreeLineGun => threeLineBullets,
        GunType.FireGun => fireBullets,
        _ => bullets,
    };

    /// <summary>The first inactive bullet of the weapon's pool, or null when all are flying.</summary>
    public GameObject? GetBulletPooling(GunType g)
    {
        var pool = PoolOf(g);
        for (int i = 0; i < pool.Count; i++)
        {
            var b = pool[i];
            if (b != null && !b.ActiveSelf) return b;
        }
        return null;
    }

    /// <summary>Equips a weapon: its stats (the pistol's from the profile, the others' from the weapon table), gauge full.</summary>
    public void SetUpGun(GunType g)
    {
        SetGauge(GaugeSteps);
        int index = (int)g;
        if (g != GunType.NormalGun)
        {
            var data = GunData.THIS;
            if (data != null)
            {
                for (int slot = 0; slot < data.gunType.Length; slot++)
                {
                    if (data.gunType[slot] != index) continue;
                    gunPower = data.gunPower[slot];
                    gunRate = data.gunRate[slot];
                    gunAmmo = data.gunAmmo[slot];
                    gunAmmoCurrent = data.gunAmmo[slot];
                }
            }
            FXSound.PlayOneShot(FXSound.THIS?.setupGun, index - 1);
        }
        else
        {
            gunPower = PlayerPrefs.GetFloat("Power0");
            gunRate = PlayerPrefs.GetFloat("Rate0");
            gunAmmo = gunAmmoCurrent = PlayerPrefs.GetFloat("Ammo0");
            var icons = LevelManager.THIS?.gunTypeSprite;
            if (_gunIcon != null && icons is { Length: > 0 } && icons[0] is not null) _gunIcon.Sprite = icons[0];
        }
        if (_flashLook != null && index < flashShootSprite.Length && flashShootSprite[index] is not null) _flashLook.Sprite = flashShootSprite[index];
        if (anim != null) anim.Speed = AnimationSpeed[index];
    }

    private void SetGauge(float value)
    {
        if (gunAmmoSlider != null) gunAmmoSlider.Value = value;
    }

    /// <summary>The gauge step for <paramref name="current"/> shots left of <see cref="gunAmmo"/>: k when A(k−1)/13 &lt; c ≤ Ak/13.</summary>
    public int CaculatorValueSliderBullet(float current)
    {
        int k = GaugeFor(current, gunAmmo);
        SetGauge(k);
        return k;
    }

    public static int GaugeFor(float current, float ammo)
    {
        if (current <= 0f) return 0;
        for (int k = 1; k <= GaugeSteps; k++)
            if (ammo * (k - 1) / GaugeSteps < current && current <= ammo * k / GaugeSteps) return k;
        return 0;
    }

    private Vector3 AimOrigin => pointCheck != null ? pointCheck.Transform.Position : Transform.Position;

    /// <summary>Searches the weapon's reach for enemies and keeps the nearest in <see cref="_target"/>.</summary>
    private Collider2D? SearchEnemies()
    {
        var origin = AimOrigin;
        Physics2D.OverlapCircleNonAlloc(new Vector2(origin.X, origin.Y), gunRate, _found, enemyLayerMask);
        _target = MinDistance(_found);
        return _target;
    }

    /// <summary>Nearest target by the distance of its object from the aiming point; ties keep the one found first.</summary>
    public Collider2D? MinDistance(IReadOnlyList<Collider2D> enemies)
    {
        if (enemies.Count == 0)
        {
            haveEnemy = false;
            return null;
        }
        haveEnemy = true;
        var origin = AimOrigin;
        Collider2D best = enemies[0];
        float bestDistance = Vector3.Distance(best.Transform.Position, origin);
        for (int i = 1; i < enemies.Count; i++)
        {
            float d = Vector3.Distance(enemies[i].Transform.Position, origin);
            if (d < bestDistance)
            {
                best = enemies[i];
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The aiming pose for an angle from the boat's down axis: 10° bands, the first 0–5 and the last from 175.</summary>
    public static string PoseFor(float angle)
    {
        if (angle < 5f) return PoseNames[0];
        if (angle >= 175f) return PoseNames[^1];
        return PoseNames[1 + (int)((angle - 5f) / 10f)];
    }

    /// <summary>All nineteen pose names, from straight down to straight up.</summary>
    public static IReadOnlyList<string> AimPoses => PoseNames;

    private static string[] BuildPoseNames()
    {
        var names = new string[19];
        names[0] = "0_5R";
        for (int i = 1; i < 18; i++)
            names[i] = FormattableString.Invariant($"{5 + 10 * (i - 1)}_{15 + 10 * (i - 1)}R");
        names[18] = "175_180R";
        return names;
    }

    /// <summary>The aim step: face the nearest enemy, take its pose and fire when the pose allows.</summary>
    public void CheckAngleToFire()
    {
        var target = SearchEnemies();
        if (slowMotion && InAir) StartCoroutineAndForget(SlowMotion());
        var figure = playerObj != null ? playerObj.Transform : null;
        if (target != null)
        {
            var origin = AimOrigin;
            var to = target.Transform.Position - origin;
            float angle = Vector3.Angle(-Transform.Right, to);
            if (!canFly) return;
            if (figure != null)
            {
                var e = figure.LocalEulerAngles;
                figure.LocalEulerAngles = origin.X < target.Transform.Position.X ? new Vector3(e.X, 0f, -90f) : new Vector3(e.X, 180f, 90f);
            }
            anim?.Play(PoseFor(angle));
            if (isShoot) StartCoroutineAndForget(ShootDelay(target, true));
        }
        else
        {
            if (figure != null)
            {
                var e = figure.LocalEulerAngles;
                figure.LocalEulerAngles = new Vector3(e.X, 0f, -90f);
            }
            anim?.Play("Idle");
        }
    }

    /// <summary>One shot: the permit and one unit of ammunition go, the bullets leave, and an empty weapon gives way to the pistol.</summary>
    public IEnumerator ShootDelay(Collider2D enemy, bool orderInLayer) => ShotTask.Rent(this, enemy, orderInLayer);

    // The shot's first step: until the flash shows.
    private void BeginShot(Collider2D enemy, bool orderInLayer)
    {
        isShoot = false;
        gunAmmoCurrent -= 1f;
        if (gunType != GunType.NormalGun) CaculatorValueSliderBullet(gunAmmoCurrent);
        var origin = AimOrigin;
        float anglefire = Vector3.Angle(Vector3.Down, enemy.Transform.Position - origin);
        bool fired = ShootEnemy(enemy, orderInLayer, anglefire, gunType);
        if (fired && _flashLook != null && _flashLook.GameObject != flashShoot) _flashLook.GameObject.SetActive(true);
    }

    // Its second step, 0.05 s later: the flash goes, and an empty weapon gives way to the pistol.
    private void EndShot()
    {
        if (_flashLook != null && _flashLook.GameObject != flashShoot) _flashLook.GameObject.SetActive(false);
        if (gunAmmoCurrent <= 0f)
        {
            gunType = GunType.NormalGun;
            SetUpGun(GunType.NormalGun);
        }
    }

    /// <summary>
    /// A shot as a timed task: the gunman fires several times a second, so finished ones go back to a small pool
    /// and are handed out again. It steps exactly as the iterator it replaces (nothing before its first step, the
    /// second step after <see cref="AfterShot"/>).
    /// </summary>
    private sealed class ShotTask : IEnumerator
    {
        private static readonly Stack<ShotTask> Spare = new();

        private PlayerController? _owner;
        private Collider2D? _enemy;
        private bool _orderInLayer;
        private int _step;

        public static ShotTask Rent(PlayerController owner, Collider2D enemy, bool orderInLayer)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new ShotTask();
            (t._owner, t._enemy, t._orderInLayer, t._step) = (owner, enemy, orderInLayer, 0);
            return t;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_owner is not { } owner) return false;
            if (_step == 0)
            {
                _step = 1;
                owner.BeginShot(_enemy!, _orderInLayer);
                Current = AfterShot;
                return true;
            }
            owner.EndShot();
            // Ran out: back to the pool (one stopped half-way, or that threw, is simply left to the collector).
            (_owner, _enemy, Current) = (null, null, null);
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Makes the shot's bullets (three pellets for the shotgun); a weapon with no free bullet makes none and stays silent.</summary>
    public bool ShootEnemy(Collider2D enemy, bool orderInLayer, float anglefire, GunType g)
    {
        _ = orderInLayer;
        var origin = AimOrigin;
        var targetPos = enemy.Transform.Position;
        var d = targetPos - origin;
        var u = new Vector2(d.X, d.Y).Normalized;
        bool right = targetPos.X > origin.X;
        float z = g == GunType.FireGun ? (right ? anglefire - 90f : -90f - anglefire) : (right ? anglefire : -anglefire);
        var start = flashShoot != null ? flashShoot.Transform.Position : origin;
        if (g == GunType.ThreeLineGun)
        {
            bool any = false;
            foreach (var push in ShotgunSpread)
            {
                var pellet = GetBulletPooling(g);
                if (pellet == null) continue;
                Launch(pellet, z, start, u * BulletSpeed[(int)g] + push);
                FXSound.PlayRandom(FXSound.THIS?.shotGun);
                any = true;
            }
            return any;
        }
        var b = GetBulletPooling(g);
        if (b == null) return false;
        Launch(b, z, start, u * BulletSpeed[(int)g]);
        FXSound.PlayRandom(ShotSounds(g));
        return true;
    }

    private static AudioClip[]? ShotSounds(GunType g)
    {
        var fx = FXSound.THIS;
        if (fx == null) return null;
        return g switch
        {
            GunType.SixBarreled => fx.heavyMachineGun,
            GunType.Rocket => fx.rocket,
            GunType.ThreeLineGun => fx.shotGun,
            GunType.FireGun => fx.flameShoot,
            _ => fx.pistol,
        };
    }

    private static void Launch(GameObject b, float z, Vector3 start, Vector2 velocity)
    {
        var e = b.Transform.LocalEulerAngles;
        b.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        b.Transform.Position = start;
        b.SetActive(true);
        var body = b.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = velocity;
    }

    /// <summary>The weapon gift: 0.2 s later its weapon is in hand.</summary>
    public IEnumerator ConvertGun(Collider2D other) => ConvertGunTask.Rent(this, other);

    /// <summary>
    /// The weapon change as a pooled task (every collider of the player that touches a gift starts one). It steps as
    /// the iterator it replaces: at the first step a gift already on its way ends it, else the gift and its weapon are
    /// noted; 0.2 s later the weapon is in hand. One stopped half-way is left to the collector.
    /// </summary>
    private sealed class ConvertGunTask : IEnumerator
    {
        private static readonly Stack<ConvertGunTask> Spare = new();

        private PlayerController? _owner;
        private Collider2D? _other;
        private GameObject? _gift;
        private IWeaponGift? _giftGun;
        private GunType _carried;
        private bool _waited;

        public static ConvertGunTask Rent(PlayerController owner, Collider2D other)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new ConvertGunTask();
            (t._owner, t._other, t._gift, t._giftGun, t._waited) = (owner, other, null, null, false);
            return t;
        }

        public object? Current => GiftDelay;

        public bool MoveNext()
        {
            if (_owner is not { } pc) return false;
            if (!_waited)
            {
                var other = _other!;
                var gift = other.GameObject;
                if (pc._pendingGift == gift && pc._pendingGiftId == gift.InstanceId) return Done();
                pc._pendingGift = gift;
                pc._pendingGiftId = gift.InstanceId;
                var giftGun = other.GetComponent<IWeaponGift>() ?? other.GameObject.GetComponentInChildren<IWeaponGift>();
                if (giftGun == null && other.AttachedRigidbody != null) giftGun = other.AttachedRigidbody.GameObject.GetComponent<IWeaponGift>();
                (_gift, _giftGun, _carried, _waited) = (gift, giftGun, giftGun?.GiftGun ?? GunType.NormalGun, true);
                return true;
            }
            if (pc._pendingGift == _gift) pc._pendingGift = null;
            var carried = _carried;
            bool equip = _giftGun != null;
            Done();
            if (!equip) return false;
            pc.gunType = carried;
            pc.SetUpGun(pc.gunType);
            return false;
        }

        private bool Done()
        {
            (_owner, _other, _gift, _giftGun) = (null, null, null, null);
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Half speed while the boat is in the air with an enemy in reach; the permit comes back 2 to 4 s after.</summary>
    public IEnumerator SlowMotion() => SlowMotionTask.Rent(this);

    /// <summary>
    /// The slow motion as a pooled task (every jump at an enemy starts one). It steps as the loop it replaces: enemies
    /// searched and the permit taken at the first step; then, each physics step, half speed while the boat is in the
    /// air with an enemy in reach, else full speed and a wait of 2 to 4 s (its own wait object, drawn then), after
    /// which the permit is back. A task stopped half-way is left to the collector.
    /// </summary>
    private sealed class SlowMotionTask : IEnumerator
    {
        private static readonly Stack<SlowMotionTask> Spare = new();

        private PlayerController? _owner;
        private int _step;
        private readonly WaitForSeconds _permitWait = new(0f);

        public static SlowMotionTask Rent(PlayerController owner)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new SlowMotionTask();
            (t._owner, t._step, t.Current) = (owner, 0, null);
            return t;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_owner is not { } pc) return false;
            if (_step == 0)
            {
                pc.SearchEnemies();
                pc.slowMotion = false;
                _step = 1;
            }
            else if (_step == 2)
            {
                pc.slowMotion = true;
                (_owner, Current) = (null, null);
                Spare.Push(this);
                return false;
            }
            if (!pc.haveEnemy || !pc.InAir)
            {
                Time.TimeScale = 1f;
                _permitWait.Seconds = Random.Range(2, 5);
                Current = _permitWait;
                _step = 2;
                return true;
            }
            pc.SearchEnemies();
            Time.TimeScale = 0.5f;
            Current = WaitForFixedUpdate.Instance;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
