/*
 * Turns the player's contacts with water into the flags that steer flying, swimming and shooting,
 * and into splash effects and boat sound. Both sensors run the same handlers, which look up the
 * current player on each contact and do nothing without one. Enter and exit flip the flags in
 * opposite directions, while stay keeps sound and waterEffect in step as long as the lower sensor
 * touches water.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Player;

/// <summary>
/// A water sensor on the player: "FlyCheck" (upper) tells whether the boat is out of the water, "SwimCheck"
/// (lower) whether it touches it. The object's own name picks the rule.
/// </summary>
public class CollisionWater : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Water")) return;
        var p = PlayerController.Intance;
        if (p == null) return;
        if (GameObject.Name == "FlyCheck")
        {
            // With canFly false, CheckAngleToFire returns before it poses or fires at a target.
            p.canFly = false;
            p.isShoot = false;
        }
        else if (GameObject.Name == "SwimCheck")
        {
            p.canSwim = true;
            if (p.waterEffectJump != null && p.waterEffectJump.ActiveSelf) p.waterEffectJump.SetActive(false);
            // Leaving the water may have left this effect active, and activating an active object
            // does nothing, so it goes off first to start afresh.
            if (p.waterEffectJump2 != null && p.waterEffectJump2.ActiveSelf) p.waterEffectJump2.SetActive(false);
            p.waterEffectJump2?.SetActive(true);
            if (p.player != null) p.player.Velocity = Vector2.Zero;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Water")) return;
        var p = PlayerController.Intance;
        if (p == null) return;
        if (GameObject.Name == "FlyCheck")
        {
            FXSound.THIS?.fxSound?.Stop();
            p.canFly = true;
            // BeginShot takes this permit away, so restoring it here allows a shot at once.
            p.isShoot = true;
            p.flashShoot?.SetActive(true);
            // Only the horizontal speed is replaced; the vertical speed carries the jump on.
            if (p.player != null) p.player.Velocity = new Vector2(1.5f, p.player.Velocity.Y);
        }
        else if (GameObject.Name == "SwimCheck")
        {
            p.canSwim = false;
            p.effectAfterSwim = true;
            if (p.waterEffect != null && p.waterEffect.ActiveSelf) p.waterEffect.SetActive(false);
            if (p.waterEffectJump != null && !p.waterEffectJump.ActiveSelf) p.waterEffectJump.SetActive(true);
            if (p.waterEffectJump2 != null && !p.waterEffectJump2.ActiveSelf) p.waterEffectJump2.SetActive(true);
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag("Water") || GameObject.Name != "SwimCheck") return;
        var p = PlayerController.Intance;
        if (p == null) return;
        var fx = FXSound.THIS;
        // Stay repeats during contact, so the IsPlaying test keeps clips from piling up.
        if (!p.playerDead && fx != null && fx.fxSound != null && !fx.fxSound.IsPlaying && fx.boatNavigation is not null)
            fx.fxSound.PlayOneShot(fx.boatNavigation);
        // Without a body the speed counts as 0, which shows the effect; -0.3 shows it too, while
        // exactly -0.5 hides it.
        float vx = p.player != null ? p.player.Velocity.X : 0f;
        if (vx > -0.5f && !p.playerDead)
        {
            if (p.waterEffect != null && !p.waterEffect.ActiveSelf) p.waterEffect.SetActive(true);
        }
        else p.waterEffect?.SetActive(false);
    }
}
