using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>Registers every picture of the game. Names are listed in docs/art.md.</summary>
public static class GameArt
{
    /// <summary>Builds every picture and registers it in <paramref name="registry"/> (pictures are drawn, not rasterised: that is the backend's job).</summary>
    public static void RegisterAll(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        UiIcons.Register(registry);
        MissionArt.Register(registry);
        WeaponArt.Register(registry);
    }
}
