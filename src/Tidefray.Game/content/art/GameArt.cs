using Tidefray.Engine;

namespace Tidefray.Game.Content.Art;

/// <summary>Registers every picture of the game. Names are listed in docs/art.md.</summary>
public static class GameArt
{
    // The picture sets, in registration order.
    private static readonly Action<SpriteRegistry>[] Sets =
    {
        UiIcons.Register,
        MissionArt.Register,
        WeaponArt.Register,
        BoatArt.Register,
        FigureArt.Register,
        EnemyCraftArt.Register,
        PickupArt.Register,
        ShotArt.Register,
        StageArt.Register,
        WeatherArt.Register,
        CardArt.Register,
        WheelArt.Register,
    };

    /// <summary>
    /// Draws every picture and registers it in <paramref name="registry"/>, in a fixed order. The sets are drawn
    /// side by side on the thread pool (drawing only builds commands; baking them into textures is the backend's
    /// job), then registered one set after another.
    /// </summary>
    public static void RegisterAll(SpriteRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var parts = new SpriteRegistry[Sets.Length];
        Parallel.For(0, Sets.Length, i =>
        {
            parts[i] = new SpriteRegistry();
            Sets[i](parts[i]);
        });
        foreach (SpriteRegistry part in parts)
            foreach (Sprite s in part) registry.Register(s);
    }
}
