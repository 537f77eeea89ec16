namespace Tidefray.Engine;

/// <summary>One step of a <see cref="VectorPath"/>; each takes 1 (move, line), 2 (quadratic) or 3 (cubic) points, close none.</summary>
public enum PathVerb : byte
{
    MoveTo,
    LineTo,
    QuadTo,
    CubicTo,
    Close,
}
