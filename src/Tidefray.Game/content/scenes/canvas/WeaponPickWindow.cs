using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The weapon-pick panel until its own screen arrives: it shows the coins held ("YourCoinHave") and closes by
/// itself once the interlude's pick window (clock 2 to 7 s) is over.
/// </summary>
public sealed class WeaponPickWindow : Behaviour
{
    public Text coinText;

    protected override void OnEnable()
    {
        if (coinText != null) coinText.Content = Profile.NGameData.Balance(PlayerPrefs.GetFloat("CoinCollected"));
        FXSound.Play(FXSound.THIS?.readytogo);
    }

    protected override void Update()
    {
        var lm = LevelManager.THIS;
        if (lm == null || lm.checkGameState % 2 == 0 || lm.timePlayingGame >= 7f) GameObject.SetActive(false);
    }
}
