namespace Tidefray.Engine;

/// <summary>
/// Places the active children of its object one after another (see <see cref="VerticalLayoutGroup"/> and
/// <see cref="HorizontalLayoutGroup"/>), inside <see cref="Padding"/> with <see cref="Spacing"/> between them.
/// With child size control on an axis a child gets its preferred size there (a <see cref="LayoutElement"/>'s
/// preferred size, else its text's, else the size it has); with force-expand as well, the room left over is shared
/// out (across the line: the child fills it). Without size control children keep their size. Children are anchored to
/// the top-left corner. Layout runs every frame before input and before drawing.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; } = new();
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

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

    internal static float AlignX(TextAnchor a) => ((int)a % 3) * 0.5f;
    internal static float AlignY(TextAnchor a) => ((int)a / 3) * 0.5f;

    internal override void EngineEnable() => World.Current.GetOrAddSystem<UiSystem>();
}
