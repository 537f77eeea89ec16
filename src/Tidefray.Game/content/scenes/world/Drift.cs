using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Stand-in motion for enemies and pick-ups until their own behaviour exists: moves the object towards
/// <see cref="target"/> at <see cref="speed"/> (units per second) and stops there; with <see cref="leaveAtTarget"/>
/// the object switches itself off on arrival.
/// </summary>
public sealed class Drift : Behaviour
{
    public Vector3 velocity;
    public Vector3 target;
    public bool hasTarget;
    public bool leaveAtTarget;
    public float speed = 1f;

    protected override void Update()
    {
        var p = Transform.Position;
        if (hasTarget)
        {
            var next = Vector3.MoveTowards(p, target, speed * Time.DeltaTime);
            Transform.Position = next;
            if (leaveAtTarget && Vector3.Distance(next, target) < 0.01f) GameObject.SetActive(false);
        }
        else Transform.Position = p + velocity * Time.DeltaTime;
    }
}
