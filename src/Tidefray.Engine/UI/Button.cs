namespace Tidefray.Engine;

/// <summary>
/// A control that runs <see cref="OnClick"/> when pressed and released over it (or given Enter while it has the
/// keyboard focus). <see cref="ClickSound"/>, when the game sets it, runs first on every click.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Played on every button click (the game sets it to its click sound).</summary>
    public static Action? ClickSound { get; set; }

    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code, as the pointer would (nothing happens when it is not interactable).</summary>
    public void Click() => OnPointerClick();

    internal override void OnPointerClick()
    {
        if (!IsInteractable()) return;
        PlayClickSound();
        OnClick.Invoke();
    }

    internal static void PlayClickSound()
    {
        var sound = ClickSound;
        if (sound is null) return;
        try { sound(); }
        catch (Exception e) { World.Current.ReportException(e, "the button click sound"); }
    }
}
