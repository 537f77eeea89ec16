using Tidefray.Engine;

namespace Tidefray.Game.Player;

/// <summary>
/// The hull of one of the player's boats, beside its own collider: every boat but the dinghy (boat 0) stops a
/// gunman's bullet that meets the hull (the bullet goes back to its pool). Bullets that reach the gunman above
/// the hull still hit him.
/// </summary>
public class BoatHull : Behaviour
{
    /// <summary>The boat's number, 0 (the dinghy, no armour) to 4.</summary>
    public int boat;

    public bool StopsBullets => boat != 0;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!StopsBullets) return;
        // Only contacts with this object's own collider: the player's body hears those of every child too.
        var go = other.GameObject;
        if (go.CompareTag("GunBulletEnemy") && go.ActiveSelf) go.SetActive(false);
    }
}
