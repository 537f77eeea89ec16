/*
 * Run starts a seeded game at the wanted stage, lets the bot play into the fight, and then counts
 * a fixed number of steps. Drawing goes through Meter, which wraps another renderer: it works out
 * the clipped area of each draw, books it under a label and passes most calls on. Meter adds up
 * only while Counting is on, so the start and the settling time stay out of the figures. At the
 * end Run divides the sums by frames and by screen size and prints the labels, largest area first.
 */
using System.Diagnostics;
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Player;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;

namespace Tidefray.Benchmarks;

/// <summary>
/// Where a frame's fill goes: the real "MainScene" is played headless by the attract bot into stage N's fight, then
/// a few seconds of frames are drawn through a renderer that measures the screen area of every draw (clipped to
/// the screen and the current clip) and labels it by picture name, or for triangles and text by the component
/// that drew them. Prints the average area per label in screens (one screen = the window's pixels), the draw
/// calls, and the total. A software rasteriser's cost follows this area closely.
/// </summary>
public static class FillBreakdown
{
    public static int Run(int stage, int seconds, int width, int height, bool fullLayers = false)
    {
        string dir = Directory.CreateTempSubdirectory("tidefray-fill-").FullName;
        AutoPlaySoak.ForgetLastGame();
        // This is static state, so it is set before the host starts the game and put back to null
        // after the counted frames; otherwise a later game in the same process would start at this
        // stage too.
        DevSwitches.StartStage = stage;
        var meter = new Meter(new RecordingRenderer(width, height) { Record = false });
        using var host = new GameHost(new HostOptions { Seed = 5, Renderer = meter, DrawFrames = true, CullsHidden = !fullLayers });
        // The start is stepped through Step as well, so lives are topped up on the way into the
        // fight.
        AutoPlaySoak.StartIntoFight(host, dir, () => Step(host));
        // 300 uncounted steps, five seconds at 60 a second, pass before the figures begin.
        for (int i = 0; i < 60 * 5; i++) Step(host);
        meter.Counting = true;
        int frames = 60 * seconds;
        for (int i = 0; i < frames; i++) Step(host);
        meter.Counting = false;
        DevSwitches.StartStage = null;

        // Sums are divided by frames, then by this: at 1280x720 a screen is 921,600 pixels, so
        // 1,843,200 pixels a frame print as 2.00 screens.
        double screen = (double)width * height;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stage {stage} fight, {width}x{height}, {frames} frames{(fullLayers ? ", every layer whole" : "")}: {meter.Total / frames / screen:0.00} screens and {meter.Calls / (double)frames:0.0} draw calls a frame"));
        foreach (var (label, area, calls) in meter.ByLabel.OrderByDescending(kv => kv.Value.Area).Select(kv => (kv.Key, kv.Value.Area, kv.Value.Calls)))
        {
            // Labels below 0.002 screens a frame are left out of the list, but they remain in the
            // total above it.
            if (area / frames / screen < 0.002) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {area / frames / screen,6:0.000}  {calls / (double)frames,5:0.0}  {label}"));
        }
        // The figures are already printed, so a folder that cannot be deleted is left behind
        // without failing the run.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Raises the lives to 4 whenever they are below 3, before the step, so that lost lives do not
    /// end the fight being measured. Until a player exists only the step is run.
    /// </summary>
    private static void Step(GameHost host)
    {
        if (PlayerController.Intance is { } pc && pc.liveCurrent < 3) pc.liveCurrent = 4;
        host.Step();
    }

    private sealed class Meter : IRenderer
    {
        private readonly IRenderer _inner;
        /// <summary>
        /// Holds clips already cut to the ones around them, so the top entry alone is the area that
        /// can be drawn on.
        /// </summary>
        private readonly Stack<Rect> _clips = new();

        public Meter(IRenderer inner) => _inner = inner;

        public bool Counting { get; set; }
        public double Total { get; private set; }
        public long Calls { get; private set; }
        public Dictionary<string, (double Area, long Calls)> ByLabel { get; } = new();

        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public bool PreparesPictures => false;

        private Rect Clip => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Width, Height);

        /// <summary>
        /// Total, Calls and the label's entry grow together, so the labels always add up to the
        /// totals. A draw clipped away entirely still counts as a call with area 0.
        /// </summary>
        private void Add(string label, float area)
        {
            if (!Counting) return;
            Total += area;
            Calls++;
            ByLabel[label] = ByLabel.TryGetValue(label, out var v) ? (v.Area + area, v.Calls + 1) : (area, 1);
        }

        // The component that made the call: the first frame outside the engine's drawing plumbing.
        private static string Caller()
        {
            // Skips this method and the one that called it, and asks for no file details, which
            // would make it slower. Walking the stack is costly, which is why callers test
            // Counting before they build a label.
            var st = new StackTrace(2, false);
            for (int i = 0; i < st.FrameCount; i++)
            {
                var t = st.GetFrame(i)?.GetMethod()?.DeclaringType;
                if (t is null || t == typeof(Meter)) continue;
                // Lambdas and iterators run in nested types with '<' in their name; they are
                // booked under the type that encloses them.
                string name = t.DeclaringType is { } outer && t.Name.Contains('<') ? outer.Name : t.Name;
                if (name is "UiPainter" or "RenderContext") continue;
                return name;
            }
            return "?";
        }

        /// <summary>
        /// Emptying the stack keeps a clip left over from the last frame from shrinking this one.
        /// </summary>
        public void BeginFrame(Color clear) { _clips.Clear(); _inner.BeginFrame(clear); }

        public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices)
        {
            if (Counting) Add("triangles: " + Caller(), FillArea.Triangles(vertices, Clip));
            _inner.DrawTriangles(vertices);
        }

