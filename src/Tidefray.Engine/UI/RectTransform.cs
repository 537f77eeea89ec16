namespace Tidefray.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size delta, all in canvas units (reference pixels of the canvas).
/// <para>
/// The anchors are fractions of the parent's rectangle (0,0 = its bottom-left corner, 1,1 = its top-right).
/// With both anchors at one point the element has a fixed size (<see cref="SizeDelta"/>) and
/// <see cref="AnchoredPosition"/> is the offset of its pivot from that point. With stretched anchors the element's
/// edges follow the parent: <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the distances of its corners from
/// the anchor corners, so zero offsets fill the anchored area (and 0,0 to 1,1 anchors with zero offsets fill the parent).
/// </para>
/// <para>
/// The element's local position (as any transform's) is its pivot point in the parent's space, whose origin is the
/// parent's pivot. The engine keeps it in step with the anchored position when the parent's rectangle changes
/// (a window resize, a parent given a new size), so moving an element by its local position and by its anchored
/// position are the same thing, and world positions, scale and z rotation work as for any object.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point (in the parent's space) the local position was last placed from:
    // anchored position = local position − this point.
    private Vector2 _appliedReference;

    /// <summary>Set while a scroll view uses this element as its viewport: the subtree is clipped to it.</summary>
    internal ScrollRect? ClipOwner;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin.Equals(value)) return; var a = AnchoredPosition; _anchorMin = value; Replace(a); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax.Equals(value)) return; var a = AnchoredPosition; _anchorMax = value; Replace(a); }
    }

    /// <summary>The point the element is placed, scaled and turned by, as fractions of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot.Equals(value)) return; var a = AnchoredPosition; _pivot = value; Replace(a); }
    }

    /// <summary>The size beyond the anchored area: the size itself when both anchors meet at one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta.Equals(value)) return; var a = AnchoredPosition; _sizeDelta = value; Replace(a); }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' point, or the pivot's place in the anchored area).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X - _appliedReference.X, lp.Y - _appliedReference.Y);
        }
        set
        {
            var r = ComputeReference();
            _appliedReference = r;
            var lp = LocalPosition;
            var want = new Vector3(r.X + value.X, r.Y + value.Y, lp.Z);
            if (!lp.Equals(want)) LocalPosition = want;
        }
    }

    /// <summary>Anchored position with the local z (the third coordinate is kept as it is).</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = LocalPosition;
            if (lp.Z != value.Z) LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector2(a.X - _sizeDelta.X * _pivot.X, a.Y - _sizeDelta.Y * _pivot.Y);
        }
        set
        {
            var cur = OffsetMin;
            var d = new Vector2(value.X - cur.X, value.Y - cur.Y);
            var a = AnchoredPosition;
            _sizeDelta = new Vector2(_sizeDelta.X - d.X, _sizeDelta.Y - d.Y);
            Replace(new Vector2(a.X + d.X * (1f - _pivot.X), a.Y + d.Y * (1f - _pivot.Y)));
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector2(a.X + _sizeDelta.X * (1f - _pivot.X), a.Y + _sizeDelta.Y * (1f - _pivot.Y));
        }
        set
        {
            var cur = OffsetMax;
            var d = new Vector2(value.X - cur.X, value.Y - cur.Y);
            var a = AnchoredPosition;
            _sizeDelta = new Vector2(_sizeDelta.X + d.X, _sizeDelta.Y + d.Y);
            Replace(new Vector2(a.X + d.X * _pivot.X, a.Y + d.Y * _pivot.Y));
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot, y up), in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size (shorthand for <see cref="Rect"/>'s size).</summary>
    public Vector2 Size => ComputeSize(ParentRect());

    /// <summary>
    /// The rectangle in the units of its root canvas, origin at the canvas's bottom-left corner
    /// (the bounds of the turned and scaled rectangle).
    /// </summary>
    public Rect CanvasRect => UiSpace.CanvasRect(this);

    /// <summary>The rectangle on the screen in pixels, origin at the bottom left (the bounds when turned).</summary>
    public Rect ScreenRect => UiSpace.ScreenRect(this);

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        var a = AnchoredPosition;
        if (axis == Axis.Horizontal)
            _sizeDelta = new Vector2(size - parent.Width * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
        else
            _sizeDelta = new Vector2(_sizeDelta.X, size - parent.Height * (_anchorMax.Y - _anchorMin.Y));
        Replace(a);
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var a = AnchoredPosition;
        Vector2 min = _anchorMin, max = _anchorMax, delta = _sizeDelta;
        if (vertical)
        {
            min = new Vector2(min.X, anchor);
            max = new Vector2(max.X, anchor);
            delta = new Vector2(delta.X, size);
            a = new Vector2(a.X, end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y);
        }
        else
        {
            min = new Vector2(anchor, min.Y);
            max = new Vector2(anchor, max.Y);
            delta = new Vector2(size, delta.Y);
            a = new Vector2(end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X, a.Y);
        }
        if (min.Equals(_anchorMin) && max.Equals(_anchorMax) && delta.Equals(_sizeDelta) && a.Equals(AnchoredPosition)) return;
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        Replace(a);
    }

    /// <summary>The four corners in the element's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Needs an array of four corners.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    /// <summary>Places this element and everything under it again from the current parent rectangles.</summary>
    public void ForceUpdateRectTransforms() => RefreshSubtree();

    // ---- layout internals ----

    public RectTransform() => _isRect = true;

    // Placed by a layout group: a move of it by anything else is undone by the next layout pass, so it counts as a
    // change for the layout.
    private protected override void LocalPositionSet()
    {
        if (Parent is { } p && p.GameObject.GetComponent<LayoutGroup>() is not null) World.Current.LayoutChanged();
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 ComputeSize(Rect parent) =>
        new(parent.Width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, parent.Height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    private Vector2 ComputeReference()
    {
        var p = ParentRect();
        float fx = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X;
        float fy = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y;
        return new Vector2(p.X + p.Width * fx, p.Y + p.Height * fy);
    }

    /// <summary>After anchors, pivot or size changed: keep the anchored position and place the subtree again.</summary>
    private void Replace(Vector2 anchored)
    {
        World.Current.LayoutChanged();
        AnchoredPosition = anchored;
        RefreshChildren();
    }

    /// <summary>Moves the local position by how much the anchor reference moved (parent resized or re-anchored).</summary>
    internal bool RefreshFromParent()
    {
        var r = ComputeReference();
        if (r.X == _appliedReference.X && r.Y == _appliedReference.Y) return false;
        var lp = LocalPosition;
        LocalPosition = new Vector3(lp.X + r.X - _appliedReference.X, lp.Y + r.Y - _appliedReference.Y, lp.Z);
        _appliedReference = r;
        return true;
    }

    internal void RefreshSubtree()
    {
        RefreshFromParent();
        RefreshChildren();
    }

    private void RefreshChildren()
    {
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt) rt.RefreshSubtree();
    }

    internal override void OnParentChangedInternal(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The world pose was kept: the anchored position is whatever that pose is under the new parent.
            _appliedReference = ComputeReference();
            RefreshChildren();
        }
        else
        {
            // Local values were kept: keep the anchored position, as a layout would expect.
            Replace(AnchoredPosition);
        }
    }
}
