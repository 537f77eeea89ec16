using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

public class PointerRoutingTests : IDisposable
{
    private readonly GameHost _host = UiTestKit.NewHost();
    private readonly List<string> _clicks = new();

    public void Dispose()
    {
        Button.ClickSound = null;
        _host.Dispose();
    }

    // Two overlapping buttons "low" (drawn first) and "high" (drawn over it) on a canvas; the case changes one thing.
    // The pointer presses and releases at (150, 150), inside both.
    [Theory]
    [InlineData("plain", "high")]                       // the topmost raycast target wins
    [InlineData("high hidden", "low")]                  // a hidden object is ignored
    [InlineData("high image disabled", "low")]          // a disabled graphic is ignored
    [InlineData("high not a target", "low")]            // a graphic that is no raycast target lets the pointer through
    [InlineData("high not interactable", "")]           // a non-interactable button still blocks with its image
    [InlineData("blocker over both", "")]               // a plain raycast-target image over a button blocks it
    [InlineData("blocker not a target", "high")]
    [InlineData("group blocks nothing", "low")]         // a canvas group that does not block raycasts lets it through
    [InlineData("group not interactable", "")]
    [InlineData("upper canvas", "upper")]               // a canvas with a higher sorting order is above, whatever the hierarchy
    [InlineData("lower canvas", "high")]
    [InlineData("clipped away", "low")]                 // a button scrolled out of its clip rect cannot be hit
    public void TopmostRaycastTargetGetsTheClick(string situation, string expected)
    {
        var canvas = UiTestKit.MakeCanvas();
        var low = UiTestKit.ButtonBox("low", canvas.Transform, 100f, 100f, 100f, 100f, _clicks);
        Transform highParent = canvas.Transform;
        if (situation is "group blocks nothing" or "group not interactable")
        {
            var g = UiTestKit.Box("group", canvas.Transform, 0f, 0f, 1280f, 720f).GameObject.AddComponent<CanvasGroup>();
            if (situation == "group blocks nothing") g.BlocksRaycasts = false; else g.Interactable = false;
            highParent = g.Transform;
        }
        if (situation == "clipped away")
        {
            var mask = UiTestKit.Box("mask", canvas.Transform, 0f, 0f, 120f, 120f);
            mask.GameObject.AddComponent<RectMask2D>();
            highParent = mask;
        }
        var high = UiTestKit.ButtonBox("high", highParent, 125f, 125f, 100f, 100f, _clicks);
        if (situation == "clipped away") high.RectTransform.AnchoredPosition = new Vector2(125f, 125f);
        var highImage = high.GetComponent<Image>()!;

        switch (situation)
        {
            case "high hidden": high.GameObject.SetActive(false); break;
            case "high image disabled": highImage.Enabled = false; break;
            case "high not a target": highImage.RaycastTarget = false; break;
            case "high not interactable": high.Interactable = false; break;
            case "blocker over both": UiTestKit.ImageBox("blocker", canvas.Transform, 0f, 0f, 400f, 400f); break;
            case "blocker not a target": UiTestKit.ImageBox("blocker", canvas.Transform, 0f, 0f, 400f, 400f).RaycastTarget = false; break;
            case "upper canvas":
            case "lower canvas":
            {
                // Made after "Canvas" (so later in the hierarchy) with a higher or lower sorting order.
                var other = UiTestKit.MakeCanvas("Other", situation == "upper canvas" ? 5 : -5);
                UiTestKit.ButtonBox("upper", other.Transform, 140f, 140f, 50f, 50f, _clicks);
                break;
            }
        }

        _host.Click(150f, 150f);
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, _clicks);
        _ = low;
    }

    [Theory]
    [InlineData(150f, 150f, 150f, 150f, true)]     // press and release on the button
    [InlineData(150f, 150f, 190f, 110f, true)]     // moved, still on it
    [InlineData(150f, 150f, 350f, 150f, false)]    // released on the other button
    [InlineData(350f, 150f, 150f, 150f, false)]    // pressed on the other button, released on this one
    [InlineData(600f, 600f, 150f, 150f, false)]    // pressed on nothing
    [InlineData(150f, 150f, 600f, 600f, false)]    // released on nothing
    public void ClickNeedsPressAndReleaseOnTheSameButton(float px, float py, float rx, float ry, bool clicked)
    {
        var canvas = UiTestKit.MakeCanvas();
        UiTestKit.ButtonBox("a", canvas.Transform, 100f, 100f, 100f, 100f, _clicks);
        UiTestKit.ButtonBox("b", canvas.Transform, 300f, 100f, 100f, 100f);
        _host.Press(px, py);
        _host.PointerAt((px + rx) / 2f, (py + ry) / 2f);
        _host.Step();
        _host.Release(rx, ry);
        Assert.Equal(clicked ? new[] { "a" } : Array.Empty<string>(), _clicks);
    }

    [Fact]
    public void ClickRunsBeforeUpdateEvenWhenTheGameIsPausedAndPlaysTheClickSound()
    {
        var canvas = UiTestKit.MakeCanvas();
        var sounds = 0;
        Button.ClickSound = () => { sounds++; _clicks.Add("sound"); };
        var button = UiTestKit.ButtonBox("pause", canvas.Transform, 0f, 0f, 100f, 100f, _clicks);
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        probe.Log = _clicks;
        Time.TimeScale = 0f;
        _host.Press(50f, 50f);
        _clicks.Clear();
        _host.Release(50f, 50f);
        Assert.Equal(new[] { "sound", "pause", "update" }, _clicks);
        Assert.Equal(1, sounds);

        button.Interactable = false;
        _clicks.Clear();
        _host.Click(50f, 50f);
        Assert.DoesNotContain("pause", _clicks);
        Assert.Equal(1, sounds);
        Time.TimeScale = 1f;
    }

    private sealed class UpdateProbe : Behaviour
    {
        public List<string> Log = new();
        protected internal override void Update() => Log.Add("update");
    }

    [Theory]
    [InlineData(50f, 50f, true)]     // on the pause button
    [InlineData(250f, 50f, true)]    // on a plain image that blocks
    [InlineData(450f, 50f, false)]   // on a label that is no raycast target
    [InlineData(800f, 400f, false)]  // on the water
    public void TouchesThatBeginOnTheUiAreHiddenFromTheGame(float x, float y, bool consumed)
    {
        var canvas = UiTestKit.MakeCanvas();
        UiTestKit.ButtonBox("pause", canvas.Transform, 0f, 0f, 100f, 100f);
        UiTestKit.ImageBox("panel", canvas.Transform, 200f, 0f, 100f, 100f);
        UiTestKit.Box("label", canvas.Transform, 400f, 0f, 100f, 100f).GameObject.AddComponent<Text>().Content = "Score";
        var seen = new List<TouchPhase>();
        var watcher = new GameObject("player").AddComponent<TouchWatcher>();
        watcher.Phases = seen;

        _host.Press(x, y);
        Assert.Equal(consumed, EventSystem.IsPointerOverUI);
        _host.PointerAt(x, y + 30f);          // moves off: the touch stays the UI's
        _host.Step();
        _host.Release(x, y + 30f);
        _host.Step();

        if (consumed)
        {
            Assert.Empty(seen);
            Assert.True(!Input.IsTouchConsumed); // a new touch starts fresh
        }
        else Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, seen);

        // The next touch on the water reaches the game again.
        seen.Clear();
        _host.Click(800f, 400f);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, seen);
    }

    private sealed class TouchWatcher : Behaviour
    {
        public List<TouchPhase> Phases = new();
        protected internal override void Update()
        {
            if (Input.TouchCount > 0) Phases.Add(Input.GetTouch(0).Phase);
        }
    }

    [Fact]
    public void KeySwipesAreNotClicksOnAButtonUnderTheScreenCentre()
    {
        var canvas = UiTestKit.MakeCanvas();
        UiTestKit.ButtonBox("centre", canvas.Transform, 540f, 260f, 200f, 200f, _clicks);
        var seen = new List<TouchPhase>();
        new GameObject("player").AddComponent<TouchWatcher>().Phases = seen;
        _host.Key(KeyCode.Space);
        _host.Step(3);
        Assert.Empty(_clicks);
        Assert.Contains(TouchPhase.Began, seen);
    }

    [Fact]
    public void HoverAndPressTintTheTargetGraphicAndDisabledDims()
    {
        var canvas = UiTestKit.MakeCanvas();
        var button = UiTestKit.ButtonBox("b", canvas.Transform, 0f, 0f, 100f, 100f);
        var colors = ColorBlock.Default;
        colors.FadeDuration = 0f;
        button.Colors = colors;
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0f, 0f, 1f);

        _host.PointerAt(500f, 500f);
        _host.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        _host.PointerAt(50f, 50f);
        _host.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        _host.Press(50f, 50f);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(colors.PressedColor, image.Tint);
        _host.Release(50f, 50f);
        button.Interactable = false;
        _host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);              // the game's colour is untouched
        var drawn = _host.Recorder().LastFrame.Single(c => c.Kind == RecordingRenderer.Kind.Triangles);
        Assert.Equal(new Color(0.78f, 0f, 0f, 0.5f), drawn.Color);        // drawn dimmed
    }

    [Fact]
    public void AnObjectDestroyedWhilePressedGetsNoClick()
    {
        var canvas = UiTestKit.MakeCanvas();
        var button = UiTestKit.ButtonBox("b", canvas.Transform, 0f, 0f, 100f, 100f, _clicks);
        _host.Press(50f, 50f);
        EngineObject.Destroy(button.GameObject);
        _host.Step();
        _host.Release(50f, 50f);
        Assert.Empty(_clicks);
    }
}
