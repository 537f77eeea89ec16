using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>The five weapons; the value is also the index in the "Star", "Power", "Rate" and "Ammo" keys.</summary>
public enum GunType
{
    NormalGun = 0,
    SixBarreled = 1,
    Rocket = 2,
    ThreeLineGun = 3,
    FireGun = 4,
}
