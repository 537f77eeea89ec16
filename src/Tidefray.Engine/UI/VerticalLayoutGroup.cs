namespace Tidefray.Engine;

/// <summary>Stacks its children from the top down (see <see cref="LayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public override Vector2 PreferredSize
    {
        get
        {
            float width = 0f, height = 0f;
            int n = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (!Takes(t.GetChild(i), out var c)) continue;
                width = MathF.Max(width, ChildControlWidth ? Preferred(c, 0) : Current(c, 0));
                height += ChildControlHeight ? Preferred(c, 1) : Current(c, 1);
                n++;
            }
            if (n > 1) height += Spacing * (n - 1);
            return new Vector2(width + Padding.Horizontal, height + Padding.Vertical);
        }
    }

    public override void Arrange()
    {
        var rt = RectTransform;
        var size = rt.Size;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        var t = Transform;
        int n = 0;
        float total = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var c)) continue;
            total += ChildControlHeight ? Preferred(c, 1) : Current(c, 1);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float extra = ChildControlHeight && ChildForceExpandHeight && total < innerH ? (innerH - total) / n : 0f;
        if (extra > 0f) total = innerH;
        float y = Padding.Top + (innerH - total) * AlignY(ChildAlignment);
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var c)) continue;
            float h = (ChildControlHeight ? Preferred(c, 1) : Current(c, 1)) + extra;
            float w = ChildControlWidth ? (ChildForceExpandWidth ? innerW : MathF.Min(Preferred(c, 0), innerW)) : Current(c, 0);
            float x = Padding.Left + (innerW - w) * AlignX(ChildAlignment);
            c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, x, w);
            c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, y, h);
            y += h + Spacing;
        }
    }
}
