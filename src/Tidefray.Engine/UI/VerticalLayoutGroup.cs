namespace Tidefray.Engine;

/// <summary>Stacks its children from the top down (see <see cref="LayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public override Vector2 PreferredSize => PreferredSizeAlong(1);

    public override void Arrange() => ArrangeAlong(1);
}
