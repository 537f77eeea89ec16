using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Player;

namespace Tidefray.Game.Screens;

/// <summary>
/// The second-chance panel's buttons: a revival for coins, a revival after an advert, or the end of the run.
/// Each press counts once until the panel is opened again.
/// </summary>
public class BuyLife : Behaviour
{
    /// <summary>Set by the advert button before the revival, so the revival costs no coins.</summary>
    public static bool BuyLifeWatchAds;

    private bool _pressed;

    protected override void OnEnable() => _pressed = false;

    /// <summary>Revival for 100, 200, 300... coins; without enough coins the run ends.</summary>
    public void BuyByCoins()
    {
        if (_pressed) return;
        _pressed = true;
        FXSound.Play(FXSound.THIS?.buttonBuy);
        var player = PlayerController.Intance;
        if (player == null) return;
        player.PlayerReload();
        if (!player.playerDead) GameObject.SetActive(false);
    }

    /// <summary>Revival paid by a watched advert (until the advert service exists, the advert counts as watched).</summary>
    public void BuyByAdvert()
    {
        if (_pressed) return;
        _pressed = true;
        var player = PlayerController.Intance;
        if (player == null) return;
        BuyLifeWatchAds = true;
        player.PlayerReload();
        if (!player.playerDead) GameObject.SetActive(false);
    }

    /// <summary>No revival: the run ends.</summary>
    public void Decline()
    {
        if (_pressed) return;
        _pressed = true;
        FXSound.Play(FXSound.THIS?.buttonClose);
        PlayerController.Intance?.StartLeaveRun();
    }
}
