using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Services;

namespace Tidefray.Game.Screens;

/// <summary>
/// The coin panel: the coin and gem balances (followed every frame), two WATCH VIDEO offers that are live only
/// while a rewarded video is ready (each pays 50 coins when watched to the end, kept at once), a close button and
/// QUIT (which asks first).
/// </summary>
public class Close : Behaviour
{
    public const float RewardCoins = 50f;

    public GameObject ShopObj;
    public Text CoinTex;
    public Text Gems;
    public Button BtnWatchAds;
    public Button BtnWatchAdShop;
    public GameObject? quitConfirm;

    /// <summary>Where the reward's toast shows.</summary>
    public Transform? toastParent;

    private float _coins = float.NaN, _gems = float.NaN;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        float coins = PlayerPrefs.GetFloat("CoinCollected");
        if (!coins.Equals(_coins) && CoinTex != null)
        {
            _coins = coins;
            CoinTex.Content = NGameData.Balance(coins);
        }
        float gems = PlayerPrefs.GetFloat("Gems");
        if (!gems.Equals(_gems) && Gems != null)
        {
            _gems = gems;
            Gems.Content = NGameData.Balance(gems);
        }
        bool ready = AdServices.Video.IsReady("rewardedVideo");
        if (BtnWatchAds != null) BtnWatchAds.Interactable = ready;
        if (BtnWatchAdShop != null) BtnWatchAdShop.Interactable = ready;
    }

    public void CloseShop()
    {
        FXSound.Play(FXSound.THIS?.menu);
        if (ShopObj == null) return;
        if (ShopObj.GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Hide();
        else ShopObj.SetActive(false);
    }

    public void ButtonSound()
    {
        var data = DataManager.Instance;
        if (data != null && data.CheckTutorial <= 0) data.AddCheckTutorial(1);
        FXSound.Play(FXSound.THIS?.buttonOpen);
    }

    /// <summary>A WATCH VIDEO button: the reward is paid and flushed when the video has been watched to the end.</summary>
    public void ShowVideoAds()
    {
        if (!NAdManager.IsRewardVideoReady()) return;
        ButtonSound();
        var parent = toastParent;
        NAdManager.ShowAdRewardVideo(() =>
        {
            if (DataManager.Instance != null) DataManager.Instance.RewardCoins();
            else
            {
                PlayerPrefs.SetFloat("CoinCollected", PlayerPrefs.GetFloat("CoinCollected") + RewardCoins);
                PlayerPrefs.Save();
            }
            if (parent != null) Content.Scenes.UiToast.Show(parent, "+50 COINS", Content.Scenes.UiKit.ArtSprite("ui/coin"));
        });
    }

    /// <summary>QUIT: asks first (a slip of the finger loses nothing); without the question, quits.</summary>
    public void QuitGame()
    {
        FXSound.Play(FXSound.THIS?.buttonOpen);
        if (quitConfirm != null)
        {
            if (quitConfirm.GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Show();
            else quitConfirm.SetActive(true);
            return;
        }
        QuitNow();
    }

    /// <summary>Flushes the profile and asks the platform to end the program.</summary>
    public static void QuitNow()
    {
        PlayerPrefs.Save();
        Application.Quit();
    }
}
