using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// A clean-up zone at an edge of the play area: shots, coins, notes, enemies and mines that reach it are
/// switched off (pooled ones go back to their pool); one-off shells and gifts are destroyed.
/// </summary>
public sealed class DestroyBullet : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.AttachedRigidbody != null ? other.AttachedRigidbody.GameObject : other.GameObject;
        if (Is(go, Pooled)) go.SetActive(false);
        else if (Is(go, Destroyed))
        {
            if (go.CompareTag("BulletSubmarine") && go.Transform.ChildCount > 0) go.Transform.GetChild(0).GameObject.SetActive(false);
            Destroy(go);
            Resources.UnloadUnusedAssets();
            Application.CollectGarbage();
        }
    }

    // The tags put back in their pools, and those destroyed (arrays made once: this runs for every shot that leaves).
    private static readonly string[] Pooled = { "Bullet", "BulletEnemy", "GunBulletEnemy", "Coin", "Dollar", "Enemy", "Bomb" };
    private static readonly string[] Destroyed = { "BulletSubmarine", "Clover", "GunType" };

    private static bool Is(GameObject go, string[] tags)
    {
        foreach (var t in tags) if (go.CompareTag(t)) return true;
        return false;
    }
}
