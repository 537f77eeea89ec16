/*
 * Sways its object about z on a sine of game time: Start stores the resting angle and start time,
 * and Update works out the whole angle afresh from them, so no rounding builds up over the frames.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Scenery;

/// <summary>A swinging light: it sways by ±<see cref="maxAngle"/> degrees about the angle it started at.</summary>
public class LedRotate : Behaviour
{
    public float angleRotation;
    public float angleZStart;
    public float speedAngle = 5f;
    public float maxAngle = 7f;
    private float _started;

    protected override void Start()
    {
        angleZStart = Transform.EulerAngles.Z;
        // Angles above 180 become their signed equal: 350 is kept as -10.
        if (angleZStart > 180f) angleZStart -= 360f;
        _started = Time.Elapsed;
    }

    protected override void Update()
    {
        angleRotation = AngleAt(angleZStart, Time.Elapsed - _started, speedAngle, maxAngle);
        Transform.Rotation = Quaternion.Euler(0f, 0f, angleRotation);
    }

    public static float AngleAt(float start, float seconds, float speed, float max) => start + MathF.Sin(seconds * speed) * max;
}
