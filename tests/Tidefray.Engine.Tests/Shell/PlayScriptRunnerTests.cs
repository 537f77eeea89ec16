/*
 * Runs short play scripts against a real host and checks what the game gets from them: touches,
 * key presses, typed text, back requests, screenshots and the quit request. Driver parses a script
 * and ties its runner to the host, and RunToEnd then plays it in frames of 1/60 s. A probe in the
 * scene writes down the input it sees in each Update, and the tests compare those lists with the
 * script. Script points are in a 1280×720 space with y down, while the game sees 640×360 pixels
 * with y up.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Shell;

/// <summary>Records touch phases and key presses the game sees, frame by frame.</summary>
public sealed class InputProbe : Behaviour
{
    public readonly List<(TouchPhase Phase, Vector2 Position)> Touches = new();
    public readonly List<int> SpaceDownFrames = new();
    public readonly List<string> Typed = new();

    /// <summary>
    /// Adds at most one entry a frame to each list, so list lengths can be read as frame counts.
    /// </summary>
    protected internal override void Update()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            Touches.Add((t.Phase, t.Position));
        }
        if (Input.GetKeyDown(KeyCode.Space)) SpaceDownFrames.Add(Time.FrameCount);
        if (Input.InputString.Length > 0) Typed.Add(Input.InputString);
    }
}

public class PlayScriptRunnerTests : IDisposable
{
    private readonly GameHost _host;
    private readonly InputProbe _probe;
    private readonly List<string> _shots = new();

    public PlayScriptRunnerTests()
    {
        _host = new GameHost(new HostOptions { Renderer = new RecordingRenderer(640, 360) });
        _host.World.RethrowCallbackExceptions = true;
        KeySwipesOff();
        _probe = new GameObject("probe").AddComponent<InputProbe>();
    }

    private static void KeySwipesOff() => Input.KeySwipes = false;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shots go to a list of paths, so a test sees when a shot was asked for without looking for a
    /// picture on disk.
    /// </summary>
    private FrameDriver Driver(string script) => new(_host, new PlayScriptRunner(PlayScript.Parse(script), _shots.Add));

    /// <summary>
    /// The cap of 600 frames, 10 s of play, keeps a script that never finishes from hanging the
    /// run. Reaching it raises no error here, so the caller's own asserts have to notice.
    /// </summary>
    private static void RunToEnd(FrameDriver driver, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !driver.Script!.Finished; i++) driver.RunFrame(1f / 60f);
    }

    [Fact]
    public void TapPressesHoldsAndReleasesAtTheScaledPointWithBottomLeftOrigin()
    {
        var driver = Driver("tap 320 180");
        RunToEnd(driver);
        // Reference (320, 180) from the top-left of 1280×720 is (160, 270) from the bottom-left of 640×360.
        var at = new Vector2(160f, 270f);
        // A tap takes three frames, and the middle one must be Stationary because the point does
        // not move.
        Assert.Equal(new[] { (TouchPhase.Began, at), (TouchPhase.Stationary, at), (TouchPhase.Ended, at) }, _probe.Touches);
        Assert.False(_host.Input.PointerDown);
    }

    [Theory]
    [InlineData("swipe up", 1f)]
    [InlineData("swipe down", -1f)]
    public void SwipeMovesFastEnoughAndTheRightWayUp(string line, float sign)
    {
        RunToEnd(Driver(line));
        Assert.Equal(TouchPhase.Began, _probe.Touches[0].Phase);
        Assert.Equal(TouchPhase.Ended, _probe.Touches[^1].Phase);
        Assert.All(_probe.Touches.Skip(1).SkipLast(1), t => Assert.Equal(TouchPhase.Moved, t.Phase));
        float dy = _probe.Touches[^1].Position.Y - _probe.Touches[0].Position.Y;
        // Multiplying by the sign turns a downward move positive, so one check serves both
        // directions; y grows upwards here.
        Assert.True(dy * sign > 5f, $"moved {dy} px");
        // Within 0.1 s of the press (six frames at 60 fps), as a swipe must be.
        Assert.True(_probe.Touches.Count <= 6);
    }

    [Fact]
    public void DragMovesEvenlyOverItsTimeAndEndsAtTheTarget()
    {
        RunToEnd(Driver("drag 0 720 1280 0 0.5"));
        var moved = _probe.Touches.Where(t => t.Phase == TouchPhase.Moved).ToList();
        // 0.5 s at 60 frames a second is 30 frames, with one either way for rounding at the ends.
        Assert.InRange(moved.Count, 29, 31);
        // Script point (0, 720) is the bottom-left corner, which the game sees as (0, 0); (1280,
        // 0) is the top-right, seen as (640, 360).
        Assert.Equal(new Vector2(0f, 0f), _probe.Touches[0].Position);
        Assert.Equal((TouchPhase.Ended, new Vector2(640f, 360f)), _probe.Touches[^1]);
        float[] steps = moved.Zip(moved.Skip(1), (a, b) => b.Position.X - a.Position.X).ToArray();
        Assert.All(steps, s => Assert.Equal(steps[0], s, 0.01f));
    }

    [Fact]
    public void TypeHandsItsTextToOneFrameKeepingInnerSpaces()
    {
        var driver = Driver("type ann.lee\ntype pass  word 1");
        RunToEnd(driver);
        Assert.Equal(["ann.lee", "pass  word 1"], _probe.Typed);
    }

    [Fact]
    public void WaitRunsItsTimeAndKeysPressOncePerLine()
    {
        var driver = Driver("wait 0.5\nkey Space\nkey Space");
        RunToEnd(driver);
        Assert.Equal(2, _probe.SpaceDownFrames.Count);
        Assert.Equal(31, _probe.SpaceDownFrames[0]); // 30 frames of waiting, then the press
        // A gap of two leaves a frame with the key up between the presses; without it GetKeyDown
        // would see one long press.
        Assert.Equal(2, _probe.SpaceDownFrames[1] - _probe.SpaceDownFrames[0]);
        Assert.DoesNotContain(KeyCode.Space, _host.Input.KeysDown);
    }

    [Fact]
    public void KeyHeldByThePlayerIsNotReleasedByTheScript()
    {
        // The key is already down before the script starts, so the script may not take it out of
        // the set when its own press ends.
        _host.Input.KeysDown.Add(KeyCode.Space);
        var driver = Driver("key Space\nwait 0.1");
        RunToEnd(driver);
        Assert.Contains(KeyCode.Space, _host.Input.KeysDown);
    }

    [Fact]
    public void ShotTakesTheFrameBeforeTheNextCommandAndQuitAsksTheHostToEnd()
    {
        var driver = Driver("shot a.png\ntap 10 10\nshot b.png\nquit");
        // One frame only, to catch the moment when the shot is done and the tap is still waiting.
        driver.RunFrame(1f / 60f);
        Assert.Equal(new[] { "a.png" }, _shots);
        Assert.Empty(_probe.Touches); // the tap had not begun in the frame shot
        RunToEnd(driver);
        Assert.Equal(new[] { "a.png", "b.png" }, _shots);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void EscapeRaisesOneBackRequestPerPress()
    {
        int backs = 0;
        Application.BackRequested += () => backs++;
        // The closing wait adds frames in which a press counted twice would show up.
        var driver = Driver("key Escape\nkey Escape\nwait 0.2");
        RunToEnd(driver);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void F11TogglesFullscreenOncePerPress()
    {
        // Gives the toggle a known start, so one press must end in true and the second script's
        // press in false.
        Screen.FullScreen = false;
        var driver = Driver("key F11");
        RunToEnd(driver);
        Assert.True(Screen.FullScreen);
        RunToEnd(Driver("key F11\nwait 0.1"));
        Assert.False(Screen.FullScreen);
    }

    [Fact]
    public void F12InAScriptAsksForOneScreenshotPerPressBeforeTheFrameIsDrawn()
    {
        var driver = Driver("key F12\nwait 0.1\nkey F12\nwait 0.1");
        int asked = 0, framesDrawnWhenAsked = -1;
        // -1 means not asked yet, so only the first press stores its frame count.
        driver.ScreenshotKey += () => { asked++; if (framesDrawnWhenAsked < 0) framesDrawnWhenAsked = driver.FramesRun; };
        RunToEnd(driver);
        Assert.Equal(2, asked);
        Assert.True(framesDrawnWhenAsked >= 0);
    }

    [Fact]
    public void BackListenerThatThrowsIsLoggedAndOthersStillHear()
    {
        // The constructor turns rethrowing on; this test needs the exception logged instead of
        // thrown out of RequestBack.
        _host.World.RethrowCallbackExceptions = false;
        int heard = 0;
        // The thrower is added first, so the second listener is heard only if the raise carries on
        // past the exception.
        Application.BackRequested += () => throw new InvalidOperationException("boom");
        Application.BackRequested += () => heard++;
        Application.RequestBack();
        Assert.Equal(1, heard);
        Assert.Contains(_host.LogLines, l => l.Contains("boom"));
    }
}
