namespace Tidefray.Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> treats its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next physics step (velocity += force / mass × dt).</summary>
    Force,

    /// <summary>An instant change of momentum (velocity += impulse / mass at once).</summary>
    Impulse,
}
