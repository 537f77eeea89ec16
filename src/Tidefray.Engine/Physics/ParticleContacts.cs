namespace Tidefray.Engine;

/// <summary>
/// Contacts of particles with colliders. A particle system that collides finds what its particles hit (for
/// example with <see cref="Physics2D.OverlapPointNonAlloc"/> or <see cref="Physics2D.OverlapCircleNonAlloc"/>
/// and its collision layer mask) and reports each hit here. The hit collider's object and, when different, its
/// body's object get <c>OnParticleCollision(systemObject)</c> on their live behaviours, at most once per physics
/// step for each (system, receiving object): further reports until the next step are dropped. Objects waiting
/// for destruction and disabled colliders get nothing.
/// </summary>
public static class ParticleContacts
{
    /// <summary>Reports a hit; true when it produced calls (false when already reported in this step).</summary>
    public static bool Report(GameObject system, Collider2D hit)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(hit);
        var physics = hit.System ?? World.Current.GetOrAddSystem<PhysicsWorld>();
        return physics.ReportParticleHit(system, hit);
    }
}
