namespace Tidefray.Engine;

/// <summary>
/// Water: placed on an object with a trigger collider (the area), it lifts the dynamic bodies whose solid
/// colliders are in the area and below the surface. The lift is the displaced fluid's weight
/// (<see cref="Density"/> × submerged area × gravity, against gravity, whatever the body's gravity scale); inside
/// the fluid the body's velocity is damped by <see cref="LinearDamping"/> in proportion to how much of it is
/// submerged, and pushed along the optional flow. A body floats where density × submerged area = mass × gravity
/// scale, bobbing there until the damping settles it.
/// </summary>
public sealed class BuoyancyEffector2D : Component
{
    private float _density = 2f;
    private float _linearDamping = 1f;
    private float _angularDamping = 0.1f;

    internal PhysicsWorld? System;
    internal int RegistryIndex = -1;

    /// <summary>Height of the surface above the object's world position, in world units.</summary>
    public float SurfaceLevel { get; set; }

    /// <summary>The surface's world y.</summary>
    public float SurfaceY => Transform.Position.Y + SurfaceLevel;

    /// <summary>Mass per unit of area of the fluid.</summary>
    public float Density
    {
        get => _density;
        set => _density = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Density must not be negative (got {value}).");
    }

    /// <summary>Share of the velocity lost per second by a fully submerged body.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Damping must not be negative (got {value}).");
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Damping must not be negative (got {value}).");
    }

    /// <summary>Direction of the flow in degrees (0 = towards +x).</summary>
    public float FlowAngle { get; set; }

    /// <summary>Force of the flow on a fully submerged body (0 = still water).</summary>
    public float FlowMagnitude { get; set; }

    /// <summary>Layers of the colliders the water acts on (all by default).</summary>
    public int ColliderMask { get; set; } = Physics2D.AllLayers;

    internal override void EngineEnable()
    {
        var system = World.Current.GetOrAddSystem<PhysicsWorld>();
        System = system;
        system.AddEffector(this);
    }

    internal override void EngineDisable() => System?.RemoveEffector(this);
}
