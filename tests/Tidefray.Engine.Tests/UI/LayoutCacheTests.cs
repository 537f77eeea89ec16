using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

/// <summary>
/// Layout runs only after something it reads changed: each kind of change must still lay the canvas out again
/// (and the pointer land on the moved control), and a frame with no change runs no pass.
/// </summary>
public class LayoutCacheTests : IDisposable
{
    private readonly GameHost _host = UiTestKit.NewHost();
    private readonly Canvas _canvas;
    private readonly RectTransform _list;
    private readonly VerticalLayoutGroup _group;
    private readonly List<RectTransform> _rows = new();
    private readonly List<Text> _labels = new();
    private readonly List<string> _clicks = new();

    // A column of three rows at the top left, sized to its rows; each row is as tall as its text.
    public LayoutCacheTests()
    {
        _canvas = UiTestKit.MakeCanvas();
        _list = UiTestKit.Box("List", _canvas.Transform, 0f, 0f, 200f, 100f);
        _list.AnchorMin = _list.AnchorMax = new Vector2(0f, 1f);
        _list.Pivot = new Vector2(0f, 1f);
        _list.AnchoredPosition = Vector2.Zero;
        _group = _list.GameObject.AddComponent<VerticalLayoutGroup>();
        _group.ChildControlHeight = true;
        _group.ChildForceExpandHeight = false;
        _list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var row = UiTestKit.ButtonBox("Row" + i, _list, 0f, 0f, 200f, 30f, _clicks).RectTransform;
            var label = row.GameObject.AddComponent<Text>();
            label.FontSize = 30f;
            label.Content = "row " + i;
            _rows.Add(row);
            _labels.Add(label);
        }
        _host.Step();
    }

    public void Dispose()
    {
        UiSystem.AlwaysLayout = false;
        _host.Dispose();
    }

    private UiSystem Ui => _host.World.GetSystem<UiSystem>()!;

    private float TopOf(int row) => _rows[row].ScreenRect.Y + _rows[row].ScreenRect.Height; // pixels, origin bottom-left

    [Fact]
    public void AFrameWithNoChangeRunsNoPass()
    {
        _host.Step(2);
        int passes = Ui.LayoutPasses;
        _host.Step(5);
        Assert.Equal(passes, Ui.LayoutPasses);
        _rows[0].LocalScale = new Vector3(1.2f, 1.2f, 1f); // a scale is not read by layouts
        _labels[0].Color = Color.Red;
        _host.Step();
        Assert.Equal(passes, Ui.LayoutPasses);
    }

    [Fact]
    public void ATextThatGrowsMovesTheRowsBelowAndTheClickFollows()
    {
        Assert.Equal(720f - 30f, TopOf(1));
        _labels[0].Content = "row 0\nsecond line";
        _host.Step();
        Assert.Equal(120f, _list.Size.Y);
        Assert.Equal(720f - 60f, TopOf(1));
        _host.Click(100f, 720f - 75f); // where row 1 is now (it was row 2's place before)
        Assert.Equal(new[] { "Row1" }, _clicks);

        _labels[0].FontSize = 15f; // a smaller font: two lines of 15
        _host.Step();
        Assert.Equal(720f - 30f, TopOf(1));
    }

    [Fact]
    public void SwitchingARowOffOrOnClosesOrOpensItsPlace()
    {
        _rows[0].GameObject.SetActive(false);
        _host.Step();
        Assert.Equal(720f, TopOf(1));
        Assert.Equal(60f, _list.Size.Y);
        _rows[0].GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(720f - 30f, TopOf(1));
        _labels[1].Enabled = false; // without its text the row keeps the height it has
        _labels[0].Content = "a\nb";
        _host.Step();
        Assert.Equal(720f - 60f, TopOf(1));
    }

    [Fact]
    public void SettingsAndMovesByOtherCodeAreLaidOutAgain()
    {
        _group.Padding.Top = 10f; // the padding object changed in place
        _host.Step();
        Assert.Equal(720f - 10f, TopOf(0));
        _group.Spacing = 5f;
        _host.Step();
        Assert.Equal(720f - 10f - 30f - 5f, TopOf(1));
        _rows[1].GameObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
        _host.Step();
        Assert.Equal(10f + 30f + 5f + 50f + 5f + 30f, _list.Size.Y);
        // Something moves a row the group places: the next pass puts it back, as every frame's pass did.
        _rows[2].AnchoredPosition += new Vector2(300f, -200f);
        _host.Step();
        Assert.Equal(0f, _rows[2].ScreenRect.X);
        var extra = UiTestKit.Box("Row3", _list, 0f, 0f, 200f, 30f);
        _host.Step();
        Assert.Equal(10f + 30f + 5f + 50f + 5f + 30f + 5f + 30f, _list.Size.Y);
        extra.Transform.SetSiblingIndex(0);
        _host.Step();
        Assert.Equal(720f - 10f - 30f - 5f, TopOf(0));
        EngineObject.Destroy(extra.GameObject);
        _host.Step(2);
        Assert.Equal(720f - 10f, TopOf(0));
    }

    [Fact]
    public void AResizeLaysOutAgain()
    {
        // A row stretched across the list, and the list across the canvas: a wider window widens the rows.
        _list.AnchorMax = new Vector2(1f, 1f);
        _list.SizeDelta = new Vector2(0f, _list.SizeDelta.Y);
        _group.ChildControlWidth = true;
        _group.ChildForceExpandWidth = true;
        _host.Step();
        Assert.Equal(1280f, _rows[0].ScreenRect.Width);
        _host.Recorder().Width = 1600;
        _host.Step();
        Assert.Equal(1600f, _rows[0].ScreenRect.Width);
        _host.Click(1500f, 720f - 45f);
        Assert.Equal(new[] { "Row1" }, _clicks);
    }

    [Fact]
    public void ACanvasSwitchedOnIsLaidOutWithWhatChangedWhileItWasOff()
    {
        _canvas.GameObject.SetActive(false);
        _host.Step();
        _labels[0].Content = "a\nb\nc";
        _host.Step();
        _canvas.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(720f - 90f, TopOf(1));
    }

    [Fact]
    public void TheRememberedLayoutIsTheOneAPassEveryFrameGives()
    {
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame % 5 == 0) _labels[frame % 3].Content = frame % 2 == 0 ? "x" : "x\ny";
            if (frame % 7 == 0) _rows[1].GameObject.SetActive(!_rows[1].GameObject.ActiveSelf);
            if (frame == 20) _host.Recorder().Width = 900;
            _host.Step();
            var cached = Snapshot();
            UiSystem.AlwaysLayout = true;
            Ui.Prepare();
            UiSystem.AlwaysLayout = false;
            Assert.Equal(Snapshot(), cached);
        }
    }

    private List<(Vector2, Vector2, Vector2, Vector2)> Snapshot() =>
        new[] { _list }.Concat(_rows).Select(r => (r.AnchorMin, r.AnchorMax, r.SizeDelta, r.AnchoredPosition)).ToList();
}
