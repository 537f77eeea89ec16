using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, or of this object when there is no
/// viewport) moves inside the viewport when the pointer drags it or the mouse wheel turns over it, and keeps gliding
/// after a drag (<see cref="Inertia"/>), slowing by <see cref="DecelerationRate"/> per second. The viewport clips the
/// content when <see cref="ClipContent"/> is on (the default), for drawing and for the pointer.
/// Positions are the content's anchored position; <see cref="NormalizedPosition"/> is 0..1 per axis
/// (x: 0 = left end shown, y: 0 = bottom end shown). All of it runs on real time, so it works while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IUiDragTarget
{
    private RectTransform? _clipped;
    private bool _dragging;
    private Vector2 _lastContentPosition;
    private bool _hasLast;
    private Vector2 _dragPointerStart, _dragContentStart;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic pull takes to settle back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool ClipContent { get; set; } = true;

    /// <summary>Glide speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    internal RectTransform ViewRect => Viewport is { } v && !v.IsDestroyed ? v : (RectTransform)Transform;

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- positions ----

    /// <summary>The content's bounds in the viewport's own space.</summary>
    private Rect ContentBounds(RectTransform content, RectTransform view)
    {
        var m = UiPainter.To2D(content.LocalToWorldMatrix) * UiPainter.To2D(view.WorldToLocalMatrix);
        var r = content.Rect;
        var a = UiPainter.Apply(m, new Vector2(r.XMin, r.YMin));
        var b = UiPainter.Apply(m, new Vector2(r.XMax, r.YMax));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>How far the content must move (viewport units) to sit inside its range.</summary>
    private static Vector2 Offset(Rect content, Rect view, bool horizontal, bool vertical)
    {
        float dx = 0f, dy = 0f;
        if (horizontal)
        {
            if (content.Width <= view.Width) dx = view.XMin - content.XMin;          // short content sits at the left
            else if (content.XMin > view.XMin) dx = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) dx = view.XMax - content.XMax;
        }
        if (vertical)
        {
            if (content.Height <= view.Height) dy = view.YMax - content.YMax;        // short content sits at the top
            else if (content.YMax < view.YMax) dy = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) dy = view.YMin - content.YMin;
        }
        return new Vector2(dx, dy);
    }

    // A move in the viewport's space as a move of the content's anchored position (its parent's space).
    private static Vector2 ViewToContentParent(RectTransform content, RectTransform view, Vector2 d)
    {
        if (content.Parent is not Transform p || ReferenceEquals(p, view)) return d;
        var m = UiPainter.To2D(view.LocalToWorldMatrix) * UiPainter.To2D(p.WorldToLocalMatrix);
        var v = System.Numerics.Vector2.TransformNormal(new System.Numerics.Vector2(d.X, d.Y), m);
        return new Vector2(v.X, v.Y);
    }

    private bool TryParts(out RectTransform content, out RectTransform view)
    {
        content = null!;
        view = ViewRect;
        if (Content is not { } c || c.IsDestroyed) return false;
        content = c;
        return true;
    }

    private void MoveContent(RectTransform content, RectTransform view, Vector2 viewDelta)
    {
        if (!Horizontal) viewDelta.X = 0f;
        if (!Vertical) viewDelta.Y = 0f;
        if (viewDelta.X == 0f && viewDelta.Y == 0f) return;
        content.AnchoredPosition += ViewToContentParent(content, view, viewDelta);
    }

    /// <summary>Scroll position per axis in 0..1 (x: 0 = left end, y: 0 = bottom end); 0 on an axis with nothing to scroll.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!TryParts(out var content, out var view)) return 0f;
        var c = ContentBounds(content, view);
        var v = view.Rect;
        float range = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (range <= 0f) return 0f;
        return axis == 0 ? (v.XMin - c.XMin) / range : (v.YMin - c.YMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!TryParts(out var content, out var view)) return;
        var c = ContentBounds(content, view);
        var v = view.Rect;
        float range = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (range <= 0f) return;
        float wantMin = (axis == 0 ? v.XMin : v.YMin) - Mathf.Clamp01(value) * range;
        float d = wantMin - (axis == 0 ? c.XMin : c.YMin);
        var delta = axis == 0 ? new Vector2(d, 0f) : new Vector2(0f, d);
        content.AnchoredPosition += ViewToContentParent(content, view, delta);
        Velocity = Vector2.Zero;
    }

    // ---- input ----

    bool IUiDragTarget.DragsOnPress => false;
    bool IUiDragTarget.CanDrag => IsActiveAndEnabled && Content is { } c && !c.IsDestroyed && (Horizontal || Vertical);

    void IUiDragTarget.BeginDrag(Vector2 screenPoint)
    {
        if (!TryParts(out var content, out var view)) return;
        _dragging = true;
        Velocity = Vector2.Zero;
        UiSpace.ScreenPointToLocal(view, screenPoint, out _dragPointerStart);
        _dragContentStart = ContentBounds(content, view).Min;
    }

    void IUiDragTarget.Drag(Vector2 screenPoint, Vector2 screenDelta)
    {
        if (!_dragging || !TryParts(out var content, out var view)) return;
        if (!UiSpace.ScreenPointToLocal(view, screenPoint, out var local)) return;
        var want = _dragContentStart + (local - _dragPointerStart);
        var bounds = ContentBounds(content, view);
        var step = want - bounds.Min;
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            var moved = new Rect(bounds.X + (Horizontal ? step.X : 0f), bounds.Y + (Vertical ? step.Y : 0f), bounds.Width, bounds.Height);
            var over = Offset(moved, view.Rect, Horizontal, Vertical);
            if (MovementType == ScrollMovementType.Clamped) step += over;
            else step += over * 0.5f; // pulled past an end: the content follows at half the pointer's speed
        }
        MoveContent(content, view, step);
    }

    void IUiDragTarget.EndDrag(Vector2 screenPoint) => _dragging = false;

    /// <summary>A wheel turn over the view (notches; positive y = away from the user, which shows what is above).</summary>
    internal void OnScroll(Vector2 wheel)
    {
        if (!TryParts(out var content, out var view)) return;
        var d = wheel;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0f;
        }
        var step = new Vector2(d.X * ScrollSensitivity, -d.Y * ScrollSensitivity);
        MoveContent(content, view, step);
        if (MovementType != ScrollMovementType.Unrestricted)
            MoveContent(content, view, Offset(ContentBounds(content, view), view.Rect, Horizontal, Vertical));
        Velocity = Vector2.Zero;
    }

    // ---- per frame ----

    /// <summary>Glide, spring back or clamp, and report movement (real seconds).</summary>
    internal void Step(float dt)
    {
        var view = ViewRect;
        if (ClipContent) SetClip(view); else SetClip(null);
        if (!TryParts(out var content, out _)) return;

        var bounds = ContentBounds(content, view);
        var offset = MovementType == ScrollMovementType.Unrestricted ? Vector2.Zero : Offset(bounds, view.Rect, Horizontal, Vertical);
        if (!_dragging && dt > 0f)
        {
            var v = Velocity;
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float m = 0f;
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    // Spring back to the range's end.
                    float speed = vel;
                    float current = 0f;
                    float target = off;
                    float next = Mathf.SmoothDamp(current, target, ref speed, MathF.Max(Elasticity, 0.01f), float.PositiveInfinity, dt);
                    if (MathF.Abs(target - next) < 0.5f) { next = target; speed = 0f; }
                    m = next;
                    vel = speed;
                }
                else if (Inertia && vel != 0f)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    m = vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { move.X = m; v.X = vel; } else { move.Y = m; v.Y = vel; }
            }
            if (!Horizontal) { move.X = 0f; v.X = 0f; }
            if (!Vertical) { move.Y = 0f; v.Y = 0f; }
            Velocity = v;
            MoveContent(content, view, move);
            if (MovementType == ScrollMovementType.Clamped)
            {
                var over = Offset(ContentBounds(content, view), view.Rect, Horizontal, Vertical);
                if (over.X != 0f) Velocity = new Vector2(0f, Velocity.Y);
                if (over.Y != 0f) Velocity = new Vector2(Velocity.X, 0f);
                MoveContent(content, view, over);
            }
        }

        var position = ContentBounds(content, view).Min;
        if (_dragging && dt > 0f && _hasLast)
        {
            // Speed of the drag, smoothed, for the glide after release.
            var speed = (position - _lastContentPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, speed, dt * 10f);
        }
        if (!_hasLast || position != _lastContentPosition)
        {
            bool changed = _hasLast;
            _lastContentPosition = position;
            _hasLast = true;
            if (changed) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetClip(RectTransform? view)
    {
        if (ReferenceEquals(_clipped, view)) return;
        if (_clipped is not null && ReferenceEquals(_clipped.ClipOwner, this)) _clipped.ClipOwner = null;
        _clipped = view;
        if (view is not null) view.ClipOwner = this;
    }

    internal override void EngineEnable()
    {
        _hasLast = false;
        _dragging = false;
        if (ClipContent) SetClip(ViewRect);
        World.Current.GetOrAddSystem<UiSystem>().AddScrollRect(this);
    }

    internal override void EngineDisable()
    {
        _dragging = false;
        SetClip(null);
        World.Current.GetSystem<UiSystem>()?.RemoveScrollRect(this);
    }
}
