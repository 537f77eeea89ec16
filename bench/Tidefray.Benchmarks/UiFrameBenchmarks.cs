/*
 * Times one UI frame of the engine on a host with no window. Setup builds the whole scene once for
 * each value of WithLeaderboard, runs some frames to settle it, and leaves the host in a field
 * that Frame then steps again and again. Scene building therefore stays out of the measured time,
 * and state such as the scroll position carries over from one measured frame to the next. Cleanup
 * disposes the host when that case is done.
 */
using BenchmarkDotNet.Attributes;
using Tidefray.Engine;

namespace Tidefray.Benchmarks;

/// <summary>
/// What the UI costs per frame on the headless host: layout, pointer routing and drawing of a run's head-up display
/// (camera-space canvas: counters, lives, a slider, buttons), and of a leaderboard scroll view holding 101 rows
/// (picture, three labels and a button each) being scrolled by the wheel. The renderer records nothing, so the
/// figures are the engine's own; a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private GameHost _host = null!;
    /// <summary>
    /// Stays null when WithLeaderboard is false, so code that reads it has to check that first.
    /// </summary>
    private ScrollRect _scroll = null!;
    /// <summary>
    /// Counts measured frames to choose the wheel's direction; it advances only with the
    /// leaderboard.
    /// </summary>
    private int _frame;

    [Params(false, true)]
    public bool WithLeaderboard;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Renderer = new RecordingRenderer { Record = false } });
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var hud = new GameObject("Canvas", ui: true).AddComponent<Canvas>();
        hud.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        for (int i = 0; i < 8; i++)
        {
            var icon = Element("Life" + i, hud.Transform, new Vector2(40f + 50f * i, -40f), new Vector2(40f, 40f), new Vector2(0f, 1f));
            icon.GameObject.AddComponent<Image>().RaycastTarget = false;
        }
        foreach (var (name, x) in new[] { ("Score", 400f), ("Coins", 700f), ("Level", 1000f) })
        {
            var t = Element(name, hud.Transform, new Vector2(x, -40f), new Vector2(240f, 48f), new Vector2(0f, 1f)).GameObject.AddComponent<Text>();
            t.Content = name + " 12345";
            t.OutlineWidth = 1f;
        }
        var bar = Element("Ammo", hud.Transform, new Vector2(0f, 40f), new Vector2(300f, 24f), new Vector2(0.5f, 0f));
        bar.GameObject.AddComponent<Image>().RaycastTarget = false;
        // Zero size with anchors from (0,0) to (1,1) makes the fill stretch over its parent bar.
        // AnchorMax has to be set after Element, which puts both anchors on the same point.
        var fill = Element("Fill", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AnchorMax = Vector2.One;
        fill.GameObject.AddComponent<Image>().RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.DisplayOnly = true;
        slider.MaxValue = 13f;
        slider.FillRect = fill;
        slider.Value = 7f;
        var pause = Element("Pause", hud.Transform, new Vector2(-50f, -50f), new Vector2(80f, 80f), Vector2.One);
        pause.GameObject.AddComponent<Image>();
        pause.GameObject.AddComponent<Button>().OnClick.AddListener(() => { });

        if (WithLeaderboard)
        {
            var board = new GameObject("Leaderboard", ui: true).AddComponent<Canvas>();
            board.SortingOrder = 10;
            var view = Element("Scroll View", board.Transform, Vector2.Zero, new Vector2(800f, 500f), new Vector2(0.5f, 0.5f));
            view.GameObject.AddComponent<Image>();
            _scroll = view.GameObject.AddComponent<ScrollRect>();
            _scroll.Horizontal = false;
            // Anchored along the view's whole top edge with its pivot at the top, so the content
            // grows downwards as the fitter sets its height. Rows of 60 with gaps of 4 add up to
            // 101 × 60 + 100 × 4 = 6460, far more than the view's 500, which leaves plenty to
            // scroll.
            var content = Element("Content", view, Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f));
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1f);
            var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.ChildControlWidth = true;
            layout.ChildForceExpandHeight = false;
            layout.Spacing = 4f;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            _scroll.Content = content;
            for (int i = 0; i < 101; i++)
            {
                var row = Element("Row" + i, content, Vector2.Zero, new Vector2(800f, 60f), new Vector2(0f, 1f));
                row.GameObject.AddComponent<Image>();
                row.GameObject.AddComponent<Button>();
                Element("Avatar", row, new Vector2(40f, 0f), new Vector2(50f, 50f), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>().RaycastTarget = false;
                foreach (var (label, x) in new[] { ((i + 1).ToString(), 100f), ("Player " + i, 200f), ((10000 - i * 7).ToString(), 600f) })
                    Element("Label", row, new Vector2(x, 0f), new Vector2(180f, 40f), new Vector2(0f, 0.5f)).GameObject.AddComponent<Text>().Content = label;
            }
        }
        // The centre of a 1280×720 screen, where the scroll view sits, so that the wheel has a
        // target under the pointer.
        _host.Input.PointerPosition = new Vector2(640f, 360f);
        // Ten frames run here so that first-time layout and drawing work is not counted in Frame.
        _host.Step(10);
    }

    /// <summary>
    /// Both anchors share one point, so size is the element's real size and position is an offset
    /// from that point: with anchor (0, 1), a y of -40 lies 40 below the parent's top edge.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var rt = new GameObject(name, parent, ui: true).RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame; with the leaderboard, the wheel scrolls it a notch every frame, down then up.</summary>
    [Benchmark]
    public void Frame()
    {
        // Integer division holds the direction for 60 frames: 0 to 59 give -1, 60 to 119 give +1,
        // then it repeats. The input is set before Step so that this same frame handles it.
        if (WithLeaderboard) _host.Input.Scroll = new Vector2(0f, (_frame++ / 60) % 2 == 0 ? -1f : 1f);
        _host.Step();
    }
}
