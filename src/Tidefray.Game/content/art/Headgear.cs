namespace Tidefray.Game.Content.Art;

/// <summary>The hats and bands that tell gunmen apart.</summary>
public enum Headgear
{
    Headband,
    Helmet,
    Beret,
    Cap,
    Bandana,
    SailorCap,
    BoonieHat,
}
