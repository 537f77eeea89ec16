namespace Tidefray.Engine;

/// <summary>
/// The UI's pointer and keyboard state. The pointer (the mouse, touch 0) goes to the topmost raycast target under
/// it — canvases from the highest sorting order down, within a canvas from the last drawn graphic back — ignoring
/// hidden objects and disabled graphics. The control owning that graphic (the first one up its parents) gets hover,
/// press and click; a click needs press and release on the same control. A touch that begins on any raycast
/// target is taken by the UI (<see cref="Input.ConsumeCurrentTouch"/>), so the game does not see it.
/// <para>
/// Keyboard: Tab (Shift+Tab back) moves the focus among the focusable controls (buttons, toggles, text fields) of the
/// topmost canvas that has any, and shows an outline round the focused one; Enter clicks it. Space is not a
/// click key: it belongs to the game's key swipes. While a text field is focused, Enter submits the field instead.
/// A mouse press gives the keyboard focus only to a text field (and takes it from anything else), so Enter never
/// repeats a click made with the mouse.
/// Input is handled before the game's Update, on real time.
/// </para>
/// </summary>
public static class EventSystem
{
    /// <summary>The pointer is over a raycast target of a canvas (as of this frame's input).</summary>
    public static bool IsPointerOverUI => World.Current.GetSystem<UiSystem>()?.PointerOverUI ?? false;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public static Selectable? CurrentSelected => World.Current.GetSystem<UiSystem>()?.Focused;

    /// <summary>Gives a control the keyboard focus (null clears it); the outline shows as after Tab.</summary>
    public static void SetSelected(Selectable? selectable) =>
        World.Current.GetOrAddSystem<UiSystem>().SetFocus(selectable, showOutline: selectable is not null);

    /// <summary>Pointer travel in pixels before a press on a scroll view becomes a drag (and no longer a click).</summary>
    public static float DragThreshold { get; set; } = 10f;

    public static Color FocusOutlineColor { get; set; } = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>Outline thickness in screen pixels.</summary>
    public static float FocusOutlineWidth { get; set; } = 3f;
}
