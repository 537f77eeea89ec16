using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>Stops a descending <see cref="Drift"/> at a height (flying gunmen hover there).</summary>
public sealed class StopAtHeight : Behaviour
{
    public float y = 2.6f;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (p.Y > y) return;
        Transform.Position = new Vector3(p.X, y, p.Z);
        var drift = GetComponent<Drift>();
        if (drift != null) drift.velocity = Vector3.Zero;
    }
}
