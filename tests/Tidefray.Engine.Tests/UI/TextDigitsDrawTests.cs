/*
 * Compares the draw calls of a label set through SetNumber with those of the same label given the
 * digits as a string. TextSpy notes which DrawText overload was used, and the constructor builds a
 * host around it with one outlined, shadowed label. A test sets the label, steps the host to draw
 * a frame and reads the spy's calls.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.UI;

/// <summary>A number nobody has read yet is drawn from its digits (no text made), exactly as the same digits as text.</summary>
public class TextDigitsDrawTests : IDisposable
{
    // Writes down every text call, and whether it came as characters or as a string.
    private sealed class TextSpy : IRenderer
    {
        public readonly List<(string How, string Text, Vector2 At, float Size, Color Color)> Calls = new();
        public int Width => 1280;
        public int Height => 720;
        /// <summary>
        /// Keeps the list to one frame, so a test that needs an earlier frame must copy it before
        /// the next step.
        /// </summary>
        public void BeginFrame(Color clear) => Calls.Clear();
        public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices) { }
        public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color) => Calls.Add(("string", text, topLeft, sizePx, color));
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color) => Calls.Add(("chars", text.ToString(), topLeft, sizePx, color));
        public Vector2 MeasureText(Font font, string text, float sizePx) => MeasureText(font, text.AsSpan(), sizePx);
        /// <summary>
        /// The extra 3 pixels for a '1' make the width depend on the characters and not just their
        /// count: at size 40, "10" is 35 wide and "20" is 32. Measuring other digits than those
        /// drawn could then shift aligned text.
        /// </summary>
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float sizePx) => new(text.Length * sizePx * 0.4f + (text.IndexOf('1') >= 0 ? 3f : 0f), sizePx);
        public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint) { }
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public FrameCapture? Capture() => null;
        public void Present() { }
    }

    private readonly TextSpy _spy = new();
    private readonly GameHost _host;
    private readonly Text _label;

    public TextDigitsDrawTests()
    {
        _host = new GameHost(new HostOptions { Renderer = _spy, DrawFrames = true });
        _host.World.RethrowCallbackExceptions = true;
        var canvas = UiTestKit.MakeCanvas();
        _label = UiTestKit.Box("Score", canvas.Transform, 0f, 0f, 300f, 60f).GameObject.AddComponent<Text>();
        _label.FontSize = 40f;
        _label.Wrap = false;
        _label.OutlineWidth = 2f;
        _label.Shadow = true;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 0)]
    [InlineData(TextAnchor.UpperLeft, 1234567)]
    [InlineData(TextAnchor.LowerRight, -305)]
    public void APendingNumberDrawsItsDigitsWhereTheSameTextWouldGo(TextAnchor alignment, int value)
    {
        _label.Alignment = alignment;
        // Content must not be read between here and the step, since reading it turns the pending
        // number into text.
        _label.SetNumber(value);
        _host.Step();
        var asDigits = _spy.Calls.ToList();
        // Goes through a different string first, so that the next assignment is a real change even
        // if the label already counts as showing these digits.
        _label.Content = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ";
        _label.Content = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _host.Step();
        var asText = _spy.Calls.ToList();

        Assert.Equal(10, asDigits.Count); // shadow, eight rim copies, the text
        Assert.All(asDigits, c => Assert.Equal("chars", c.How));
        Assert.All(asText, c => Assert.Equal("string", c.How));
        // Order matters as well: shadow, rim copies and text must come in the same sequence, with
        // equal places, sizes and colours.
        Assert.Equal(asText.Select(c => (c.Text, c.At, c.Size, c.Color)), asDigits.Select(c => (c.Text, c.At, c.Size, c.Color)));
    }

    [Fact]
    public void ANumberReadAsTextIsDrawnAsText()
    {
        _label.SetNumber(42);
        // This read is what the test is about: it makes the string, and the next frame must draw
        // from that.
        Assert.Equal("42", _label.Content);
        _host.Step();
        Assert.All(_spy.Calls, c => Assert.Equal(("string", "42"), (c.How, c.Text)));
        // Reading the text does not lose the number; assigning other text does.
        Assert.True(_label.TryGetNumber(out int n) && n == 42);
        _label.Content = "7 lives";
        Assert.False(_label.TryGetNumber(out _));
    }
}
