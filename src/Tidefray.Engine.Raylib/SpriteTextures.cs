using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// GPU textures of sprites. A picture sprite is rasterised once per scale bucket (half-octave steps, at or above the
/// size it is shown at, never below half its native size in this window) and kept by sprite id and bucket; a sprite
/// shown much larger or smaller, e.g. after the window was resized, gets a fresh bake. Image sprites upload their
/// image once, shared by every sprite cut from it. Textures unused for a while are released.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int SweepEveryFrames = 600;
    private const int KeepUnusedFrames = 1800;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int LastUsed;
    }

    private readonly Dictionary<(int SpriteId, int Bucket), Entry> _baked = new();
    private readonly Dictionary<PixelImage, Entry> _images = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int, int)> _staleBaked = new();
    private readonly List<PixelImage> _staleImages = new();
    private int _frame;

    public int BakeCount { get; private set; }
    public int LiveTextures => _baked.Count + _images.Count;

    public void NextFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        _staleBaked.Clear();
        foreach (var (key, e) in _baked) if (_frame - e.LastUsed > KeepUnusedFrames) _staleBaked.Add(key);
        foreach (var key in _staleBaked) { Rl.UnloadTexture(_baked[key].Texture); _baked.Remove(key); }
        _staleImages.Clear();
        foreach (var (key, e) in _images) if (_frame - e.LastUsed > KeepUnusedFrames) _staleImages.Add(key);
        foreach (var key in _staleImages) { Rl.UnloadTexture(_images[key].Texture); _images.Remove(key); }
    }

    /// <summary>The texture and the uv rectangle (0..1) of the sprite's picture for a draw covering the given screen size.</summary>
    public Texture2D Get(Sprite sprite, float screenWidth, float screenHeight, int windowHeight, out Rect uv)
    {
        if (sprite.Image is { } image)
        {
            if (!_images.TryGetValue(image, out var e))
            {
                e = new Entry { Texture = Upload(image) };
                _images[image] = e;
            }
            e.LastUsed = _frame;
            var r = sprite.Rect;
            uv = new Rect(r.X / image.Width, r.Y / image.Height, r.Width / image.Width, r.Height / image.Height);
            return e.Texture;
        }

        var picture = sprite.Picture!;
        uv = new Rect(0f, 0f, 1f, 1f);
        int bucket = SpriteBake.Bucket(sprite, screenWidth, screenHeight, windowHeight);
        // A texture one bucket larger is close enough (at most 1.4× downscaled).
        for (int b = bucket; b <= bucket + 1; b++)
        {
            if (_baked.TryGetValue((sprite.Id, b), out var hit))
            {
                hit.LastUsed = _frame;
                return hit.Texture;
            }
        }
        var baked = Rasterizer.Render(picture, SpriteBake.ScaleOf(sprite, bucket));
        var entry = new Entry { Texture = Upload(baked), LastUsed = _frame };
        _baked[(sprite.Id, bucket)] = entry;
        BakeCount++;
        return entry.Texture;
    }

    private static unsafe Texture2D Upload(PixelImage source)
    {
        byte[] pixels = SpriteBake.BleedEdges(source);
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in _baked.Values) Rl.UnloadTexture(e.Texture);
        foreach (var e in _images.Values) Rl.UnloadTexture(e.Texture);
        _baked.Clear();
        _images.Clear();
    }
}
