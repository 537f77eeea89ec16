namespace Tidefray.Engine;

/// <summary>
/// Base of 2D colliders. The world shape follows the object's transform (position, rotation and scale, full 3D
/// rotations projected on the xy plane: a y rotation of 180 mirrors, a tilt turns it); the layer is the object's.
/// A collider moves with the nearest body on its own object or an ancestor (<see cref="AttachedRigidbody"/>).
/// Solid colliders keep dynamic bodies out; triggers report enter, stay and exit.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private int _paramVersion = 1;
    private int _cachedParamVersion;
    private int _cachedTransformVersion = -1;
    private Transform? _cachedTransform;

    internal Shape2D Shape;
    [KeptOnReuse] internal PhysicsWorld? System;
    [KeptOnReuse] internal int RegistryIndex = -1;
    [KeptOnReuse] internal bool InSweep;

    // Filled at the start of every physics step.
    [KeptOnReuse] internal Rigidbody2D? Body;
    [KeptOnReuse] internal bool Participates;

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>The body this collider moves with: the first one found on this object or up its ancestors.</summary>
    public Rigidbody2D? AttachedRigidbody => FindBody();

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Rect Bounds
    {
        get
        {
            RefreshShape();
            return Rect.MinMax(Shape.MinX, Shape.MinY, Shape.MaxX, Shape.MaxY);
        }
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        RefreshShape();
        return Shape.Contains(point);
    }

    /// <summary>Whether the two shapes overlap now (enabled or not, layers not consulted).</summary>
    public bool IsTouching(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        RefreshShape();
        other.RefreshShape();
        return Shape.AabbOverlaps(other.Shape) && NarrowPhase.Penetration(Shape, other.Shape, out _) >= 0f;
    }

    /// <summary>Call when a size, radius or offset changed.</summary>
    internal void ShapeChanged() => _paramVersion++;

    /// <summary>Brings the world shape up to date with the transform (cheap when nothing moved).</summary>
    internal void RefreshShape()
    {
        var t = Transform;
        if (ReferenceEquals(t, _cachedTransform) && t.Version == _cachedTransformVersion && _paramVersion == _cachedParamVersion) return;
        var m = t.LocalToWorldMatrix;
        // Row-vector convention: a local point (x, y, 0) lands at (x·M11 + y·M21 + M41, x·M12 + y·M22 + M42).
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var centre = new Vector2(_offset.X * m.M11 + _offset.Y * m.M21 + m.M41, _offset.X * m.M12 + _offset.Y * m.M22 + m.M42);
        Shape = BuildShape(centre, ax, ay);
        _cachedTransform = t;
        _cachedTransformVersion = t.Version;
        _cachedParamVersion = _paramVersion;
    }

    /// <summary>The world shape given the world centre and the projected local x and y axes (scaled).</summary>
    internal abstract Shape2D BuildShape(Vector2 centre, Vector2 axisX, Vector2 axisY);

    internal Rigidbody2D? FindBody()
    {
        if (IsDestroyed) return null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Whether this collider takes part in the simulation and in queries right now.</summary>
    internal bool ComputeParticipates(Rigidbody2D? body)
    {
        if (!Live || IsDestroyed) return false;
        var go = GameObject;
        if (go.IsPendingDestroy) return false;
        if (body is not null && (!body.Live || !body.Simulated)) return false;
        return true;
    }

    internal override void EngineEnable()
    {
        var system = World.Current.GetOrAddSystem<PhysicsWorld>();
        System = system;
        system.AddCollider(this);
    }

    internal override void EngineDisable() => System?.RemoveCollider(this);
}
