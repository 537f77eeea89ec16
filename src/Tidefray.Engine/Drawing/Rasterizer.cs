namespace Tidefray.Engine;

/// <summary>
/// Turns <see cref="VectorPicture"/>s into <see cref="PixelImage"/>s: an anti-aliased scanline rasteriser that
/// accumulates exact area coverage per pixel, fills by the non-zero winding rule and blends premultiplied colour.
/// Pure managed code; each thread keeps its own scratch buffers, so pictures can be baked in parallel.
/// </summary>
public static class Rasterizer
{
    /// <summary>Largest side of a baked image, to keep a mistaken scale from asking for gigabytes.</summary>
    public const int MaxSide = 8192;

    [ThreadStatic] private static RasterContext? t_context;

    /// <summary>
    /// Renders <paramref name="picture"/> with every picture unit at <paramref name="scale"/> pixels. The image is
    /// ceil(Width × scale) × ceil(Height × scale) pixels (at least 1×1), straight alpha, transparent where nothing
    /// was drawn. To bake a sprite for a window of height h, use scale = <see cref="Sprite.BakeScale"/>(h / 720).
    /// </summary>
    public static PixelImage Render(VectorPicture picture, float scale)
    {
        ArgumentNullException.ThrowIfNull(picture);
        (int w, int h) = ImageSize(picture, scale);
        t_context ??= new RasterContext();
        return t_context.Render(picture, scale, w, h);
    }

    /// <summary>
    /// <see cref="Render"/> into <paramref name="destination"/> (at least <see cref="ImageSize"/>'s width × height × 4
    /// bytes, RGBA rows from the top) instead of a new image: bakes that go straight to the GPU use a buffer of their
    /// own outside the managed heap and free it once uploaded.
    /// </summary>
    public static void RenderInto(VectorPicture picture, float scale, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(picture);
        (int w, int h) = ImageSize(picture, scale);
        t_context ??= new RasterContext();
        t_context.RenderInto(picture, scale, w, h, destination);
    }

    /// <summary>
    /// Lets go of this thread's scratch buffers (tens of megabytes after a wide picture); the next render on the
    /// thread makes them again. For the end of a burst of bakes.
    /// </summary>
    public static void ReleaseScratch() => t_context?.ReleaseScratch();

    /// <summary>The pixel size <see cref="Render"/> will produce.</summary>
    public static (int Width, int Height) ImageSize(VectorPicture picture, float scale)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!(scale > 0f) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The bake scale must be a positive finite number.");
        float fw = picture.Width * scale, fh = picture.Height * scale;
        if (fw > MaxSide || fh > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"A {picture.Width}×{picture.Height} picture at scale {scale} exceeds {MaxSide} pixels a side.");
        int w = Math.Max(1, (int)MathF.Ceiling(fw - 1e-3f));
        int h = Math.Max(1, (int)MathF.Ceiling(fh - 1e-3f));
        return (w, h);
    }

    /// <summary>Renders many pictures at once over all cores; result i is picture i at scale i.</summary>
    public static PixelImage[] RenderAll(IReadOnlyList<VectorPicture> pictures, IReadOnlyList<float> scales)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(scales);
        if (pictures.Count != scales.Count) throw new ArgumentException("Give one scale per picture.", nameof(scales));
        var result = new PixelImage[pictures.Count];
        int[] order = LargestFirst(pictures.Count, i => pictures[i].Width * pictures[i].Height * scales[i] * scales[i]);
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, loadBalance: true),
            i => result[i] = Render(pictures[i], scales[i]));
        return result;
    }

    /// <summary>Bakes every picture sprite of <paramref name="sprites"/> for a screen at <paramref name="referenceToScreen"/>
    /// (window height / 720) and returns the images by sprite; image sprites are passed through uncut.</summary>
    public static Dictionary<Sprite, PixelImage> BakeAll(IEnumerable<Sprite> sprites, float referenceToScreen)
    {
        Sprite[] list = sprites.ToArray();
        var images = new PixelImage[list.Length];
        int[] order = LargestFirst(list.Length, i => list[i].Rect.Width * list[i].Rect.Height * list[i].BakeScale(referenceToScreen) * list[i].BakeScale(referenceToScreen));
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, loadBalance: true), i =>
        {
            Sprite s = list[i];
            images[i] = s.Picture is not null ? Render(s.Picture, s.BakeScale(referenceToScreen)) : s.Image!;
        });
        var map = new Dictionary<Sprite, PixelImage>(list.Length);
        for (int i = 0; i < list.Length; i++) map[list[i]] = images[i];
        return map;
    }

    // Big pictures first, handed out one at a time, so that no core is left with a large one at the end.
    private static int[] LargestFirst(int count, Func<int, float> area)
    {
        int[] order = Enumerable.Range(0, count).ToArray();
        float[] keys = order.Select(i => -area(i)).ToArray();
        Array.Sort(keys, order);
        return order;
    }
}
