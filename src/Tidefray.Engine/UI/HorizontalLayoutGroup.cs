namespace Tidefray.Engine;

/// <summary>Lines its children up from the left (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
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
                width += ChildControlWidth ? Preferred(c, 0) : Current(c, 0);
                height = MathF.Max(height, ChildControlHeight ? Preferred(c, 1) : Current(c, 1));
                n++;
            }
            if (n > 1) width += Spacing * (n - 1);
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
            total += ChildControlWidth ? Preferred(c, 0) : Current(c, 0);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float extra = ChildControlWidth && ChildForceExpandWidth && total < innerW ? (innerW - total) / n : 0f;
        if (extra > 0f) total = innerW;
        float x = Padding.Left + (innerW - total) * AlignX(ChildAlignment);
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var c)) continue;
            float w = (ChildControlWidth ? Preferred(c, 0) : Current(c, 0)) + extra;
            float h = ChildControlHeight ? (ChildForceExpandHeight ? innerH : MathF.Min(Preferred(c, 1), innerH)) : Current(c, 1);
            float y = Padding.Top + (innerH - h) * AlignY(ChildAlignment);
            c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, x, w);
            c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, y, h);
            x += w + Spacing;
        }
    }
}
