/*
 * Checks what the UI sends to the renderer: the order of the draws, their shapes, text lines and
 * clip rectangles. A SpyRenderer is handed to the host, a test builds a canvas with UiTestKit,
 * steps a frame, and reads the recorded commands back from the spy. Boxes are placed with y up
 * from the bottom left of a 1280 x 720 canvas, while recorded bounds have y down from the top, so
 * a box at y with height h is expected at 720 - y - h. Changes to the UI show in the spy after the
 * next step.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

public class DrawingTests : IDisposable
{
    private readonly SpyRenderer _spy = new();
    private readonly GameHost _host;

    public DrawingTests()
    {
        _host = new GameHost(new HostOptions { Renderer = _spy });
        _host.World.RethrowCallbackExceptions = true;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The red channel carries a number that identifies an image: Shade(3) is red 0.3, which
    /// DrawnShades turns back into 3. Rounding there hides the float error. Numbers from 0 to 10
    /// keep red within 0 to 1.
    /// </summary>
    private static Color Shade(int i) => new(i / 10f, 0f, 0f, 1f);
    /// <summary>
    /// Reads triangles alone, so text and sprites do not appear in the list; the images in the
    /// order tests have no sprite for that reason.
    /// </summary>
    private List<int> DrawnShades() => _spy.Triangles.Select(t => (int)MathF.Round(t.Color.R * 10f)).ToList();

    [Fact]
    public void DrawOrderIsHierarchyOrderAndCanvasesGoBySortingOrder()
    {
        var canvas = UiTestKit.MakeCanvas("Canvas");
        var panel = UiTestKit.ImageBox("panel", canvas.Transform, 0f, 0f, 500f, 500f, Shade(1));
        UiTestKit.ImageBox("panel child", panel.Transform, 10f, 10f, 50f, 50f, Shade(2));
        UiTestKit.ImageBox("popup", canvas.Transform, 100f, 100f, 100f, 100f, Shade(3));
        var top = UiTestKit.MakeCanvas("Top", order: 10);
        UiTestKit.ImageBox("top image", top.Transform, 0f, 0f, 10f, 10f, Shade(9));
        var bottom = UiTestKit.MakeCanvas("Bottom", order: -1);   // made last, drawn first
        UiTestKit.ImageBox("bottom image", bottom.Transform, 0f, 0f, 10f, 10f, Shade(8));
        // Canvases go -1, default, 10, which puts 8 first and 9 last. Within "Canvas" a parent
        // comes before its child and siblings follow in turn: 1, 2, 3.
        _host.Step();
        Assert.Equal(new[] { 8, 1, 2, 3, 9 }, DrawnShades());

        // A dimmed background made later under "Canvas" and moved to the front of the list draws under the others.
        var dim = UiTestKit.ImageBox("PopupBackground", canvas.Transform, 0f, 0f, 1280f, 720f, Shade(4));
        // A new child goes to the end of its parent's list, so 4 draws over 3 but still under the
        // canvas with order 10.
        _host.Step();
        Assert.Equal(new[] { 8, 1, 2, 3, 4, 9 }, DrawnShades());
        dim.Transform.SetSiblingIndex(0);
        _host.Step();
        Assert.Equal(new[] { 8, 4, 1, 2, 3, 9 }, DrawnShades());
        Assert.Equal("PopupBackground", canvas.Transform.GetChild(0).Name);

        // Hidden, disabled and fully transparent (by a canvas group) graphics are not drawn.
        panel.Enabled = false;
        // Disabling the panel's image above takes away 1 but leaves its child 2, whereas switching
        // off an object takes everything below it along. With 9 and 4 gone as well, 8, 2 and 3
        // remain.
        top.GameObject.SetActive(false);
        dim.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        _host.Step();
        Assert.Equal(new[] { 8, 2, 3 }, DrawnShades());
    }

    [Fact]
    public void ANestedCanvasThatSortsOnItsOwnDrawsAboveAndCatchesThePointer()
    {
        var canvas = UiTestKit.MakeCanvas("Canvas");
        UiTestKit.ImageBox("menu", canvas.Transform, 0f, 0f, 100f, 100f, Shade(1));
        var popup = UiTestKit.MakeCanvas("Popup", order: 5);
        var popupButton = UiTestKit.ButtonBox("popup button", popup.Transform, 0f, 0f, 100f, 100f);
        popupButton.GetComponent<Image>()!.Color = Shade(5);
        // A waiting indicator under "Canvas" with a canvas of its own, sorted above everything.
        var waiting = UiTestKit.Box("NWaiting", canvas.Transform, 0f, 0f, 100f, 100f);
        var own = waiting.GameObject.AddComponent<Canvas>();
        // Without this the nested canvas would draw in its place in the hierarchy, under the
        // popup. With it, 100 is compared with the popup's 5 as if both were root canvases.
        own.OverrideSorting = true;
        own.SortingOrder = 100;
        waiting.GameObject.AddComponent<GraphicRaycaster>();
        UiTestKit.ImageBox("spinner", waiting, 0f, 0f, 50f, 50f, Shade(9));
        // Follows the indicator in the hierarchy yet is drawn before it, which shows that the
        // nested canvas is taken out of its parent's run: 1 and 2, then 5, then 9.
        UiTestKit.ImageBox("after", canvas.Transform, 0f, 0f, 10f, 10f, Shade(2));
        var clicks = new List<string>();
        popupButton.OnClick.AddListener(() => clicks.Add("popup"));

        _host.Step();
        Assert.Equal(new[] { 1, 2, 5, 9 }, DrawnShades());
        Assert.Equal(new Rect(0f, 670f, 50f, 50f), _spy.Triangles.Last().Bounds);   // laid out in its parent's place
        // (25, 25) is inside both the 50 px spinner and the popup button below it. (75, 75) is
        // outside the spinner but still on the 100 px button, so the second click gets through.
        _host.Click(25f, 25f);
        Assert.Empty(clicks);                                                      // the spinner takes the touch
        _host.Click(75f, 75f);
        Assert.Equal(new[] { "popup" }, clicks);
    }

    /// <summary>
    /// Builds the 200 x 200 square used by the fill tests and returns the image, so a caller can go
    /// on changing it. The amount is set through the property and is therefore subject to its range
    /// check.
    /// </summary>
    private Image FilledSquare(FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        var canvas = UiTestKit.MakeCanvas();
        var image = UiTestKit.ImageBox("clock", canvas.Transform, 100f, 100f, 200f, 200f);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    // The square is (100, 100)-(300, 300) on the canvas, i.e. x 100..300 and y 420..620 in renderer pixels (y down).
    public static TheoryData<FillMethod, FillOrigin, bool, float, float, Rect?> Fills => new()
    {
        { FillMethod.Radial360, FillOrigin.Top, true, 0f, 0f, null },
        { FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 0.25f, new Rect(200f, 420f, 100f, 100f) },   // top-right quarter
        { FillMethod.Radial360, FillOrigin.Top, false, 0.25f, 0.25f, new Rect(100f, 420f, 100f, 100f) },  // top-left quarter
        { FillMethod.Radial360, FillOrigin.Bottom, true, 0.25f, 0.25f, new Rect(100f, 520f, 100f, 100f) },// bottom-left quarter
        { FillMethod.Radial360, FillOrigin.Top, true, 0.125f, 0.125f, new Rect(200f, 420f, 100f, 100f) }, // to the corner
        { FillMethod.Radial360, FillOrigin.Top, true, 0.625f, 0.625f, new Rect(100f, 420f, 200f, 200f) },       // round to the bottom-left corner
        { FillMethod.Radial360, FillOrigin.Top, true, 1f, 1f, new Rect(100f, 420f, 200f, 200f) },
        { FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 0.25f, new Rect(100f, 420f, 50f, 200f) },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 0.25f, new Rect(250f, 420f, 50f, 200f) },
        { FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, new Rect(100f, 520f, 200f, 100f) },
        { FillMethod.Vertical, FillOrigin.Top, true, 0.5f, 0.5f, new Rect(100f, 420f, 200f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, FillOrigin origin, bool clockwise, float amount, float share, Rect? bounds)
    {
        FilledSquare(method, origin, amount, clockwise);
        _host.Step();
        var tris = _spy.Triangles.ToList();
        if (bounds is null)
        {
            Assert.Empty(tris);
            return;
        }
        // A filled shape must arrive as one draw, however many triangles it takes.
        var t = Assert.Single(tris);
        // Area and bounds are both needed: an eighth and a quarter from the top have the same
        // bounding box, but cover 0.125 x 40000 = 5000 and 10000 square pixels.
        Assert.Equal(share * 200f * 200f, SpyRenderer.Area(t.Vertices), 0);
        var b = bounds.Value;
        // Corners of radial fills are computed with fractions, so the bounds are compared with a
        // small tolerance instead of exactly.
        Assert.True(MathF.Abs(t.Bounds.X - b.X) < 0.01f && MathF.Abs(t.Bounds.Y - b.Y) < 0.01f
            && MathF.Abs(t.Bounds.Width - b.Width) < 0.01f && MathF.Abs(t.Bounds.Height - b.Height) < 0.01f, $"bounds {t.Bounds}");
    }

    [Fact]
    public void FillAmountIsKeptInRangeAndPreserveAspectShrinksToTheSprite()
    {
        var image = FilledSquare(FillMethod.Radial360, FillOrigin.Top, 3f);
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN fails every comparison, so a plain minimum and maximum test would let it through
        // into the geometry.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);

        var canvas = UiTestKit.MakeCanvas("Other");
        var badge = UiTestKit.ImageBox("badge", canvas.Transform, 0f, 0f, 400f, 100f);
        badge.Sprite = Sprite.Create("wide", new PixelImage(200, 100));
        badge.PreserveAspect = true;
        _host.Step();
        // The 200 x 100 sprite fits the 400 x 100 box at scale 1, limited by the height. The spare
        // 200 px of width are split evenly, giving x = 100, and y is 720 - 100 = 620. The filled
        // square from above has amount 0 and adds nothing.
        var drawn = _spy.Sprites.Single();
        Assert.Equal("wide", drawn.Label);
        Assert.Equal(new Rect(100f, 620f, 200f, 100f), drawn.Bounds);
        badge.SetNativeSize();
        Assert.Equal(new Vector2(200f, 100f), badge.RectTransform.SizeDelta);
    }

    [Fact]
    public void TextIsAlignedWrappedScaledAndOutlined()
    {
        var canvas = UiTestKit.MakeCanvas();
        var text = UiTestKit.Box("label", canvas.Transform, 100f, 100f, 100f, 100f).GameObject.AddComponent<Text>();
        text.FontSize = 20f;                                  // 10 pixels per character here
        // The box holds ten characters per line: "aaaa bbbb" is 9 and fits, adding " cccc" makes
        // 14 and wraps. The line break then forces "d" onto its own line.
        text.Content = "aaaa bbbb cccc\nd";
        text.Alignment = TextAnchor.MiddleCenter;
        _host.Step();
        var lines = _spy.Texts.ToList();
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "d" }, lines.Select(l => l.Label));
        // Three lines of 20 px centred in 100 px: the first starts 20 px below the top (y 520 in renderer pixels).
        Assert.Equal(new Rect(105f, 540f, 90f, 20f), lines[0].Bounds);
        // Four characters are 40 px wide, so x is 100 + (100 - 40) / 2 = 130, one line height
        // below the first.
        Assert.Equal(new Rect(130f, 560f, 40f, 20f), lines[1].Bounds);

        text.Content = "aaaa\r\nd";                        // Windows line ends break lines the same way
        _host.Step();
        Assert.Equal(new[] { "aaaa", "d" }, _spy.Texts.Select(l => l.Label));

        text.Alignment = TextAnchor.LowerRight;
        text.Wrap = false;
        text.Content = "xy";
        // "xy" is 20 px wide and ends at the box's right edge, x = 200. The bottom edge is at 720
        // - 100 = 620, so the line starts at 600.
        _host.Step();
        Assert.Equal(new Rect(180f, 600f, 20f, 20f), _spy.Texts.Single().Bounds);

        // An outline draws eight copies under the text; the text itself comes last, in its colour.
        text.OutlineWidth = 1f;
        text.Color = Color.Yellow;
        _host.Step();
        Assert.Equal(9, _spy.Texts.Count());
        Assert.Equal(Color.Yellow, _spy.Texts.Last().Color);

        // Sizes follow the canvas scale: at twice the window the text is twice as large.
        _spy.Width = 2560; _spy.Height = 1440;
        // Takes the outline copies away again, so that a single text command is left to measure.
        // Its bounds are the earlier (180, 600, 20, 20) with each number doubled.
        text.OutlineWidth = 0f;
        _host.Step();
        Assert.Equal(new Rect(360f, 1200f, 40f, 40f), _spy.Texts.Single().Bounds);
    }

    [Fact]
    public void BestFitShrinksTextUntilItFits()
    {
        var canvas = UiTestKit.MakeCanvas();
        var text = UiTestKit.Box("label", canvas.Transform, 0f, 0f, 100f, 30f).GameObject.AddComponent<Text>();
        text.FontSize = 40f;
        text.Content = "abcdefghij";                          // 10 characters at 40 → 200 px wide
        // With wrapping off the text cannot escape to a second line, so the size has to give way.
        // The width decides: size 30 would fit the height but be 150 px wide.
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 5f;
        _host.Step();
        var drawn = _spy.Texts.Single();
        Assert.Equal(20f, drawn.Bounds.Height);               // 10 characters × 10 px = 100 px: fits
        Assert.True(drawn.Bounds.Width <= 100f);
    }

    [Fact]
    public void MasksPushTheirScreenRectangleAsAClip()
    {
        var canvas = UiTestKit.MakeCanvas();
        var view = UiTestKit.Box("view", canvas.Transform, 100f, 100f, 300f, 200f);
        view.GameObject.AddComponent<RectMask2D>();
        var inner = UiTestKit.Box("inner", view, 10f, 10f, 100f, 100f);
        inner.GameObject.AddComponent<RectMask2D>();
        // Wider than both masks on purpose. Clipping is left to the pushed rectangles, so the
        // image is still sent to the renderer.
        UiTestKit.ImageBox("row", inner, 0f, 0f, 500f, 20f);
        UiTestKit.ImageBox("after", canvas.Transform, 0f, 0f, 5f, 5f);
        _host.Step();
        var kinds = _spy.Last.Select(c => c.Kind).ToList();
        // Both clips are popped before "after" is drawn, since it lies outside the masks; an
        // unbalanced pop would clip it too.
        Assert.Equal(new[] { "push", "push", "tri", "pop", "pop", "tri" }, kinds);
        Assert.Equal(new Rect(100f, 420f, 300f, 200f), _spy.Last[0].Bounds);
        // "inner" starts at (110, 110) on the canvas, so its top is at 720 - 210 = 510. It lies
        // wholly inside "view", and the intersection is therefore its own rectangle.
        Assert.Equal(new Rect(110f, 510f, 100f, 100f), _spy.Last[1].Bounds);   // nested clips intersect
    }
}
