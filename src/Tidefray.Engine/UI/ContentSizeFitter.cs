namespace Tidefray.Engine;

/// <summary>
/// Sizes its object to what it holds: the preferred size of the layout group on the same object, else of its text.
/// A scroll view's content with a vertical layout group and a vertical fit grows with the rows put into it.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontal, _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; World.Current.LayoutChanged(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; World.Current.LayoutChanged(); } }

    /// <summary>Sizes the object now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        Vector2 preferred;
        if (GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) preferred = g.PreferredSize;
        else if (GetComponent<Text>() is { IsActiveAndEnabled: true } t) preferred = new Vector2(t.PreferredWidth, t.PreferredHeight);
        else return;
        var size = rt.Size;
        if (HorizontalFit == FitMode.PreferredSize && size.X != preferred.X) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferred.X);
        if (VerticalFit == FitMode.PreferredSize && size.Y != preferred.Y) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred.Y);
    }

    internal override void EngineEnable()
    {
        World.Current.GetOrAddSystem<UiSystem>();
        World.Current.LayoutChanged();
    }

    internal override void EngineDisable() => World.Current.LayoutChanged();
}
