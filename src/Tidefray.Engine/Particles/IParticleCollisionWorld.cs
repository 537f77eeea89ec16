namespace Tidefray.Engine;

/// <summary>
/// What colliding particle systems ask each physics step: the colliders on the mask's layers touching a particle,
/// each reported to the physics (which sends <c>OnParticleCollision</c> at most once per step for each system and
/// hit object). The engine's 2D physics answers by default; tests put a stand-in here.
/// </summary>
internal interface IParticleCollisionWorld
{
    /// <summary>True when the circle touches a collider on the mask's layers (reported or already reported this step).</summary>
    bool Collide(GameObject system, Vector2 point, float radius, int layerMask);
}

internal static class ParticleCollisions
{
    /// <summary>The physics side, or null when particles cannot collide.</summary>
    public static IParticleCollisionWorld? World { get; set; } = PhysicsParticleCollisions.Instance;
}
