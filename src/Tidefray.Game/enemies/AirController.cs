using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Enemies;

/// <summary>
/// The bomber: it crosses the sky from left to right, drops at most two bombs while over the middle of the screen,
/// and wraps round for another pass until both are gone; then it is gone at the next wrap.
/// </summary>
public class AirController : Behaviour, IClearedAtRevival
{
    public float speed;
    public Vector3 velocity;
    public float numberBomb;
    public float timeDelayShoot = 1.5f;
    public bool shoot = true;
    public GameObject? posBombUsed;
    public Template? airBomb;
    public float healthAir;

    public const string WreckPath = "Prefabs/MapGame/DestroyAir";
    public const float DropFromX = -4f, DropToX = 4f, WrapAtX = 8f, WrapToX = -10f;

    protected override void Start()
    {
        healthAir = HealthFor(LevelManager.THIS?.level ?? 0);
        velocity = new Vector3(3f, 0f, 0f);
        numberBomb = 2;
    }

    public static float HealthFor(int level) => (level + 1) * 0.5f * 70f;

    protected override void Update()
    {
        Transform.Translate(velocity * Time.DeltaTime);
        var p = Transform.Position;
        if (!EnemyHits.PlayerDead && shoot && p.X > DropFromX && p.X < DropToX && numberBomb > 0) StartCoroutineAndForget(Drop());
        if (Transform.Position.X > WrapAtX)
        {
            Transform.Position = new Vector3(WrapToX, Transform.Position.Y, 0f);
            if (numberBomb <= 0 || EnemyHits.PlayerDead)
            {
                EnemyHits.StopEffectSource();
                Destroy(GameObject);
            }
        }
    }

    private IEnumerator Drop() => DropTask.Rent(this);

    /// <summary>
    /// A drop as a pooled task (bombers drop all fight long): the bomb falls at the first step, and after
    /// <see cref="timeDelayShoot"/> the bomber may drop again, or hides its hanging bomb when none is left. It steps
    /// as the iterator it replaces; one stopped half-way is left to the collector.
    /// </summary>
    private sealed class DropTask : IEnumerator
    {
        private static readonly Stack<DropTask> Spare = new();

        private AirController? _owner;
        private bool _dropped;
        private readonly WaitForSeconds _wait = new(0f);

        public static DropTask Rent(AirController owner)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new DropTask();
            (t._owner, t._dropped) = (owner, false);
            return t;
        }

        public object? Current => _wait;

        public bool MoveNext()
        {
            if (_owner is not { } a) return false;
            if (!_dropped)
            {
                _dropped = true;
                a.shoot = false;
                FXSound.Play(FXSound.THIS?.airFlyShot);
                if (a.airBomb is not null)
                {
                    var at = a.posBombUsed != null ? a.posBombUsed.Transform.Position : a.Transform.Position;
                    Instantiate(a.airBomb, at, Quaternion.Identity);
                }
                a.numberBomb -= 1;
                _wait.Seconds = a.timeDelayShoot;
                return true;
            }
            _owner = null;
            if (a.numberBomb <= 0) a.posBombUsed?.SetActive(false);
            else a.shoot = true;
            Spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (EnemyHits.TakeBullet(other, Transform.Position, FXSound.THIS?.pistolHitMetal)) TakeDamage();
    }

    protected override void OnParticleCollision(GameObject other) => TakeDamage();

    public void TakeDamage()
    {
        if (EnemyHits.Damage(ref healthAir)) Death();
    }

    public void Death()
    {
        FXSound.PlayRandom(FXSound.THIS?.expolision);
        ReadWriteTextMission.THIS?.CheckMission(10);
        var at = Transform.Position;
        var wreck = Resources.Load<Template>(WreckPath);
        if (wreck is not null) Destroy(Instantiate(wreck, at, Quaternion.Identity), 1f);
        DeathDrop.At(at);
        GameObject.SetActive(false);
        // Not pooled: the plane is gone for good.
        Destroy(GameObject, 1f);
        EnemyHits.ReleaseMemory();
    }
}
