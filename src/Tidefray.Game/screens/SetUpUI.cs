using System.Collections;
using Tidefray.Engine;
using Tidefray.Game.Framework;
using Tidefray.Game.Services;

namespace Tidefray.Game.Screens;

/// <summary>
/// The side menu the start screen's gear slides in: SETTINGS, SHARE, RANKING, RATE, FREE COINS (a rewarded video
/// of the zone "video", 50 coins when watched to the end), FAN PAGE, OTHER GAMES, HOW TO PLAY, SHOP (the coin panel)
/// and QUIT. One press acts: it sets the guard, the menu slides away ("Out") and the slide ends in
/// <see cref="Disable"/>, which clears the guard and hides the menu, so the next opening has every button live.
/// Link buttons are hidden when their address is empty or cannot be opened here; RANKING is hidden while there is
/// no leaderboard screen.
/// </summary>
public class SetUpUI : Behaviour
{
    public const float ActionDelay = 0.5f;
    public const string AdZone = "video";

    public string RateURL = "";
    public string FanPageURL = "";

    public GameObject settingUI;
    public GameObject HowToPlay;
    public GameObject ShopObj;
    public GameObject quitConfirm;

    public Button? rateButton;
    public Button? fanPageButton;
    public Button? rankingButton;
    public Button? moreGameButton;
    public Button? otherGamesButton;

    /// <summary>A behaviour that stays active, for what happens after the menu has gone (share, ranking).</summary>
    public Behaviour? runner;

    /// <summary>Opens the leaderboard screen; null while there is none (RANKING is hidden then).</summary>
    public static Action? RankingOpener;

    private Animator? anim;
    private bool click;

    /// <summary>True once a button has acted in this opening.</summary>
    public bool Clicked => click;

    protected override void OnEnable()
    {
        anim = GetComponent<Animator>();
        click = false;
        RateURL = MenuLinks.RateUrl;
        FanPageURL = MenuLinks.FanPageUrl;
        ShowIf(rateButton, MenuLinks.CanOpen(RateURL));
        ShowIf(fanPageButton, MenuLinks.CanOpen(FanPageURL));
        ShowIf(otherGamesButton, MenuLinks.CanOpen(MenuLinks.OtherGamesUrl));
        ShowIf(rankingButton, Ranking != null);
        UpdateVideoButton();
    }

    protected override void Update() => UpdateVideoButton();

    private void UpdateVideoButton()
    {
        if (moreGameButton != null) moreGameButton.Interactable = !click && AdServices.Video.IsReady(AdZone);
    }

    private static void ShowIf(Button? button, bool shown)
    {
        if (button != null && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }

    private static Action? Ranking => RankingOpener ?? (Leaderboard.NLeaderBoard.Instance != null ? Leaderboard.NLeaderBoard.Open : null);

    /// <summary>The guard: true for the first press of this opening, which also sends the menu away.</summary>
    private bool Act()
    {
        if (click) return false;
        FXSound.Play(FXSound.THIS?.buttonOpen);
        click = true;
        UpdateVideoButton();
        anim?.SetTrigger("Out");
        return true;
    }

    public void SettingClicked()
    {
        if (Act()) Open(settingUI);
    }

    public void ShareClicked()
    {
        if (!Act()) return;
        Later(ShareScreenShot.Share);
    }

    public void RankingClicked()
    {
        if (!Act()) return;
        var open = Ranking;
        Later(() => open?.Invoke());
    }

    public void RateClicked()
    {
        if (Act()) Application.OpenURL(RateURL);
    }

    public void MoreGameClicked()
    {
        if (!AdServices.Video.IsReady(AdZone) || !Act()) return;
        AdManagerVideo.Ensure().ShowAd(AdZone);
    }

    public void FanPageClicked()
    {
        if (Act()) Application.OpenURL(FanPageURL);
    }

    public void OtherGamesClicked()
    {
        if (Act()) Application.OpenURL(MenuLinks.OtherGamesUrl);
    }

    public void HowToPlayClicked()
    {
        if (Act()) Open(HowToPlay);
    }

    public void ShopClicked()
    {
        if (Act()) Open(ShopObj);
    }

    public void QuitClicked()
    {
        if (Act()) Open(quitConfirm);
    }

    /// <summary>The close button, the dim layer and Esc: the menu slides away without acting.</summary>
    public void SetUpUIOut()
    {
        if (click) return;
        click = true;
        anim?.SetTrigger("Out");
        FXSound.Play(FXSound.THIS?.menu);
    }

    /// <summary>The end of the "Out" slide: the guard is cleared and the menu hidden.</summary>
    public void Disable()
    {
        click = false;
        GameObject.SetActive(false);
    }

    private static void Open(GameObject? panel)
    {
        if (panel == null) return;
        if (panel.GetComponent<Content.Scenes.UiPopup>() is { } popup) popup.Show();
        else panel.SetActive(true);
    }

    private void Later(Action action)
    {
        if (runner == null) action();
        else runner.StartCoroutine(After(ActionDelay, action));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
