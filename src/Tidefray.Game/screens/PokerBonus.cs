using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Profile;

namespace Tidefray.Game.Screens;

/// <summary>
/// Where poker chips come from and when the poker table opens. A run that ends having completed missions earns
/// one chip per mission, granted and flushed as it ends (once per run, however many ways the end is reached);
/// with chips in hand the table (Canvas child 10) opens before the mission-level screen (Canvas child 7), and
/// closing the table goes on to that screen. A run that completed nothing goes back to the start screen.
/// The table steps in through <see cref="RunEnd.BeforeMissionScreen"/>, set when the scene's table is built.
/// </summary>
public static class PokerBonus
{
    public const int PokerChild = 10;
    public const int MissionLevelChild = 7;

    // The run (its mission store, made afresh with each load of the scene) whose chips were granted and whose
    // table was shown: a second end-of-run call of the same run grants and opens nothing more.
    private static ReadWriteTextMission? s_grantedFor;
    private static ReadWriteTextMission? s_shownFor;
    private static Action? s_next;
    private static float s_timeScaleBefore = 1f;

    /// <summary>Missions completed in the running run (0 without a mission store).</summary>
    public static int MissionsCompleted => ReadWriteTextMission.THIS?.numberMissionComplete.Count ?? 0;

    /// <summary>Grants the run's chips (one per mission it completed) once, flushed. Returns the chips granted now.</summary>
    public static int GrantRunChips()
    {
        var store = ReadWriteTextMission.THIS;
        if (store == null || ReferenceEquals(s_grantedFor, store)) return 0;
        s_grantedFor = store;
        int earned = store.numberMissionComplete.Count;
        if (earned <= 0) return 0;
        PlayerPrefs.SetInt(CanvasController.ChipsKey, CanvasController.Chips + earned);
        PlayerPrefs.Save();
        Log.Write($"Poker: {earned} chip(s) for the run's missions; {CanvasController.Chips} held");
        return earned;
    }

    /// <summary>
    /// The step before the mission-level screen at the end of a run that completed missions: grants the run's chips
    /// and, while chips are held, opens the poker table (once per run) and keeps <paramref name="openMissionScreen"/>
    /// for when it closes. True when the table took over; false lets the mission-level screen open at once.
    /// </summary>
    public static bool StepIn(Action openMissionScreen)
    {
        GrantRunChips();
        var poker = Child(GameObject.Find("Canvas"), PokerChild);
        var store = ReadWriteTextMission.THIS;
        // A scene without the table (the hook outlives the scene that set it) goes straight on.
        if (poker == null || store == null || poker.GetComponent<CanvasController>() == null) return false;
        if (poker.ActiveSelf) return true;
        if (ReferenceEquals(s_shownFor, store) || MissionsCompleted <= 0 || CanvasController.Chips <= 0) return false;
        s_shownFor = store;
        s_next = openMissionScreen;
        s_timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        poker.SetActive(true);
        return true;
    }

    /// <summary>After the table closes: the mission-level screen when the run completed missions, else the start screen.</summary>
    public static void AfterPoker()
    {
        var next = s_next;
        s_next = null;
        if (MissionsCompleted > 0)
        {
            // The mission-level screen opens as the run's end left the game (frozen from the pause screen, running
            // after the second chance ran out); the table itself froze it meanwhile.
            Time.TimeScale = s_timeScaleBefore;
            s_timeScaleBefore = 1f;
            if (next != null) next();
            else RunEnd.OpenMissionScreen();
            return;
        }
        RunEnd.LeaveToStart();
    }

    private static GameObject? Child(GameObject? canvas, int index) =>
        canvas != null && canvas.Transform.ChildCount > index ? canvas.Transform.GetChild(index).GameObject : null;
}
