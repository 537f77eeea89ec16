namespace Tidefray.Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces, buoyancy and its velocity; pushed out of solid colliders.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity (or by writes to its transform); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
