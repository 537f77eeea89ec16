using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>The feel of the boat: every physics value of the player in one place.</summary>
public static class PlayerTuning
{
    public const float Mass = 1f;
    public const float GravityScale = 1f;
    public const float LinearDrag = 0.6f;
    public const float XBegan = 0.6f;
    public const float XStationary = 0.04f;
    public const float SpeedRotate = 8f;
    public const float BuoyancyDensity = 3.2f;
    public const float BuoyancyDamping = 3.5f;
}
