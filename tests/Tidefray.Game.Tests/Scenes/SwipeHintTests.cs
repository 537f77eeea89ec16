/*
 * Plays the first run through simulated keys and pointer moves and checks when the swipe hints
 * show, hide and go for good. The hint tests share NewPlayerPlaysAtOnce, which brings the game to
 * a running state, and SwipeFrom, which turns a distance into pointer input over several steps.
 * Visibility is read in two ways: ActiveSelf tells whether the hints still exist for the run, the
 * group's alpha whether they are hidden for a while. A separate class checks the toast for a saved
 * screenshot.
 */
using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Scenes;

/// <summary>The swipe hints a new player sees in the first run.</summary>
public class SwipeHintTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameObject Hints => _f.Canvas.Find("TutorialObj")!.GameObject;
    private RectTransform Hint(string name) => Hints.Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>A new player presses play at once (before the hints' usual 1.5 s) and the run starts.</summary>
    private void NewPlayerPlaysAtOnce()
    {
        // Preferences that a test wants in place must be set before this call. The 2 s at the end
        // count towards the times in the tests.
        _f.StartGame();
        _f.PressKey(KeyCode.Return);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS!.startingGame, 240), "the run did not start");
        _f.Host.StepSeconds(2f);
    }

    /// <summary>
    /// One swipe takes four steps: press, a move of one unit, the full distance, release. With dy =
    /// -40 the pointer goes to y - 1 and then to y - 40, so the game sees a drag and not a single
    /// jump.
    /// </summary>
    private void SwipeFrom(Vector2 at, float dy)
    {
        var input = _f.Host.Input;
        input.PointerPosition = at;
        input.PointerDown = true;
        _f.Host.Step();
        input.PointerPosition = at + new Vector2(0f, MathF.Sign(dy));
        _f.Host.Step();
        input.PointerPosition = at + new Vector2(0f, dy);
        _f.Host.Step();
        input.PointerDown = false;
        _f.Host.Step();
    }

    private static Vector2 Centre(RectTransform r) => new(r.ScreenRect.X + r.ScreenRect.Width / 2f, r.ScreenRect.Y + r.ScreenRect.Height / 2f);

    [Fact]
    public void ANewPlayerSeesTheHintsHoweverFastPlayIsPressedAndSwipesOnThemWork()
    {
        NewPlayerPlaysAtOnce();
        Assert.True(Hints.ActiveInHierarchy, "the hints did not show");
        Assert.Equal(1f, Hints.GetComponent<CanvasGroup>()!.Alpha);
        var boat = PlayerController.Intance!;

        SwipeFrom(Centre(Hint("SwipeUp")), 40f);
        Assert.Equal(1, boat.jumpsThisRun);
        // The hint is not expected to vanish with the jump itself. The parent stays active because
        // the dive is still to come.
        _f.Host.StepSeconds(1.5f);
        Assert.False(Hint("SwipeUp").GameObject.ActiveSelf); // jumped: that hint has done its work
        Assert.True(Hints.ActiveSelf);

        SwipeFrom(Centre(Hint("SwipeDown")), -40f);
        Assert.Equal(1, boat.divesThisRun);
        _f.Host.Step(2);
        Assert.False(Hints.ActiveSelf);
    }

    [Fact]
    public void TheHintsStayUntilThePlayerHasJumpedAndDivedAndNeverCoverTheBoat()
    {
        NewPlayerPlaysAtOnce();
        var cam = LevelManager.THIS!.GetComponent<Camera>()!;
        for (int i = 0; i < 20; i++)
        {
            _f.Host.StepSeconds(1f);
            // The helper has already spent 2 s and this pass one more, hence i + 3: the first pass
            // reports 3 s, the last 22 s.
            Assert.True(Hints.ActiveSelf, $"the hints went after {i + 3} s without a jump or a dive");
            var p = cam.WorldToScreenPoint(PlayerController.Intance!.Transform.Position);
            foreach (var name in new[] { "SwipeUp", "SwipeDown" })
            {
                var r = Hint(name).ScreenRect;
                // The boat's point must stay 60 pixels clear of the hint on at least one side. A
                // hint from x = 100 to 200 counts as covering from 40 to 260, if the height
                // matches too.
                bool covers = p.X > r.X - 60f && p.X < r.XMax + 60f && p.Y > r.Y - 60f && p.Y < r.YMax + 60f;
                Assert.False(covers, $"{name} covers the boat at {p}");
            }
        }
    }

    [Fact]
    public void TheHintsHideWhileTheGunmanIsDownAndComeBackWithARevival()
    {
        NewPlayerPlaysAtOnce();
        var group = Hints.GetComponent<CanvasGroup>()!;
        var player = PlayerController.Intance!;
        // A death is set by hand through both the lives and the flag, so no collision has to be
        // staged.
        player.liveCurrent = 0;
        player.playerDead = true;
        Assert.True(_f.Host.RunUntil(() => _f.Canvas.GetChild(3).GameObject.ActiveSelf, 10), "the second-chance panel did not open");
        Assert.Equal(0f, group.Alpha); // not behind the offer and the end screens
        player.playerDead = false;
        _f.Host.Step();
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void AReturningPlayerDoesNotSeeThem()
    {
        // Stored before the game starts, since the choice between new and returning player is made
        // from the profile.
        PlayerPrefs.SetInt("TutNum", 1);
        PlayerPrefs.SetInt("LevelMission", 1);
        Tidefray.Game.Profile.MissionFile.Write("1", Tidefray.Game.Profile.StockMissions.TextOf(1));
        NewPlayerPlaysAtOnce();
        Assert.False(Hints.ActiveSelf);
    }
}

public class ScreenshotNoticeTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ASavedScreenshotIsToldInAToastOverEveryScene()
    {
        _f.StartGame();
        Application.RaiseScreenshotSaved("/tmp/x.png");
        _f.Host.Step();
        var overlay = GameObject.Find(Tidefray.Game.Screens.SceneFader.OverlayName)!;
        // The argument true includes inactive children, so the toast is found even when it is not
        // active at this step.
        var toast = overlay.GetComponentInChildren<Tidefray.Game.Content.Scenes.UiToast>(true);
        Assert.NotNull(toast);
        Assert.Equal(Tidefray.Game.Content.Scenes.ScreenshotNotice.Message, toast!.GetComponentInChildren<Text>()!.Content);
    }
}
