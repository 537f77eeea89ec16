/*
 * Plays the start screen's popups as a user would, with pointer, keys and back requests, and
 * checks which one is open, what it stores and whether time runs. SceneFixture brings the game to
 * the main scene with its overlay open; the tests then mostly enter through the side menu and wait
 * out each slide before looking. A controllable video service stands in for adverts, so a test
 * decides when a video is ready and how it ends. The settings tests instead start the game on a
 * folder of their own, which lets a second start read what the first one saved. Canvas children
 * are partly reached by index, so their order matters here.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Framework;
using Tidefray.Game.Leaderboard;
using Tidefray.Game.Profile;
using Tidefray.Game.Services;
using Tidefray.Game.Screens;

namespace Tidefray.Game.Tests.Scenes;

/// <summary>A video service whose videos are ready when the test says and end when the test says.</summary>
internal sealed class TestVideoService : IVideoAdService
{
    /// <summary>
    /// Holds the caller's callback from Show until End; being non-null is also what marks a video
    /// as showing.
    /// </summary>
    private Action<ShowResult>? _pending;
    public bool Ready = true;
    public int Shown;
    public bool IsInitialized => true;
    public void Initialize(string id) { }
    /// <summary>
    /// A playing video makes the service unready even while Ready is true, which is how the watch
    /// buttons go dead during playback.
    /// </summary>
    public bool IsReady(string zone) => Ready && _pending is null;
    public bool IsShowing => _pending is not null;

    public void Show(string zone, bool rewarded, Action<ShowResult> onResult)
    {
        // The result is not reported here: the callback is only kept, so the game stays in its
        // waiting state until the test calls End.
        Shown++;
        _pending = onResult;
    }

    public void End(ShowResult result)
    {
        // The field is cleared before the callback runs, so the callback already sees IsShowing as
        // false, and a video it starts itself is not wiped out afterwards. With nothing pending,
        // End does nothing.
        var done = _pending;
        _pending = null;
        done?.Invoke(result);
    }
}

public class StartScreenPopupTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly TestVideoService _video = new();

    public StartScreenPopupTests()
    {
        // The service is put in place before the game starts, so whatever asks for videos during
        // start-up already meets this one.
        AdServices.Video = _video;
        _f.StartGame();
    }

    public void Dispose()
    {
        // The video service is held statically and would otherwise carry over into the next test.
        AdServices.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// Finds closed popups too, so a test can check that one is inactive; a wrong name ends in a
    /// null reference.
    /// </summary>
    private GameObject Popup(string name) => _f.Canvas.Find(name)!.GameObject;

    /// <summary>
    /// Hidden buttons are included so that their absence from view can be asserted. The search is
    /// limited to one root because names such as "ButtonSettings" occur in more than one place.
    /// </summary>
    private Button ButtonIn(GameObject root, string name) => root.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    private SetUpUI OpenSideMenu()
    {
        _f.Click(ButtonIn(_f.Canvas.GetChild(0).GameObject, "ButtonSetUp").RectTransform);
        // Waits just past the slide, since a click aimed at a button still in motion could miss
        // it.
        _f.Host.StepSeconds(MenuPopupsBuilder.SlideSeconds + 0.05f);
        var side = Popup("SideMenu");
        Assert.True(side.ActiveSelf);
        return side.GetComponent<SetUpUI>()!;
    }

    private void Press(SetUpUI menu, string button) => _f.Click(ButtonIn(menu.GameObject, button).RectTransform);

    /// <summary>
    /// Looked up afresh on each use, under the canvas's third child.
    /// </summary>
    private TouchToPlay Play => _f.Canvas.GetChild(2).GameObject.GetComponentInChildren<TouchToPlay>()!;

    [Fact]
    public void OnePressOfTheSideMenuActsAndTheNextOpeningHasEveryButtonLiveAgain()
    {
        var menu = OpenSideMenu();
        Press(menu, "ButtonShare");
        // The share press has already claimed this opening of the menu, so the settings press must
        // be ignored; Clicked stays true until the menu has slid away.
        Press(menu, "ButtonSettings");
        Assert.True(menu.Clicked);
        _f.Host.StepSeconds(MenuPopupsBuilder.SlideSeconds + 0.05f);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.False(Popup("Settings").ActiveSelf);
        Assert.False(menu.Clicked);

        // The share after half a second: the picture in the data folder's "Shared" folder, the text on the clipboard.
        _f.Host.StepSeconds(0.4f);
        var shared = Directory.GetFiles(Path.Combine(_f.DataFolder, ShareSheet.FolderName));
        Assert.Single(shared);
        Assert.Contains("Best Score", Clipboard.Text);
        Assert.Contains(_f.Canvas.GetComponentsInChildren<UiToast>(), t => t.GetComponentInChildren<Text>()!.Content.Contains(ShareSheet.FolderName));

        menu = OpenSideMenu();
        Press(menu, "ButtonSettings");
        Assert.True(Popup("Settings").ActiveSelf);
        // Ties the popup's name to child index 8, which the settings tests below use to reach it.
        Assert.Same(Popup("Settings"), _f.Canvas.GetChild(8).GameObject);
    }

    [Fact]
    public void LinksWithoutAnAddressAreHiddenAndRankingOpensTheLeaderboard()
    {
        var menu = OpenSideMenu();
        foreach (var name in new[] { "ButtonRate", "ButtonFanPage", "ButtonOtherGames" }) Assert.False(ButtonIn(menu.GameObject, name).GameObject.ActiveSelf, name);
        Assert.True(ButtonIn(menu.GameObject, "ButtonRanking").GameObject.ActiveSelf);
        Press(menu, "ButtonRanking");
        _f.Host.StepSeconds(0.3f);
        // The ranking press first closes the side menu, so the board is still hidden after 0.3 s
        // and must be up by 0.6 s.
        Assert.False(NLeaderBoard.Instance!.GameObject.ActiveSelf);
        _f.Host.StepSeconds(0.3f);
        Assert.True(NLeaderBoard.Instance!.GameObject.ActiveSelf);

        try
        {
            MenuLinks.Apply("https://example.org/tidefray", "");
            Application.StoreWebPage = "https://store.example.org/";
            // Records addresses instead of opening them, which lets the test compare what the
            // button asked for.
            Application.LinkOpener = new RecordingLinkOpener();
            // Closes the leaderboard first, because the side menu's button has to be reachable
            // again. The menu is then reopened to show the changed links.
            Application.RequestBack();
            _f.Host.StepSeconds(0.5f);
            menu = OpenSideMenu();
            Assert.True(ButtonIn(menu.GameObject, "ButtonFanPage").GameObject.ActiveSelf);
            Assert.True(ButtonIn(menu.GameObject, "ButtonRate").GameObject.ActiveSelf);
            Assert.False(ButtonIn(menu.GameObject, "ButtonOtherGames").GameObject.ActiveSelf);
            Press(menu, "ButtonFanPage");
            Assert.Equal(new[] { "https://example.org/tidefray" }, ((RecordingLinkOpener)Application.LinkOpener!).Opened);
        }
        finally
        {
            // The links are static, so they are reset even when an assertion above fails.
            MenuLinks.Reset();
        }
    }

    [Fact]
    public void FreeCoinsInTheSideMenuPlaysAVideoThatPaysWhenWatchedToTheEnd()
    {
        PlayerPrefs.SetFloat("CoinCollected", 10f);
        // Set before the menu opens so that the button is first seen disabled; the step after
        // Ready turns true lets it pick up the change.
        _video.Ready = false;
        var menu = OpenSideMenu();
        Assert.False(ButtonIn(menu.GameObject, "ButtonFreeCoins").Interactable);
        _video.Ready = true;
        _f.Host.Step();
        Press(menu, "ButtonFreeCoins");
        Assert.Equal(1, _video.Shown);
        _video.End(ShowResult.Finished);
        // The starting 10 coins plus the reward of 50.
        Assert.Equal(60f, PlayerPrefs.GetFloat("CoinCollected"));
    }

    /// <summary>
    /// Only Finished pays: 100 + 50 = 150. A skipped or failed video leaves the 100 untouched.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, 150f)]
    [InlineData(ShowResult.Skipped, 100f)]
    [InlineData(ShowResult.Failed, 100f)]
    public void TheCoinPanelPaysFiftyCoinsForAVideoWatchedToTheEnd(ShowResult result, float after)
    {
        PlayerPrefs.SetFloat("CoinCollected", 100f);
        PlayerPrefs.SetFloat("Gems", 2.5f);
        _video.Ready = false;
        var menu = OpenSideMenu();
        Press(menu, "ButtonShop");
        var panel = Popup("CoinShop").GetComponent<Close>()!;
        _f.Host.StepSeconds(0.4f);
        Assert.Equal(("100", "2.5"), (panel.CoinTex.Content, panel.Gems.Content));
        Assert.False(panel.BtnWatchAds.Interactable);
        Assert.False(panel.BtnWatchAdShop.Interactable);
        _video.Ready = true;
        // The buttons follow the service's readiness frame by frame, so one step is enough to
        // enable both.
        _f.Host.Step();
        Assert.True(panel.BtnWatchAds.Interactable && panel.BtnWatchAdShop.Interactable);
        _f.Click(panel.BtnWatchAdShop.RectTransform);
        Assert.Equal(1, _video.Shown);
        Assert.False(panel.BtnWatchAds.Interactable); // no second video while one plays
        _video.End(result);
        // The payment is stored as soon as the video ends, while the label is checked only after
        // the next step has refreshed it.
        Assert.Equal(after, PlayerPrefs.GetFloat("CoinCollected"));
        _f.Host.Step();
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.CoinTex.Content);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Opens the pager by way of the side menu, and waits for that menu to leave and the popup to
    /// settle.
    /// </summary>
    private ScrollRectController OpenHowToPlay()
    {
        var menu = OpenSideMenu();
        Press(menu, "ButtonHowToPlay");
        _f.Host.StepSeconds(0.4f);
        return Popup("HowToPlay").GetComponent<ScrollRectController>()!;
    }

    /// <summary>A press at <paramref name="from"/> (screen pixels, origin bottom left) dragged <paramref name="dx"/> canvas units and released.</summary>
    private void Drag(ScrollRectController pager, Vector2 from, float dx)
    {
        // Gives screen pixels per canvas unit, so one distance means the same at every window
        // size. If a view 600 units wide covers 900 pixels, the scale is 1.5 and a drag of -60
        // units moves the pointer -90 pixels.
        float scale = pager.m_scrollPanel.ScreenRect.Width / pager.m_scrollPanel.Rect.Width;
        _f.Host.Input.PointerPosition = from;
        _f.Host.Input.PointerDown = true;
        _f.Host.Step();
        // The pointer travels in four equal moves, one per step, so the pager sees a drag and not
        // a jump: -60 units pass through -15, -30 and -45.
        for (int i = 1; i <= 4; i++)
        {
            _f.Host.Input.PointerPosition = from + new Vector2(dx * scale * i / 4f, 0f);
            _f.Host.Step();
        }
        _f.Host.Input.PointerDown = false;
        _f.Host.Step();
        // Lets the page come to rest, so the next drag starts from a still view.
        _f.Host.StepSeconds(0.5f);
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var r = rt.ScreenRect;
        // ScreenRect and the pointer share the same bottom-left origin, so the point needs no
        // flipping.
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void ASixtyUnitReleaseTurnsOnePageAndNoneTurnsPastTheLast(int width, int height)
    {
        (_f.Recorder.Width, _f.Recorder.Height) = (width, height);
        // The game was started at the renderer's default size; these steps let the layout follow
        // the new one before anything is measured.
        _f.Host.Step(2);
        var pager = OpenHowToPlay();
        var at = Centre(pager.m_scrollPanel);
        Assert.Equal(1, pager.CurrentPage);
        // A drag to the left asks for the next page. 40 units is too short and 60 is enough, so
        // the threshold lies between them.
        Drag(pager, at, -40f);
        Assert.Equal(1, pager.CurrentPage);
        Drag(pager, at, -60f);
        Assert.Equal(2, pager.CurrentPage);
        Drag(pager, at, 60f);
        Assert.Equal(1, pager.CurrentPage);
        // Already on page one, so a further drag to the right has nowhere to go.
        Drag(pager, at, 60f);
        Assert.Equal(1, pager.CurrentPage);

        // A press that begins outside the view (on the card's title) turns nothing.
        var title = (RectTransform)Popup("HowToPlay").Transform.Find("Panel/Title")!;
        Drag(pager, Centre(title), -200f);
        Assert.Equal(1, pager.CurrentPage);

        // From page 1 the arrow key leads to 2 and the two clicks to 3 and 4, the last page, where
        // the next button goes dead.
        _f.PressKey(KeyCode.RightArrow);
        _f.Click(pager.next!.RectTransform);
        _f.Click(pager.next!.RectTransform);
        Assert.Equal(4, pager.CurrentPage);
        Assert.False(pager.next!.Interactable);
        Drag(pager, at, -60f);
        Assert.Equal(4, pager.CurrentPage);
        // At rest on the last page: the content shows its fourth page in the view.
        _f.Host.StepSeconds(1.5f);
        // Page four lies three view widths along, so the content sits at -3 times the width, give
        // or take one unit. The matching dot has index 3 because dots count from zero.
        Assert.Equal(-3f * pager.m_scrollPanel.Rect.Width, pager.content.AnchoredPosition.X, 1f);
        Assert.Same(pager.dotOn, pager.dots[3].Sprite);
    }

    [Theory]
    [InlineData("SideMenu")]
    [InlineData("Settings")]
    [InlineData("CoinShop")]
    [InlineData("HowToPlay")]
    [InlineData("QuitConfirm")]
    [InlineData("Leaderboard")]
    public void EscClosesTheTopmostPopupAndOnTheBareStartScreenAsksToQuit(string popup)
    {
        var menu = OpenSideMenu();
        // The side menu itself needs no further press, so it maps to null and stays open as the
        // popup under test.
        var button = popup switch
        {
            "Settings" => "ButtonSettings",
            "CoinShop" => "ButtonShop",
            "HowToPlay" => "ButtonHowToPlay",
            "QuitConfirm" => "ButtonQuit",
            "Leaderboard" => "ButtonRanking",
            _ => null,
        };
        if (button != null) Press(menu, button);
        // Long enough for the side menu to slide out and the slowest popup, the leaderboard, to
        // appear.
        _f.Host.StepSeconds(0.8f);
        var shown = Popup(popup);
        Assert.True(shown.ActiveSelf);
        Application.RequestBack();
        _f.Host.StepSeconds(0.6f);
        Assert.False(shown.ActiveSelf);
        // One back request closes the popup and goes no further: it neither uncovers the side menu
        // nor raises the quit question.
        Assert.False(Popup("SideMenu").ActiveSelf);
        Assert.False(Popup("QuitConfirm").ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Now the start screen is bare: Esc asks whether to quit, and Esc again stays.
        Application.RequestBack();
        _f.Host.StepSeconds(0.4f);
        Assert.True(Popup("QuitConfirm").ActiveSelf);
        Application.RequestBack();
        _f.Host.StepSeconds(0.6f);
        Assert.False(Popup("QuitConfirm").ActiveSelf);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void TheQuitQuestionQuitsOnlyWhenAnswered()
    {
        Application.RequestBack();
        _f.Host.StepSeconds(0.4f);
        var quit = Popup("QuitConfirm");
        // "No" only closes the question. The same popup object is shown again by the next request,
        // so the reference stays good for "Yes".
        _f.Click(ButtonIn(quit, "ButtonNo").RectTransform);
        _f.Host.StepSeconds(0.5f);
        Assert.False(quit.ActiveSelf);
        Assert.False(Application.IsQuitRequested);
        Application.RequestBack();
        _f.Host.StepSeconds(0.4f);
        _f.Click(ButtonIn(quit, "ButtonYes").RectTransform);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void TheSettingsFromThePauseScreenCloseOnEscBeforeTheRunResumes()
    {
        _f.PressKey(KeyCode.Return);
        // The run has to be under way first, since a back request on the bare start screen would
        // raise the quit question instead of pausing.
        Assert.True(_f.Host.RunUntil(() => Tidefray.Game.Run.LevelManager.THIS!.startingGame, 120));
        _f.Host.StepSeconds(0.5f);
        Application.RequestBack();
        _f.Host.StepSeconds(0.4f);
        var pause = _f.Canvas.GetChild(6).GameObject;
        Assert.True(pause.ActiveSelf);
        _f.Click(ButtonIn(pause, "ButtonSettings").RectTransform);
        _f.Host.StepSeconds(0.4f);
        Assert.True(Popup("Settings").ActiveSelf);
        // The first request takes away only the settings, leaving the pause screen up with
        // TimeScale at 0; the second resumes the run. The popup therefore has to open and close
        // while game time stands still.
        Application.RequestBack();
        _f.Host.StepSeconds(0.5f);
        Assert.False(Popup("Settings").ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Application.RequestBack();
        _f.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void TouchToPlayDoesNothingWhileAPopupIsOpen(KeyCode key)
    {
        var menu = OpenSideMenu();
        Press(menu, "ButtonHowToPlay");
        _f.Host.StepSeconds(0.4f);
        _f.PressKey(key);
        Assert.False(Play.Pressed);
        // Calls the method directly, which shows that the guard sits behind Play itself and not
        // just in the key handling.
        Play.Play();
        Assert.False(Play.Pressed);

        // Tab stays inside the popup, and Enter there is that button's press, not a start.
        _f.PressKey(KeyCode.Tab);
        var focused = EventSystem.CurrentSelected!;
        Assert.True(focused.Transform.IsChildOf(Popup("HowToPlay").Transform));
        // Repeated so that focus has the chance to run past the popup's last button, where it must
        // not escape to the start screen.
        for (int i = 0; i < 8; i++)
        {
            _f.PressKey(KeyCode.Tab);
            Assert.True(EventSystem.CurrentSelected!.Transform.IsChildOf(Popup("HowToPlay").Transform));
        }
    }

    [Fact]
    public void OtherScreensPopupsAreModalTooAndAnyFullScreenLayerBlocksTouchToPlay()
    {
        // Opened without the side menu, so the modal behaviour cannot come from that menu.
        NLeaderBoard.Open();
        _f.Host.StepSeconds(0.4f);
        var board = NLeaderBoard.Instance!.GameObject;
        for (int i = 0; i < 6; i++)
        {
            _f.PressKey(KeyCode.Tab);
            Assert.True(EventSystem.CurrentSelected!.Transform.IsChildOf(board.Transform));
        }
        // With nothing focused, Space cannot count as a button press, so the open board alone has
        // to be what holds the start back.
        EventSystem.SetSelected(null);
        _f.PressKey(KeyCode.Space);
        Assert.False(Play.Pressed);
        // A toast shows above the popup.
        var toast = UiToast.Show(_f.Canvas, "HELLO");
        Assert.True(toast.GetComponent<Canvas>()!.SortingOrder > board.GetComponent<Canvas>()!.SortingOrder);
        Application.RequestBack();
        _f.Host.StepSeconds(0.6f);
        Assert.False(board.ActiveSelf);

        // A full-screen layer added over the start screen (a reward window) covers it; a toast does not.
        var cover = UiKit.Layer("Cover", _f.Canvas);
        _f.PressKey(KeyCode.Space);
        Assert.False(Play.Pressed);
        // The layer is no popup, so nothing closes, yet the start screen is covered and the quit
        // question must not appear either.
        Application.RequestBack();
        _f.Host.StepSeconds(0.4f);
        Assert.False(Popup("QuitConfirm").ActiveSelf);
        cover.SetActive(false);
        UiToast.Show(_f.Canvas, "STILL HERE");
        // Fetched before the key press, because starting the run may put the play area out of
        // reach of the lookup.
        var play = Play;
        _f.PressKey(KeyCode.Space);
        Assert.True(play.Pressed);
    }

    [Fact]
    public void EnterOnAFocusedStartScreenButtonIsThatButtonsPressAndNotAStart()
    {
        var weapons = ButtonIn(_f.Canvas.GetChild(0).GameObject, "ButtonWeapons");
        EventSystem.SetSelected(weapons);
        _f.PressKey(KeyCode.Return);
        Assert.False(Play.Pressed);
        // A busy fader shows that Return set off the button's trip to the shop.
        Assert.True(SceneFader.Find()!.IsBusy);
        Assert.Equal(0, PlayerPrefs.GetInt("ChooseStore"));
    }
}

/// <summary>
/// Each test plays on a folder that this class names and deletes itself, as SceneFixture leaves a
/// folder it was given in place. That is what makes two fixtures in a row behave like two starts of
/// the program.
/// </summary>
public class SettingsAcrossStartsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidefray-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created is covered too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static void Click(SceneFixture f, string name) =>
        f.Click(f.Canvas.GetChild(8).GetComponentsInChildren<Button>(true).First(b => b.Name == name).RectTransform);

    [Fact]
    public void MutedMusicAndSoundStayMutedAfterARestartAndComeBackOn()
    {
        // The first fixture is disposed before the second is built, and the second clears the
        // static singletons, so the muted volumes can only come from the saved preferences.
        using (var first = new SceneFixture(_folder))
        {
            first.StartGame();
            Assert.Equal(1f, Music.THIS!.musicAudioSource.Volume);
            Assert.Equal(1f, FXSound.THIS!.fxSound.Volume);
            // Shown directly on the popup, without the trip through the side menu.
            first.Canvas.GetChild(8).GetComponent<UiPopup>()!.Show();
            first.Host.StepSeconds(0.4f);
            Click(first, "ButtonMusic");
            Click(first, "ButtonSound");
            Assert.Equal((0f, 0f), (Music.THIS!.musicAudioSource.Volume, FXSound.THIS!.fxSound.Volume));
        }
        using (var second = new SceneFixture(_folder))
        {
            second.StartGame();
            // In the stored settings 0 means off and 1 means on.
            Assert.Equal((0, 0), (PlayerPrefs.GetInt("Music"), PlayerPrefs.GetInt("Sound")));
            Assert.Equal((0f, 0f), (Music.THIS!.musicAudioSource.Volume, FXSound.THIS!.fxSound.Volume));
            var settings = second.Canvas.GetChild(8).GetComponent<Settings>()!;
            settings.GetComponent<UiPopup>()!.Show();
            second.Host.StepSeconds(0.4f);
            Assert.Equal("ui/music-off", settings.buttonMusicGame.Sprite!.Name);
            Assert.Equal("OFF", settings.soundState!.Content);
            Click(second, "ButtonMusic");
            Assert.Equal(1f, Music.THIS!.musicAudioSource.Volume);
            Assert.Equal("ui/music-on", settings.buttonMusicGame.Sprite!.Name);
        }
    }

    [Fact]
    public void APressOnTheRowsWordOrItsOnOffSwitchesLikeTheIcon()
    {
        using var f = new SceneFixture(_folder);
        f.StartGame();
        var settings = f.Canvas.GetChild(8).GetComponent<Settings>()!;
        settings.GetComponent<UiPopup>()!.Show();
        f.Host.StepSeconds(0.4f);
        // Both rows have parts called "Label" and "State", so the parent's name is needed to pick
        // the right one.
        RectTransform Part(string row, string part) =>
            f.Canvas.GetChild(8).GetComponentsInChildren<RectTransform>(true).First(t => t.Name == part && t.Parent!.Name == row);
        f.Click(Part("Music", "State"));
        Assert.Equal(0, PlayerPrefs.GetInt("Music"));
        Assert.Equal("OFF", settings.musicState!.Content);
        f.Click(Part("Sound", "Label"));
        Assert.Equal(0, PlayerPrefs.GetInt("Sound"));
        // The second press on the same row, this time on its word, switches the music back from 0
        // to 1.
        f.Click(Part("Music", "Label"));
        Assert.Equal(1, PlayerPrefs.GetInt("Music"));
        Assert.Equal(1f, Music.THIS!.musicAudioSource.Volume);
    }

    [Fact]
    public void AStoredValueOtherThanOneIsOffForThePictureAndTheVolumeAndTheNextPressTurnsItOn()
    {
        using var f = new SceneFixture(_folder);
        // Written after the fixture has chosen the preferences store and before the game starts
        // and reads it.
        PlayerPrefs.SetInt("Music", 7);
        PlayerPrefs.SetInt("Sound", 1);
        PlayerPrefs.Save();
        f.StartGame();
        Assert.Equal(0f, Music.THIS!.musicAudioSource.Volume);
        var settings = f.Canvas.GetChild(8).GetComponent<Settings>()!;
        settings.GetComponent<UiPopup>()!.Show();
        f.Host.StepSeconds(0.4f);
        Assert.Equal("ui/music-off", settings.buttonMusicGame.Sprite!.Name);
        // Since 7 counts as off, the press turns the music on and stores 1; a plain test for zero
        // would have switched it off instead.
        Click(f, "ButtonMusic");
        Assert.Equal(1, PlayerPrefs.GetInt("Music"));
        Assert.Equal(1f, Music.THIS!.musicAudioSource.Volume);
    }
}
