using System.Numerics;
using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Draws the engine's frames into the Raylib window: window pixels with the origin at the top left. Triangles go
/// through rlgl's batch, sprites are textured quads of baked pictures, text uses fonts loaded from their files,
/// clipping uses the scissor test, and a capture reads the back buffer before it is presented.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Vertices sent per rlgl begin/end block, well under the batch's buffer.
    private const int TriangleChunk = 3 * 1024;

    private readonly SpriteTextures _sprites = new();
    private readonly FontAtlases _fonts = new();
    private readonly ShadingWarmUp _warmUp = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly List<Action<FrameCapture>> _captureRequests = new();
    private bool _inFrame;

    /// <summary>The game's size: its rectangle of the window (<see cref="Viewport"/>), in window pixels.</summary>
    public int Width => Viewport.Width;
    public int Height => Viewport.Height;

    /// <summary>The narrowest and widest shapes the game draws at (0: none); see <see cref="GameViewport"/>.</summary>
    public float MinAspect { get; set; }
    public float MaxAspect { get; set; }

    private GameViewport _viewport;

    /// <summary>
    /// Where the game draws in the window: all of it, or the part of the allowed shape between bars. Worked out
    /// once a frame (the window cannot change size while a frame is drawn); between frames it follows the window.
    /// </summary>
    public GameViewport Viewport => _inFrame ? _viewport : MeasureViewport();

    private GameViewport MeasureViewport() => GameViewport.For(Rl.GetScreenWidth(), Rl.GetScreenHeight(), MinAspect, MaxAspect);

    /// <summary>Pictures rasterised since start (for the log and tests of the cache).</summary>
    public int SpriteBakes => _sprites.BakeCount;

    /// <summary>What the renderer holds now, for a memory log line: textures, their bytes, bakes still on the worker.</summary>
    public string MemorySummary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"textures {_sprites.LiveTextures} ({_sprites.TextureBytes / 1048576.0:0.0} MB), packed copies {_sprites.PackedCopies.Count} ({_sprites.PackedCopies.Bytes / 1048576.0:0.0} MB), bakes so far {_sprites.BakeCount}, unpacks {_sprites.UnpackCount}, pending {_sprites.PendingBakes}");

    /// <summary>
    /// Whether to count the screen area and the draw calls of every frame (<see cref="Fill"/>): what a software
    /// rasteriser's cost follows. Off unless a frame report asks for it.
    /// </summary>
    public bool CountsFill { get; set; }

    /// <summary>Frames counted, and the pixels (clipped to the screen and the clip) and draw calls they drew.</summary>
    public (long Frames, double Pixels, long DrawCalls) Fill => (_fillFrames, _fillPixels, _fillCalls);

    private long _fillFrames, _fillCalls;
    private double _fillPixels;

    private Rect FillClip
    {
        get
        {
            if (_clips.Count == 0) return new Rect(0f, 0f, Width, Height);
            var (x, y, w, h) = _clips.Peek();
            return new Rect(x, y, w, h);
        }
    }

    private void CountQuad(System.Numerics.Vector2 p0, System.Numerics.Vector2 p1, System.Numerics.Vector2 p2, System.Numerics.Vector2 p3)
    {
        _fillPixels += FillArea.Quad(p0, p1, p2, p3, FillClip);
        _fillCalls++;
    }

    public void BeginFrame(Color clear)
    {
        Rl.BeginDrawing();
        var view = _viewport = MeasureViewport();
        _inFrame = true;
        int windowWidth = Rl.GetScreenWidth(), windowHeight = Rl.GetScreenHeight();
        if (view.IsBoxed(windowWidth, windowHeight))
        {
            // Bars round the game's rectangle, then the game's own background inside it.
            ClearColour(BarColour);
            Rl.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            ClearColour(clear);
            Rl.EndScissorMode();
        }
        else ClearColour(clear);
        // Everything the game draws lands in its rectangle: the viewport moves the origin there and the
        // projection spans the rectangle (in framebuffer pixels, which may be finer than window pixels).
        float sx = Rl.GetRenderWidth() / (float)Math.Max(1, windowWidth), sy = Rl.GetRenderHeight() / (float)Math.Max(1, windowHeight);
        int vw = (int)MathF.Round(view.Width * sx), vh = (int)MathF.Round(view.Height * sy);
        Rlgl.Viewport((int)MathF.Round(view.X * sx), Rl.GetRenderHeight() - (int)MathF.Round(view.Y * sy) - vh, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, vw, vh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _blendOff = false;
        if (_flatOn) { Rl.EndShaderMode(); _flatOn = false; }
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        _sprites.NextFrame();
        _fonts.NextFrame();
        if (CountsFill) _fillFrames++;
        _leftOut = 0;
        if (_warmUp.DueThisFrame()) _warmUp.Frame(FlatReady() ? _flat : null);
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        if (CountsFill)
        {
            _fillPixels += FillArea.Triangles(vertices[..count], FillClip);
            _fillCalls++;
        }
        // Vertex colours all at full alpha (a water body, a solid band): blending would give the source colour.
        bool solid = true;
        for (int i = 0; i < count && solid; i++) solid = vertices[i].Color.A8 == 255;
        Blend(!solid);
        Flat(true);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int start = 0; start < count; start += TriangleChunk)
        {
            int n = Math.Min(TriangleChunk, count - start);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < start + n; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 uvToScreen, Color tint)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (tint.A <= 0f) return;
        var p0 = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, uvToScreen);
        var p1 = System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitX, uvToScreen);
        var p2 = System.Numerics.Vector2.Transform(System.Numerics.Vector2.One, uvToScreen);
        var p3 = System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitY, uvToScreen);
        float w = System.Numerics.Vector2.Distance(p0, p1), h = System.Numerics.Vector2.Distance(p0, p3);
        if (w < 0.01f && h < 0.01f) return;
        if (sprite.Bands is { } bands)
        {
            DrawBands(bands, uvToScreen, UnitSquare, tint);
            return;
        }
        if (SkipsUnready(sprite, w, h)) return;
        var texture = _sprites.Get(sprite, w, h, Height, out Rect uv, out var tiles);
        if (tiles is not null)
        {
            DrawTiles(texture, tiles, uvToScreen, tint);
            return;
        }
        if (CountsFill) CountQuad(p0, p1, p2, p3);
        Flat(false);
        Blend(true);
        Quad(texture.Id, uvToScreen, new TextureTiles.Run(0f, 0f, 1f, 1f, false), uv, tint);
    }

    // A baked picture in its tiles: the clear ones left out, the solid ones without blending when the tint is
    // opaque (first, so a frame switches blending as few times as it can), the rest blended.
    private void DrawTiles(Texture2D texture, TextureTiles tiles, in Matrix3x2 uvToScreen, Color tint)
    {
        bool solidTint = tint.A8 == 255;
        var whole = new Rect(0f, 0f, 1f, 1f);
        Flat(false);
        if (CountsFill) _fillCalls++;
        foreach (ref readonly var run in tiles.Runs)
        {
            if (CountsFill) CountRun(uvToScreen, run);
            Blend(!(run.Solid && solidTint));
            Quad(texture.Id, uvToScreen, run, whole, tint);
        }
    }

    private void CountRun(in Matrix3x2 map, in TextureTiles.Run run) => _fillPixels += FillArea.Quad(
        System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U0, run.V0), map),
        System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U1, run.V0), map),
        System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U1, run.V1), map),
        System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U0, run.V1), map), FillClip);

    // The part of a sprite's square inside a run, as one textured quad; uv is the picture's place in its texture.
    private static void Quad(uint textureId, in Matrix3x2 map, in TextureTiles.Run run, Rect uv, Color tint)
    {
        var p0 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U0, run.V0), map);
        var p1 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U1, run.V0), map);
        var p2 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U1, run.V1), map);
        var p3 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(run.U0, run.V1), map);
        float u0 = uv.X + run.U0 * uv.Width, v0 = uv.Y + run.V0 * uv.Height, u1 = uv.X + run.U1 * uv.Width, v1 = uv.Y + run.V1 * uv.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static readonly Vector2[] UnitSquare = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    // A picture that is nothing but a top-to-bottom gradient (a sky) is drawn as vertex-coloured bands, one per pair
    // of stops, through the colour-only shader: no bake and no texture reads. The colours blend linearly down each
    // band as the baked rows did. The part of the uv square shown (all of it, or what covers leave) is cut to each band.
    private void DrawBands(GradientStop[] bands, in Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Color tint)
    {
        Span<Vector2> part = stackalloc Vector2[uvPolygon.Length + 8];
        Span<Vector2> scratch = stackalloc Vector2[uvPolygon.Length + 8];
        Span<Vertex2D> triangles = stackalloc Vertex2D[3 * (uvPolygon.Length + 6)];
        for (int b = 1; b < bands.Length; b++)
        {
            GradientStop top = bands[b - 1], bottom = bands[b];
            float span = bottom.Offset - top.Offset;
            if (!(span > 0f)) continue;
            int n = TextureTiles.Clip(uvPolygon, new TextureTiles.Run(0f, top.Offset, 1f, bottom.Offset, true), part, scratch);
            if (n < 3) continue;
            int k = 0;
            for (int i = 1; i + 1 < n; i++)
            {
                triangles[k++] = Corner(part[0], top, bottom, span, uvToScreen, tint);
                triangles[k++] = Corner(part[i], top, bottom, span, uvToScreen, tint);
                triangles[k++] = Corner(part[i + 1], top, bottom, span, uvToScreen, tint);
            }
            DrawTriangles(triangles[..k]);
        }

        static Vertex2D Corner(Vector2 c, GradientStop top, GradientStop bottom, float span, in Matrix3x2 map, Color tint)
        {
            var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(c.X, c.Y), map);
            var colour = Color.Lerp(top.Color, bottom.Color, Math.Clamp((c.Y - top.Offset) / span, 0f, 1f)) * tint;
            return new Vertex2D(new Vector2(p.X, p.Y), colour);
        }
    }

    private bool _blendOff;

    // Blending is turned off for solid pieces: a software rasteriser then skips reading and mixing the pixels
    // under them. rlgl keeps one state for its whole batch, so a change draws what is batched first.
    private void Blend(bool on)
    {
        if (on != _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blendOff = !on;
    }

    private Shader _flat;
    private bool _flatTried, _flatOn;

    // Untextured triangles (the water, bands, particles, streaks) go through a shader that only passes on the
    // vertex colour. The default shader samples its white 1x1 texture for every pixel and multiplies by it, which
    // gives the same colour but costs a software rasteriser about half of those pixels' time. Like a blending
    // change, a shader change draws what is batched first.
    private void Flat(bool on)
    {
        if (on == _flatOn) return;
        if (on && !FlatReady()) return;
        if (on) Rl.BeginShaderMode(_flat);
        else Rl.EndShaderMode();
        _flatOn = on;
    }

    private bool FlatReady()
    {
        if (_flatTried) return _flat.Id != 0;
        _flatTried = true;
        string? source = FlatShaderSource((int)Rlgl.GetVersion());
        if (source is null) return false;
        var shader = Rl.LoadShaderFromMemory(null, source);
        // A shader that does not build comes back as the default one: keep drawing with that.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        _flat = shader;
        return true;
    }

    /// <summary>The vertex-colour-only fragment shader for the GL version rlgl reports (1: 1.1 … 5: ES 2), or null.</summary>
    internal static string? FlatShaderSource(int glVersion) => glVersion switch
    {
        3 or 4 => "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n",
        2 => "#version 120\nvarying vec4 fragColor;\nvoid main() { gl_FragColor = fragColor; }\n",
        5 => "#version 100\nprecision mediump float;\nvarying vec4 fragColor;\nvoid main() { gl_FragColor = fragColor; }\n",
        _ => null,
    };

    private static bool s_colourClearMissing;

    // Only the colour is cleared: nothing is drawn with the depth buffer, and under a software renderer clearing
    // its depth (beside the stencil bits it shares a word with) cost more than clearing the colour.
    private static void ClearColour(Color clear)
    {
        if (!s_colourClearMissing)
        {
            try
            {
                Rlgl.ClearColor(clear.R8, clear.G8, clear.B8, clear.A8);
                GlClear(GlColorBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_colourClearMissing = true;
            }
        }
        Rl.ClearBackground(ToRl(clear));
    }

    private const uint GlColorBufferBit = 0x4000;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    public bool PreparesPictures => true;

    public int PicturesLeftOut => _leftOutLast;

    private int _leftOut, _leftOutLast;

    // While something covers the whole screen (RenderHints.ScreenCovered), a picture still baking is not waited
    // for: it is left out of this frame and baked in the background instead.
    private bool SkipsUnready(Sprite sprite, float w, float h)
    {
        if (!RenderHints.ScreenCovered || _sprites.IsReady(sprite, w, h, Height)) return false;
        _sprites.Prewarm(sprite, w, h, Height);
        _leftOut++;
        return true;
    }

    public void Prewarm(Sprite sprite, in Matrix3x2 uvToScreen)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var p0 = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, uvToScreen);
        float w = System.Numerics.Vector2.Distance(p0, System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitX, uvToScreen));
        float h = System.Numerics.Vector2.Distance(p0, System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitY, uvToScreen));
        if ((w < 0.01f && h < 0.01f) || sprite.Bands is not null) return;
        _sprites.Prewarm(sprite, w, h, Height);
    }

    public void DrawSpritePolygon(Sprite sprite, in Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Color tint)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (tint.A <= 0f || uvPolygon.Length < 3) return;
        var p0 = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, uvToScreen);
        float w = System.Numerics.Vector2.Distance(p0, System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitX, uvToScreen));
        float h = System.Numerics.Vector2.Distance(p0, System.Numerics.Vector2.Transform(System.Numerics.Vector2.UnitY, uvToScreen));
        if (w < 0.01f && h < 0.01f) return;
        if (sprite.Bands is { } bands)
        {
            DrawBands(bands, uvToScreen, uvPolygon, tint);
            return;
        }
        if (SkipsUnready(sprite, w, h)) return;
        var texture = _sprites.Get(sprite, w, h, Height, out Rect uv, out var tiles);
        Flat(false);
        if (tiles is null)
        {
            Blend(true);
            Polygon(texture.Id, uvToScreen, uvPolygon, uv, tint, countCall: true);
            return;
        }
        // Cut to each run of tiles that shows.
        bool solidTint = tint.A8 == 255;
        if (CountsFill) _fillCalls++;
        Span<Vector2> part = stackalloc Vector2[uvPolygon.Length + 8];
        Span<Vector2> scratch = stackalloc Vector2[uvPolygon.Length + 8];
        foreach (ref readonly var run in tiles.Runs)
        {
            int n = TextureTiles.Clip(uvPolygon, run, part, scratch);
            if (n == 0) continue;
            Blend(!(run.Solid && solidTint));
            Polygon(texture.Id, uvToScreen, part[..n], uv, tint, countCall: false);
        }
    }

    private void Polygon(uint textureId, in Matrix3x2 uvToScreen, ReadOnlySpan<Vector2> uvPolygon, Rect uv, Color tint, bool countCall)
    {
        var map = uvToScreen;
        int triangles = uvPolygon.Length - 2;
        if (CountsFill)
        {
            for (int i = 1; i <= triangles; i++)
                _fillPixels += FillArea.Triangle(Screen(uvPolygon[0]), Screen(uvPolygon[i]), Screen(uvPolygon[i + 1]), FillClip);
            if (countCall) _fillCalls++;
        }
        // Drawn as quads with the last corner twice: rlgl resets the texture of a batch entry when it switches
        // to triangle mode, which drew textured triangles in plain white.
        Rlgl.CheckRenderBatchLimit(triangles * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        for (int i = 1; i <= triangles; i++)
        {
            Corner(uvPolygon[0]);
            Corner(uvPolygon[i]);
            Corner(uvPolygon[i + 1]);
            Corner(uvPolygon[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        System.Numerics.Vector2 Screen(Vector2 c) => System.Numerics.Vector2.Transform(new System.Numerics.Vector2(c.X, c.Y), map);

        void Corner(Vector2 c)
        {
            var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(c.X, c.Y), map);
            Rlgl.TexCoord2f(uv.X + c.X * uv.Width, uv.Y + c.Y * uv.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// Rasterises these fonts' atlases at every size on a worker once the first frame is shown, so that their first
    /// use in a frame only uploads a texture.
    /// </summary>
    public void PrepareFonts(IEnumerable<Font> fonts) => _fonts.Prepare(fonts);

    public void DrawText(Font font, string text, Vector2 topLeft, float sizePx, Color color)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0f || color.A <= 0f) return;
        var f = _fonts.Get(font, sizePx);
        DrawGlyphs(f, f, text, topLeft, sizePx, 0f, color);
    }

    // Outlined text is drawn eight times over in the outline's colour; under a software rasteriser that was most of
    // the text's cost. Drawn from the atlas of the outline (FontAtlases.Outline) it is one pass. Until that atlas is
    // made, and for outlines wider than the glyphs' padding, the caller draws the eight passes.
    public bool TryDrawTextOutline(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, float outlinePx, Color color)
    {
        if (text.IsEmpty || sizePx <= 0f || color.A <= 0f) return true;
        if (font is null) return false;
        var f = _fonts.Get(font, sizePx);
        if (f.Texture.Id == Rl.GetFontDefault().Texture.Id || _fonts.Outline(f, outlinePx * f.BaseSize / sizePx) is not { } outline) return false;
        DrawGlyphs(f, outline, text, topLeft, sizePx, outlinePx, color);
        return true;
    }

    // Text laid out by the font `f` and drawn from `atlas` (its own, or its outline's); the box counted in the fill
    // is the text's grown by `grow` on every side. Texts of up to 255 bytes go to the library as UTF-8 from the
    // stack (a counter's digits, labels), longer ones as a string.
    private unsafe void DrawGlyphs(Raylib_cs.Font f, Raylib_cs.Font atlas, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, float grow, Color color)
    {
        Rl.SetTextLineSpacing(0);
        Flat(false);
        Blend(true);
        var at = new System.Numerics.Vector2(topLeft.X, topLeft.Y);
        float spacing = Spacing(f, sizePx);
        Span<byte> utf8 = stackalloc byte[256];
        if (!ToUtf8(text, utf8, out _))
        {
            string whole = text.ToString();
            if (CountsFill) CountText(Rl.MeasureTextEx(f, whole, sizePx, spacing), at, grow);
            Rl.DrawTextEx(atlas, whole, at, sizePx, spacing, ToRl(color));
            return;
        }
        fixed (byte* p = utf8)
        {
            if (CountsFill) CountText(Rl.MeasureTextEx(f, (sbyte*)p, sizePx, spacing), at, grow);
            Rl.DrawTextEx(atlas, (sbyte*)p, at, sizePx, spacing, ToRl(color));
        }
    }

    // The text's box, grown on every side: the glyph quads cover about that.
    private void CountText(System.Numerics.Vector2 size, System.Numerics.Vector2 at, float grow)
    {
        size += new System.Numerics.Vector2(2f * grow);
        var a = at - new System.Numerics.Vector2(grow);
        CountQuad(a, a + new System.Numerics.Vector2(size.X, 0f), a + size, a + new System.Numerics.Vector2(0f, size.Y));
    }

    public Vector2 MeasureText(Font font, string text, float sizePx)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0f) return new Vector2(0f, sizePx > 0f ? sizePx : 0f);
        var f = _fonts.Get(font, sizePx);
        Rl.SetTextLineSpacing(0);
        var size = Rl.MeasureTextEx(f, text, sizePx, Spacing(f, sizePx));
        return new Vector2(size.X, size.Y);
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color)
    {
        if (text.IsEmpty || sizePx <= 0f || color.A <= 0f) return;
        var f = _fonts.Get(font, sizePx);
        DrawGlyphs(f, f, text, topLeft, sizePx, 0f, color);
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float sizePx)
    {
        if (text.IsEmpty || sizePx <= 0f) return new Vector2(0f, sizePx > 0f ? sizePx : 0f);
        Span<byte> utf8 = stackalloc byte[128];
        if (!ToUtf8(text, utf8, out _)) return MeasureText(font, text.ToString(), sizePx);
        var f = _fonts.Get(font, sizePx);
        Rl.SetTextLineSpacing(0);
        unsafe
        {
            fixed (byte* p = utf8)
            {
                var size = Rl.MeasureTextEx(f, (sbyte*)p, sizePx, Spacing(f, sizePx));
                return new Vector2(size.X, size.Y);
            }
        }
    }

    // The text as zero-ended UTF-8 in the buffer; false when it does not fit.
    private static bool ToUtf8(ReadOnlySpan<char> text, Span<byte> into, out int length)
    {
        length = 0;
        if (!System.Text.Encoding.UTF8.TryGetBytes(text, into[..^1], out length)) return false;
        into[length] = 0;
        return true;
    }

    // The built-in font is tight without a little spacing; bundled fonts bring their own.
    private static float Spacing(Raylib_cs.Font f, float sizePx) =>
        f.Texture.Id == Rl.GetFontDefault().Texture.Id ? sizePx / 10f : 0f;

    public void PushClip(Rect screenRect)
    {
        int x = (int)MathF.Floor(screenRect.X), y = (int)MathF.Floor(screenRect.Y);
        int x1 = (int)MathF.Ceiling(screenRect.X + screenRect.Width), y1 = (int)MathF.Ceiling(screenRect.Y + screenRect.Height);
        if (_clips.Count > 0)
        {
            var (px, py, pw, ph) = _clips.Peek();
            x = Math.Max(x, px); y = Math.Max(y, py);
            x1 = Math.Min(x1, px + pw); y1 = Math.Min(y1, py + ph);
        }
        var clip = (x, y, Math.Max(0, x1 - x), Math.Max(0, y1 - y));
        _clips.Push(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Rl.EndScissorMode();
        else Scissor(_clips.Peek());
    }

    /// <summary>Scissors to a clip given in the game's pixels (the scissor takes window pixels).</summary>
    private void Scissor((int X, int Y, int W, int H) clip)
    {
        var view = Viewport;
        Rl.BeginScissorMode(view.X + clip.X, view.Y + clip.Y, clip.W, clip.H);
    }

    /// <summary>The bars round the game when the window is outside its shapes.</summary>
    public static readonly Color BarColour = new(0.02f, 0.03f, 0.05f, 1f);

    public void EndFrame()
    {
        _leftOutLast = _leftOut;
        if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
        Flat(false);
        Blend(true);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The pixels drawn so far in this frame (call between the end of drawing and the present).</summary>
    public unsafe FrameCapture? Capture()
    {
        if (!_inFrame) return null;
        Rlgl.DrawRenderBatchActive();
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return null;
        try
        {
            var copy = new byte[w * h * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            return new FrameCapture(w, h, copy);
        }
        finally { Rl.MemFree(pixels); }
    }

    /// <summary>Asks for the pixels of the frame being drawn now (or the next one), handed over just before it is presented.</summary>
    public void RequestCapture(Action<FrameCapture> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        _captureRequests.Add(onCaptured);
    }

    public void Present()
    {
        if (!_inFrame) return;
        if (_captureRequests.Count > 0)
        {
            var capture = Capture();
            var requests = _captureRequests.ToArray();
            _captureRequests.Clear();
            if (capture is not null)
                foreach (var r in requests)
                {
                    try { r(capture); }
                    catch (Exception e) { Tidefray.Engine.Log.Write($"Saving a captured frame failed: {e.Message}"); }
                }
        }
        _inFrame = false;
        // The native library saves its own "screenshot000.png" into the working directory at F12, inside
        // EndDrawing; the game saves into the data folder instead, so that stray file is removed.
        string[]? before = Rl.IsKeyPressed(KeyboardKey.F12) ? StrayScreenshots() : null;
        Rl.EndDrawing();
        if (before is not null)
            foreach (var file in StrayScreenshots().Except(before, StringComparer.Ordinal))
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
    }

    private static string[] StrayScreenshots()
    {
        try { return Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (_flat.Id != 0) Rl.UnloadShader(_flat);
        _flat = default;
        _warmUp.Dispose();
        _sprites.Dispose();
        _fonts.Dispose();
    }
}
