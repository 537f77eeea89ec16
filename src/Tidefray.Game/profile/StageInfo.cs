using System.Collections;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Profile;

/// <summary>The stage banner ("STAGE 3" and the stage's name); it hides itself like the mission banner.</summary>
public class StageInfo : Behaviour
{
    public Text stageText;
    public Text stageName;

    /// <summary>Names of the nine stages, in run order.</summary>
    public static readonly string[] StageNames =
    {
        "MORNING HARBOUR", "TROPICAL LAGOON", "ROCKY CLIFFS", "SUNSET BAY", "JUNGLE RIVER",
        "MISTY FJORD", "NIGHT STORM", "ARCTIC ICE", "VOLCANIC FORTRESS",
    };

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        // Shown as the interlude ends: the count is still the interlude's (2k+1) for stage k+1.
        int stage = lm != null ? Math.Clamp(lm.checkGameState / 2 + 1, 1, 9) : 1;
        if (stageText != null) stageText.Content = "STAGE " + stage.ToString(CultureInfo.InvariantCulture);
        if (stageName != null) stageName.Content = StageNames[stage - 1];
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(3f);
        GetComponent<Animator>()?.SetTrigger("Out");
        yield return new WaitForSeconds(2f);
        GameObject.SetActive(false);
    }
}
