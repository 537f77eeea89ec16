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

    /// <summary>The coin price label of the revival button (shows 100 × the revivals bought so far plus one).</summary>
    public Text? priceText;

    /// <summary>How the panel closes (a scene's popup animation); switched off at once when not set.</summary>
    public Action? hide;

    /// <summary>How a declined offer ends the run; the leave-run step when not set.</summary>
    public Action? endRun;

    private bool _pressed;

    protected override void OnEnable()
    {
        _pressed = false;
        var player = PlayerController.Intance;
        if (priceText != null && player != null)
            priceText.Content = (PlayerController.RevivalPriceStep * player.numberClickReload).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Close()
    {
        if (hide != null) hide();
        else GameObject.SetActive(false);
    }

    /// <summary>Revival for 100, 200, 300... coins; without enough coins the run ends.</summary>
    public void BuyByCoins()
    {
        if (_pressed) return;
        _pressed = true;
        FXSound.Play(FXSound.THIS?.buttonBuy);
        var player = PlayerController.Intance;
        if (player == null) return;
        player.PlayerReload();
        if (!player.playerDead) Close();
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
        if (!player.playerDead) Close();
    }

    /// <summary>No revival: the run ends.</summary>
    public void Decline()
    {
        if (_pressed) return;
        _pressed = true;
        FXSound.Play(FXSound.THIS?.buttonClose);
        if (endRun != null) endRun();
        else PlayerController.Intance?.StartLeaveRun();
    }
}
