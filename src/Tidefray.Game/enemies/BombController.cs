using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Enemies;

/// <summary>A pooled sea mine floating in: three hits of a 15-power weapon blow it up; it gives no drop.</summary>
public class BombController : Behaviour
{
    public float healthEnemy;

    protected override void OnEnable() => healthEnemy = 30f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (GameObject.ActiveInHierarchy && EnemyHits.TakeBullet(other, Transform.Position)) TakeDamage();
    }

    protected override void OnParticleCollision(GameObject other) => TakeDamage();

    public void TakeDamage()
    {
        if (EnemyHits.Damage(ref healthEnemy)) Death();
    }

    public void Death()
    {
        FXSound.PlayRandom(FXSound.THIS?.expolision);
        EnemyHits.Explosion(Transform.Position, 1f);
        EnemyHits.ReleaseMemory();
        GameObject.SetActive(false);
    }
}
