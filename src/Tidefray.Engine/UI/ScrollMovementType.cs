namespace Tidefray.Engine;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovementType
{
    /// <summary>The content can be pulled past an end and springs back when let go.</summary>
    Elastic,

    /// <summary>The content never leaves its range.</summary>
    Clamped,

    /// <summary>No ends.</summary>
    Unrestricted,
}
