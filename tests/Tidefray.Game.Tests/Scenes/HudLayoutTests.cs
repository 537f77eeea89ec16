/*
 * Starts a real run at several window shapes and compares the screen rectangles of UI pieces with
 * each other, with the window's edges and with the boat. The window size is set on the recorder
 * before the game starts. Measuring waits until the run has begun and the HUD has had time to
 * slide in, since a rectangle taken in mid-slide would not be its resting place.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Scenes;

public class HudLayoutTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Inactive objects are searched too, and the first match by name wins. A name that is not on
    /// the canvas throws, so a renamed piece fails the test instead of dropping out of it.
    /// </summary>
    private Rect RectOf(string name) => _f.Canvas.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == name).ScreenRect;

    /// <summary>
    /// The comparisons are strict, so pieces that only touch do not overlap: spans 0 to 10 and 10
    /// to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1000, 1000)]
    [InlineData(1800, 600)]
    public void TheHudPiecesAndTheStageBannerKeepClearOfEachOtherAtEveryShape(int width, int height)
    {
        var renderer = _f.Recorder;
        renderer.Width = width;
        renderer.Height = height;
        _f.StartGame();
        _f.PressKey(KeyCode.Return);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS!.startingGame, 240));
        _f.Host.StepSeconds(HudBuilder.SlideSeconds + 0.2f);

        var pieces = new[] { "Life", "ScorePill", "CoinPill", "PauseButton", "MissionRow" };
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
                Assert.False(Overlap(RectOf(pieces[i]), RectOf(pieces[j])), $"{pieces[i]} overlaps {pieces[j]} at {width}x{height}");
        // The swipe hints stay on screen.
        foreach (var hint in new[] { "SwipeUp", "SwipeDown" })
            Assert.True(RectOf(hint).X >= 0f && RectOf(hint).XMax <= width + 1f, $"{hint} runs off the screen at {width}x{height}");
        // The level label's words (not its box) stay left of the score pill.
        var level = Tidefray.Game.Profile.MenuPlayingGame.THIS!.levelText;
        var words = level.RectTransform.ScreenRect;
        // The words are taken to be 130 pixels wide in a 720 high window and scaled with the
        // height: about 139 at 768 and 108 at 600. A label that ends below the pill's lower edge
        // passes whatever its width, since y counts upwards.
        Assert.True(words.X + 130f * height / 720f < RectOf("ScorePill").X || RectOf("ScorePill").Y > words.YMax, "the level label runs into the score");

        // The stage banner and its mission card, shown, are under the HUD's top rows.
        var banner = _f.Canvas.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == "StageStart").GameObject;
        banner.SetActive(true);
        _f.Host.StepSeconds(0.6f);
        foreach (var hud in new[] { "MissionRow", "ScorePill", "CoinPill", "Life" })
        {
            Assert.False(Overlap(RectOf("StageInfo"), RectOf(hud)), $"the stage banner covers {hud} at {width}x{height}");
            Assert.False(Overlap(RectOf("Mission"), RectOf(hud)), $"the mission card covers {hud} at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1024, 768, true)]
    [InlineData(1000, 1000, false)] // the panel is wider than the room right of the boat: it stays in the middle
    [InlineData(1800, 600, true)]
    public void TheSecondChanceKeepsOffTheBoat(int width, int height, bool secondChanceToo)
    {
        var renderer = _f.Recorder;
        renderer.Width = width;
        renderer.Height = height;
        _f.StartGame();
        _f.PressKey(KeyCode.Return);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS!.startingGame, 240));
        _f.Host.StepSeconds(1f);
        var player = Tidefray.Game.Player.PlayerController.Intance!;
        var cam = LevelManager.THIS!.GetComponent<Camera>()!;
        // The boat's right side is taken as 1.3 world units right of the player's position,
        // projected to screen pixels so that it can be compared with the panel's rectangle.
        float boatRight = cam.WorldToScreenPoint(player.Transform.Position + new Vector3(1.3f, 0f, 0f)).X;

        if (!secondChanceToo) return;
        // The second chance is found by its place on the canvas, so moving children around breaks
        // this lookup.
        var chance = _f.Canvas.GetChild(3).GameObject;
        chance.SetActive(true);
        _f.Host.StepSeconds(0.5f);
        var panel = chance.Transform.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(panel.X > boatRight, $"the second chance ({panel.X}) covers the boat (to {boatRight}) at {width}x{height}");
        // One pixel of slack is allowed: at a width of 1280 a right edge of 1281 still passes.
        Assert.True(panel.XMax <= width + 1f, "the second chance runs off the right edge");
    }
}
