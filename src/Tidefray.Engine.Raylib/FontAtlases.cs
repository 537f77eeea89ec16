using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Fonts loaded from their files at a few pixel sizes (on first use of each size) and scaled to the size asked
/// for: the smallest atlas at least as large as the text, so text stays sharp from small labels to big titles.
/// A font file that cannot be read falls back to the built-in font, with one log line.
/// </summary>
internal sealed unsafe class FontAtlases : IDisposable
{
    private static readonly int[] Sizes = { 20, 40, 80, 144 };
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// The clear room round each glyph in an atlas of this size: at least the window library's own 4 texels, and
    /// enough for the outlines the game draws (6% of the text's size) to fit inside it (see <see cref="Outline"/>).
    /// </summary>
    internal static int GlyphPadding(int size) => Math.Max(4, (int)MathF.Ceiling(size * 0.075f));

    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _loaded = new();
    private readonly HashSet<string> _failed = new();
    private readonly Dictionary<(string Path, int Size), PreparedAtlas> _prepared = new();

    /// <summary>
    /// Rasterises the atlases of these fonts at every size on a worker once the first frame is shown (the largest
    /// takes tens of milliseconds, which the frame that first showed a title spent), so that their first use only
    /// uploads the texture. Call on the window's thread.
    /// </summary>
    public void Prepare(IEnumerable<Font> fonts)
    {
        var queue = new List<PreparedAtlas>();
        foreach (var font in fonts)
        {
            if (font is null || Resolve(font.FilePath) is not { } path) continue;
            foreach (int size in Sizes)
            {
                var key = (font.FilePath, size);
                if (_loaded.ContainsKey(key) || _prepared.ContainsKey(key)) continue;
                var atlas = new PreparedAtlas(path, size);
                _prepared[key] = atlas;
                queue.Add(atlas);
            }
        }
        if (queue.Count == 0) return;
        _ = FirstFrameGate.Passed.ContinueWith(_ =>
        {
            foreach (var atlas in queue) atlas.Rasterise();
        }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
    }

    public Raylib_cs.Font Get(Font? font, float sizePx)
    {
        if (font is null) return Rl.GetFontDefault();
        int size = Sizes[^1];
        foreach (int s in Sizes) if (s >= sizePx * 0.95f) { size = s; break; }
        var key = (font.FilePath, size);
        if (_loaded.TryGetValue(key, out var f)) return f;
        if (_failed.Contains(font.FilePath)) return Rl.GetFontDefault();
        string? path = Resolve(font.FilePath);
        if (path is null)
        {
            _failed.Add(font.FilePath);
            Tidefray.Engine.Log.Write($"Font \"{font.Name}\": file {font.FilePath} not found; using the built-in font.");
            return Rl.GetFontDefault();
        }
        f = default;
        if (!_prepared.Remove(key, out var prepared))
        {
            prepared = new PreparedAtlas(path, size);
            prepared.Rasterise();
        }
        if (prepared.TakeOrWait() is { } made) f = made;
        if (f.Texture.Id == 0 || f.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            _failed.Add(font.FilePath);
            Tidefray.Engine.Log.Write($"Font \"{font.Name}\": {path} could not be loaded; using the built-in font.");
            return Rl.GetFontDefault();
        }
        Rl.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _loaded[key] = f;
        return f;
    }

    /// <summary>A font path as given, or under the program's folder, or under the working folder.</summary>
    internal static string? Resolve(string path)
    {
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        foreach (string root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            string full = Path.Combine(root, path);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2715, 0x25B6 });
        return list.ToArray();
    }

    private readonly Dictionary<(uint Atlas, int Quarters), OutlineAtlas> _outlines = new();
    private Task _outlineWork = Task.CompletedTask;

    // The largest outline atlas made. The 144-pixel atlas's are 8 MB each (a 2048×2048 atlas) for the few big
    // titles that use it, which keep their eight passes; the labels, counters and buttons of every screen and of
    // the fight draw from the smaller atlases.
    private const long MaxOutlineBytes = 2L << 20;
    private bool _uploadedThisFrame, _readThisFrame;

    /// <summary>Call at the start of every frame.</summary>
    public void NextFrame() => _uploadedThisFrame = _readThisFrame = false;

