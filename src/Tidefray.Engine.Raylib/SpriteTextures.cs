using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// GPU textures of sprites. A picture sprite is rasterised once per scale bucket (half-octave steps, at or above the
/// size it is shown at, never below half its native size in this window) and kept by sprite id and bucket; a sprite
/// shown much larger or smaller, e.g. after the window was resized, gets a fresh bake. Image sprites upload their
/// image once, shared by every sprite cut from it. Textures unused for a while are released.
/// A picture hinted with <see cref="Prewarm"/> is rasterised on a worker; its texture is uploaded at the start of a
/// later frame, or when it is first drawn (waiting for the worker if it is still busy with it).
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
    private readonly Dictionary<(int SpriteId, int Bucket), Task<Bled>> _pending = new();
    private readonly List<(int, int)> _done = new();
    private int _frame;

    // A bake ready for upload: the rasterised picture with its transparent edge pixels bled.
    private sealed record Bled(int Width, int Height, byte[] Pixels);

    public int BakeCount { get; private set; }
    public int LiveTextures => _baked.Count + _images.Count;

    public void NextFrame()
    {
        _frame++;
        if (_pending.Count > 0) UploadFinished();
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
        for (int b = bucket; b <= bucket + 1; b++)
        {
            if (!_pending.Remove((sprite.Id, b), out var task)) continue;
            // Hinted earlier and still on a worker (or done): its result, sooner than starting again.
            var ready = task.GetAwaiter().GetResult();
            return Store((sprite.Id, b), ready).Texture;
        }
        return Store((sprite.Id, bucket), Bake(picture, SpriteBake.ScaleOf(sprite, bucket))).Texture;
    }

    /// <summary>Starts rasterising the sprite's picture for a draw covering the given screen size, on a worker.</summary>
    public void Prewarm(Sprite sprite, float screenWidth, float screenHeight, int windowHeight)
    {
        if (sprite.Picture is not { } picture) return;
        int bucket = SpriteBake.Bucket(sprite, screenWidth, screenHeight, windowHeight);
        for (int b = bucket; b <= bucket + 1; b++)
            if (_baked.ContainsKey((sprite.Id, b)) || _pending.ContainsKey((sprite.Id, b))) return;
        float scale = SpriteBake.ScaleOf(sprite, bucket);
        _pending[(sprite.Id, bucket)] = BakeWorkers.Run(() => Bake(picture, scale));
    }

    public int PendingBakes => _pending.Count;

    /// <summary>
    /// A thread of its own for background bakes. The rasteriser keeps its scratch buffers per thread (tens of
    /// megabytes after a wide picture), so bakes spread over the thread pool held that much on every pool thread;
    /// this one thread keeps and reuses its own (letting them go after each burst made the heap churn and grow).
    /// </summary>
    private static class BakeWorkers
    {
        private const int Count = 1;
        private static readonly System.Collections.Concurrent.BlockingCollection<Action> Queue = new();
        private static int s_started;

        public static Task<T> Run<T>(Func<T> work)
        {
            if (Interlocked.Exchange(ref s_started, 1) == 0)
                for (int i = 0; i < Count; i++)
                    new Thread(Loop) { IsBackground = true, Name = "picture bakes", Priority = ThreadPriority.BelowNormal }.Start();
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            Queue.Add(() =>
            {
                try { done.SetResult(work()); }
                catch (Exception e) { done.SetException(e); }
            });
            return done.Task;
        }

        private static void Loop()
        {
            foreach (var job in Queue.GetConsumingEnumerable()) job();
        }
    }

    private static Bled Bake(VectorPicture picture, float scale)
    {
        var image = Rasterizer.Render(picture, scale);
        return new Bled(image.Width, image.Height, SpriteBake.BleedEdgesInPlace(image));
    }

    private Entry Store((int, int) key, Bled bled)
    {
        var entry = new Entry { Texture = Upload(bled.Pixels, bled.Width, bled.Height), LastUsed = _frame };
        _baked[key] = entry;
        BakeCount++;
        return entry;
    }

    // Finished background bakes go to the GPU at the start of a frame (a failed one is baked again when drawn).
    private void UploadFinished()
    {
        _done.Clear();
        foreach (var (key, task) in _pending) if (task.IsCompleted) _done.Add(key);
        foreach (var key in _done)
        {
            var task = _pending[key];
            _pending.Remove(key);
            if (task.IsCompletedSuccessfully && !_baked.ContainsKey(key)) Store(key, task.GetAwaiter().GetResult());
        }
    }

    private static Texture2D Upload(PixelImage source) => Upload(SpriteBake.BleedEdges(source), source.Width, source.Height);

    private static unsafe Texture2D Upload(byte[] pixels, int width, int height)
    {
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = width,
                Height = height,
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
        _pending.Clear();
        foreach (var e in _baked.Values) Rl.UnloadTexture(e.Texture);
        foreach (var e in _images.Values) Rl.UnloadTexture(e.Texture);
        _baked.Clear();
        _images.Clear();
    }
}
