/*
 * Drives the UI widgets on a headless host, where time moves only when a test calls Step or
 * StepSeconds. The constructor opens a build scope and a canvas; a test then builds its widgets,
 * calls Wake so that they start up as in a loaded scene, and steps frames before it looks at the
 * result. Input comes from the fixture's Click or from setting the pointer by hand. Animation
 * checks pick moments inside each phase, so changed durations mean new step counts here.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Tests.Scenes;
using static Tidefray.Game.Content.Scenes.UiKit;

namespace Tidefray.Game.Tests.Content;

/// <summary>The UI kit's widgets on the headless host: popup timings, toast life, badges, tabs, disabled pills, grids.</summary>
public class UiThemeTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly Transform _canvas;
    /// <summary>
    /// Open while widgets are being built, and null once Wake has closed it.
    /// </summary>
    private BuildScope? _scope;

    public UiThemeTests()
    {
        _scope = World.Current.BeginBuild();
        _canvas = UiCanvas.Create("TestCanvas").Transform;
    }

    public void Dispose()
    {
        // Closes the scope for a test that ended before Wake. It has to go before the fixture,
        // which provides the world the scope belongs to.
        _scope?.Dispose();
        _f.Dispose();
    }

    // Objects made so far wake (Awake, OnEnable) as a scene's would.
    private void Wake()
    {
        _scope?.Dispose();
        // Cleared so that Dispose does not close the same scope a second time.
        _scope = null;
    }

    private float Scale(Transform t) => t.LocalScale.X;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game: popups run on real time
    public void PopupGrowsInWithOvershootInThreeTenthsAndShrinksOutWithWindUpInFourTenths(float timeScale)
    {
        var root = PopupPanel("Popup", _canvas, "TITLE", Go, new Vector2(400f, 300f), out var card);
        var popup = root.GetComponent<UiPopup>()!;
        // Switched off before Wake, so the popup starts closed and Show has to open it.
        root.SetActive(false);
        Wake();
        Time.TimeScale = timeScale;

        popup.Show();
        _f.Host.Step();
        Assert.True(Scale(card) < 0.5f, $"starts small, was {Scale(card)}");
        float peak = 0f;
        // Starts at one frame because a step was already taken above. The loop then runs 17 times,
        // to 18/60 s, and the 1e-4 margin stops rounding errors from adding another pass.
        float t = 1f / 60f;
        while (t < 0.3f - 1e-4f)
        {
            peak = MathF.Max(peak, Scale(card));
            _f.Host.Step();
            t += 1f / 60f;
        }
        // One more frame carries the animation safely past 0.3 s, so the scale has settled when it
        // is compared with 1.
        _f.Host.Step();
        Assert.True(peak > 1.02f, $"overshoots on the way in, peak {peak}");
        Assert.Equal(1f, Scale(card), 3);

        popup.Hide();
        _f.Host.Step();
        _f.Host.Step();
        // Two frames into closing, the card is still in its wind-up and larger than normal.
        Assert.True(Scale(card) > 1f, $"winds up before shrinking, was {Scale(card)}");
        // With the two frames above this comes to about 0.33 s, short of the 0.4 s closing time.
        // The next 0.12 s brings it to about 0.45 s, when the root must be inactive.
        _f.Host.StepSeconds(0.3f);
        Assert.True(root.ActiveSelf, "still closing before 0.4 s");
        _f.Host.StepSeconds(0.12f);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void ToastDropsInHoldsThenFadesAndIsGoneAfterItsLifetimeEvenWhilePaused()
    {
        Wake();
        Time.TimeScale = 0f;
        // Toasts are made after Wake, as they would be in a running scene, and with time scale 0
        // to show that their clock is real time.
        var toast = Toast(_canvas, "+50 COINS!", ArtSprite("ui/coin"), seconds: 1.5f);
        var go = toast.GameObject;
        var group = go.GetComponent<CanvasGroup>()!;
        // The seconds argument is only the holding time; dropping in and fading out are added to
        // it.
        Assert.Equal(UiToast.InSeconds + 1.5f + UiToast.OutSeconds, toast.Lifetime, 4);
        _f.Host.Step();
        Assert.InRange(group.Alpha, 0.01f, 0.3f);
        // Lands about half a second into the hold, when the toast is opaque and at rest.
        _f.Host.StepSeconds(UiToast.InSeconds + 0.5f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(-104f, go.RectTransform!.AnchoredPosition.Y, 1);
        // Half a second of the hold had passed, so one more second ends it and half of OutSeconds
        // reaches the middle of the fade.
        _f.Host.StepSeconds(1.0f + UiToast.OutSeconds * 0.5f);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        _f.Host.StepSeconds(UiToast.OutSeconds);
        // The variable still holds a reference, and == reports a destroyed object as null.
        // Assert.Null would look at the reference itself and fail.
        Assert.True(go == null, "the toast removes itself after its lifetime");
    }

    [Fact]
    public void ANewToastReplacesTheOneShowing()
    {
        Wake();
        var first = Toast(_canvas, "FIRST").GameObject;
        _f.Host.Step();
        var second = Toast(_canvas, "SECOND, A LONGER MESSAGE").GameObject;
        // The frame after the second toast gives the first one time to be removed.
        _f.Host.Step();
        Assert.True(first == null);
        Assert.True(second != null);
        Assert.True(second.RectTransform!.SizeDelta.X > 300f, "the pill grows with its words");
    }

    [Theory]
    [InlineData(0, "", false)]
    [InlineData(1, "1", true)]
    [InlineData(99, "99", true)]
    [InlineData(100, "99+", true)]
    [InlineData(-3, "", false)]
    public void CounterBadgeShowsItsCountAndHidesAtZero(int count, string shown, bool visible)
    {
        var icon = Picture("Icon", _canvas, ArtSprite("ui/gift-box"), Middle, Vector2.Zero, new Vector2(80f, 80f));
        // Starts at 5, a count none of the cases use, so the result must come from the assignment
        // below.
        var badge = CounterBadge("Badge", icon.Transform, 5);
        Wake();
        badge.Count = count;
        _f.Host.Step();
        // Two digits are the limit: 99 is shown as it is and 100 becomes 99+. Zero and negative
        // counts leave the text empty and hide the disc.
        Assert.Equal(shown, badge.label!.Content);
        Assert.Equal(visible, badge.disc!.ActiveSelf);
    }

    [Fact]
    public void TabsShowTheChosenPageAndTellTheChangeOnce()
    {
        var pages = new GameObject?[] { Layer("A", _canvas), Layer("B", _canvas), Layer("C", _canvas) };
        var changes = new List<int>();
        var tabs = Tabs("Tabs", _canvas, new[] { "ONE", "TWO", "THREE" }, Info, Top, new Vector2(0f, -20f), new Vector2(140f, 56f), pages, changes.Add);
        Wake();
        _f.Host.Step();
        Assert.Equal(0, tabs.Index);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p!.ActiveSelf));

        _f.Click(tabs.tabs[2].RectTransform);
        Assert.Equal(2, tabs.Index);
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p!.ActiveSelf));
        _f.Click(tabs.tabs[2].RectTransform);
        // One entry after two clicks shows that clicking the chosen tab again is not reported, and
        // neither was the first page shown at start-up.
        Assert.Equal(new[] { 2 }, changes);
        // The chosen tab is raised and drawn in its colour.
        Assert.True(tabs.tabs[2].RectTransform.AnchoredPosition.Y > tabs.tabs[0].RectTransform.AnchoredPosition.Y);
        Assert.Same(tabs.chosenLook, tabs.tabs[2].GetComponent<Image>()!.Sprite);
        Assert.Same(tabs.otherLook, tabs.tabs[0].GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void DisabledPillTurnsGreyIgnoresClicksAndComesBack()
    {
        int clicks = 0;
        var button = PillButton("Buy", _canvas, "BUY", Go, Middle, Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        Wake();
        var image = button.GetComponent<Image>()!;
        var normal = image.Sprite;
        button.Interactable = false;
        // The grey look is checked after a frame, once the button has had an update in which to
        // change its sprite.
        _f.Host.Step();
        // The sprite name is made of the fill colour and the size in pixels, so a pill of another
        // size has a different name.
        Assert.Equal("hud/pill/" + "8f99a8" + "/200x80", image.Sprite!.Name);
        _f.Click(button.RectTransform);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        _f.Host.Step();
        // The same sprite object must return, not just one that looks alike.
        Assert.Same(normal, image.Sprite);
        _f.Click(button.RectTransform);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SliderBarFollowsTheKnobDraggedAlongItsTrack()
    {
        var slider = SliderBar("Volume", _canvas, Middle, Vector2.Zero, new Vector2(400f, 40f), ArtColors.Green, 0.5f);
        Wake();
        _f.Host.Step();
        // Read after a frame, so that the layout has given the slider its place on screen.
        var r = slider.RectTransform.ScreenRect;
        // The slider starts at 0.5, so the middle of the track is where the knob is and the press
        // takes hold of it.
        _f.Host.Input.PointerPosition = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        _f.Host.Input.PointerDown = true;
        _f.Host.Step();
        // Drags 50 pixels beyond the right end to show that the value stops at 1.
        _f.Host.Input.PointerPosition = new Vector2(r.X + r.Width + 50f, r.Y + r.Height * 0.5f);
        _f.Host.Step(3);
        _f.Host.Input.PointerDown = false;
        _f.Host.Step();
        Assert.Equal(1f, slider.Value, 3);
        // The knob is placed by its anchor, which follows the value from 0 to 1 along the track.
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X, 3);
    }

    [Fact]
    public void GridPlacesSlotsInReadingOrderAndRefusesAnEmptyShape()
    {
        var slots = UiCanvas.Grid("Cells", _canvas, Middle, Vector2.Zero, 3, 2, new Vector2(100f, 50f), new Vector2(10f, 20f));
        Wake();
        Assert.Equal(6, slots.Count);
        // The parent fits the cells and the gaps between them: 3 * 100 + 2 * 10 = 320 wide and 2 *
        // 50 + 20 = 120 high.
        Assert.Equal(new Vector2(320f, 120f), slots[0].Transform.Parent!.GameObject.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(110f, 0f), slots[1].RectTransform!.AnchoredPosition);
        // Slot 3 opens the second row, so x returns to 0 and y goes down by one cell and one gap,
        // 50 + 20 = 70. Downward is negative.
        Assert.Equal(new Vector2(0f, -70f), slots[3].RectTransform!.AnchoredPosition);
        Assert.Equal("Cells5", slots[5].Name);
        // A row of zero slots is turned down with an exception, not returned as an empty list.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiCanvas.Row("None", _canvas, Middle, Vector2.Zero, 0, new Vector2(10f, 10f)));
    }
}
