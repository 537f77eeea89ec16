namespace Tidefray.Game.Run;

/// <summary>
/// Development switches the executable sets from its command line. <see cref="NoEnemies"/> ("--no-enemies") lets a
/// run go through every stage while enemies cannot die yet: the wave timers place nothing.
/// </summary>
public static class DevSwitches
{
    public static bool NoEnemies;
}
