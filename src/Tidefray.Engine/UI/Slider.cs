namespace Tidefray.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/>
/// (its anchors along the slider's direction) and placing <see cref="HandleRect"/>. The pointer sets the value by
/// pressing and dragging along the fill's parent rectangle (the slider's own when there is no fill), unless
/// <see cref="DisplayOnly"/> is set: then the slider only shows a value set by code, keeps its normal look and
/// takes no keyboard focus.
/// </summary>
public sealed class Slider : Selectable, IUiDragTarget
{
    private float _min, _max = 1f, _value;
    private bool _whole;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Shows a value and takes no input.</summary>
    public bool DisplayOnly { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the bounds.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Mathf.Clamp(value, lo, hi);
        if (_whole) v = Mathf.Round(v);
        if (v == _value) { Refresh(); return; }
        _value = v;
        Refresh();
        if (notify) OnValueChanged.Invoke(v);
    }

    internal override bool Focusable => false;
    internal override bool ShowsStates => !DisplayOnly && base.ShowsStates;

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    internal override void Refresh()
    {
        float n = NormalizedValue;
        if (FillRect is { } fill && !fill.IsDestroyed)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            if (Vertical)
            {
                min = new Vector2(min.X, Reversed ? 1f - n : 0f);
                max = new Vector2(max.X, Reversed ? 1f : n);
            }
            else
            {
                min = new Vector2(Reversed ? 1f - n : 0f, min.Y);
                max = new Vector2(Reversed ? 1f : n, max.Y);
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle && !handle.IsDestroyed)
        {
            float at = Reversed ? 1f - n : n;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            if (Vertical) { min = new Vector2(min.X, at); max = new Vector2(max.X, at); }
            else { min = new Vector2(at, min.Y); max = new Vector2(at, max.Y); }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    // The value under a screen point, from where it falls along the track.
    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = FillRect?.Parent as RectTransform ?? HandleRect?.Parent as RectTransform ?? RectTransform;
        if (!UiSpace.ScreenPointToLocal(track, screenPoint, out var local)) return;
        var r = track.Rect;
        float t = Vertical
            ? (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0f ? (local.X - r.X) / r.Width : 0f);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    bool IUiDragTarget.DragsOnPress => true;
    bool IUiDragTarget.CanDrag => !DisplayOnly && IsInteractable();

    internal override void OnPointerDown(Vector2 screenPoint)
    {
        if (!DisplayOnly && IsInteractable()) SetFromPointer(screenPoint);
    }

    void IUiDragTarget.BeginDrag(Vector2 screenPoint) { }
    void IUiDragTarget.Drag(Vector2 screenPoint, Vector2 screenDelta) { if (!DisplayOnly && IsInteractable()) SetFromPointer(screenPoint); }
    void IUiDragTarget.EndDrag(Vector2 screenPoint) { }
}
