using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Fonts loaded from their files at a few pixel sizes (on first use of each size) and scaled to the size asked
/// for: the smallest atlas at least as large as the text, so text stays sharp from small labels to big titles.
/// A font file that cannot be read falls back to the built-in font, with one log line.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    private static readonly int[] Sizes = { 20, 40, 80, 144 };
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The glyphs' padding in the atlas, as the window library's own font loading leaves it.</summary>
    private const int GlyphPadding = 4;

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
        if (_prepared.Remove(key, out var prepared) && prepared.TakeOrWait() is { } made)
            f = made;
        else
            f = Rl.LoadFontEx(path, size, Codepoints, Codepoints.Length);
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

    public void Dispose()
    {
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
                        _atlas = Rl.GenImageFontAtlas(_glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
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
                GlyphPadding = GlyphPadding,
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
}
