namespace Tidefray.Engine;

/// <summary>
/// How a backend turns picture sprites into textures: at what scale to rasterise a picture for a draw of a given
/// size, in half-octave buckets so that small changes (a bob, a tween's last frames) reuse one texture and big ones
/// (a resized window, a sprite shown much larger) get a fresh, sharp bake; and how to prepare the pixels so that
/// texture filtering leaves no dark fringe.
/// </summary>
public static class SpriteBake
{
    /// <summary>Largest texture side a bake may produce.</summary>
    public const int MaxTextureSide = 4096;

    /// <summary>Texture pixels a bake may spend per screen pixel its draw covers, once it is past <see cref="LargeBakePixels"/>.</summary>
    public const float MaxPixelsPerShownPixel = 4f;

    /// <summary>Up to this many pixels a bake is never held to <see cref="MaxPixelsPerShownPixel"/>.</summary>
    public const float LargeBakePixels = 1024f * 1024f;

    /// <summary>
    /// The bucket for drawing <paramref name="sprite"/>'s picture over <paramref name="shownWidth"/> ×
    /// <paramref name="shownHeight"/> screen pixels in a window <paramref name="windowHeight"/> pixels high. Bucket b
    /// bakes at scale 2^(b/2), the smallest such scale at or above the one needed, and never below half the
    /// sprite's native scale in that window (so a sprite that grows from nothing does not bake a dozen times).
    /// </summary>
    public static int Bucket(Sprite sprite, float shownWidth, float shownHeight, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var picture = sprite.Picture ?? throw new ArgumentException("Only picture sprites are baked.", nameof(sprite));
        float needed = MathF.Max(shownWidth / picture.Width, shownHeight / picture.Height);
        // A picture stretched far out of its shape (a small square drawn as a band across the view) would bake
        // at its long side's scale on both sides: a texture of many times the pixels the draw covers. Past
        // MaxPixelsPerShownPixel times the shown area (and a megapixel), the scale keeps to that many pixels.
        float shownArea = shownWidth * shownHeight;
        float pictureArea = picture.Width * picture.Height;
        if (needed * needed * pictureArea > MathF.Max(MaxPixelsPerShownPixel * shownArea, LargeBakePixels))
            needed = MathF.Sqrt(MathF.Max(MaxPixelsPerShownPixel * shownArea, LargeBakePixels) / pictureArea);
        float floor = 0.5f * sprite.BakeScale(Math.Max(1, windowHeight) / 720f);
        if (!(needed >= floor)) needed = floor; // also catches NaN
        needed = MathF.Min(needed, MaxScale(picture));
        return (int)MathF.Ceiling(2f * MathF.Log2(MathF.Max(needed, 1e-4f)) - 1e-3f);
    }

    /// <summary>The rasterising scale of a bucket (capped so the texture stays within <see cref="MaxTextureSide"/>).</summary>
    public static float ScaleOf(Sprite sprite, int bucket)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var picture = sprite.Picture ?? throw new ArgumentException("Only picture sprites are baked.", nameof(sprite));
        return MathF.Min(MathF.Pow(2f, bucket * 0.5f), MaxScale(picture));
    }

    private static float MaxScale(VectorPicture picture) => MaxTextureSide / MathF.Max(picture.Width, picture.Height);

    /// <summary>
    /// A copy of the pixels where every fully transparent pixel takes the average colour of its visible
    /// neighbours (alpha stays 0): filtering at the picture's edges then blends towards the edge colour instead of
    /// towards black.
    /// </summary>
    public static byte[] BleedEdges(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var copy = new PixelImage(image.Width, image.Height, (byte[])image.Pixels.Clone());
        return BleedEdgesInPlace(copy);
    }

    /// <summary>
    /// <see cref="BleedEdges"/> without the copy, for a freshly baked image nothing else holds: the same result,
    /// since only visible pixels are averaged and a bled pixel stays invisible.
    /// </summary>
    public static byte[] BleedEdgesInPlace(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        BleedEdgesInPlace(image.Pixels, image.Width, image.Height);
        return image.Pixels;
    }

    /// <summary><see cref="BleedEdgesInPlace(PixelImage)"/> over RGBA bytes of the given size held anywhere.</summary>
    public static void BleedEdgesInPlace(Span<byte> src, int w, int h)
    {
        if (src.Length < w * h * 4) throw new ArgumentException($"A {w}×{h} image needs {w * h * 4} bytes, not {src.Length}.", nameof(src));
        Span<byte> dst = src;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        int j = (yy * w + xx) * 4;
                        if (src[j + 3] == 0) continue;
                        r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                    }
                }
                if (n == 0) continue;
                dst[i] = (byte)(r / n); dst[i + 1] = (byte)(g / n); dst[i + 2] = (byte)(b / n);
            }
        }
    }
}
