using Tidefray.Engine;
using System.Collections;

namespace Tidefray.Game.Player;

/// <summary>The player: the boat, the gunman on it and the run's score and coin counters.</summary>
public partial class PlayerController : Behaviour
{
    public static PlayerController? Intance;

    public bool playerDead;
    /// <summary>The in-run coin counter; it always holds a number (banking parses it).</summary>
    public Text textCoinCollect;

    /// <summary>
    /// The leave-run step: close the fade overlay, load "MainScene", open it again once the new scene is up.
    /// It runs on the overlay, which survives the load, so the opening is not lost with this scene.
    /// </summary>
    public void StartLeaveRun() => Screens.SceneFader.LeaveTo("MainScene", () => { if (Intance != null) Intance.playerDead = false; });

    public IEnumerator LoadScene()
    {
        StartLeaveRun();
        yield break;
    }
}
