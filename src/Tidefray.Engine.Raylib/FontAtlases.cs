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

    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _loaded = new();
    private readonly HashSet<string> _failed = new();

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
    }
}
