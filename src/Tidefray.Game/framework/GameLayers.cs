using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The physics layers of the game and which of them collide. Solid contacts are only wanted between the
/// boat and the screen-edge walls; everything else meets through triggers.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int PlayerBullet = 10;
    public const int EnemyBullet = 11;
    public const int Pickup = 12;
    public const int Wall = 13;
    public const int Effect = 14;
    public const int Sensor = 15;

    /// <summary>What the gunman aims at: enemies, mines and the gift crate.</summary>
    public static int EnemyMask => 1 << Enemy;

    public static void Define()
    {
        LayerMask.Define(Water, "Water");
        LayerMask.Define(UI, "UI");
        LayerMask.Define(Player, "Player");
        LayerMask.Define(Enemy, "Enemy");
        LayerMask.Define(PlayerBullet, "PlayerBullet");
        LayerMask.Define(EnemyBullet, "EnemyBullet");
        LayerMask.Define(Pickup, "Pickup");
        LayerMask.Define(Wall, "Wall");
        LayerMask.Define(Effect, "Effect");
        LayerMask.Define(Sensor, "Sensor");
        // Walls stop only the player's boat.
        for (int layer = 0; layer < 32; layer++)
            if (layer != Player) Physics2D.IgnoreLayerCollision(Wall, layer, true);
        Physics2D.IgnoreLayerCollision(Wall, Player, false);
    }
}
