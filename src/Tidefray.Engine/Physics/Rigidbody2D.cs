namespace Tidefray.Engine;

/// <summary>
/// A 2D body. Its position is its object's transform: the physics step moves the transform, and code that writes
/// the transform moves the body (a teleport, seen by the next step). Colliders on this object and on descendants
/// without a body of their own move with it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    internal Vector2 LinearVelocity;
    internal float Spin;
    private bool _simulated = true;

    [KeptOnReuse] internal PhysicsWorld? System;
    [KeptOnReuse] internal int RegistryIndex = -1;

    // Step state.
    internal Vector2 PendingForce;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotationTarget;
    internal float RotationTarget;
    internal float SolidArea;
    internal float SubmergedArea;
    internal Vector2 BuoyancyForce;
    internal float FluidDamping;
    internal float FluidAngularDamping;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set => _bodyType = value;
    }

    /// <summary>Shorthand for <see cref="BodyType"/> Kinematic (false makes it Dynamic).</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => _bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World units per second. A static body has none.</summary>
    public Vector2 Velocity
    {
        get => _bodyType == RigidbodyType2D.Static ? Vector2.Zero : LinearVelocity;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) throw new ArgumentException("Velocity must be a number.", nameof(value));
            LinearVelocity = value;
        }
    }

    /// <summary>Degrees per second about the view axis (kept at 0 while <see cref="FreezeRotation"/> is set).</summary>
    public float AngularVelocity
    {
        get => FreezeRotation || _bodyType == RigidbodyType2D.Static ? 0f : Spin;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("Angular velocity must be a number.", nameof(value));
            Spin = value;
        }
    }

    /// <summary>Mass in kilograms, more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Mass must be more than 0 (got {value}).");
            _mass = value;
        }
    }

    /// <summary>Multiplies the world gravity for this body (0 = floats in the air).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Gravity scale must be a finite number (got {value}).");
    }

    private float _gravityScale = 1f;

    /// <summary>Linear drag: the velocity loses this share per second (v ← v / (1 + drag·dt) each step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Drag must not be negative (got {value}).");
    }

    private float _drag;

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Angular drag must not be negative (got {value}).");
    }

    private float _angularDrag = 0.05f;

    /// <summary>The step never turns the body (code may still rotate its transform).</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>A body that is not simulated stays where it is and its colliders take no part in anything.</summary>
    public bool Simulated
    {
        get => _simulated;
        set => _simulated = value;
    }

    /// <summary>World position on the xy plane (writing it teleports the body).</summary>
    public Vector2 Position
    {
        get => Transform.Position;
        set
        {
            var t = Transform;
            t.Position = new Vector3(value.X, value.Y, t.Position.Z);
        }
    }

    /// <summary>Rotation about the view axis in degrees (the z Euler angle).</summary>
    public float Rotation
    {
        get => Transform.EulerAngles.Z;
        set
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    /// <summary>
    /// Pushes a dynamic body: a force acts over the next physics step, an impulse changes the velocity at once
    /// (velocity += impulse / mass). Kinematic and static bodies ignore forces.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (float.IsNaN(force.X) || float.IsNaN(force.Y)) throw new ArgumentException("Force must be a number.", nameof(force));
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) LinearVelocity += force / _mass;
        else PendingForce += force;
    }

    /// <summary>Moves the body to this position during the next physics step (instead of moving by its velocity).</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to this angle (degrees about the view axis) during the next physics step.</summary>
    public void MoveRotation(float angle)
    {
        RotationTarget = angle;
        HasRotationTarget = true;
    }

    internal override void EngineEnable()
    {
        var system = World.Current.GetOrAddSystem<PhysicsWorld>();
        System = system;
        system.AddBody(this);
    }

    internal override void EngineDisable() => System?.RemoveBody(this);
}
