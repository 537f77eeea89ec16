using Raylib_cs;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Warms a software GL's shading code before the game needs it. Mesa's llvmpipe compiles machine code for each
/// combination of fragment shader, blending and kind of texture (its format, filter and wrap, and whether each of its
/// sides is a power of two) the first time a draw uses it: 50–180 ms each, on the drawing thread. Its disk cache keeps
/// them for later starts, but on a first start (or after a driver update) those compiles fell into the first
/// fight's frames, four to six frames of 60–270 ms as the boat came in. The frames after the first draw each
/// combination the renderer can use once, inside an empty scissor so that nothing is shaded, while the start screen
/// shows: a few milliseconds' worth a frame, and at least one, so a cold compile costs one frame of the start screen.
/// With the cache warm a combination costs a fraction of a millisecond; on a hardware driver the draws are nothing.
/// </summary>
internal sealed class ShadingWarmUp : IDisposable
{
    private const double BudgetMs = 2.0;

    // The picture textures (RGBA, bilinear, clamped: see SpriteTextures) blended and opaque, with every mix of
    // power-of-two and other sides (a bake is as big as its picture); the font and outline atlases (grey and alpha,
    // bilinear, the library's default wrap) blended as text is, whose sides the library always makes powers of two;
    // then the colour-only shader blended and opaque.
    private enum Kind { Picture, Atlas, Flat }

    private readonly record struct Step(Kind Kind, bool WidePot, bool TallPot, bool Blended);

    private static readonly Step[] Steps = BuildSteps();

    private readonly Dictionary<(Kind, bool, bool), Texture2D> _textures = new();
    private int _next;
    private int _framesSeen;

    /// <summary>Whether every combination has been drawn (the textures it used are freed then).</summary>
    public bool Done => _next >= Steps.Length;

    private static Step[] BuildSteps()
    {
        var steps = new List<Step>();
        foreach (bool wide in new[] { false, true })
            foreach (bool tall in new[] { false, true })
            {
                steps.Add(new Step(Kind.Picture, wide, tall, Blended: true));
                steps.Add(new Step(Kind.Picture, wide, tall, Blended: false));
            }
        steps.Add(new Step(Kind.Atlas, true, true, Blended: true));
        steps.Add(new Step(Kind.Flat, false, false, Blended: true));
        steps.Add(new Step(Kind.Flat, false, false, Blended: false));
        return steps.ToArray();
    }

    /// <summary>Asked at the start of each frame: whether this one draws some of the combinations. The first frame
    /// is left alone: it is the one a player waits for.</summary>
    public bool DueThisFrame() => !Done && _framesSeen++ > 0;

    /// <summary>
    /// Draws the next combinations, at the start of a frame before anything of it is drawn, with blending on and the
    /// default shader (the state it leaves too). <paramref name="flat"/> is the colour-only shader, or null when
    /// there is none.
    /// </summary>
    public void Frame(Shader? flat)
    {
        if (Done) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            Draw(Steps[_next++], flat);
        }
        while (!Done && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs);
        if (Done) Dispose();
    }

    private void Draw(Step step, Shader? flat)
    {
        if (step.Kind == Kind.Flat && flat is null) return;
        Rlgl.DrawRenderBatchActive();
        Rl.BeginScissorMode(0, 0, 0, 0);
        if (!step.Blended) Rlgl.DisableColorBlend();
        if (step.Kind == Kind.Flat)
        {
            Rl.BeginShaderMode(flat!.Value);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(255, 255, 255, (byte)(step.Blended ? 128 : 255));
            Rlgl.Vertex2f(0f, 0f);
            Rlgl.Vertex2f(0f, 4f);
            Rlgl.Vertex2f(4f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rl.EndShaderMode();
        }
        else
        {
            var texture = TextureFor(step);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(0f, 0f);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(0f, 4f);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(4f, 4f);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(4f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rl.EndScissorMode();
        if (!step.Blended) Rlgl.EnableColorBlend();
    }

    private Texture2D TextureFor(Step step)
    {
        var key = (step.Kind, step.WidePot, step.TallPot);
        if (_textures.TryGetValue(key, out var texture)) return texture;
        int width = step.WidePot ? 4 : 3, height = step.TallPot ? 4 : 3;
        var format = step.Kind == Kind.Picture ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha;
        unsafe
        {
            // No pixels: nothing of it is ever shaded.
            uint id = Rlgl.LoadTexture(null, width, height, format, 1);
            texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (step.Kind == Kind.Picture) Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[key] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture.Id != 0) Rl.UnloadTexture(texture);
        _textures.Clear();
        _next = Steps.Length;
    }
}
