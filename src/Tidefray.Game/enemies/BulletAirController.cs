using Tidefray.Engine;

namespace Tidefray.Game.Enemies;

/// <summary>A falling bomb: it leaves the plane drifting right, gravity does the rest, and it points along its fall.</summary>
public class BulletAirController : Behaviour
{
    public Rigidbody2D? bullet;

    protected override void Start()
    {
        bullet = GetComponent<Rigidbody2D>();
        if (bullet != null) bullet.Velocity = new Vector2(1f, 0f);
    }

    protected override void Update()
    {
        if (bullet == null) return;
        var v = bullet.Velocity;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, 90f - Vector3.Angle(Vector3.Right, new Vector3(v.X, v.Y, 0f)));
    }
}
