using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>A floating weapon gift: the weapon the player gets when he touches it.</summary>
public interface IWeaponGift
{
    GunType GiftGun { get; }
}
