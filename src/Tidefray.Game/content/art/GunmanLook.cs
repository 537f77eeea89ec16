using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>What tells one gunman from another: headgear, vest colour and the weapon carried.</summary>
public sealed record GunmanLook(string Key, Headgear Headgear, Color Gear, Color Vest, int Weapon)
{
    /// <summary>The player: blue headband, blue vest.</summary>
    public static GunmanLook Player { get; } = new("player", Headgear.Headband, Color.Hex("#3b8ff0"), Color.Hex("#3b8ff0"), 0);

    /// <summary>The seven enemy looks, in the order of the enemy pools.</summary>
    public static IReadOnlyList<GunmanLook> Enemies { get; } = new[]
    {
        new GunmanLook("red-headband", Headgear.Headband, Color.Hex("#ef4444"), Color.Hex("#ef4444"), 0),
        new GunmanLook("army-helmet", Headgear.Helmet, Color.Hex("#6f8f3a"), Color.Hex("#7d9a45"), 1),
        new GunmanLook("black-beret", Headgear.Beret, Color.Hex("#2b2d38"), Color.Hex("#5b6475"), 3),
        new GunmanLook("orange-cap", Headgear.Cap, Color.Hex("#ff9a1f"), Color.Hex("#ff9a1f"), 0),
        new GunmanLook("purple-bandana", Headgear.Bandana, Color.Hex("#9b5cf0"), Color.Hex("#9b5cf0"), 3),
        new GunmanLook("sailor-cap", Headgear.SailorCap, Color.Hex("#1f3f8a"), Color.Hex("#2e4f9e"), 1),
        new GunmanLook("jungle-hat", Headgear.BoonieHat, Color.Hex("#c8a46a"), Color.Hex("#a8864e"), 2),
    };
}
