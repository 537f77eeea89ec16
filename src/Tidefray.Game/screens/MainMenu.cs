using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Screens;

/// <summary>
/// The start screen's numbers: the best score (followed every frame) and the coins of the last run, and the chosen
/// boat. The balances are <see cref="Profile.NGameData"/>'s. The last run's coins are kept in a static, as every
/// run ends with a reload of the scene.
/// </summary>
public class MainMenu : Behaviour
{
    public Text score;
    public Text coinCollected;
    /// <summary>The balance labels (written by <see cref="Profile.NGameData"/>).</summary>
    public Text yourCashCoin;
    public Text yourGems;
    public Image avatarBoat;

    /// <summary>Coins the last run of this program earned (0 before the first).</summary>
    public static float LastRunCoins;

    /// <summary>Whether this program has played a run yet: until then the last run's row stays hidden, as "+0" would
    /// read as a run that earned nothing.</summary>
    public static bool HasLastRun;

    private int _best = int.MinValue;

    protected override void Start()
    {
        var lm = LevelManager.THIS;
        if (coinCollected != null)
        {
            coinCollected.Content = "+" + Whole(LastRunCoins);
            coinCollected.Transform.Parent?.GameObject.SetActive(HasLastRun);
        }
        int boat = MenuChooseItem.ChosenBoat();
        if (avatarBoat != null && lm != null && boat < lm.avatarBoat.Length) avatarBoat.Sprite = lm.avatarBoat[boat];
        Follow();
    }

    protected override void LateUpdate()
    {
        // While a run goes on, its banked coins become the last run's.
        if (LevelManager.THIS is { } lm && (lm.touchPlay || lm.startingGame))
        {
            LastRunCoins = lm.coinCollected;
            HasLastRun = true;
        }
        Follow();
    }

    private void Follow()
    {
        int best = PlayerPrefs.GetInt("BESTSCORE");
        if (best != _best)
        {
            _best = best;
            if (score != null) score.Content = Math.Max(0, best).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string Whole(float value) =>
        float.IsFinite(value) ? ((long)MathF.Floor(Math.Max(0f, value))).ToString(CultureInfo.InvariantCulture) : "0";
}
