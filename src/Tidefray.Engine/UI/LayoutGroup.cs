namespace Tidefray.Engine;

/// <summary>
/// Places the active children of its object one after another (see <see cref="VerticalLayoutGroup"/> and
/// <see cref="HorizontalLayoutGroup"/>), inside <see cref="Padding"/> with <see cref="Spacing"/> between them.
/// With child size control on an axis a child gets its preferred size there (a <see cref="LayoutElement"/>'s
/// preferred size, else its text's, else the size it has); with force-expand as well, the room left over is shared
/// out (across the line: the child fills it). Without size control children keep their size. Children are anchored to
/// the top-left corner. Layout runs before input and before drawing, in every frame where something it reads may have changed.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectOffset _padding = new();
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _controlWidth, _controlHeight, _expandWidth = true, _expandHeight = true;

    // Every setting counts as a change for the layout pass (which runs only after one).
    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); Changed(); } }
    public float Spacing { get => _spacing; set { _spacing = value; Changed(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Changed(); } }
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; Changed(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; Changed(); } }
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; Changed(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; Changed(); } }

    private static void Changed() => World.Current.LayoutChanged();

    /// <summary>The size the group wants: padding plus its children laid out.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    internal RectTransform RectTransform => (RectTransform)Transform;

    internal static bool Takes(Transform child, out RectTransform rt)
    {
        rt = null!;
        if (child is not RectTransform r || !child.GameObject.ActiveSelf) return false;
        if (child.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) return false;
        rt = r;
        return true;
    }

    /// <summary>A child's preferred size along an axis (0 = width, 1 = height).</summary>
    internal static float Preferred(RectTransform child, int axis)
    {
        var go = child.GameObject;
        if (go.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e)
        {
            float p = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            float m = axis == 0 ? e.MinWidth : e.MinHeight;
            if (p >= 0f) return MathF.Max(p, m);
        }
        if (go.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g)
            return axis == 0 ? g.PreferredSize.X : g.PreferredSize.Y;
        if (go.GetComponent<Text>() is { IsActiveAndEnabled: true } t)
            return axis == 0 ? t.PreferredWidth : t.PreferredHeight;
        var size = child.Size;
        return axis == 0 ? size.X : size.Y;
    }

    internal static float Current(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float SizeOf(RectTransform child, int axis) => Controls(axis) ? Preferred(child, axis) : Current(child, axis);

    /// <summary>Preferred size of a line of the children along <paramref name="axis"/> (0 = a row, 1 = a column).</summary>
    private protected Vector2 PreferredSizeAlong(int axis)
    {
        int cross = 1 - axis;
        float along = 0f, across = 0f;
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var c)) continue;
            along += SizeOf(c, axis);
            across = MathF.Max(across, SizeOf(c, cross));
            n++;
        }
        if (n > 1) along += Spacing * (n - 1);
        var size = axis == 0 ? new Vector2(along, across) : new Vector2(across, along);
        return new Vector2(size.X + Padding.Horizontal, size.Y + Padding.Vertical);
    }

    /// <summary>Places the children one after another along <paramref name="axis"/> (0 = from the left, 1 = from the top).</summary>
    private protected void ArrangeAlong(int axis)
    {
        int cross = 1 - axis;
        var size = RectTransform.Size;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        float innerAlong = axis == 0 ? innerW : innerH, innerAcross = axis == 0 ? innerH : innerW;
        var t = Transform;
        int n = 0;
        float total = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var c)) continue;
            total += SizeOf(c, axis);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float extra = Controls(axis) && Expands(axis) && total < innerAlong ? (innerAlong - total) / n : 0f;
        if (extra > 0f) total = innerAlong;
        float alongAlign = axis == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment);
        float acrossAlign = axis == 0 ? AlignY(ChildAlignment) : AlignX(ChildAlignment);
        float acrossStart = axis == 0 ? Padding.Top : Padding.Left;
        float pos = (axis == 0 ? Padding.Left : Padding.Top) + (innerAlong - total) * alongAlign;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var c)) continue;
            float a = SizeOf(c, axis) + extra;
            float b = Controls(cross) ? (Expands(cross) ? innerAcross : MathF.Min(Preferred(c, cross), innerAcross)) : Current(c, cross);
            float bPos = acrossStart + (innerAcross - b) * acrossAlign;
            if (axis == 0)
            {
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, pos, a);
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, bPos, b);
            }
            else
            {
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, bPos, b);
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, pos, a);
            }
            pos += a + Spacing;
        }
    }

    internal static float AlignX(TextAnchor a) => ((int)a % 3) * 0.5f;
    internal static float AlignY(TextAnchor a) => ((int)a / 3) * 0.5f;

    internal override void EngineEnable()
    {
        World.Current.GetOrAddSystem<UiSystem>();
        Changed();
    }

    internal override void EngineDisable() => Changed();
}
