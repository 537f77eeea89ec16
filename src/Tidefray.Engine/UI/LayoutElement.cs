namespace Tidefray.Engine;

/// <summary>
/// What a layout group should make of this child: its preferred size (negative = not set, then the child's
/// current size or its text's size is used), or nothing at all (<see cref="IgnoreLayout"/>).
/// </summary>
public sealed class LayoutElement : Component
{
    private bool _ignore;
    private float _preferredWidth = -1f, _preferredHeight = -1f, _minWidth = -1f, _minHeight = -1f;

    // Every setting counts as a change for the layout pass (which runs only after one).
    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Changed(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; Changed(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; Changed(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; Changed(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; Changed(); } }

    private static void Changed() => World.Current.LayoutChanged();

    internal override void EngineEnable() => Changed();

    internal override void EngineDisable() => Changed();
}
