namespace Tidefray.Game.Framework;

/// <summary>The framework's independent clocks.</summary>
public enum TimeSpaceType
{
    Game = 0,
    UI = 1,
    System = 2,
    Net = 3,
}
