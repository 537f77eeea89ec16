using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// GPU textures of sprites. A picture sprite is rasterised once per scale bucket (half-octave steps, at or above the
/// size it is shown at, never below half its native size in this window) and kept by sprite id and bucket; a sprite
/// shown much larger or smaller, e.g. after the window was resized, gets a fresh bake. Image sprites upload their
/// image once, shared by every sprite cut from it.
/// A picture hinted with <see cref="Prewarm"/> is rasterised on a worker; its texture is uploaded at the start of a
/// later frame, or when it is first drawn (waiting for the worker if it is still busy with it).
/// Memory: bakes go through buffers outside the managed heap, freed once uploaded. Textures unused for a while, and
/// the least recently used ones while the textures exceed their budget, are released; every bake also keeps a
/// packed copy of its pixels (a fraction of their size, within a budget of its own), so a released texture that is
/// wanted again (the same stage in the next run) is unpacked on the worker rather than rasterised again.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int SweepEveryFrames = 120;
    private const int KeepUnusedFrames = 1800;
    // What is drawn within the last two seconds stays, whatever the budget.
    private const int GraceFrames = 120;
    private const long TextureBudget = 48L << 20;
    private const long PackedBudget = 40L << 20;

    private sealed class Entry
    {
        public Texture2D Texture;
        public TextureTiles? Tiles;
        public int LastUsed;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
    }

    private sealed class Packed
    {
        public required PackedPixels Pixels;
        public int LastUsed;
    }

    private readonly Dictionary<(int SpriteId, int Bucket), Entry> _baked = new();
    private readonly Dictionary<PixelImage, Entry> _images = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int SpriteId, int Bucket), Packed> _packed = new();
    private readonly List<CacheTrim.Item<(int, int)>> _trimBaked = new();
    private readonly List<CacheTrim.Item<PixelImage>> _trimImages = new();
    private readonly List<(int, int)> _staleBaked = new();
    private readonly List<PixelImage> _staleImages = new();
    private readonly Dictionary<(int SpriteId, int Bucket), Task<Bled>> _pending = new();
    private const double UploadMsPerFrame = 4.0;
    // A finished bake larger than this goes to its texture a band of rows of about this size at a time, a few bands a
    // frame, instead of in one upload (a 3500x620 sea strip took 9-30 ms of a frame under a software renderer).
    private const int BandBytes = 1 << 20;
    private readonly Dictionary<(int SpriteId, int Bucket), Partial> _partial = new();
    private readonly List<(int, int)> _partialDone = new();

    // A texture being filled a band at a time: its bake (pixels still held) and the next row to upload.
    private sealed class Partial
    {
        public required Bled Bled;
        public required Texture2D Texture;
        public int Row;
    }
    private readonly List<(int, int)> _done = new();
    private int _frame;

    // A bake ready for upload: the rasterised (or unpacked) picture with its transparent edge pixels bled, in a
    // buffer of its own that is freed after the upload, and the packed copy made of a fresh bake.
    // The tiles say which parts of the picture are clear or solid (see TextureTiles), worked out on the bake thread.
    private sealed record Bled(int Width, int Height, NativeBuffer Pixels, PackedPixels? Packed, TextureTiles? Tiles);

    public int BakeCount { get; private set; }
    public int UnpackCount { get; private set; }
    public int LiveTextures => _baked.Count + _images.Count;
    public int PendingBakes => _pending.Count;

    /// <summary>Bytes of the live textures (four a pixel), as the GL driver holds them.</summary>
    public long TextureBytes
    {
        get
        {
            long n = 0;
            foreach (var e in _baked.Values) n += e.Bytes;
            foreach (var e in _images.Values) n += e.Bytes;
            return n;
        }
    }

    /// <summary>The packed copies kept: how many, and their bytes.</summary>
    public (int Count, long Bytes) PackedCopies
    {
        get
        {
            long n = 0;
            foreach (var p in _packed.Values) n += p.Pixels.PackedBytes;
            return (_packed.Count, n);
        }
    }

    public void NextFrame()
    {
        _frame++;
        if (_pending.Count > 0 || _partial.Count > 0) UploadFinished();
        if (_frame % SweepEveryFrames != 0) return;

        _trimBaked.Clear();
        foreach (var (key, e) in _baked) _trimBaked.Add(new(key, e.LastUsed, e.Bytes));
        _staleBaked.Clear();
        CacheTrim.PickStale(_trimBaked, _frame, KeepUnusedFrames, TextureBudget, GraceFrames, _staleBaked);
        foreach (var key in _staleBaked)
            if (_baked.Remove(key, out var e)) Rl.UnloadTexture(e.Texture);

        _trimImages.Clear();
        foreach (var (key, e) in _images) _trimImages.Add(new(key, e.LastUsed, e.Bytes));
        _staleImages.Clear();
        CacheTrim.PickStale(_trimImages, _frame, KeepUnusedFrames, long.MaxValue, GraceFrames, _staleImages);
        foreach (var key in _staleImages)
            if (_images.Remove(key, out var e)) Rl.UnloadTexture(e.Texture);

        _trimBaked.Clear();
        foreach (var (key, p) in _packed) _trimBaked.Add(new(key, p.LastUsed, p.Pixels.PackedBytes));
        _staleBaked.Clear();
        CacheTrim.PickStale(_trimBaked, _frame, int.MaxValue, PackedBudget, GraceFrames, _staleBaked);
        foreach (var key in _staleBaked) _packed.Remove(key);
    }

    /// <summary>The texture and the uv rectangle (0..1) of the sprite's picture for a draw covering the given screen size.</summary>
    public Texture2D Get(Sprite sprite, float screenWidth, float screenHeight, int windowHeight, out Rect uv) =>
        Get(sprite, screenWidth, screenHeight, windowHeight, out uv, out _);

    /// <summary>
    /// <see cref="Get(Sprite, float, float, int, out Rect)"/>, with the clear and solid tiles of a baked picture
    /// (null for images, and for pictures that are drawn whole).
    /// </summary>
    public Texture2D Get(Sprite sprite, float screenWidth, float screenHeight, int windowHeight, out Rect uv, out TextureTiles? tiles)
    {
        tiles = null;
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
                tiles = hit.Tiles;
                return hit.Texture;
            }
        }
        for (int b = bucket; b <= bucket + 1; b++)
        {
            if (!_partial.TryGetValue((sprite.Id, b), out var part)) continue;
            // Half uploaded, and drawn now: the rest of its rows go up at once.
            var whole = FinishPartial((sprite.Id, b), part, deadline: long.MaxValue)!;
            tiles = whole.Tiles;
            return whole.Texture;
        }
        // Another size of the same picture already there (a picture growing or shrinking, a popup growing in): the
        // draw takes that while the size it needs bakes on the bake thread, instead of waiting for a bake in this frame.
        var near = NearestBaked(sprite.Id, bucket);
        for (int b = bucket; b <= bucket + 1; b++)
        {
            if (!_pending.TryGetValue((sprite.Id, b), out var task)) continue;
            if (!task.IsCompleted && near is not null) return Stand(near, out tiles);
            _pending.Remove((sprite.Id, b));
            // Hinted earlier and still on a worker (or done): its result, sooner than starting again.
            var ready = task.GetAwaiter().GetResult();
            var stored = Store((sprite.Id, b), ready);
            tiles = stored.Tiles;
            return stored.Texture;
        }
        Entry made = null!;
        for (int b = bucket; b <= bucket + 1 && made is null; b++)
            if (_packed.TryGetValue((sprite.Id, b), out var copy))
                made = Store((sprite.Id, b), Unpack(copy.Pixels));
        if (made is null && near is not null)
        {
            Prewarm(sprite, screenWidth, screenHeight, windowHeight);
            return Stand(near, out tiles);
        }
        if (made is null)
        {
            NoteLarge(sprite, SpriteBake.ScaleOf(sprite, bucket), screenWidth, screenHeight);
            made = Store((sprite.Id, bucket), Bake(picture, SpriteBake.ScaleOf(sprite, bucket)));
        }
        tiles = made.Tiles;
        return made.Texture;
    }

    private Texture2D Stand(Entry near, out TextureTiles? tiles)
    {
        near.LastUsed = _frame;
        tiles = near.Tiles;
        return near.Texture;
    }

    // The closest other size of the picture on the card: up to four half-octaves larger (drawn smaller), else up to
    // two smaller; null when there is none.
    private Entry? NearestBaked(int spriteId, int bucket)
    {
        for (int b = bucket + 2; b <= bucket + 4; b++)
            if (_baked.TryGetValue((spriteId, b), out var larger)) return larger;
        for (int b = bucket - 1; b >= bucket - 2; b--)
            if (_baked.TryGetValue((spriteId, b), out var smaller)) return smaller;
        return null;
    }

    /// <summary>
    /// True when a draw of the sprite at the given screen size would not wait: its texture is there, or its bake
    /// has finished (an image, or a packed copy, is quick to upload).
    /// </summary>
    public bool IsReady(Sprite sprite, float screenWidth, float screenHeight, int windowHeight)
    {
        if (sprite.Picture is null) return true;
        int bucket = SpriteBake.Bucket(sprite, screenWidth, screenHeight, windowHeight);
        for (int b = bucket; b <= bucket + 1; b++)
        {
            if (_partial.ContainsKey((sprite.Id, b))) return false; // its bands are still going up
            if (_baked.ContainsKey((sprite.Id, b)) || _packed.ContainsKey((sprite.Id, b))) return true;
            // Finished but not uploaded: ready, unless it is large enough to go up in bands (see UploadFinished).
            if (_pending.TryGetValue((sprite.Id, b), out var task)) return task.IsCompleted && !(task.IsCompletedSuccessfully && GoesInBands(task.Result));
        }
        return false;
    }

    /// <summary>Starts rasterising the sprite's picture for a draw covering the given screen size, on a worker.</summary>
    public void Prewarm(Sprite sprite, float screenWidth, float screenHeight, int windowHeight)
    {
        if (sprite.Picture is not { } picture) return;
        int bucket = SpriteBake.Bucket(sprite, screenWidth, screenHeight, windowHeight);
        for (int b = bucket; b <= bucket + 1; b++)
            if (_baked.ContainsKey((sprite.Id, b)) || _pending.ContainsKey((sprite.Id, b)) || _partial.ContainsKey((sprite.Id, b))) return;
        for (int b = bucket; b <= bucket + 1; b++)
        {
            if (!_packed.TryGetValue((sprite.Id, b), out var copy)) continue;
            var packed = copy.Pixels;
            _pending[(sprite.Id, b)] = BakeWorkers.Run(() => Unpack(packed));
            return;
        }
        float scale = SpriteBake.ScaleOf(sprite, bucket);
        NoteLarge(sprite, scale, screenWidth, screenHeight);
        _pending[(sprite.Id, bucket)] = BakeWorkers.Run(() => Bake(picture, scale));
    }

    private readonly HashSet<int> _largeNoted = new();

    // A bake of more than 16 MB is worth a line in the log: it is usually a picture stretched far out of its shape.
    private void NoteLarge(Sprite sprite, float scale, float shownWidth, float shownHeight)
    {
        var (w, h) = Rasterizer.ImageSize(sprite.Picture!, scale);
        if ((long)w * h * 4 <= 16L << 20 || !_largeNoted.Add(sprite.Id)) return;
        Tidefray.Engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Large bake: \"{sprite.Name}\" at {w}x{h} ({(long)w * h * 4 / 1048576.0:0} MB) for a draw of {shownWidth:0}x{shownHeight:0} pixels."));
    }

    /// <summary>
    /// A thread of its own for background bakes. The rasteriser keeps its scratch buffers per thread (tens of
    /// megabytes after a wide picture), so bakes spread over the thread pool held that much on every pool thread;
    /// this one thread reuses its own through a burst and lets them go when the queue runs dry (they live outside
    /// the managed heap, so that costs no collection).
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
            foreach (var job in Queue.GetConsumingEnumerable())
            {
                job();
                // The end of a burst (a scene's pictures, a stage's map set): the rasteriser's scratch goes until
                // the next one, instead of staying as large as the widest picture baked so far.
                if (Queue.Count == 0) Rasterizer.ReleaseScratch();
            }
        }
    }

    private static Bled Bake(VectorPicture picture, float scale)
    {
        var (w, h) = Rasterizer.ImageSize(picture, scale);
        var buffer = new NativeBuffer(checked(w * h * 4));
        try
        {
            Rasterizer.RenderInto(picture, scale, buffer.Span);
            SpriteBake.BleedEdgesInPlace(buffer.Span, w, h);
            return new Bled(w, h, buffer, PackedPixels.Pack(buffer.Span, w, h), TextureTiles.Of(buffer.Span, w, h));
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    private static Bled Unpack(PackedPixels packed)
    {
        var buffer = new NativeBuffer(packed.PixelBytes);
        try
        {
            packed.UnpackInto(buffer.Span);
            return new Bled(packed.Width, packed.Height, buffer, null, TextureTiles.Of(buffer.Span, packed.Width, packed.Height));
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    private unsafe Entry Store((int, int) key, Bled bled)
    {
        Entry entry;
        try { entry = new Entry { Texture = Upload(bled.Pixels.Pointer, bled.Width, bled.Height), Tiles = bled.Tiles, LastUsed = _frame }; }
        finally { bled.Pixels.Dispose(); }
        return Keep(key, bled, entry);
    }

    // A texture made from a bake goes into the cache (with the bake's packed copy, if it made one).
    private Entry Keep((int, int) key, Bled bled, Entry entry)
    {
        _baked[key] = entry;
        if (bled.Packed is { } packed)
        {
            _packed[key] = new Packed { Pixels = packed, LastUsed = _frame };
            BakeCount++;
        }
        else
        {
            if (_packed.TryGetValue(key, out var kept)) kept.LastUsed = _frame;
            UnpackCount++;
        }
        return entry;
    }

    // Finished background bakes go to the GPU at the start of a frame (a failed one is baked again when drawn).
    // Uploads finished bakes at the start of a frame, a few milliseconds' worth a frame (a new scene's hints finish
    // by the hundred, and uploading them all at once made a long frame); the rest wait for the next frames, or are
    // taken at once by a draw that needs them. A large bake starts as an empty texture that this and the next frames
    // fill a band of rows at a time (see BandBytes); while it is being filled a covered frame leaves it out.
    private void UploadFinished()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long deadline = start + (long)(UploadMsPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        // Textures half filled go first, so each is usable as soon as it can be.
        if (_partial.Count > 0)
        {
            _partialDone.Clear();
            _partialDone.AddRange(_partial.Keys);
            foreach (var key in _partialDone)
            {
                if (System.Diagnostics.Stopwatch.GetTimestamp() > deadline) return;
                FinishPartial(key, _partial[key], deadline);
            }
        }
        _done.Clear();
        foreach (var (key, task) in _pending) if (task.IsCompleted) _done.Add(key);
        foreach (var key in _done)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() > deadline) break;
            var task = _pending[key];
            _pending.Remove(key);
            if (!task.IsCompletedSuccessfully) continue;
            var bled = task.GetAwaiter().GetResult();
            if (_baked.ContainsKey(key)) bled.Pixels.Dispose();
            else if (GoesInBands(bled)) FinishPartial(key, BeginPartial(key, bled), deadline);
            else Store(key, bled);
        }
    }

    private static bool GoesInBands(Bled bled) => (long)bled.Width * bled.Height * 4 > 2L * BandBytes;

    private Partial BeginPartial((int, int) key, Bled bled)
    {
        Texture2D texture;
        unsafe
        {
            uint id = Rlgl.LoadTexture(null, bled.Width, bled.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            texture = new Texture2D { Id = id, Width = bled.Width, Height = bled.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        var part = new Partial { Bled = bled, Texture = texture };
        _partial[key] = part;
        return part;
    }

    // Uploads the next bands of a half-filled texture until the deadline (Stopwatch ticks); once its last row is up,
    // the texture goes into the cache and its bake's pixels are freed. The entry when done, else null.
    private unsafe Entry? FinishPartial((int, int) key, Partial part, long deadline)
    {
        var bled = part.Bled;
        int rowBytes = bled.Width * 4;
        int band = Math.Max(1, BandBytes / rowBytes);
        while (part.Row < bled.Height)
        {
            if (part.Row > 0 && System.Diagnostics.Stopwatch.GetTimestamp() > deadline) return null;
            int rows = Math.Min(band, bled.Height - part.Row);
            Rlgl.UpdateTexture(part.Texture.Id, 0, part.Row, bled.Width, rows, PixelFormat.UncompressedR8G8B8A8, bled.Pixels.Pointer + (long)part.Row * rowBytes);
            part.Row += rows;
        }
        _partial.Remove(key);
        var entry = new Entry { Texture = part.Texture, Tiles = bled.Tiles, LastUsed = _frame };
        bled.Pixels.Dispose();
        return Keep(key, bled, entry);
    }

    private static unsafe Texture2D Upload(PixelImage source)
    {
        using var buffer = new NativeBuffer(source.Pixels.Length);
        source.Pixels.CopyTo(buffer.Span);
        SpriteBake.BleedEdgesInPlace(buffer.Span, source.Width, source.Height);
        return Upload(buffer.Pointer, source.Width, source.Height);
    }

    private static unsafe Texture2D Upload(byte* pixels, int width, int height)
    {
        var image = new Raylib_cs.Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        // Bakes still on the worker free their buffers when they finish.
        foreach (var task in _pending.Values)
            _ = task.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.GetAwaiter().GetResult().Pixels.Dispose(); }, TaskScheduler.Default);
        _pending.Clear();
        foreach (var part in _partial.Values)
        {
            Rl.UnloadTexture(part.Texture);
            part.Bled.Pixels.Dispose();
        }
        _partial.Clear();
        foreach (var e in _baked.Values) Rl.UnloadTexture(e.Texture);
        foreach (var e in _images.Values) Rl.UnloadTexture(e.Texture);
        _baked.Clear();
        _images.Clear();
        _packed.Clear();
    }
}
