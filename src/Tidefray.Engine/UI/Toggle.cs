namespace Tidefray.Engine;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    internal void ShowGraphic()
    {
        if (Graphic is { } g && !g.IsDestroyed) g.Visibility = _isOn ? 1f : 0f;
    }

    internal override void Refresh() => ShowGraphic();

    internal override void OnPointerClick()
    {
        if (!IsInteractable()) return;
        Button.PlayClickSound();
        IsOn = !IsOn;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        ShowGraphic();
    }
}
