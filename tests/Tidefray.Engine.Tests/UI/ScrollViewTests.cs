/*
 * Drives a vertical scroll view with wheel, drag, inertia, Tab and direct position changes, and
 * checks how far the content moved and which rows were clicked. Build must run first in a test: it
 * fills `_scroll` and `_content`, gives the rows listeners that write to `_clicks`, and steps the
 * host once. The tests then feed input through the host, step it and read ScrollY. With the
 * default 101 rows the content is 4040 units high in a 400-unit view, so the scroll range is 0 to
 * 3640.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

public class ScrollViewTests : IDisposable
{
    private readonly GameHost _host = UiTestKit.NewHost();
    private readonly List<string> _clicks = new();
    /// <summary>
    /// Null until Build runs, as is `_content`.
    /// </summary>
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;

    public void Dispose() => _host.Dispose();

    // A 300×400 view at (100, 100) on the canvas (so y 100..500 on the screen) holding 101 rows of 40 units,
    // each row a button.
    private void Build(int rows = 101, ScrollMovementType movement = ScrollMovementType.Clamped, bool inertia = false)
    {
        var canvas = UiTestKit.MakeCanvas();
        var view = UiTestKit.Box("Scroll View", canvas.Transform, 100f, 100f, 300f, 400f);
        view.GameObject.AddComponent<Image>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _scroll.MovementType = movement;
        _scroll.Inertia = inertia;
        _content = new GameObject("Content", view, ui: true).RectTransform!;
        // Anchors and pivot on the view's top edge make the content grow downwards, and make
        // AnchoredPosition.Y the distance scrolled.
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = new Vector2(1f, 1f);
        _content.Pivot = new Vector2(0f, 1f);
        _content.SizeDelta = new Vector2(0f, 0f);
        _content.AnchoredPosition = Vector2.Zero;
        var layout = _content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The group sets the width, so a row's own 100 becomes the view's 300. Heights are left
        // alone, so the 40 given in the template is what gets stacked.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        _content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll.Content = _content;
        var template = new Template("Row", () =>
        {
            var row = new GameObject("Row", ui: true);
            row.RectTransform!.SizeDelta = new Vector2(100f, 40f);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            return row;
        });
        for (int i = 0; i < rows; i++)
        {
            var row = EngineObject.Instantiate(template, _content);
            row.Name = "Row " + i;
            // A local declared inside the loop gives each listener its own string, so a click
            // reports the row it was attached to.
            var name = row.Name;
            row.GetComponent<Button>()!.OnClick.AddListener(() => _clicks.Add(name));
        }
        // Lets the layout group and the fitter size the content before a test reads or scrolls it.
        _host.Step();
    }

    /// <summary>
    /// Zero with the top row in view; it grows as the content moves up.
    /// </summary>
    private float ScrollY => _content.AnchoredPosition.Y;

    [Fact]
    public void RowsAreStackedAndTheContentGrowsToHoldThem()
    {
        Build();
        Assert.Equal(4040f, _content.Size.Y);
        var row100 = _content.GetChild(100) as RectTransform;
        // The last row's bottom edge is the content's bottom edge, 4040 units below the view's top
        // at y 500.
        Assert.Equal(new Rect(100f, 500f - 4040f, 300f, 40f), row100!.ScreenRect);
        Assert.Equal(new Rect(100f, 460f, 300f, 40f), ((RectTransform)_content.GetChild(0)).ScreenRect);
        // The normalized position runs from 1 at the top to 0 at the bottom, against the direction
        // of ScrollY.
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
    }

    [Theory]
    [InlineData(3f, 0f)]          // up at the top: stays
    [InlineData(-2f, 80f)]        // down two notches of 40
    [InlineData(-1000f, 3640f)]   // far down: stops with the last row at the bottom of the view
    public void WheelScrollingStaysInRange(float notches, float expected)
    {
        Build();
        _host.PointerAt(250f, 300f);
        _host.Input.Scroll = new Vector2(0f, notches);
        _host.Step();
        // The second step must not count the notches again: two notches of 40 have to stay at 80.
        _host.Step();
        Assert.Equal(expected, ScrollY, 2);
        Assert.Equal(1f - expected / 3640f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void WheelOutsideTheViewDoesNothing()
    {
        Build();
        _host.PointerAt(800f, 300f);
        _host.Input.Scroll = new Vector2(0f, -2f);
        _host.Step();
        Assert.Equal(0f, ScrollY);
    }

    /// <summary>
    /// Moves the held pointer in equal parts, one step per frame. Counting from 1 to `frames` makes
    /// the last move land exactly on `toY` before the release.
    /// </summary>
    private void Drag(float x, float fromY, float toY, int frames)
    {
        _host.Press(x, fromY);
        for (int i = 1; i <= frames; i++)
        {
            _host.PointerAt(x, fromY + (toY - fromY) * i / frames);
            _host.Step();
        }
        _host.Release(x, toY);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndIsNoClick()
    {
        Build();
        Drag(250f, 200f, 320f, 6);
        Assert.Equal(120f, ScrollY, 2);
        Assert.Empty(_clicks);
        // A tap is a click on the row under it: three rows went out at the top, so row 3 is the top one now.
        _host.Click(250f, 480f);
        Assert.Equal(new[] { "Row 3" }, _clicks);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped, -100f, 0f)]      // pulled down at the top: held at the end
    [InlineData(ScrollMovementType.Clamped, 5000f, 3640f)]   // pushed far past the bottom end
    [InlineData(ScrollMovementType.Elastic, -100f, 0f)]      // pulled past the end, springs back
    [InlineData(ScrollMovementType.Elastic, 5000f, 3640f)]
    public void DraggingPastAnEndEndsInRange(ScrollMovementType movement, float pull, float expected)
    {
        Build(movement: movement, inertia: true);
        // A pull of 5000 moves 500 a frame, so the pointer is above the 720-pixel window after the
        // first move and the drag has to hold on outside the view.
        Drag(250f, 300f, 300f + pull, 10);
        // Checked right after the release, before the spring has had time to pull the content
        // back; without it, an elastic view that merely clamped would pass.
        if (movement == ScrollMovementType.Elastic && pull < 0f) Assert.True(ScrollY < -10f, $"pulled to {ScrollY}");
        _host.StepSeconds(2f);
        Assert.Equal(expected, ScrollY, 0);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void InertiaKeepsGlidingAfterReleaseAndSlowsDown()
    {
        Build(movement: ScrollMovementType.Clamped, inertia: true);
        // 200 pixels in four frames is a fast drag, which leaves clear speed at the release.
        Drag(250f, 150f, 350f, 4);
        float atRelease = ScrollY;
        Assert.True(_scroll.Velocity.Y > 100f, $"velocity {_scroll.Velocity}");
        _host.Step(10);
        float later = ScrollY;
        Assert.True(later > atRelease);
        var v1 = _scroll.Velocity.Y;
        _host.Step(10);
        Assert.True(_scroll.Velocity.Y < v1);
        // Long enough for the glide to stop completely: the velocity must be exactly zero, not
        // just small.
        _host.StepSeconds(10f);
        Assert.Equal(0f, _scroll.Velocity.Y);
        Assert.InRange(ScrollY, 0f, 3640f);
    }

    [Fact]
    public void TabSkipsRowsScrolledOutOfTheView()
    {
        Build();
        var focused = new List<string?>();
        for (int i = 0; i < 11; i++)
        {
            _host.Key(KeyCode.Tab);
            focused.Add(EventSystem.CurrentSelected?.Name);
        }
        // Ten rows of 40 fill the 400-unit view: the eleventh Tab comes back to the first row.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "Row " + i).Append("Row 0"), focused);
        // At the bottom the content is scrolled by 3640, and 3640 / 40 = 91 rows lie above the
        // view. The selected Row 0 is among them, so Tab has to go to the first row in view.
        _scroll.VerticalNormalizedPosition = 0f;
        _host.Step();
        _host.Key(KeyCode.Tab);
        Assert.Equal("Row 91", EventSystem.CurrentSelected?.Name);
    }

    [Fact]
    public void NormalizedPositionAndValueChangedEvents()
    {
        Build();
        var seen = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(seen.Add);
        // Half of the 3640 range is 1820. ScrollY is read before any step, so the assignment
        // itself must move the content.
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1820f, ScrollY, 2);
        _host.Step();
        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0].Y, 3);
        _scroll.NormalizedPosition = new Vector2(0f, 0f);
        Assert.Equal(3640f, ScrollY, 2);
        _host.Step();
        // An extra step with no movement, to show that the event is not raised again while the
        // position stands still.
        _host.Step();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void ShortContentSitsAtTheTopAndRowsOutsideTheViewTakeNoClicks()
    {
        // Three rows are 120 units high, less than the view, so there is no range to scroll.
        Build(rows: 3);
        _host.PointerAt(250f, 300f);
        _host.Input.Scroll = new Vector2(0f, -5f);
        _host.Step();
        Assert.Equal(0f, ScrollY);

        // Content made taller by hand, scrolled so that the rows' area moves below the view.
        _content.GameObject.GetComponent<ContentSizeFitter>()!.VerticalFit = FitMode.Unconstrained;
        _content.SizeDelta = new Vector2(0f, 1000f);
        _scroll.VerticalNormalizedPosition = 0f;       // rows 0..2 are now 600 units above the view's top
        _host.Step();
        // Row 0 was under this point before the scroll, so a click would be recorded if hits were
        // tested against the old place.
        _host.Click(250f, 480f);
        Assert.Empty(_clicks);
        Assert.True(((RectTransform)_content.GetChild(0)).ScreenRect.Y > 500f);
    }
}
