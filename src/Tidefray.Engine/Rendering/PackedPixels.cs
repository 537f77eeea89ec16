using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Tidefray.Engine;

/// <summary>
/// A compressed copy of a bake's RGBA pixels. A baked picture is mostly flat colour and clear pixels, so it packs
/// to a small fraction of its size; a texture let go to save memory is rebuilt from this copy (a quick unpack)
/// instead of being rasterised again.
/// </summary>
public sealed class PackedPixels
{
    private readonly byte[] _data;

    private PackedPixels(int width, int height, byte[] data)
    {
        Width = width;
        Height = height;
        _data = data;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes the packed copy takes.</summary>
    public int PackedBytes => _data.Length;

    /// <summary>Bytes of the pixels once unpacked (four a pixel).</summary>
    public int PixelBytes => Width * Height * 4;

    public static unsafe PackedPixels Pack(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int n = checked(width * height * 4);
        if (width <= 0 || height <= 0 || rgba.Length < n)
            throw new ArgumentException($"A {width}×{height} image needs {n} bytes, not {rgba.Length}.", nameof(rgba));
        using var packed = new MemoryStream(n / 16 + 64);
        fixed (byte* p = rgba)
        {
            using var source = new UnmanagedMemoryStream(p, n);
            using var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true);
            source.CopyTo(z);
        }
        return new PackedPixels(width, height, packed.ToArray());
    }

    /// <summary>Writes the pixels into <paramref name="destination"/> (at least <see cref="PixelBytes"/> long).</summary>
    public void UnpackInto(Span<byte> destination)
    {
        if (destination.Length < PixelBytes)
            throw new ArgumentException($"A {Width}×{Height} image needs {PixelBytes} bytes, not {destination.Length}.", nameof(destination));
        using var z = new ZLibStream(new MemoryStream(_data, writable: false), CompressionMode.Decompress);
        var rest = destination[..PixelBytes];
        while (rest.Length > 0)
        {
            int read = z.Read(rest);
            if (read == 0) throw new InvalidDataException($"A packed {Width}×{Height} image ended early.");
            rest = rest[read..];
        }
    }
}

/// <summary>
/// A block of memory outside the managed heap, freed on <see cref="Dispose"/>: pixels that only pass through on
/// their way to the GPU, so they neither grow nor churn the managed heap's large-object space.
/// </summary>
public sealed unsafe class NativeBuffer : IDisposable
{
    private byte* _data;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public int Length { get; }

    public bool IsDisposed => _data == null;

    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data == null, this);
            return new Span<byte>(_data, Length);
        }
    }

    public byte* Pointer
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data == null, this);
            return _data;
        }
    }

    public void Dispose()
    {
        byte* p = _data;
        _data = null;
        if (p != null) NativeMemory.Free(p);
    }
}

/// <summary>
/// Which entries of a cache to let go: those unused for longer than a keep time, then, while the cache is over its
/// budget, the least recently used of those not used within a short grace time (what is on screen now stays).
/// </summary>
public static class CacheTrim
{
    public readonly record struct Item<TKey>(TKey Key, int LastUsed, long Bytes);

    /// <summary>Appends the keys to drop to <paramref name="stale"/>; sorts <paramref name="items"/> in place.</summary>
    public static void PickStale<TKey>(List<Item<TKey>> items, int frame, int keepFrames, long budget, int graceFrames, List<TKey> stale)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(stale);
        long total = 0;
        foreach (var it in items) total += it.Bytes;
        // Oldest first: the long-unused go whatever the budget, then the rest while over it.
        items.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        foreach (var it in items)
        {
            int idle = frame - it.LastUsed;
            bool go = idle > keepFrames || (total > budget && idle > graceFrames);
            if (!go) break;
            stale.Add(it.Key);
            total -= it.Bytes;
        }
    }
}
