using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Enemies;

/// <summary>A boat's shell: on its first frame it is lobbed at the player in the steep arc that reaches him; it points along its flight.</summary>
public class BulletBoatController : Behaviour
{
    public GameObject? player;
    public Vector3 velocity;
    public Rigidbody2D? bullet;
    public bool shoot;
    public float v0 = 10f;
    public bool start;

    protected override void Start()
    {
        bullet = GetComponent<Rigidbody2D>();
        player = GameObject.FindWithTag("Player");
    }

    protected override void Update()
    {
        if (!shoot && player != null)
        {
            float d = Vector3.Distance(Transform.Position, player.Transform.Position);
            float theta = LaunchAngle(d, Physics2D.Gravity.Y, v0) * Mathf.Deg2Rad;
            velocity = new Vector3(-v0 * MathF.Cos(theta), v0 * MathF.Sin(theta), 0f);
            if (bullet != null) bullet.Velocity = new Vector2(velocity.X, velocity.Y);
            shoot = true;
            FXSound.Play(FXSound.THIS?.boatShot);
        }
        var v = bullet != null ? bullet.Velocity : new Vector2(velocity.X, velocity.Y);
        if (v.X != 0f || v.Y != 0f)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, Vector3.Angle(Vector3.Up, new Vector3(v.X, v.Y, 0f)) + 90f);
        }
    }

    /// <summary>
    /// The steep launch angle in degrees above the leftward horizontal that carries a shell at <paramref name="v0"/> to a
    /// target <paramref name="distance"/> away under gravity <paramref name="gravityY"/>. Beyond reach the arcsine's
    /// argument is held at 1, a 45° launch, rather than an undefined one.
    /// </summary>
    public static float LaunchAngle(float distance, float gravityY, float v0)
    {
        float arg = Math.Clamp(-distance * gravityY / (v0 * v0), -1f, 1f);
        float phi = MathF.Asin(arg);
        return 90f - phi * 90f / MathF.PI;
    }
}
