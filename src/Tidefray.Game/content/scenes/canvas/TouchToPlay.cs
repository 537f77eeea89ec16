using Tidefray.Engine;
using Tidefray.Game.Run;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The touch-to-play control: the first press (or Enter / Space while the start screen shows) starts the run
/// through the run controller; later presses do nothing. It does nothing while a scene change runs or a popup or
/// panel covers the start screen, and Enter does not start the run when it clicked another focused button.
/// </summary>
public sealed class TouchToPlay : Behaviour
{
    private bool _pressed;

    public bool Pressed => _pressed;

    /// <summary>Whether a press is refused now: a scene change runs, or a popup or panel covers the start screen.</summary>
    public bool Blocked => SceneFader.AnyBusy || UiModal.AnyOpen || (CanvasRoot is { } root && UiModal.AnyCover(root));

    private Transform? CanvasRoot
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public void Play()
    {
        if (_pressed || Blocked) return;
        var lm = LevelManager.THIS;
        if (lm == null) return;
        _pressed = true;
        lm.TouchPlayGame();
        // The start screen played the menu track: the run has its own.
        Framework.Music.THIS?.PlayTrack(0);
    }

    protected override void Update()
    {
        if (_pressed) return;
        if (!(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space))) return;
        // Enter on a focused button was that button's click (the UI handles keys first).
        if (EventSystem.CurrentSelected is { } focused && focused.GameObject != GameObject) return;
        GetComponent<Button>()?.Click();
    }
}
