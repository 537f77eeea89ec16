using Tidefray.Engine;
namespace Tidefray.Game.Player;

/// <summary>
/// The feel of the boat: every physics value of the player in one place. The hull is a 1.5 × 0.48 box whose
/// keel sits 0.18 below the water line; it floats where density × submerged area = mass × gravity scale.
/// </summary>
public static class PlayerTuning
{
    public const float Mass = 1f;
    public const float GravityScale = 1.2f;
    public const float LinearDrag = 0.5f;
    public const float XBegan = 0.6f;
    public const float XStationary = 0.04f;
    public const float SpeedRotate = 8f;
    public const float BuoyancyDensity = 4.4f;
    public const float BuoyancyDamping = 2f;
    /// <summary>The sea's current (pushing left): it carries the boat back to the left wall after a push.</summary>
    public const float CurrentForce = 5f;

    /// <summary>The hull's collider, in the boat's own upright frame.</summary>
    public static readonly Vector2 HullSize = new(1.5f, 0.48f);
    public static readonly Vector2 HullOffset = new(0f, 0.06f);
}