        public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color)
        {
            if (Counting)
            {
                var size = _inner.MeasureText(font, text, sizePx);
                Add("text: " + Caller(), FillArea.Quad(new(topLeft.X, topLeft.Y), new(topLeft.X + size.X, topLeft.Y),
                    new(topLeft.X + size.X, topLeft.Y + size.Y), new(topLeft.X, topLeft.Y + size.Y), Clip));
            }
            _inner.DrawText(font, text, topLeft, sizePx, color);
        }

        // The window draws a text's outline as one layer: counted as the text's box grown by the outline.
        public bool TryDrawTextOutline(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, float outlinePx, Color color)
        {
            if (Counting)
            {
                // An outline of 2 turns a 100x16 text into a 104x20 box that starts 2 to the left
                // of and 2 above the text.
                var size = _inner.MeasureText(font, text, sizePx) + new Vector2(2f * outlinePx, 2f * outlinePx);
                var a = new Vector2(topLeft.X - outlinePx, topLeft.Y - outlinePx);
                Add("text outline: " + Caller(), FillArea.Quad(new(a.X, a.Y), new(a.X + size.X, a.Y),
                    new(a.X + size.X, a.Y + size.Y), new(a.X, a.Y + size.Y), Clip));
            }
            return true;
        }

        public Vector2 MeasureText(Font font, string text, float sizePx) => _inner.MeasureText(font, text, sizePx);

        public void DrawSprite(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, Color tint)
        {
            // A sprite with zero alpha adds no area and no call, yet is still passed on.
            if (Counting && tint.A > 0f) Add(Label(sprite), QuadArea(uvToScreen));
            _inner.DrawSprite(sprite, uvToScreen, tint);
        }

        public void DrawSpritePolygon(Sprite sprite, in System.Numerics.Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Color tint)
        {
            if (Counting && tint.A > 0f)
            {
                float area = 0f;
                // The local function P needs this copy, because C# does not let it capture an "in"
                // parameter.
                var m = uvToScreen;
                // Cuts the polygon into a fan from its first point: five points give three
                // triangles, and fewer than three give area 0. The fan's area matches the shape
                // only when the polygon is convex.
                for (int i = 1; i + 1 < uvPolygon.Length; i++)
                    area += FillArea.Triangle(P(uvPolygon[0]), P(uvPolygon[i]), P(uvPolygon[i + 1]), Clip);
                Add(Label(sprite), area);
                System.Numerics.Vector2 P(Vector2 uv) => System.Numerics.Vector2.Transform(new(uv.X, uv.Y), m);
            }
            _inner.DrawSpritePolygon(sprite, uvToScreen, uvPolygon, tint);
        }

        private static string Label(Sprite sprite) => $"sprite: {sprite.Name} ({Caller()})";

        /// <summary>
        /// The corners of the unit square are mapped in order around the edge, so rotated and
        /// skewed sprites are measured by their true shape.
        /// </summary>
        private float QuadArea(in System.Numerics.Matrix3x2 m) => FillArea.Quad(
            System.Numerics.Vector2.Transform(new(0f, 0f), m), System.Numerics.Vector2.Transform(new(1f, 0f), m),
            System.Numerics.Vector2.Transform(new(1f, 1f), m), System.Numerics.Vector2.Transform(new(0f, 1f), m), Clip);

        /// <summary>
        /// The new clip is cut to the current one. If they do not meet, the inner Max makes it
        /// empty instead of negative: 0..100 with 150..200 gives x0 = 150 and x1 = 100, stored as
        /// 150..150. The inner renderer gets the uncut rectangle.
        /// </summary>
        public void PushClip(Rect screenRect)
        {
            var c = Clip;
            float x0 = MathF.Max(c.X, screenRect.X), y0 = MathF.Max(c.Y, screenRect.Y);
            float x1 = MathF.Min(c.XMax, screenRect.XMax), y1 = MathF.Min(c.YMax, screenRect.YMax);
            _clips.Push(Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1)));
            _inner.PushClip(screenRect);
        }

        /// <summary>
        /// Stack.Pop throws when empty, so an extra PopClip is only passed on.
        /// </summary>
        public void PopClip() { if (_clips.Count > 0) _clips.Pop(); _inner.PopClip(); }
        public void EndFrame() => _inner.EndFrame();
        public FrameCapture? Capture() => _inner.Capture();
        public void Present() => _inner.Present();
    }
}
