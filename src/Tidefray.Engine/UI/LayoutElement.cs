namespace Tidefray.Engine;

/// <summary>
/// What a layout group should make of this child: its preferred size (negative = not set, then the child's
/// current size or its text's size is used), or nothing at all (<see cref="IgnoreLayout"/>).
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
}
