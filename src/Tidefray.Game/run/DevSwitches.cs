namespace Tidefray.Game.Run;

/// <summary>
/// Development switches the executable sets from its command line. <see cref="NoEnemies"/> ("--no-enemies") lets a
/// run go through every stage while enemies cannot die yet: the wave timers place nothing. <see cref="StartWeapon"/>
/// ("--weapon") arms the gunman with a weapon from the start of a run, to see and try each one. <see cref="StartStage"/>
/// ("--stage") starts every run at a later stage, to see its enemies without fighting through the ones before.
/// </summary>
public static class DevSwitches
{
    public static bool NoEnemies;
    public static Player.GunType? StartWeapon;
    /// <summary>
    /// The stage (2 to 9) a run starts at; null or 1 for the first. The stages before it go by as fast as their
    /// map changes scroll: their phase clocks are run out, they place no enemies and report no missions.
    /// </summary>
    public static int? StartStage;

    /// <summary>Lowest and highest stage a run can start at.</summary>
    public const int FirstStage = 1, LastStage = 9;

}
