using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Esc / Back in "MainScene": it closes the topmost modal popup; during a run it pauses
/// (the pause button's action) and, from the pause screen, resumes; on the bare start screen it asks whether to
/// quit; on the mission-level screen it presses CONTINUE once that shows. Over the run's other panels it does nothing.
/// </summary>
public sealed class RunBackKey : Behaviour
{
    public GameObject hud;
    public MissionUI pauseScreen;
    public GameObject[] blockers = Array.Empty<GameObject>();

    /// <summary>The start screen (Canvas child 0) and the quit question it opens.</summary>
    public GameObject? menu;
    public GameObject? quitConfirm;

    protected override void OnEnable() => Application.BackRequested += OnBack;

    protected override void OnDisable() => Application.BackRequested -= OnBack;

    private void OnBack()
    {
        if (UiModal.Top is { } modal)
        {
            modal.Back();
            return;
        }
        if (IsBareStartScreen())
        {
            Framework.FXSound.Play(Framework.FXSound.THIS?.buttonOpen);
            quitConfirm!.GetComponent<UiPopup>()?.Show();
            return;
        }
        if (pauseScreen != null && pauseScreen.GameObject.ActiveSelf)
        {
            if (pauseScreen.PauseObj == null || pauseScreen.PauseObj.ActiveSelf) pauseScreen.ResumeClick();
            return;
        }
        // The mission-level screen's only way on is its continue button: Esc presses it once it shows.
        if (ShownContinue() is { } next)
        {
            next.OnClick.Invoke();
            return;
        }
        if (hud == null || !hud.ActiveInHierarchy || MenuPlayingGame.checkPaused != 0) return;
        foreach (var b in blockers)
            if (b != null && b.ActiveSelf) return;
        MenuPlayingGame.THIS?.PauseClicked();
    }

    private Button? ShownContinue()
    {
        foreach (var b in blockers)
        {
            if (b == null || !b.ActiveInHierarchy) continue;
            if (b.GetComponentInChildren<Screens.Archivement>(true) is { buttonNext: { ActiveInHierarchy: true } next }
                && next.GetComponent<Button>() is { Interactable: true } button) return button;
        }
        return null;
    }

    /// <summary>The start screen with nothing over it: no popup, no panel, no scene change, no run starting.</summary>
    private bool IsBareStartScreen()
    {
        if (menu == null || quitConfirm == null || !menu.ActiveInHierarchy) return false;
        if (Screens.SceneFader.AnyBusy || Run.LevelManager.THIS is { touchPlay: true } or { startingGame: true }) return false;
        return !UiModal.AnyCover(Transform);
    }
}
