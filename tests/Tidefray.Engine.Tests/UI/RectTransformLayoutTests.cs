/*
 * Checks where UI elements land on the screen and in the world for given anchors, pivots, offsets
 * and canvas scaling. xUnit makes a new instance per test case, so `_host` starts fresh and
 * Dispose closes it at the end. Tests usually make a canvas, hang RectTransforms under it, set
 * layout values, step the host and compare ScreenRect through AssertRect. Some read values
 * straight after setting them, with no step, and so also require those properties to be current at
 * once. Unless UseWindow swaps the host, the expected numbers rest on a 1280×720 window, where one
 * canvas unit is one pixel.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

public class RectTransformLayoutTests : IDisposable
{
    private GameHost _host = UiTestKit.NewHost();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call this before making the canvas: it throws away the host that the test started with, so
    /// objects built earlier would belong to a disposed one.
    /// </summary>
    private void UseWindow(int width, int height)
    {
        // The old host has to be closed here, because Dispose only reaches the host that the field
        // holds when the test ends.
        _host.Dispose();
        _host = UiTestKit.NewHost(width, height);
    }

    /// <summary>
    /// Compares the four components separately with a strict less-than, so a NaN in the actual rect
    /// fails the check instead of slipping through.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    // Screen rects (pixels, origin bottom-left) of one layout at two window sizes. At 1920×1080 the canvas keeps its
    // 1280×720 units and is scaled by 1.5; at 1600×720 (a wider window) it keeps the height and grows to 1600 units wide.
    public static TheoryData<string, int, int, Rect> Layouts => new()
    {
        { "corner", 1280, 720, new Rect(1170f, 660f, 100f, 50f) },
        { "corner", 1920, 1080, new Rect(1755f, 990f, 150f, 75f) },
        { "corner", 1600, 720, new Rect(1490f, 660f, 100f, 50f) },
        { "stretch", 1280, 720, new Rect(10f, 20f, 1240f, 660f) },
        { "stretch", 1920, 1080, new Rect(15f, 30f, 1860f, 990f) },
        { "stretch", 1600, 720, new Rect(10f, 20f, 1560f, 660f) },
        { "fill", 1280, 720, new Rect(0f, 0f, 1280f, 720f) },
        { "fill", 1600, 720, new Rect(0f, 0f, 1600f, 720f) },
        { "centre-pivot", 1280, 720, new Rect(590f, 335f, 100f, 50f) },
        { "centre-pivot", 1920, 1080, new Rect(885f, 502.5f, 150f, 75f) },
        { "bottom-stretch", 1280, 720, new Rect(100f, 5f, 1080f, 40f) },
        { "bottom-stretch", 1600, 720, new Rect(100f, 5f, 1400f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotsAndOffsetsPlaceElementsAtEveryWindowSize(string layout, int width, int height, Rect expected)
    {
        UseWindow(width, height);
        var canvas = UiTestKit.MakeCanvas();
        var rt = new GameObject(layout, canvas.Transform, ui: true).RectTransform!;
        switch (layout)
        {
            case "corner":           // top-right corner, 10 units in
                // With both anchors on one point, SizeDelta is the plain size. The pivot is the
                // same corner, so the right edge sits at 1280 - 10 = 1270 and the left at 1170;
                // the bottom is 720 - 10 - 50 = 660.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
                rt.SizeDelta = new Vector2(100f, 50f);
                rt.AnchoredPosition = new Vector2(-10f, -10f);
                break;
            case "stretch":          // stretched anchors with offsets from every edge
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                // Offsets run from the anchors to the matching corners, so a positive min and a
                // negative max both point inwards: 1280 - 10 - 30 = 1240 wide and 720 - 20 - 40 =
                // 660 high.
                rt.OffsetMin = new Vector2(10f, 20f);
                rt.OffsetMax = new Vector2(-30f, -40f);
                break;
            case "fill":             // stretched anchors with zero offsets fill the parent
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.OffsetMin = Vector2.Zero;
                rt.OffsetMax = Vector2.Zero;
                break;
            case "centre-pivot":     // centred, moved by its anchored position
                // Anchors and pivot are left at their defaults, which the expected rect shows to
                // be the centre: 640 - 50 = 590 and 360 - 25 = 335.
                rt.SizeDelta = new Vector2(100f, 50f);
                rt.AnchoredPosition = new Vector2(0f, 0f);
                break;
            case "bottom-stretch":   // a bar along the bottom, stretched in x only, pivot at its bottom middle
                rt.AnchorMin = new Vector2(0f, 0f);
                rt.AnchorMax = new Vector2(1f, 0f);
                rt.Pivot = new Vector2(0.5f, 0f);
                // In x the anchors span the parent, so SizeDelta is added to its width: 1280 - 200
                // = 1080, centred by the pivot to leave 100 on either side. In y the anchors meet,
                // so 40 is the height itself.
                rt.SizeDelta = new Vector2(-200f, 40f);
                rt.AnchoredPosition = new Vector2(0f, 5f);
                break;
        }
        _host.Step();
        AssertRect(expected, rt.ScreenRect);
    }

    /// <summary>
    /// Resizes the window under a living layout, where the table-driven test builds a new host for
    /// each size.
    /// </summary>
    [Fact]
    public void WindowResizeKeepsAnchoredPositionAndMovesTheElement()
    {
        var canvas = UiTestKit.MakeCanvas();
        var rt = new GameObject("counter", canvas.Transform, ui: true).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(100f, 50f);
        rt.AnchoredPosition = new Vector2(-10f, -10f);
        _host.Step();
        // Only the width changes. The height still gives a scale of 1, so the canvas becomes 1600
        // units wide and the element's left edge moves to 1600 - 10 - 100 = 1490.
        _host.Recorder().Width = 1600;
        _host.Step();
        Assert.Equal(new Vector2(-10f, -10f), rt.AnchoredPosition);
        AssertRect(new Rect(1490f, 660f, 100f, 50f), rt.ScreenRect);
    }

    [Fact]
    public void LocalPositionAndAnchoredPositionAreOneThing()
    {
        var canvas = UiTestKit.MakeCanvas();
        // The pivot at the panel's corner makes its local origin differ from its centre, (200,
        // 150). With a centred pivot, LocalPosition and AnchoredPosition would be equal and the
        // test could not tell them apart.
        var panel = UiTestKit.Box("panel", canvas.Transform, 100f, 100f, 400f, 300f);
        var child = new GameObject("child", panel, ui: true).RectTransform!;
        child.SizeDelta = new Vector2(50f, 50f);
        // Centred anchors and pivot: the anchored position is the offset from the panel's centre, which is the
        // panel's local origin only when its pivot is centred; here the panel's pivot is its corner.
        Assert.Equal(new Vector3(200f, 150f, 0f), child.LocalPosition);
        // Writing one property must show in the other: the centre is at y 150, so a local y of
        // -850 is an anchored y of -850 - 150 = -1000.
        child.LocalPosition = new Vector3(200f, -850f, 0f); // "1000 below"
        Assert.Equal(new Vector2(0f, -1000f), child.AnchoredPosition);
        child.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(200f, 150f, 0f), child.LocalPosition);

        // Resizing the parent keeps the child's anchored position.
        panel.SizeDelta = new Vector2(600f, 300f);
        // The panel's centre moves from 200 to 600 / 2 = 300, and the child goes with it because
        // its anchored position, not its local one, is the value that is kept.
        Assert.Equal(new Vector3(300f, 150f, 0f), child.LocalPosition);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsAndTheRectOfStretchedElements()
    {
        var canvas = UiTestKit.MakeCanvas();
        var panel = UiTestKit.Box("panel", canvas.Transform, 0f, 0f, 400f, 200f);
        var bar = new GameObject("bar", panel, ui: true).RectTransform!;
        bar.AnchorMin = new Vector2(0f, 0.5f);
        bar.AnchorMax = new Vector2(1f, 0.5f);
        // Stretched in x, the bar is 400 - 20 = 380 wide. Rect is measured from the bar's own
        // pivot, here its centre, hence the start at (-190, -15).
        bar.SizeDelta = new Vector2(-20f, 30f);
        Assert.Equal(new Rect(-190f, -15f, 380f, 30f), bar.Rect);
        // The wanted size is turned into a SizeDelta by taking off the anchor span: 100 - 400 =
        // -300. The y part has to stay at 30.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100f);
        Assert.Equal(new Vector2(-300f, 30f), bar.SizeDelta);
        Assert.Equal(100f, bar.Rect.Width);
        // The vertical anchors coincide, so there is no span to take off and the size is used as
        // it is.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80f);
        Assert.Equal(80f, bar.Rect.Height);
    }

    [Fact]
    public void ScaleAndZRotationShowOnTheScreen()
    {
        var canvas = UiTestKit.MakeCanvas();
        var rt = new GameObject("wheel", canvas.Transform, ui: true).RectTransform!;
        rt.SizeDelta = new Vector2(200f, 100f);
        // Scaling works around the centred pivot: 200×100 becomes 400×200 about (640, 360), so the
        // rect starts at (440, 260).
        rt.LocalScale = new Vector3(2f, 2f, 1f);
        _host.Step();
        AssertRect(new Rect(440f, 260f, 400f, 200f), rt.ScreenRect);
        // A quarter turn swaps the sides of the enclosing box, giving 200×400 from (540, 160).
        // There is no step before the next check, so ScreenRect must follow the rotation at once;
        // the wider tolerance leaves room for rounding in the rotation.
        rt.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        AssertRect(new Rect(540f, 160f, 200f, 400f), rt.ScreenRect, 0.05f);
        Assert.Equal(new Rect(540f, 160f, 200f, 400f).Width, rt.CanvasRect.Width, 1);
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredPositionWhenLocalValuesStay()
    {
        var canvas = UiTestKit.MakeCanvas();
        var content = UiTestKit.Box("content", canvas.Transform, 100f, 100f, 300f, 300f);
        // The row gets its layout values while it has no parent, so they can only take effect on
        // the screen once SetParent has run.
        var row = new GameObject("row", ui: true).RectTransform!;
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0f, 1f);
        row.SizeDelta = new Vector2(300f, 40f);
        row.AnchoredPosition = new Vector2(0f, -40f);
        // Passing false keeps the local layout values rather than the place in the world. The
        // content's top edge is at 400, so the row's top is at 360 and its bottom at 320.
        row.SetParent(content, worldPositionStays: false);
        _host.Step();
        Assert.Equal(new Vector2(0f, -40f), row.AnchoredPosition);
        AssertRect(new Rect(100f, 320f, 300f, 40f), row.ScreenRect);
    }

    [Fact]
    public void CameraCanvasElementsStandWhereTheyShowInTheWorld()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 720 pixels cover 10 units, or 72
        // pixels per unit.
        cam.OrthographicSize = 5f;
        // An off-centre camera makes sure its position enters the conversion. The counter's world
        // x is 3 + (1216 - 640) / 72 = 11 and its y is 1 + (684 - 360) / 72 = 5.5.
        camGo.Transform.Position = new Vector3(3f, 1f, -10f);
        var canvas = UiTestKit.MakeCanvas("Canvas", 0, CanvasRenderMode.ScreenSpaceCamera);
        var counter = new GameObject("Finish", canvas.Transform, ui: true).RectTransform!;
        counter.AnchorMin = counter.AnchorMax = Vector2.One;
        counter.AnchoredPosition = new Vector2(-64f, -36f);
        _host.Step();

        // 720 pixels show 10 world units: the counter sits 64 and 36 pixels in from the top-right corner.
        var screen = UiSpace.ToScreen(counter);
        Assert.Equal(1216f, screen.X, 2);
        Assert.Equal(684f, screen.Y, 2);
        var world = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        var position = counter.Position;
        Assert.Equal(world.X, position.X, 3);
        Assert.Equal(world.Y, position.Y, 3);
        Assert.Equal(0f, position.Z, 3); // camera at z = -10, plane 10 in front of it
        var toWorld = UiSpace.ToWorld(counter);
        Assert.Equal(position.X, toWorld.X, 3);
        Assert.Equal(position.Y, toWorld.Y, 3);

        // The same element on an overlay canvas maps to the same world point.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        _host.Step();
        var overlayWorld = UiSpace.ToWorld(counter);
        Assert.Equal(world.X, overlayWorld.X, 3);
        Assert.Equal(world.Y, overlayWorld.Y, 3);

        // And back: a world point to a local point of the element.
        Assert.True(UiSpace.WorldToLocal(counter, world, out var local));
        Assert.Equal(0f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);
    }

    [Fact]
    public void ALabelPlacedOverAWorldObjectAndAPointerInAnElement()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().OrthographicSize = 3.6f;           // 100 pixels per world unit
        var canvas = UiTestKit.MakeCanvas();
        var panel = UiTestKit.Box("panel", canvas.Transform, 200f, 100f, 400f, 400f);
        var label = new GameObject("label", panel, ui: true).RectTransform!;
        label.SizeDelta = new Vector2(80f, 20f);
        // The result is relative to the label's anchor in its parent, not to the canvas. The world
        // point shows at (790, 310) and the panel's centre is at (400, 300), so the anchored
        // position comes to (390, 10).
        label.AnchoredPosition = UiSpace.WorldToAnchoredPosition(label, new Vector3(1.5f, -0.5f, 0f));
        _host.Step();
        var screen = UiSpace.ToScreen(label);
        Assert.Equal(640f + 150f, screen.X, 2);
        Assert.Equal(360f - 50f, screen.Y, 2);

        Assert.True(UiSpace.ScreenPointToLocal(panel, new Vector2(250f, 130f), out var local));
        Assert.Equal(new Vector2(50f, 30f), local);                      // the panel's pivot is its bottom-left corner
        // The panel covers x 200 to 600 and y 100 to 500, so this point lies one pixel inside the
        // top-right corner, while the next one is a pixel too far right.
        Assert.True(UiSpace.ContainsScreenPoint(panel, new Vector2(599f, 499f)));
        Assert.False(UiSpace.ContainsScreenPoint(panel, new Vector2(601f, 300f)));

        // A camera-mode canvas whose camera shows nothing falls back to the overlay instead of breaking.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // A size of zero gives the camera no visible height to scale by. The panel must then show
        // the same rect as in overlay mode.
        camGo.GetComponent<Camera>()!.OrthographicSize = 0f;
        _host.Step();
        Assert.Equal(new Rect(200f, 100f, 400f, 400f), panel.ScreenRect);
    }

    [Fact]
    public void ScaleModesAndMatch()
    {
        // Against the 1280×720 reference the width ratio is 2 and the height ratio is 1, so every
        // match setting gives a different scale.
        UseWindow(2560, 720);
        var canvas = UiTestKit.MakeCanvas();
        Assert.Equal(1f, canvas.ScaleFactor, 4);           // height kept
        Assert.Equal(new Vector2(2560f, 720f), canvas.Size);
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, canvas.ScaleFactor, 4);           // width kept
        canvas.MatchWidthOrHeight = 0.5f;
        // Halfway is the geometric mean of the two ratios, sqrt(2 × 1) ≈ 1.414, not their average
        // of 1.5.
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // In this mode the factor is assigned instead of being worked out from the window, and at
        // 1 the canvas has as many units as the window has pixels.
        canvas.ScaleFactor = 1f;
        Assert.Equal(new Vector2(2560f, 720f), canvas.Size);
    }
}
