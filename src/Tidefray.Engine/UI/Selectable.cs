namespace Tidefray.Engine;

/// <summary>
/// The base of the controls (button, toggle, slider, text field): interactable or not, and a look per state
/// shown as a tint of <see cref="TargetGraphic"/> (the graphic on the same object when none is set).
/// A non-interactable control ignores the pointer and the keyboard but still blocks the pointer where its graphic
/// is a raycast target.
/// </summary>
public abstract class Selectable : Component
{
    private Color _tint = Color.White;
    private Graphic? _tinted;
    private bool _lookSet;

    internal bool Hovered;
    internal bool Pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; null means the first graphic on the control's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState CurrentState { get; private set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"\"{Name}\" is not a UI object: create it with new GameObject(name, ui: true).");

    /// <summary>Interactable, live, and no canvas group above it turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiSpace.GroupsAllowInteraction(Transform);

    /// <summary>Gives this control the keyboard focus, with the focus outline (as Tab would).</summary>
    public void Select() => EventSystem.SetSelected(this);

    /// <summary>Whether the keyboard focus (Tab) can land here.</summary>
    internal virtual bool Focusable => true;

    /// <summary>Whether the control shows state tints at all.</summary>
    internal virtual bool ShowsStates => Transition == SelectableTransition.ColorTint;

    internal Graphic? ResolvedTarget => TargetGraphic is { } g && !g.IsDestroyed ? g : GetComponent<Graphic>();

    /// <summary>The pointer went down on the control (it is interactable).</summary>
    internal virtual void OnPointerDown(Vector2 screenPoint) { }

    /// <summary>Press and release on the control: the click.</summary>
    internal virtual void OnPointerClick() { }

    /// <summary>Enter pressed while the control has the keyboard focus.</summary>
    internal virtual void SubmitKey() => OnPointerClick();

    internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>Brings the control's parts (fill, check mark, shown text) in line with its value; run every frame.</summary>
    internal virtual void Refresh() { }

    /// <summary>Works out the state and blends the target's tint towards it (real time).</summary>
    internal void UpdateLook(bool focused, float unscaledDt)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : Pressed && Hovered ? SelectionState.Pressed
            : Hovered ? SelectionState.Highlighted
            : focused ? SelectionState.Selected
            : SelectionState.Normal;
        CurrentState = state;

        var target = ResolvedTarget;
        if (!ReferenceEquals(target, _tinted))
        {
            if (_tinted is not null && !_tinted.IsDestroyed) _tinted.Tint = Color.White;
            _tinted = target;
            _lookSet = false;
        }
        if (target is null) return;
        if (!ShowsStates)
        {
            target.Tint = Color.White;
            return;
        }
        var colors = Colors;
        var want = state switch
        {
            SelectionState.Disabled => colors.DisabledColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Selected => colors.SelectedColor,
            _ => colors.NormalColor,
        } * colors.ColorMultiplier;
        if (!_lookSet || colors.FadeDuration <= 0f) _tint = want;
        else _tint = MoveTowards(_tint, want, unscaledDt / colors.FadeDuration);
        _lookSet = true;
        target.Tint = _tint;
    }

    private static Color MoveTowards(Color a, Color b, float step) => new(
        Mathf.MoveTowards(a.R, b.R, step), Mathf.MoveTowards(a.G, b.G, step),
        Mathf.MoveTowards(a.B, b.B, step), Mathf.MoveTowards(a.A, b.A, step));

    internal override void EngineEnable()
    {
        _lookSet = false;
        World.Current.GetOrAddSystem<UiSystem>().AddSelectable(this);
    }

    internal override void EngineDisable()
    {
        Hovered = Pressed = false;
        World.Current.GetSystem<UiSystem>()?.RemoveSelectable(this);
    }
}
