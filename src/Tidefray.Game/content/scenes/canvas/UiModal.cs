using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Marks a popup as modal while it shows: its object carries its own canvas sorted above the screens under it,
/// so the pointer (its dim layer takes every press) and Tab (which walks the topmost canvas) stay inside it. The
/// open popups are kept in the order they opened: Esc closes the newest (<see cref="Top"/>), and the screens
/// under them (touch-to-play) ask <see cref="AnyOpen"/> before acting.
/// </summary>
public sealed class UiModal : Behaviour
{
    private static readonly List<UiModal> s_open = new();

    /// <summary>What Esc does to this popup; by default its <see cref="UiPopup"/> shrinks out, or it simply hides.</summary>
    public Action? onBack;

    public static bool AnyOpen => Prune() > 0;

    /// <summary>The popup opened last that still shows, or null.</summary>
    public static UiModal? Top => Prune() > 0 ? s_open[^1] : null;

    /// <summary>Gives <paramref name="go"/> its own canvas sorted at <paramref name="sortingOrder"/> and makes it modal.</summary>
    public static UiModal Make(GameObject go, int sortingOrder)
    {
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        return go.GetComponent<UiModal>() ?? go.AddComponent<UiModal>();
    }

    protected override void OnEnable()
    {
        s_open.Remove(this);
        s_open.Add(this);
    }

    protected override void OnDisable() => s_open.Remove(this);

    protected override void OnDestroy() => s_open.Remove(this);

    /// <summary>Esc on this popup.</summary>
    public void Back()
    {
        if (onBack != null) onBack();
        else if (GetComponent<UiPopup>() is { } popup) popup.Hide();
        else GameObject.SetActive(false);
    }

    /// <summary>
    /// Whether anything covers the start screen of the UI root <paramref name="canvas"/>: a modal popup, one of the
    /// fixed panels 3 to 14, or a full-screen layer added after the fixed children (the tutorial overlay, 15, never
    /// covers; toasts and buttons are not full-screen).
    /// </summary>
    public static bool AnyCover(Transform canvas)
    {
        if (AnyOpen) return true;
        for (int i = 3; i < canvas.ChildCount; i++)
        {
            if (i == 15) continue;
            var child = canvas.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (i < 15) return true;
            if (child is RectTransform rt && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One && child.GameObject.GetComponent<UiToast>() == null) return true;
        }
        return false;
    }

    // Objects of an earlier scene or host may linger in the list if they went without a disable.
    private static int Prune()
    {
        s_open.RemoveAll(m => m == null || !m.IsActiveAndEnabled);
        return s_open.Count;
    }
}
