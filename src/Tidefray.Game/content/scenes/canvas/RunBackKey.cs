using Tidefray.Engine;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Esc / Back in "MainScene": during a run it pauses (the pause button's action) and, from the pause screen,
/// resumes. On the start screen and over the other panels it does nothing.
/// </summary>
public sealed class RunBackKey : Behaviour
{
    public GameObject hud;
    public MissionUI pauseScreen;
    public GameObject[] blockers = Array.Empty<GameObject>();

    protected override void OnEnable() => Application.BackRequested += OnBack;

    protected override void OnDisable() => Application.BackRequested -= OnBack;

    private void OnBack()
    {
        if (pauseScreen != null && pauseScreen.GameObject.ActiveSelf)
        {
            if (pauseScreen.PauseObj == null || pauseScreen.PauseObj.ActiveSelf) pauseScreen.ResumeClick();
            return;
        }
        if (hud == null || !hud.ActiveInHierarchy || MenuPlayingGame.checkPaused != 0) return;
        foreach (var b in blockers)
            if (b != null && b.ActiveSelf) return;
        MenuPlayingGame.THIS?.PauseClicked();
    }
}
