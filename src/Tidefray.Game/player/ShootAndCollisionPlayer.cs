using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Enemies;
using Tidefray.Game.Framework;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Player;

/// <summary>
/// The gunman's hit receiver, on his collider beside his animator: enemy fire takes a life and opens a window in
/// which no hit lands (a red flash over the screen and a red flicker of the figure). The pose animations call
/// <see cref="ShootByPlayer"/> at the frame where a shot leaves.
/// </summary>
public class ShootAndCollisionPlayer : Behaviour
{
    public bool canTakeDamage;

    /// <summary>Name of the screen-wide image whose alpha flashes at a hit.</summary>
    public const string DamageImageName = "DamageImage";

    /// <summary>Length of the screen flash, in physics-step time.</summary>
    public const float FlashSeconds = 0.3f;

    private static readonly WaitForSeconds FlickerStep = new(0.1f);
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly Color PureRed = new(1f, 0f, 0f, 1f);

    private Image? _damageImage;
    private SpriteRenderer? _figure;
    private readonly List<SpriteRenderer> _figureParts = new();

    protected override void OnEnable() => canTakeDamage = true;

    protected override void Start()
    {
        canTakeDamage = true;
        FindTargets();
    }

    private void FindTargets()
    {
        if (_damageImage == null)
        {
            var d = GameObject.Find(DamageImageName);
            _damageImage = d != null ? d.GetComponent<Image>() : null;
        }
        if (_figure == null)
        {
            var own = GameObject.Name == "Player" ? GetComponent<SpriteRenderer>() : null;
            if (own == null)
            {
                var named = GameObject.Find("Player");
                own = named != null ? named.GetComponent<SpriteRenderer>() : null;
            }
            _figure = own;
            _figureParts.Clear();
            if (own != null)
                foreach (var r in own.GameObject.GetComponentsInChildren<SpriteRenderer>())
                    if (r != own) _figureParts.Add(r);
        }
    }

    /// <summary>Animation event of the aiming poses: the next shot may go.</summary>
    public void ShootByPlayer()
    {
        var p = PlayerController.Intance;
        if (p != null) p.isShoot = true;
    }

    /// <summary>Animation event: hold the fire.</summary>
    public void DontShoot()
    {
        var p = PlayerController.Intance;
        if (p != null) p.isShoot = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var p = PlayerController.Intance;
        if (p == null) return;
        var go = Projectile(other);
        if (canTakeDamage && !p.playerDead && Hit is { } hit)
            foreach (var tag in HitTags)
                if (go.CompareTag(tag)) { hit(tag); break; }
        if (go.CompareTag("BulletEnemy") && canTakeDamage && !p.playerDead) StartCoroutineAndForget(TakeDameBulletEnemy(go));
        if (go.CompareTag("GunBulletEnemy") && canTakeDamage && !p.playerDead) StartCoroutineAndForget(TakeDameGunBulletEnemy());
        if (go.CompareTag("BulletSubmarine") && canTakeDamage && !p.playerDead) StartCoroutineAndForget(TakeDameBulletSubmarine(go));
        if (go.CompareTag("Bomb") && canTakeDamage && !p.playerDead) StartCoroutineAndForget(TakeDameBomb(go));
        if (p.liveCurrent == 0) p.playerDead = true;
    }

    private static readonly string[] HitTags = { "BulletEnemy", "GunBulletEnemy", "BulletSubmarine", "Bomb" };

    /// <summary>Raised with the projectile's tag each time a hit takes a life (for soak reports).</summary>
    public static event Action<string>? Hit;

    /// <summary>The object carrying the projectile's tag: the collider's own, else its body's (a shell may carry its collider on a child).</summary>
    private static GameObject Projectile(Collider2D other)
    {
        var go = other.GameObject;
        foreach (var tag in HitTags) if (go.CompareTag(tag)) return go;
        var body = other.AttachedRigidbody;
        return body != null ? body.GameObject : go;
    }

    private static void LoseLife()
    {
        var p = PlayerController.Intance!;
        p.liveCurrent -= 1;
        Run.LevelManager.THIS?.ShowLifeCurrent(p.liveCurrent);
    }

    private static AudioClip? TakeDamageSound()
    {
        var list = FXSound.THIS?.playerTakeDame;
        int i = PlayerPrefs.GetInt("ChoosePlayer");
        return list is not null && i >= 0 && i < list.Length ? list[i] : null;
    }

