/*
 * Builds hosts that record their drawing, places UI elements by plain coordinates and plays
 * pointer and keyboard input into a host. A test makes the host, then a canvas, then boxes under
 * it. The gesture helpers set the host's input and step it themselves, so each costs frames;
 * PointerAt only moves the pointer and needs a Step from the caller.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

/// <summary>Builds small UI scenes and drives the pointer (screen pixels, origin bottom-left).</summary>
internal static class UiTestKit
{
    public static GameHost NewHost(int width = 1280, int height = 720)
    {
        var host = new GameHost(new HostOptions { Renderer = new RecordingRenderer(width, height) });
        host.World.RethrowCallbackExceptions = true;
        return host;
    }

    /// <summary>
    /// The cast holds for hosts built on a RecordingRenderer, as in NewHost; with another renderer
    /// it throws.
    /// </summary>
    public static RecordingRenderer Recorder(this GameHost host) => (RecordingRenderer)host.Renderer;

    public static Canvas MakeCanvas(string name = "Canvas", int order = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name, ui: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.RenderMode = mode;
        return canvas;
    }

    /// <summary>An element anchored and pivoted at its parent's bottom-left corner: position and size in canvas units.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent, ui: true);
        var rt = go.RectTransform!;
        // With both anchors and the pivot at zero, SizeDelta is the size itself and
        // AnchoredPosition is the offset of the lower left corner. A box at (100, 100) sized 200
        // by 20 spans 100 to 300 across.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image ImageBox(string name, Transform parent, float x, float y, float w, float h, Color? color = null)
    {
        var image = Box(name, parent, x, y, w, h).GameObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A button with an image (a raycast target) and a click counter.</summary>
    public static Button ButtonBox(string name, Transform parent, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var image = ImageBox(name, parent, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        // Each click adds the button's name, so buttons sharing one list show both the count and
        // the order of their clicks.
        if (clicks is not null) button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static void PointerAt(this GameHost host, float x, float y) => host.Input.PointerPosition = new Vector2(x, y);

    public static void Press(this GameHost host, float x, float y)
    {
        host.PointerAt(x, y);
        host.Input.PointerDown = true;
        host.Step();
    }

    public static void Release(this GameHost host, float x, float y)
    {
        host.PointerAt(x, y);
        host.Input.PointerDown = false;
        host.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames, so one click takes two steps.
    /// </summary>
    public static void Click(this GameHost host, float x, float y)
    {
        host.Press(x, y);
        host.Release(x, y);
    }

    public static void Key(this GameHost host, params KeyCode[] keys)
    {
        // The keys all go down before the single step, so a combination is held together in one
        // frame; the second step lets the host see them released.
        foreach (var k in keys) host.Input.KeysDown.Add(k);
        host.Step();
        foreach (var k in keys) host.Input.KeysDown.Remove(k);
        host.Step();
    }

    public static void Type(this GameHost host, string text)
    {
        host.Input.TypedText = text;
        host.Step();
    }
}
