namespace Tidefray.Engine;

/// <summary>Lines its children up from the left (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public override Vector2 PreferredSize => PreferredSizeAlong(0);

    public override void Arrange() => ArrangeAlong(0);
}
