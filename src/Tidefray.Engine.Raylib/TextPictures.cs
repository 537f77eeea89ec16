using Raylib_cs;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Outlined and shadowed text kept as pictures. Such a line is ten passes of its glyphs (shadow, eight outline
/// copies, the text), each a filtered read of the font texture for every pixel: under a software rasteriser the
/// HUD's few lines cost more than whole layers of the world. A line drawn the same way (text, size, colours and
/// the same fraction of a pixel in its position) in two frames running is drawn once into a texture of its own,
/// with the same passes at the same sub-pixel offsets (colour blended as on the screen, coverage added up, so the
/// texture holds premultiplied colour), and from then on the texture is put on the screen in one pass, texel for
/// pixel. A line that changes every frame (a fade, a moving label) is never kept. Lines unused for two seconds are
/// let go.
/// </summary>
internal sealed class TextPictures : IDisposable
{
    private const int KeepUnusedFrames = 120;
    private const int MaxEntries = 160;
    private const long MaxBytes = 16L << 20;
    private const int MaxSide = 2048;

    internal readonly record struct Key(string FontPath, string Text, float SizePx, Color Color, Color Outline, float OutlinePx,
        Color Shadow, Vector2 ShadowOffset, float FracX, float FracY);

    internal sealed class Entry
    {
        public uint Texture;
        public int Width, Height, Margin;
        public int LastUsed;
        public long Bytes => (long)Width * Height * 4;
    }

    private readonly Dictionary<Key, Entry> _entries = new();
    // Lines drawn without a picture, and the frame they were last drawn in; a line seen in the frame before is kept.
    private readonly Dictionary<Key, int> _seen = new();
    private readonly HashSet<Key> _refused = new();
    private readonly List<(Key Key, Raylib_cs.Font Font, float Spacing)> _toMake = new();
    private readonly List<Key> _stale = new();
    private long _bytes;

    public int Count => _entries.Count;

    /// <summary>The kept picture of a line, marked as used in this frame.</summary>
    public bool TryGet(in Key key, int frame, out Entry entry)
    {
        if (!_entries.TryGetValue(key, out entry!)) return false;
        entry.LastUsed = frame;
        return true;
    }

    /// <summary>A line drawn pass by pass this frame: kept from the next frame on if it was drawn the same way in the last.</summary>
    public void Saw(Key key, int frame, Raylib_cs.Font font, float spacing)
    {
        if (_refused.Contains(key)) return;
        if (_seen.TryGetValue(key, out int last) && last == frame - 1 && !_toMake.Exists(t => t.Key == key))
            _toMake.Add((key, font, spacing));
        _seen[key] = frame;
    }

    /// <summary>
    /// Draws the lines to keep into their textures (call at the start of a frame, before anything of it is
    /// drawn: this binds framebuffers and sets the viewport and projection, which the frame sets again), and lets
    /// go of lines unused for a while.
    /// </summary>
    public void MakePending(int frame, Action clearTransparent)
    {
        foreach (var (key, font, spacing) in _toMake) Make(key, font, spacing, frame, clearTransparent);
        _toMake.Clear();
        if (frame % KeepUnusedFrames != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries) if (frame - e.LastUsed > KeepUnusedFrames) _stale.Add(key);
        foreach (var key in _stale) Release(key);
        _stale.Clear();
        foreach (var (key, last) in _seen) if (frame - last > 2) _stale.Add(key);
        foreach (var key in _stale) _seen.Remove(key);
    }

    private void Make(in Key key, Raylib_cs.Font font, float spacing, int frame, Action clearTransparent)
    {
        if (_entries.ContainsKey(key)) return;
        var size = Rl.MeasureTextEx(font, key.Text, key.SizePx, spacing);
        // Room for the outline, the shadow and the glyphs' padding round the measured box.
        int margin = (int)MathF.Ceiling(key.OutlinePx + MathF.Max(MathF.Abs(key.ShadowOffset.X), MathF.Abs(key.ShadowOffset.Y)) + key.SizePx * 0.25f) + 2;
        int w = (int)MathF.Ceiling(size.X + key.FracX) + 2 * margin, h = (int)MathF.Ceiling(size.Y + key.FracY) + 2 * margin;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            _refused.Add(key);
            return;
        }
        while (_entries.Count >= MaxEntries || (_bytes + (long)w * h * 4 > MaxBytes && _entries.Count > 0)) ReleaseOldest();

        uint texture;
        unsafe { texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            if (texture != 0) Rlgl.UnloadTexture(texture);
            _refused.Add(key);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        clearTransparent();
        // Colour blends as on the screen; coverage adds up (one + (1 - a) × the coverage so far), so the texture
        // ends with premultiplied colour and the screen gets colour + (1 - coverage) × what was there.
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        Rl.SetTextLineSpacing(0);
        var at = new System.Numerics.Vector2(margin + key.FracX, margin + key.FracY);
        if (key.Shadow.A > 0f)
            Rl.DrawTextEx(font, key.Text, at + new System.Numerics.Vector2(key.ShadowOffset.X, key.ShadowOffset.Y), key.SizePx, spacing, RaylibRenderer.ToRl(key.Shadow));
        if (key.OutlinePx > 0f && key.Outline.A > 0f)
        {
            var outline = RaylibRenderer.ToRl(key.Outline);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0)
                        Rl.DrawTextEx(font, key.Text, new System.Numerics.Vector2(at.X + dx * key.OutlinePx, at.Y + dy * key.OutlinePx), key.SizePx, spacing, outline);
        }
        Rl.DrawTextEx(font, key.Text, at, key.SizePx, spacing, RaylibRenderer.ToRl(key.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.UnloadFramebuffer(fbo);
        var entry = new Entry { Texture = texture, Width = w, Height = h, Margin = margin, LastUsed = frame };
        _entries[key] = entry;
        _bytes += entry.Bytes;
    }

    private void ReleaseOldest()
    {
        Key oldest = default;
        int at = int.MaxValue;
        foreach (var (key, e) in _entries)
            if (e.LastUsed < at) { at = e.LastUsed; oldest = key; }
        Release(oldest);
    }

    private void Release(in Key key)
    {
        if (!_entries.Remove(key, out var e)) return;
        Rlgl.UnloadTexture(e.Texture);
        _bytes -= e.Bytes;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Rlgl.UnloadTexture(e.Texture);
        _entries.Clear();
        _bytes = 0;
    }
}
