using System.Numerics;

namespace Tidefray.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its children.
/// World values are computed through the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private protected bool _isRect;

    /// <summary>Grows whenever this transform or an ancestor moves; physics uses it to notice teleports.</summary>
    [field: KeptOnReuse]
    public int Version { get; private set; }

    /// <summary>A reused copy's pose came back from its snapshot: whatever was worked out from the old one is stale.</summary>
    internal override void Reused() => Version++;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new IndexOutOfRangeException($"\"{Name}\" has {_children.Count} children; child {index} does not exist.");
        return _children[index];
    }

    /// <summary>Direct child by name (inactive ones too), or a "/"-separated path below this one.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                if (t is null) return null;
                t = t.Find(part);
            }
            return t;
        }
        foreach (var c in _children) if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    public int GetSiblingIndex() => _parent is null ? World.Current.Roots.IndexOf(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? World.Current.Roots : _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.Current.HierarchyChanged();
        if (TouchesUi) World.Current.LayoutChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Moves under a new parent (null = root), keeping the world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException($"\"{parent.Name}\" is below \"{Name}\": cannot parent it there.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        var world = World.Current;
        if (TouchesUi || parent is RectTransform) world.LayoutChanged();
        if (_parent is null) world.Roots.Remove(this); else _parent._children.Remove(this);
        _parent = parent is not null && parent.IsDestroyed ? null : parent;
        if (_parent is null) world.Roots.Add(this); else _parent._children.Add(this);
        world.HierarchyChanged();
        if (worldPositionStays)
        {
            if (_parent is null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = _parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Inverse(_parent.Rotation) * rot;
                var ps = _parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.OnParentChanged();
        OnParentChangedInternal(worldPositionStays);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>A UI element, or an object straight under one: its changes can move a UI layout.</summary>
    internal bool TouchesUi => this is RectTransform || _parent is RectTransform;

    /// <summary>Hook for UI elements: the local position was set.</summary>
    private protected virtual void LocalPositionSet() { }

    /// <summary>Hook for subclasses (UI layout) when the parent changes.</summary>
    internal virtual void OnParentChangedInternal(bool worldPositionStays) { }

    internal void DetachFromParentForDestroy()
    {
        var world = World.Current;
        if (_parent is null) world.Roots.Remove(this); else _parent._children.Remove(this);
        _parent = null;
        world.HierarchyChanged();
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); if (_isRect) LocalPositionSet(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value.Normalized; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { EnsureWorld(); return new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43); }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>Approximate world scale (product of the scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    public Vector3 Forward => Rotation * Vector3.Forward;

    public Matrix4x4 LocalToWorldMatrix { get { EnsureWorld(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), LocalToWorldMatrix));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), WorldToLocalMatrix));
    public Vector3 TransformDirection(Vector3 d) => Rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(Rotation) * d;
    public Vector3 TransformVector(Vector3 v) => Vector3.FromNumerics(System.Numerics.Vector3.TransformNormal(v.ToNumerics(), LocalToWorldMatrix));

    /// <summary>Moves along own axes (Self) or world axes (World).</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) Position += translation;
        else Position += Rotation * translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    // A dirty transform's descendants are always dirty too (they can only be cleaned through it),
    // so marking can stop at the first transform that is already dirty.
    private void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale.ToNumerics())
            * Matrix4x4.CreateFromQuaternion(_localRotation.ToNumerics())
            * Matrix4x4.CreateTranslation(_localPosition.ToNumerics());
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = (_parent.Rotation * _localRotation).Normalized;
        }
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>Children in order, for iteration.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The same list, for the engine's per-frame walks (no interface calls per element).</summary>
    internal List<Transform> ChildList => _children;
}
