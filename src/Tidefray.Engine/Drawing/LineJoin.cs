namespace Tidefray.Engine;

/// <summary>How a stroke turns a corner.</summary>
public enum LineJoin
{
    /// <summary>An arc around the corner (the house style for outlines).</summary>
    Round,
    /// <summary>The corner cut straight.</summary>
    Bevel,
    /// <summary>A sharp point, cut to a bevel where it would reach past four half-widths.</summary>
    Miter,
}
