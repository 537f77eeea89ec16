namespace Tidefray.Engine;

/// <summary>How large a downloaded picture may be: its byte count and the sides its header claims, checked before decoding.</summary>
public sealed record ImageLimits(int MaxBytes, int MaxSide)
{
    /// <summary>Null when the picture may be decoded; the reason otherwise.</summary>
    public string? Check(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxBytes) return $"The picture is too large ({data.Length} bytes; the limit is {MaxBytes}).";
        if (!PixelImage.TryReadSize(data, out int width, out int height)) return "The answer is not a picture in a known format.";
        if (width > MaxSide || height > MaxSide) return $"The picture is {width}×{height}; sides up to {MaxSide} pixels are accepted.";
        return null;
    }
}
