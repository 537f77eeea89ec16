/*
 * Drives the enabled particle systems in two passes over one shared list: LateFrame ages, moves
 * and emits, while FixedStep tests particles against colliders. Systems add themselves when
 * enabled and remove themselves when disabled. Exceptions are caught per system, so one failing
 * effect does not stop the rest of the pass.
 */
namespace Tidefray.Engine;

/// <summary>Advances the live particle systems after the tweens, and tests colliding ones every physics step.</summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    private readonly LiveList<ParticleSystem> _systems = new();
    private uint _nextSeed = 0x2545F491u;

    /// <summary>World gravity the particles fall by (times each system's gravity modifier): the physics' own.</summary>
    public static Vector2 Gravity => World.Current.GetSystem<PhysicsWorld>()?.Gravity ?? new Vector2(0f, -9.81f);

    public int Order => 300;

    public int Count => _systems.Count;

    public void Add(ParticleSystem s) => _systems.Add(s);
    public void Remove(ParticleSystem s) => _systems.Remove(s);

    public uint NextSeed()
    {
        _nextSeed = _nextSeed * 747796405u + 2891336453u;
        // The low bit keeps the seed nonzero, since 0 in RandomSeed means "take the next one";
        // states 6 and 7 both give 7.
        return _nextSeed | 1u;
    }

    public void LateFrame(float dt, float unscaledDt)
    {
        int n = _systems.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = _systems[i];
                if (s is null || !s.IsActiveAndEnabled) continue;
                // Both deltas go in because each system picks one through UseUnscaledTime.
                try { s.Tick(dt, unscaledDt); }
                catch (Exception e) { World.Current.ReportException(e, $"particles of \"{s.Name}\""); }
            }
        }
        finally { _systems.EndWalk(); }
    }

    public void FixedStep(float dt)
    {
        var physics = ParticleCollisions.World;
        if (physics is null) return;
        int n = _systems.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = _systems[i];
                // Checked inside the walk, as a collision callback from an earlier system may have
                // switched this one off.
                if (s is null || !s.IsActiveAndEnabled || !s.CollisionEnabled) continue;
                try { s.Collide(physics); }
                catch (Exception e) { World.Current.ReportException(e, $"particle contacts of \"{s.Name}\""); }
            }
        }
        finally { _systems.EndWalk(); }
    }
}