    /// <summary>A boat shell: its trail stops, its explosion is left behind for a second, the shell goes.</summary>
    public IEnumerator TakeDameBulletEnemy(GameObject shell)
    {
        canTakeDamage = false;
        var fx = FXSound.THIS;
        FXSound.Play(fx?.enemyGunHit);
        FXSound.Play(TakeDamageSound());
        FXSound.PlayRandom(fx?.expolision);
        FXSound.Play(TakeDamageSound());
        // Both parts are taken before either is detached: detaching the trail moves the explosion's index.
        var t = shell.Transform;
        var trail = t.ChildCount > ShellLayout.TrailChild ? t.GetChild(ShellLayout.TrailChild).GameObject : null;
        var explosion = t.ChildCount > ShellLayout.ExplosionChild ? t.GetChild(ShellLayout.ExplosionChild).GameObject : null;
        if (trail != null)
        {
            trail.GetComponent<ParticleSystem>()?.Stop();
            LeaveBehind(trail);
        }
        if (explosion != null)
        {
            explosion.Transform.Rotation = Quaternion.Identity;
            explosion.SetActive(true);
            LeaveBehind(explosion);
        }
        Destroy(shell);
        var p = PlayerController.Intance!;
        Log.Write("PlayerController.Intance.liveCurrent", p.liveCurrent);
        LoseLife();
        Log.Write("PlayerController.Intance.liveCurrent--", p.liveCurrent);
        return Window(50);
    }

    /// <summary>A gunman's or aircraft's bullet: a life, nothing else (the bullet flies on).</summary>
    public IEnumerator TakeDameGunBulletEnemy()
    {
        canTakeDamage = false;
        LoseLife();
        return Window(60);
    }

    /// <summary>A submarine missile: its explosion is left behind for a second, the missile goes.</summary>
    public IEnumerator TakeDameBulletSubmarine(GameObject missile)
    {
        canTakeDamage = false;
        FXSound.PlayRandom(FXSound.THIS?.expolision);
        FXSound.Play(TakeDamageSound());
        var t = missile.Transform;
        if (t.ChildCount > 1)
        {
            var explosion = t.GetChild(1).GameObject;
            explosion.Transform.Rotation = Quaternion.Identity;
            explosion.SetActive(true);
            LeaveBehind(explosion);
        }
        Destroy(missile);
        LoseLife();
        return Window(70);
    }

    /// <summary>A bomb or mine: it goes back to its pool and the hit explosion shows for a second.</summary>
    public IEnumerator TakeDameBomb(GameObject bomb)
    {
        canTakeDamage = false;
        FXSound.PlayRandom(FXSound.THIS?.expolision);
        FXSound.Play(TakeDamageSound());
        var at = bomb.Transform.Position;
        bomb.SetActive(false);
        var hit = Resources.Load<Template>("Prefabs/MapGame/HitCharacter");
        if (hit is not null) Destroy(Instantiate(hit, at, Quaternion.Identity), 1f);
        LoseLife();
        return Window(70);
    }

    private static void LeaveBehind(GameObject part)
    {
        part.Transform.SetParent(null, true);
        Destroy(part, 1f);
    }

    /// <summary>The damage window: the screen flash (about 0.3 s), then the red flicker; hits land again after it.</summary>
    private IEnumerator Window(int n) => WindowTask.Rent(this, n);

    // The damage window as a reused task rather than an iterator: hits come all through a fight, and each made one.
    // Steps: 0 start, 1 the flash (a physics step a pass), 2 the flicker (0.1 s a pass, each adding one frame's
    // time: at 60 frames a second the window lasts about 6 s).
    private sealed class WindowTask : IEnumerator
    {
        private static readonly Stack<WindowTask> Spare = new();

        private ShootAndCollisionPlayer? _owner;
        private int _n, _step;
        private Image? _image;
        private Color _rest, _original;
        private SpriteRenderer? _figure;
        private float _flashed, _counted;
        private bool _red, _flashes;

        public static WindowTask Rent(ShootAndCollisionPlayer owner, int n)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new WindowTask();
            (t._owner, t._n, t._step) = (owner, n, 0);
            return t;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_owner is not { } owner) return false;
            if (_step == 0)
            {
                owner.FindTargets();
                _image = owner._damageImage;
                _flashed = 0f;
                _flashes = _image != null;
                if (_flashes) _rest = _image!.Color;
                _step = 1;
            }
            if (_step == 1)
            {
                if (_flashes)
                {
                    if (_flashed < FlashSeconds)
                    {
                        _flashed += Time.FixedDeltaTime;
                        _image!.Color = _rest.WithAlpha(MathF.Abs(MathF.Sin(Random.Range(0, _n))));
                        Current = WaitForFixedUpdate.Instance;
                        return true;
                    }
                    _image!.Color = _rest.WithAlpha(0f);
                }
                _figure = owner._figure;
                _original = _figure != null ? _figure.Color : Color.White;
                (_counted, _red, _step) = (0f, false, 2);
            }
            if (_counted < 1f)
            {
                _counted += Time.DeltaTime;
                _red = !_red;
                owner.Tint(_figure, _red ? PureRed : _original);
                Current = FlickerStep;
                return true;
            }
            owner.Tint(_figure, _original);
            owner.canTakeDamage = true;
            // Ran out: back to the pool (one stopped half-way is simply left to the collector).
            (_owner, _image, _figure, Current) = (null, null, null, null);
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Tint(SpriteRenderer? figure, Color c)
    {
        if (figure == null) return;
        figure.Color = c;
        foreach (var part in _figureParts)
            if (part != null) part.Color = c;
    }
}
