using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// A popup's entrance and exit: <see cref="Show"/> activates the object and grows <see cref="mainPanel"/> from
/// nothing with an overshoot (0.3 s), <see cref="Hide"/> shrinks it back with a wind-up (0.4 s) and then hides
/// the object. Activating the object by other means plays the entrance too. Real time, so it works while paused.
/// </summary>
public sealed class UiPopup : Behaviour
{
    public GameObject mainPanel;
    public float showSeconds = 0.3f;
    public float hideSeconds = 0.4f;

    private bool _hiding;

    protected override void OnEnable()
    {
        if (mainPanel == null) return;
        _hiding = false;
        Tween.Cancel(mainPanel);
        mainPanel.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(mainPanel.Transform, 1f, showSeconds, Ease.OutBack).SetUnscaled();
    }

    public void Show()
    {
        if (GameObject.ActiveSelf && !_hiding) return;
        if (GameObject.ActiveSelf) OnEnable();
        else GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy || _hiding || mainPanel == null)
        {
            GameObject.SetActive(false);
            return;
        }
        _hiding = true;
        Tween.Cancel(mainPanel);
        Tween.Scale(mainPanel.Transform, 0f, hideSeconds, Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            _hiding = false;
            if (this != null) GameObject.SetActive(false);
        });
    }
}
