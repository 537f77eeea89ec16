namespace Tidefray.Engine;

/// <summary>Particle contacts through the 2D physics: circle overlaps on the mask's layers, each hit reported once per step.</summary>
internal sealed class PhysicsParticleCollisions : IParticleCollisionWorld
{
    public static readonly PhysicsParticleCollisions Instance = new();

    private readonly List<Collider2D> _hits = new();

    public bool Collide(GameObject system, Vector2 point, float radius, int layerMask)
    {
        // No physics yet means no colliders: nothing to hit (and no reason to start one from here).
        if (World.Current.GetSystem<PhysicsWorld>() is null) return false;
        Physics2D.OverlapCircleNonAlloc(point, MathF.Max(0f, radius), _hits, layerMask);
        int n = _hits.Count;
        if (n == 0) return false;
        for (int i = 0; i < n && i < _hits.Count; i++)
        {
            var c = _hits[i];
            if (c is null || c.IsDestroyed) continue;
            ParticleContacts.Report(system, c);
        }
        _hits.Clear();
        return true;
    }
}
