namespace Tidefray.Engine;

/// <summary>Base of 2D colliders (the physics system fills this in).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
