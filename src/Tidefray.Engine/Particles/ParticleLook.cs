namespace Tidefray.Engine;

/// <summary>How a particle is drawn: its size is the diameter (or side) in world units.</summary>
public enum ParticleLook
{
    Circle,

    /// <summary>A square turned by the particle's rotation.</summary>
    Square,

    /// <summary>A disc whose outer half fades to transparent (smoke, fog puffs, glows).</summary>
    SoftDot,

    /// <summary>
    /// <see cref="ParticleSystem.Sprite"/> tinted by the particle's colour and turned by its rotation; the size is the
    /// picture's height (its width follows the picture's aspect). Drawn as circles while no sprite is set.
    /// </summary>
    Sprite,
}