    /// <summary>
    /// The font <paramref name="f"/> with its atlas swapped for the atlas of its glyphs' outlines at
    /// <paramref name="radius"/> atlas texels, once that is made; null until then (a call starts making it), and for a
    /// radius the glyphs' padding has no room for. The outline atlas holds, for every texel, the cover that the glyph
    /// drawn eight times at that distance across, down and diagonally leaves (each copy filtered and blended over the
    /// last), so text drawn once from it is the outline drawn eight times. The atlas is read back from its texture
    /// (one a frame) and the outline made from it on one worker, one at a time, so that a scene's first frames with
    /// many new outlines lose neither a frame nor several processors to them; nothing of it is kept but the texture.
    /// </summary>
    public Raylib_cs.Font? Outline(Raylib_cs.Font f, float radius)
    {
        int quarters = (int)MathF.Round(radius * 4f);
        if (quarters <= 0 || quarters > (f.GlyphPadding - 1) * 4) return null;
        if ((long)f.Texture.Width * f.Texture.Height * 2 > MaxOutlineBytes) return null;
        var key = (f.Texture.Id, quarters);
        if (!_outlines.TryGetValue(key, out var outline))
        {
            if (_readThisFrame) return null;
            _readThisFrame = true;
            var atlas = Rl.LoadImageFromTexture(f.Texture);
            if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                if (atlas.Data != null) Rl.UnloadImage(atlas);
                _outlines[key] = OutlineAtlas.Unavailable;
                return null;
            }
            var making = _outlineWork.ContinueWith(_ => MakeOutline(atlas, quarters / 4f), CancellationToken.None,
                TaskContinuationOptions.LongRunning, TaskScheduler.Default);
            _outlineWork = making;
            _outlines[key] = new OutlineAtlas(making, atlas.Width, atlas.Height);
            return null;
        }
        // At most one outline atlas goes up to the graphics a frame (the largest are 8 MB).
        if (!outline.IsUploaded && _uploadedThisFrame) return null;
        bool uploaded = outline.IsUploaded;
        if (!outline.TryTexture(out var texture)) return null;
        _uploadedThisFrame |= !uploaded;
        var copy = f;
        copy.Texture = texture;
        return copy;
    }

    // The outline atlas's texels in native memory (megabytes, uploaded once and freed); the atlas read back is freed.
    private static nint MakeOutline(Raylib_cs.Image atlas, float radius)
    {
        try
        {
            int bytes = atlas.Width * atlas.Height * 2;
            var texels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
            OutlineInto(new ReadOnlySpan<byte>(atlas.Data, bytes), atlas.Width, atlas.Height, radius, new Span<byte>(texels, bytes));
            return (nint)texels;
        }
        finally { Rl.UnloadImage(atlas); }
    }

    private static readonly (int X, int Y)[] Around = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    /// <summary>
    /// The outline atlas of a gray-and-alpha font atlas at <paramref name="radius"/> texels, as gray-and-alpha texels
    /// (white, with the outline's cover): 1 − the product of (1 − the filtered cover) over the eight offsets.
    /// </summary>
    internal static void OutlineInto(ReadOnlySpan<byte> atlas, int width, int height, float radius, Span<byte> texels)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float keep = 1f;
                foreach (var (ax, ay) in Around)
                {
                    keep *= 1f - Sample(atlas, width, height, x - ax * radius, y - ay * radius);
                    if (keep <= 0f) break;
                }
                int i = 2 * (y * width + x);
                texels[i] = 255;
                texels[i + 1] = (byte)Math.Clamp((int)MathF.Round((1f - keep) * 255f), 0, 255);
            }
    }

    // The cover filtered between texel centres (integer coordinates); clear outside the atlas.
    private static float Sample(ReadOnlySpan<byte> atlas, int width, int height, float fx, float fy)
    {
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float top = Lerp(At(atlas, width, height, x0, y0), At(atlas, width, height, x0 + 1, y0), tx);
        float bottom = Lerp(At(atlas, width, height, x0, y0 + 1), At(atlas, width, height, x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty) / 255f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float At(ReadOnlySpan<byte> atlas, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? atlas[2 * (y * width + x) + 1] : 0f;

    public void Dispose()
    {
        foreach (var o in _outlines.Values) o.Dispose();
        _outlines.Clear();
        foreach (var f in _loaded.Values) Rl.UnloadFont(f);
        _loaded.Clear();
        foreach (var p in _prepared.Values) p.Discard();
        _prepared.Clear();
    }

    /// <summary>
    /// One font at one size, rasterised on a worker into an atlas image (the window library's glyph loading and
    /// atlas packing touch no graphics state), made into a font with its texture on the window's thread. Whichever
    /// comes first takes it: the worker, or a first use that finds it not started and loads it itself.
    /// </summary>
    private sealed unsafe class PreparedAtlas(string path, int size)
    {
        private const int Queued = 0, Running = 1, Done = 2, Taken = 3;
        private readonly ManualResetEventSlim _done = new();
        private int _state;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _atlas;

        public void Rasterise()
        {
            if (Interlocked.CompareExchange(ref _state, Running, Queued) != Queued) return;
            try
            {
                byte[] file = File.ReadAllBytes(path);
                fixed (byte* data = file)
                fixed (int* codepoints = Codepoints)
                {
                    _glyphs = Rl.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
                    if (_glyphs != null)
                    {
                        Rectangle* recs = null;
                        _atlas = Rl.GenImageFontAtlas(_glyphs, &recs, Codepoints.Length, size, GlyphPadding(size), 0);
                        _recs = recs;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _glyphs = null; }
            finally
            {
                Volatile.Write(ref _state, Done);
                _done.Set();
            }
        }

        /// <summary>The font with its texture (null when it must be loaded the usual way): waits if the worker is on it.</summary>
        public Raylib_cs.Font? TakeOrWait()
        {
            if (Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued) return null; // not started: load it here
            _done.Wait();
            _state = Taken;
            _done.Dispose();
            if (_glyphs == null || _recs == null || _atlas.Data == null)
            {
                Free();
                return null;
            }
            var texture = Rl.LoadTextureFromImage(_atlas);
            Rl.UnloadImage(_atlas);
            _atlas = default;
            return new Raylib_cs.Font
            {
                BaseSize = size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding(size),
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }

        /// <summary>Frees what the worker made, if nothing took it (at shut-down).</summary>
        public void Discard()
        {
            if (Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued) return;
            if (Volatile.Read(ref _state) == Taken) return;
            _done.Wait();
            _state = Taken;
            Free();
        }

        private void Free()
        {
            if (_atlas.Data != null) Rl.UnloadImage(_atlas);
            if (_glyphs != null) Rl.UnloadFontData(_glyphs, Codepoints.Length);
            if (_recs != null) Rl.MemFree(_recs);
            _atlas = default;
            _glyphs = null;
            _recs = null;
        }
    }

    /// <summary>An outline atlas: made on a worker, uploaded on the window's thread by the first draw that finds it done.</summary>
    private sealed unsafe class OutlineAtlas(Task<nint> making, int width, int height)
    {
        /// <summary>One that cannot be made (the atlas could not be read back): outlines stay in eight passes.</summary>
        public static OutlineAtlas Unavailable => new(Task.FromResult((nint)0), 0, 0) { _failed = true };

        private Texture2D _texture;
        private bool _failed, _freed;

        public bool IsUploaded => _texture.Id != 0;

        public bool TryTexture(out Texture2D texture)
        {
            texture = _texture;
            if (_texture.Id != 0) return true;
            if (_failed || !making.IsCompleted) return false;
            if (!making.IsCompletedSuccessfully)
            {
                _failed = true;
                Tidefray.Engine.Log.Write("An outline atlas could not be made: " + making.Exception?.GetBaseException().Message + "; outlines are drawn in eight passes.");
                return false;
            }
            void* pixels = (void*)making.Result;
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            _texture = Rl.LoadTextureFromImage(image);
            System.Runtime.InteropServices.NativeMemory.Free(pixels);
            _freed = true;
            if (_texture.Id == 0)
            {
                _failed = true;
                return false;
            }
            Rl.SetTextureFilter(_texture, TextureFilter.Bilinear);
            texture = _texture;
            return true;
        }

        public void Dispose()
        {
            if (_texture.Id != 0) Rl.UnloadTexture(_texture);
            _texture = default;
            // Made but never drawn: its pixels are still ours (one still being made is left to the exit).
            if (!_freed && making.IsCompletedSuccessfully) System.Runtime.InteropServices.NativeMemory.Free((void*)making.Result);
            _freed = true;
        }
    }
}
