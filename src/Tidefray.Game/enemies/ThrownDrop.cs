using Tidefray.Engine;
namespace Tidefray.Game.Enemies;

/// <summary>
/// A coin or note thrown out without a physics body of its own: it flies under gravity, slows in the air and
/// comes to rest where it lands (the shore for drops above it, the water line below).
/// </summary>
public sealed class ThrownDrop : Behaviour
{
    /// <summary>Heights where a falling drop lies still: the shore's walking surface and the water line.</summary>
    public static float shoreY = 1.0f, waterY = -0.9f;

    public Vector2 velocity;
    public bool resting = true;
    private float _floor;

    public void Throw(Vector2 v)
    {
        velocity = v;
        resting = false;
        _floor = Transform.Position.Y >= shoreY ? shoreY : waterY;
    }

    protected override void OnDisable() => resting = true;

    protected override void Update()
    {
        if (resting) return;
        float dt = Time.DeltaTime;
        velocity = new Vector2(velocity.X / (1f + 1.5f * dt), velocity.Y + Physics2D.Gravity.Y * dt);
        var p = Transform.Position;
        p = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        if (velocity.Y < 0f && p.Y <= _floor)
        {
            p = new Vector3(p.X, _floor, p.Z);
            resting = true;
            velocity = Vector2.Zero;
        }
        Transform.Position = p;
    }
}
