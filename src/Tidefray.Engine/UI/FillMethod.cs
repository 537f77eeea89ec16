namespace Tidefray.Engine;

public enum FillMethod
{
    /// <summary>Fills from the left (origin <see cref="FillOrigin.Left"/>) or the right edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom (origin <see cref="FillOrigin.Bottom"/>) or the top edge.</summary>
    Vertical,

    /// <summary>A clock hand sweeping round the centre from the origin edge's middle, clockwise or not.</summary>
    Radial360,
}
