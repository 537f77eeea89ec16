using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Enemies;

/// <summary>What every shootable machine shares: telling a player bullet apart, the hit flash, the damage step and the clean-up after a kill.</summary>
public static class EnemyHits
{
    /// <summary>The object tagged "Bullet" behind a contact (the collider's own object or its body's); null for anything else.</summary>
    public static GameObject? PlayerBullet(Collider2D other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Bullet")) return go;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject.CompareTag("Bullet") ? body.GameObject : null;
    }

    /// <summary>
    /// Takes a player bullet that hit a machine: its hit sound (a random one of the first three, when given), the
    /// bullet back to its pool and a hit flash at <paramref name="flashAt"/>. False when the contact is no player bullet.
    /// </summary>
    public static bool TakeBullet(Collider2D other, Vector3 flashAt, AudioClip[]? hitSound = null)
    {
        var bullet = PlayerBullet(other);
        if (bullet == null) return false;
        if (hitSound is not null) Framework.FXSound.PlayRandom(hitSound);
        bullet.SetActive(false);
        Flash(flashAt);
        return true;
    }

    /// <summary>The object carrying a tag behind a contact: the collider's own object when it has it, else its body's.</summary>
    public static GameObject Tagged(Collider2D other, params string[] tags)
    {
        var go = other.GameObject;
        foreach (var t in tags) if (go.CompareTag(t)) return go;
        var body = other.AttachedRigidbody;
        return body != null ? body.GameObject : go;
    }

    /// <summary>A hit flash from pool 10 at a point, turned by a random whole number of degrees; nothing when none is free.</summary>
    public static void Flash(Vector3 at)
    {
        var flash = LevelManager.THIS?.GetPooledObject(10);
        if (flash == null) return;
        flash.Transform.Position = at;
        flash.Transform.Rotation = Quaternion.Euler(0f, 0f, Random.Range(0, 360));
        flash.SetActive(true);
    }

    /// <summary>The damage step: health still above zero drops by the weapon's power; true when the hit finds it at zero or below (a kill).</summary>
    public static bool Damage(ref float health)
    {
        if (health > 0f)
        {
            health -= PlayerController.Intance?.gunPower ?? 0f;
            return false;
        }
        return true;
    }

    public static bool PlayerDead => PlayerController.Intance is { } p && p.playerDead;

    /// <summary>The explosion "Prefabs/MapGame/HitCharacter" at a point, removed after <paramref name="seconds"/>.</summary>
    public static GameObject? Explosion(Vector3 at, float seconds = 1f)
    {
        var t = Resources.Load<Template>("Prefabs/MapGame/HitCharacter");
        if (t is null) return null;
        var go = Instantiate(t, at, Quaternion.Identity);
        if (seconds >= 0f) Destroy(go, seconds);
        return go;
    }

    private static GameObject Instantiate(Template t, Vector3 at, Quaternion q) => EngineObject.Instantiate(t, at, q);
    private static void Destroy(EngineObject o, float delay) => EngineObject.Destroy(o, delay);

    /// <summary>After a kill: resources nothing uses any more are let go and memory is collected, so long runs stay flat.</summary>
    public static void ReleaseMemory()
    {
        Resources.UnloadUnusedAssets();
        Application.CollectGarbage();
    }

    /// <summary>Stops the shared effect source (a plane's engine drone).</summary>
    public static void StopEffectSource()
    {
        var fx = Framework.FXSound.THIS;
        if (fx == null || fx.fxSound == null) return;
        fx.fxSound.Clip = fx.none;
        fx.fxSound.Loop = false;
        fx.fxSound.Stop();
    }
}
