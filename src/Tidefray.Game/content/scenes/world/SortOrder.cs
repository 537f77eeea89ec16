namespace Tidefray.Game.Content.Scenes;

/// <summary>Drawing order of the world, back to front (later map sets add their index so they cover older ones).</summary>
internal static class SortOrder
{
    public const int Sky = -1000;
    public const int Sun = -980;
    public const int Far = -900;
    public const int Hills = -800;
    public const int Shore = -700;
    public const int ShoreProps = -660;
    public const int Transition = -600;
    public const int Gunmen = -100;
    public const int Air = 0;
    public const int Pickups = 20;
    public const int UnderWater = 40;
    public const int Box = 80;
    public const int Player = 100;
    public const int Water = 200;
    public const int TopWater = 210;
    public const int Effects = 220;
    public const int Weather = 300;
}
