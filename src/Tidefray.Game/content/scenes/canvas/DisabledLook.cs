using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The disabled look of a pill button: while its control is not interactable the pill is drawn in slate grey and
/// its label dimmed, instead of a dull tint of its colour; it comes back when the control is enabled again.
/// </summary>
public sealed class DisabledLook : Behaviour
{
    public Sprite? normal;
    public Sprite? disabled;
    public Text? label;

    private static readonly Color DimText = Color.Hex("#d5dbe4");
    private Selectable? _control;
    private Image? _image;
    private bool? _shownDisabled;

    protected override void Awake()
    {
        _control = GetComponent<Selectable>();
        _image = GetComponent<Image>();
    }

    protected override void OnEnable() => _shownDisabled = null;

    protected override void LateUpdate() => Apply();

    /// <summary>Brings the look in line with the control now (also called by the kit when it flips the control).</summary>
    public void Apply()
    {
        bool off = _control != null && !_control.IsInteractable();
        if (_shownDisabled == off) return;
        _shownDisabled = off;
        if (_image != null && (off ? disabled : normal) is { } look) _image.Sprite = look;
        if (label != null) label.Color = off ? DimText : Color.White;
    }
}
