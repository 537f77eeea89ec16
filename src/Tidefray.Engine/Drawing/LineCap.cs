namespace Tidefray.Engine;

/// <summary>How an open stroke ends.</summary>
public enum LineCap
{
    /// <summary>Flat, exactly at the end point.</summary>
    Butt,
    /// <summary>A half disc around the end point (the house style for limbs and lines).</summary>
    Round,
    /// <summary>Flat, half the width past the end point.</summary>
    Square,
}
