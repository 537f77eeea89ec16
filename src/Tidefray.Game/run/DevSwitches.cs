namespace Tidefray.Game.Run;

/// <summary>
/// Development switches the executable sets from its command line. <see cref="NoEnemies"/> ("--no-enemies") lets a
/// run go through every stage while enemies cannot die yet: the wave timers place nothing. <see cref="StartWeapon"/>
/// ("--weapon") arms the gunman with a weapon from the start of a run, to see and try each one.
/// </summary>
public static class DevSwitches
{
    public static bool NoEnemies;
    public static Player.GunType? StartWeapon;
}
