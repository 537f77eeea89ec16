namespace Tidefray.Engine;

/// <summary>
/// Where particles are born and which way they go, in the system's local space. The "axis" is local up turned by
/// <see cref="ParticleSystem.ShapeRotation"/> degrees (180 points down, for rain).
/// </summary>
public enum ParticleShape
{
    /// <summary>From the centre, in any direction.</summary>
    Point,

    /// <summary>Anywhere inside a disc of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Circle,

    /// <summary>From a base <see cref="ParticleSystem.ShapeRadius"/> wide on either side, up to <see cref="ParticleSystem.ShapeAngle"/> degrees off the axis.</summary>
    Cone,

    /// <summary>Anywhere inside a <see cref="ParticleSystem.ShapeBoxSize"/> rectangle, along the axis.</summary>
    Box,
}
