using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;

namespace Tidefray.Game.Screens;

/// <summary>
/// The one way a run ends. Every path that gives a run up (the second chance running out, a coin revival the
/// player cannot pay, the all-stages ending, home on the pause screen) calls <see cref="Finish"/>: the run's
/// coins are banked, the profile is flushed, and the run goes on to the mission-level screen (Canvas child 7)
/// when it completed missions, otherwise back to the start screen. Once decided, the score stops counting.
/// </summary>
public static class RunEnd
{
    /// <summary>Canvas child of the mission-level screen.</summary>
    public const int MissionScreenChild = 7;

    /// <summary>True from the moment the run's end is decided until the next run's scene is made.</summary>
    public static bool Ended { get; private set; }

    /// <summary>
    /// A screen shown before the mission-level screen at the end of a run that completed missions. It is handed
    /// the step that opens the mission-level screen; it returns true when it has taken over (and then calls that
    /// step itself when it is done), false to let the mission-level screen open at once.
    /// </summary>
    public static Func<Action, bool>? BeforeMissionScreen;

    /// <summary>Called by the run controller when a run's scene is made.</summary>
    public static void Reset() => Ended = false;

    /// <summary>True when the run completed at least one mission.</summary>
    public static bool CompletedMissions => ReadWriteTextMission.THIS is { } store && store.numberMissionComplete.Count > 0;

    /// <summary>Ends the run, once: banks and flushes, then the mission-level screen or the start screen.</summary>
    public static void Finish()
    {
        if (Ended) return;
        Ended = true;
        LevelManager.THIS?.BankCoins();
        PlayerController.Intance?.KeepBestScore();
        MenuPlayingGame.checkPaused = 0;
        PlayerPrefs.Save();
        if (!CompletedMissions)
        {
            LeaveToStart();
            return;
        }
        var gate = BeforeMissionScreen;
        if (gate != null && gate(OpenMissionScreen)) return;
        OpenMissionScreen();
    }

    /// <summary>Shows the mission-level screen; a scene without one goes back to the start screen.</summary>
    public static void OpenMissionScreen()
    {
        var screen = MissionScreen();
        if (screen == null)
        {
            LeaveToStart();
            return;
        }
        screen.SetActive(true);
    }

    /// <summary>
    /// Opens the mission-level screen over the start screen when the stored level has all four missions done:
    /// the game was left (or crashed) before the run's own end screen could raise the level. Nothing is paid
    /// again; the screen runs the level-up. True when it opened.
    /// </summary>
    public static bool OpenPendingLevelUp()
    {
        var store = ReadWriteTextMission.THIS;
        if (store == null || !store.IsLevelComplete) return false;
        var lm = LevelManager.THIS;
        if (lm != null && lm.startingGame) return false;
        var screen = MissionScreen();
        if (screen == null || screen.ActiveSelf) return false;
        Log.Write($"Mission level {store.currentLevelMission} has all four missions done: opening the level-up");
        screen.SetActive(true);
        return true;
    }

    /// <summary>The leave-run step back to the start screen, at normal speed with the profile flushed.</summary>
    public static void LeaveToStart()
    {
        Time.TimeScale = 1f;
        MenuPlayingGame.checkPaused = 0;
        PlayerPrefs.Save();
        if (PlayerController.Intance != null) PlayerController.Intance.StartLeaveRun();
        else SceneFader.LeaveTo("MainScene");
    }

    private static GameObject? MissionScreen()
    {
        var canvas = GameObject.Find("Canvas");
        return canvas != null && canvas.Transform.ChildCount > MissionScreenChild ? canvas.Transform.GetChild(MissionScreenChild).GameObject : null;
    }
}
