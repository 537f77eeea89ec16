using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Enemies;

/// <summary>
/// An enemy boat. Its course over the water is its template's animation, which calls <see cref="SpawnBulletBoat"/>
/// at its firing moments and <see cref="DisableBoat"/> at its end. It takes a beating and explodes.
/// </summary>
public class BoatController : Behaviour, IClearedAtRevival
{
    public GameObject? spawnBullet;
    public float healthEnemy;
    public Template? bulletBoat;

    public static readonly Vector3 StartPosition = new(6.31f, -0.76f, 0f);

    /// <summary>Right of this the boat holds its fire (it is still coming into view).</summary>
    public const float FireBelowX = 5.5f;

    protected override void OnEnable() => StartUp();
    protected override void Start() => StartUp();

    private void StartUp()
    {
        healthEnemy = HealthFor(LevelManager.THIS?.level ?? 0);
        Transform.Position = StartPosition;
    }

    public static float HealthFor(int level) => (level + 1) * 0.5f * 60f;

    /// <summary>Animation event: a shell from the muzzle, unless the boat is still far right or the player is dead.</summary>
    public void SpawnBulletBoat()
    {
        if (Transform.Position.X >= FireBelowX || EnemyHits.PlayerDead || bulletBoat is null) return;
        var at = spawnBullet != null ? spawnBullet.Transform.Position : Transform.Position;
        Instantiate(bulletBoat, at, Quaternion.Identity);
    }

    /// <summary>Animation event at the end of the course.</summary>
    public void DisableBoat()
    {
        Destroy(GameObject, 1f);
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (EnemyHits.TakeBullet(other, Transform.Position)) TakeDamage();
    }

    protected override void OnParticleCollision(GameObject other) => TakeDamage();

    public void TakeDamage()
    {
        if (EnemyHits.Damage(ref healthEnemy)) Death();
    }

    public void Death()
    {
        ReadWriteTextMission.THIS?.CheckMission(10);
        var at = Transform.Position;
        EnemyHits.Explosion(at, 1f);
        DeathDrop.At(at);
        Destroy(GameObject, 1f);
        GameObject.SetActive(false);
        EnemyHits.ReleaseMemory();
    }
}
