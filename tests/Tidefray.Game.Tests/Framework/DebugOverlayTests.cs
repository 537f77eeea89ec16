/*
 * Checks the debug overlay: its frame rate readout, its log list and the panel that opens and
 * closes. StartOverlay brings it up the way the game does, and the tests then either step the host
 * or feed CountFrame by hand when they need exact frame times. Key and pointer input is set on the
 * host and takes effect in the step that follows, so each change is paired with a Step.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class DebugOverlayTests
{
    /// <summary>
    /// Needs a live host. The overlay is looked up by name after two steps and must be the same
    /// object that VorDebug.debugCanvas holds, since the tests work on that one instance.
    /// </summary>
    private static VorDebugCanvas StartOverlay(FrameworkHost h)
    {
        VorAppStart.StartWithDebugOverlay();
        h.Step(2);
        var overlay = GameObject.Find(VorDebug.OverlayName)!.GetComponent<VorDebugCanvas>()!;
        Assert.Same(overlay, VorDebug.debugCanvas);
        return overlay;
    }

    /// <summary>
    /// Green starts at 30 and yellow at 10, both inclusive. The values 29.99 and 9.99 sit just
    /// under those limits to pin down which side each belongs to.
    /// </summary>
    [Theory]
    [InlineData(45f, "green")]
    [InlineData(30f, "green")]
    [InlineData(29.99f, "yellow")]
    [InlineData(20f, "yellow")]
    [InlineData(10f, "yellow")]
    [InlineData(9.99f, "red")]
    [InlineData(5f, "red")]
    public void The_frame_rate_is_coloured_by_its_band(float fps, string colour)
    {
        var expected = colour switch { "green" => Color.Green, "yellow" => Color.Yellow, _ => Color.Red };
        Assert.Equal(expected, VorDebugCanvas.FpsColor(fps));
    }

    [Fact]
    public void The_readout_averages_half_a_second_of_real_time_even_when_the_game_is_paused()
    {
        using var h = new FrameworkHost();
        var overlay = StartOverlay(h);
        Assert.Equal(VorDebugCanvas.SortingOrder, overlay.GetComponent<Canvas>()!.SortingOrder);
        Assert.True(overlay.GetComponent<Canvas>()!.SortingOrder > 1000); // over the doors (1000) and the adverts (900)
        Time.TimeScale = 0f;
        // Forty frames of 1/60 s last about 0.67 s, so a half-second window closes although the
        // time scale is 0.
        h.Step(40);
        Assert.Equal("60.00 FPS / 60", overlay.fpsTextField!.Content);
        Assert.Equal(Color.Green, overlay.fpsTextField.Color);

        overlay.timeleft = 0.5f;
        overlay.accum = 0f;
        overlay.frames = 0;
        // The counters were reset by hand so that the window starts clean. Twenty-nine of these
        // frames last 0.492 s and thirty last 0.509 s, so the readout is renewed on the last call.
        for (int i = 0; i < 30; i++) overlay.CountFrame(1f / 58.97f);
        Assert.Equal("58.97 FPS / 60", overlay.fpsTextField.Content);
        overlay.timeleft = 0.5f;
        // Three frames of 0.2 s pass the half second at 0.6 s, giving 3 / 0.6 = 5. Neither accum
        // nor frames is reset here, so the previous window must have cleared them itself.
        for (int i = 0; i < 3; i++) overlay.CountFrame(0.2f);
        Assert.Equal("5.00 FPS / 60", overlay.fpsTextField.Content);
        Assert.Equal(Color.Red, overlay.fpsTextField.Color);
    }

    [Fact]
    public void The_log_keeps_the_last_30_lines_newest_first_including_lines_from_other_threads()
    {
        using var h = new FrameworkHost();
        var overlay = StartOverlay(h);
        overlay.ShowCanvas();
        for (int i = 1; i <= 30; i++) Log.Write("line " + i);
        var worker = new Thread(() => Log.Write("line 31 from a worker"));
        worker.Start();
        worker.Join();
        h.Step();
        Assert.Equal(30, overlay.TextList.Count);
        Assert.DoesNotContain("line 1", overlay.TextList);
        var shown = overlay.textField!.Content.Split('\n');
        Assert.Equal("line 31 from a worker", shown[0]);
        Assert.Equal("line 30", shown[1]);
        Assert.Equal("line 2", shown[^1]);
    }

    [Fact]
    public void F3_or_a_click_on_the_tab_toggles_and_only_the_tab_takes_the_pointer()
    {
        using var h = new FrameworkHost();
        var overlay = StartOverlay(h);
        Assert.True(overlay.isHidden);
        Assert.Equal(new Vector2(40f, 40f), overlay.backer!.RectTransform.SizeDelta);

        h.Host.Input.KeysDown.Add(KeyCode.F3);
        h.Step();
        h.Host.Input.KeysDown.Remove(KeyCode.F3);
        h.Step();
        Assert.False(overlay.isHidden);
        Assert.Equal(new Vector2(620f, 200f), overlay.backer.RectTransform.SizeDelta);
        var panel = overlay.backer.RectTransform.ScreenRect;
        var tab = overlay.tab!.RectTransform.ScreenRect;
        Assert.True(panel.XMax > Screen.Width - 20 && panel.YMin < 20, "the panel sits at the bottom right");

        // A press on the open panel away from the tab is the game's.
        h.Host.Input.PointerPosition = new Vector2(panel.X + 100f, panel.Y + 120f);
        h.Step();
        Assert.False(EventSystem.IsPointerOverUI);

        h.Host.Input.PointerPosition = tab.Center;
        h.Step();
        Assert.True(EventSystem.IsPointerOverUI);
        // A click takes two steps, one with the pointer down and one with it released, both over
        // the tab.
        h.Host.Input.PointerDown = true;
        h.Step();
        h.Host.Input.PointerDown = false;
        h.Step();
        Assert.True(overlay.isHidden);
    }

    [Fact]
    public void On_a_window_narrower_than_the_panel_the_panel_stays_on_screen()
    {
        // The open panel is normally 620 wide, more than this window's 400, while its height of
        // 200 still fits and must not change.
        using var h = new FrameworkHost(width: 400, height: 720);
        var overlay = StartOverlay(h);
        overlay.ShowCanvas();
        h.Step();
        var panel = overlay.backer!.RectTransform.ScreenRect;
        Assert.True(panel.XMin >= 0f && panel.XMax <= 400f, $"the panel spans {panel.XMin}..{panel.XMax}");
        Assert.Equal(200f, overlay.backer.RectTransform.SizeDelta.Y);
    }
}
