/*
 * Exercises the slider, the toggle and the horizontal and vertical layout groups in small scenes,
 * through values set in code and through pointer input. Each test builds its own canvas on the
 * shared host and steps it, since layout results and pointer effects are read after a step.
 * Expected positions are in screen pixels from the bottom left, and are worked out from the sizes,
 * padding and spacing given in the test.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly GameHost _host = UiTestKit.NewHost();

    public void Dispose() => _host.Dispose();

    // A 200×20 slider at (100, 100) with a fill stretched over its own rectangle.
    private Slider MakeSlider(out RectTransform fill)
    {
        var canvas = UiTestKit.MakeCanvas();
        var back = UiTestKit.ImageBox("LifeBar", canvas.Transform, 100f, 100f, 200f, 20f);
        var slider = back.GameObject.AddComponent<Slider>();
        fill = new GameObject("Fill", back.Transform, ui: true).RectTransform!;
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        // The fill lies over the bar, so it is taken out of raycasts and the pointer reaches the
        // bar, which holds the slider.
        fill.GameObject.AddComponent<Image>().RaycastTarget = false;
        slider.FillRect = fill;
        return slider;
    }

    [Theory]
    [InlineData(5f, false, 5f)]
    [InlineData(5.4f, true, 5f)]
    [InlineData(5.5f, true, 6f)]      // whole numbers round half to even
    [InlineData(20f, false, 13f)]     // kept in range
    [InlineData(-3f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void SliderValueIsKeptInRangeAndShownByTheFill(float set, bool whole, float expected)
    {
        var slider = MakeSlider(out var fill);
        slider.MinValue = 0f;
        slider.MaxValue = 13f;
        slider.WholeNumbers = whole;
        // Range and rounding are set first, so the setter has to apply them: 20 is cut to 13, and
        // NaN ends at 0 instead of spreading into the fill's anchors.
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        _host.Step();
        // The slider shows its value by moving the fill's right anchor. For 5 of 13 the anchor is
        // at 0.3846, which makes the fill 76.92 of the bar's 200 wide.
        Assert.Equal(expected / 13f, fill.AnchorMax.X, 4);
        Assert.Equal(200f * expected / 13f, fill.Size.X, 2);
    }

    [Fact]
    public void SliderFollowsThePointerUnlessDisplayOnly()
    {
        var slider = MakeSlider(out _);
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        // The bar starts at x 100 and is 200 wide, so x 150 is a quarter of the way, 2.5 of 10.
        // Later x 250 gives 7.5, and x 500 lies past the end and gives 10.
        _host.Press(150f, 110f);
        Assert.Equal(2.5f, slider.Value, 3);
        _host.PointerAt(250f, 130f);      // dragged along (off the bar vertically still counts)
        _host.Step();
        Assert.Equal(7.5f, slider.Value, 3);
        _host.PointerAt(500f, 130f);
        _host.Step();
        Assert.Equal(10f, slider.Value);
        _host.Release(500f, 130f);
        // The release at an unchanged position raises no event, so three changes are seen for
        // press, two drags and release.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes);

        slider.DisplayOnly = true;
        // On a live slider x 120 would give 1; display only keeps it at 10. The silent setter
        // after it changes the value without a fourth event.
        _host.Click(120f, 110f);
        Assert.Equal(10f, slider.Value);
        slider.SetValueWithoutNotify(3f);
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsGraphicWhileOn()
    {
        var canvas = UiTestKit.MakeCanvas();
        var box = UiTestKit.ImageBox("Sound", canvas.Transform, 0f, 0f, 50f, 50f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = UiTestKit.ImageBox("Check", box.Transform, 10f, 10f, 30f, 30f);
        // The click at (25, 25) falls inside the check mark as well as the box, so the mark must
        // not take the raycast from the toggle.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        _host.Step();
        // Nothing has set the toggle, so this pins that a new one starts on.
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.Visibility);
        _host.Click(25f, 25f);
        Assert.False(toggle.IsOn);
        _host.Step();
        Assert.Equal(0f, check.Visibility);
        // The mark is 30 wide and the box 50, so the width alone picks out the mark among the
        // recorded commands.
        Assert.DoesNotContain(_host.Recorder().LastFrame, c => c.Bounds.Width == 30f);
        _host.Click(25f, 25f);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void HorizontalLayoutWithPaddingSpacingAndSizeControl()
    {
        var canvas = UiTestKit.MakeCanvas();
        var bar = UiTestKit.Box("Tabs", canvas.Transform, 0f, 0f, 500f, 100f);
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(10f, 10f, 5f, 5f);
        layout.Spacing = 20f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        var tabs = Enumerable.Range(0, 3).Select(i => UiTestKit.Box("Tab" + i, bar, 0f, 0f, 10f, 10f)).ToList();
        var ignored = UiTestKit.Box("Badge", bar, 7f, 7f, 10f, 10f);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        _host.Step();
        // 480 inside the padding, 40 of it spacing: 440 shared by three.
        float w = 440f / 3f;
        for (int i = 0; i < 3; i++)
        {
            var r = tabs[i].ScreenRect;
            // With w at 146.67 the tabs start at 10, 176.67 and 343.33, and the last one ends at
            // 490, which leaves the right padding of 10.
            Assert.Equal(10f + i * (w + 20f), r.X, 2);
            Assert.Equal(w, r.Width, 2);
            Assert.Equal(5f, r.Y, 2);
            Assert.Equal(90f, r.Height, 2);
        }
        Assert.Equal(new Rect(7f, 7f, 10f, 10f), ignored.ScreenRect);

        // Without size control children keep their sizes (the last ones given, unless set) and sit by the alignment.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        _host.Step();
        Assert.Equal(w, tabs[0].Size.X, 2);
        foreach (var t in tabs) t.SizeDelta = new Vector2(10f, 10f);
        _host.Step();
        // The row is centred as one block: three 10s and two spacings of 20 make 70, so it starts
        // at 10 + 205 = 215. Vertically, 5 + (90 - 10) / 2 gives 45.
        Assert.Equal(new Rect(10f + (480f - 70f) / 2f, 45f, 10f, 10f), tabs[0].ScreenRect);
        Assert.Equal(new Vector2(90f, 20f), layout.PreferredSize);   // padding + three 10s + two spacings; padding + 10
    }

    [Fact]
    public void RowsAddedAtRunTimeAndHiddenRowsReflowTheList()
    {
        var canvas = UiTestKit.MakeCanvas();
        var list = UiTestKit.Box("List", canvas.Transform, 0f, 0f, 200f, 100f);
        // The pivot is at the top left, so the fitter changes the height downwards and the top
        // edge stays at 700.
        list.Pivot = new Vector2(0f, 1f);
        list.AnchoredPosition = new Vector2(0f, 700f);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 5f;
        layout.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var row = UiTestKit.Box("Row" + i, list, 0f, 0f, 200f, 30f);
            var label = UiTestKit.Box("Label", row, 0f, 0f, 200f, 30f).GameObject.AddComponent<Text>();
            label.Content = "row " + i;
            rows.Add(row);
        }
        _host.Step();
        Assert.Equal(100f, list.Size.Y);
        Assert.Equal(new[] { 670f, 635f, 600f }, rows.Select(r => r.ScreenRect.Y));
        rows[1].GameObject.SetActive(false);
        _host.Step();
        // A hidden row gives up its 30 and one spacing, which leaves 30 + 5 + 30 = 65. The last
        // row then moves up to 700 - 65 = 635.
        Assert.Equal(65f, list.Size.Y);
        Assert.Equal(635f, rows[2].ScreenRect.Y);
    }
}
