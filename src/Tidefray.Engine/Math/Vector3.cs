/*
 * Three-component vector arithmetic, plus the motion helpers Slerp, MoveTowards and SmoothDamp.
 * Slerp blends direction and length separately and calls on Quaternion for opposite directions,
 * while Quaternion in turn uses Cross, Dot and Normalized from here. The methods keep no state:
 * SmoothDamp hands its velocity back through a ref parameter, which the caller must store and pass
 * in again on the next step.
 */
namespace Tidefray.Engine;

public struct Vector3 : IEquatable<Vector3>
{
    public float X;
    public float Y;
    public float Z;

    public Vector3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Vector3(float x, float y) { X = x; Y = y; Z = 0f; }

    public static readonly Vector3 Zero = new(0f, 0f, 0f);
    public static readonly Vector3 One = new(1f, 1f, 1f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Left = new(-1f, 0f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Back = new(0f, 0f, -1f);

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;
    public readonly Vector3 Normalized
    {
        get
        {
            float m = Magnitude;
            // Short vectors yield Zero rather than a unit vector, a case that
            // Quaternion.FromToRotation also relies on for zero input.
            return m > 1E-05f ? new Vector3(X / m, Y / m, Z / m) : Zero;
        }
    }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;
    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    /// <summary>
    /// Perpendicular to both inputs and zero when they are parallel. Order sets the sign: Right ×
    /// Up is Forward, Up × Right is Back.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) { t = Mathf.Clamp01(t); return LerpUnclamped(a, b, t); }
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    /// <summary>Unsigned angle in degrees between two directions, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        // Also keeps the division below from producing NaN for a zero vector.
        if (denominator < 1E-15f) return 0f;
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float dist = d.Magnitude;
        // Covers arrival within this step, so the result never passes the target.
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>
    /// Spherical interpolation of two vectors: the direction turns along the great circle and the
    /// length is interpolated linearly. Towards (or from) a zero vector it falls back to a linear blend,
    /// so a value slerped towards zero shrinks smoothly instead of producing NaN.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Magnitude, lb = b.Magnitude;
        // A zero vector has no direction to turn, and dividing by its length below would fail.
        if (la < 1E-6f || lb < 1E-6f) return LerpUnclamped(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Mathf.Clamp(Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot);
        // Length is blended apart from direction: from (2, 0, 0) to (0, 4, 0) at t = 0.5 the
        // length is 3 and the direction 45 degrees, giving about (2.12, 2.12, 0).
        float length = la + (lb - la) * t;
        // For nearly parallel directions sin(theta) approaches zero and the general formula would
        // divide by it; a normalised linear blend is practically the same here.
        if (theta < 1E-5f) return LerpUnclamped(na, nb, t).Normalized * length;
        Vector3 dir;
        // Near a half turn sin(theta) vanishes too, and the two directions no longer define a
        // plane to turn in.
        if (MathF.PI - theta < 1E-5f)
        {
            // Opposite directions: turn around any axis perpendicular to a.
            Vector3 axis = Cross(na, Right);
            // The cross product with Right is zero when a lies along x, so Up takes over.
            if (axis.SqrMagnitude < 1E-6f) axis = Cross(na, Up);
            axis = axis.Normalized;
            // Because the axis is perpendicular to na, the turn sweeps a great circle and ends at
            // the opposite direction when t is 1.
            dir = Quaternion.AngleAxis(theta * t * Mathf.Rad2Deg, axis) * na;
        }
        else
        {
            float s = MathF.Sin(theta);
            // The two weights keep the sum at unit length and make the angle grow evenly with t.
            dir = na * (MathF.Sin((1f - t) * theta) / s) + nb * (MathF.Sin(t * theta) / s);
        }
        return dir * length;
    }

    /// <summary>Critically damped spring, per component, with the velocity kept by the caller.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x that needs no exponential call. With smoothTime 0.2 and
        // deltaTime 0.02, omega is 10 and x is 0.2, giving 0.8190 against the true 0.8187.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        // Kept because target is overwritten below, while the overshoot test needs the real goal.
        Vector3 originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.SqrMagnitude;
        // Limiting the distance to maxSpeed * smoothTime limits the speed. An infinite maxSpeed
        // makes the bound infinite, so this never triggers.
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        // Moves the goal to match the limited distance, so the spring pulls towards a nearer point
        // on the same line.
        target = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        // Uses the old velocity through temp, so temp must be computed first. From rest, 10 units
        // above the goal with the numbers above, temp is 2, the velocity becomes about -16.4 and
        // the output about 9.83.
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot means the output lies beyond the goal as seen from current, so it is
        // pinned there.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            // The output was just set to the goal, so the difference is zero and the spring stops.
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>
    /// Advances by the engine's frame time with no speed limit, so it is meant to be called once
    /// per frame for each velocity variable.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);
    /// <summary>
    /// Tolerant to about 0.00001 of distance, whereas Equals is exact; two vectors can be == and
    /// still be different dictionary keys.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2}, {Z:F2})");

    internal readonly System.Numerics.Vector3 ToNumerics() => new(X, Y, Z);
    internal static Vector3 FromNumerics(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
}
