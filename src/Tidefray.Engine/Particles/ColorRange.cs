namespace Tidefray.Engine;

/// <summary>A colour picked at random between two colours for each particle; a plain colour converts to a fixed range.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color At(float u) => new(Min.R + (Max.R - Min.R) * u, Min.G + (Max.G - Min.G) * u, Min.B + (Max.B - Min.B) * u, Min.A + (Max.A - Min.A) * u);
}
