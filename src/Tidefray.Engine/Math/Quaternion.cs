/*
 * Represents rotations as quaternions, with degrees at the public edges and half-angle radians
 * inside. Euler and AngleAxis build unit quaternions, the quaternion product chains them with the
 * right operand applied first, and the product with a vector applies the result. Reading
 * EulerAngles goes back through rotation matrix entries and Wrap. The fields are writable and
 * unchecked, while Inverse, Angle, == and the vector product assume unit length, so code that
 * fills the fields by hand should take Normalized first.
 */
namespace Tidefray.Engine;

/// <summary>
/// A rotation. Euler angles follow the conventional game-engine order: a rotation of (x, y, z) turns
/// about z first, then about x, then about y; angles read back are normalised to [0, 360).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }

    public static readonly Quaternion Identity = new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        axis = axis.Normalized;
        // A quaternion stores half the angle: 90 degrees about Up gives sin 45 and cos 45, that is
        // (0, 0.7071, 0, 0.7071).
        float half = degrees * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * Mathf.Deg2Rad * 0.5f, hy = y * Mathf.Deg2Rad * 0.5f, hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        // The rightmost factor acts on a vector first, which gives the order z, x, y. EulerAngles
        // is derived for this product, so the two must change together.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles (z, then x, then y) read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        readonly get
        {
            // The matrix formulas below hold only for unit length.
            Normalize(this, out var q);
            float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
            float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
            float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
            float m00 = 1f - 2f * (yy + zz);
            float m02 = 2f * (xz + wy);
            float m10 = 2f * (xy + wz);
            float m11 = 1f - 2f * (xx + zz);
            float m12 = 2f * (yz - wx);
            float m20 = 2f * (xz - wy);
            float m22 = 1f - 2f * (xx + yy);
            // For the order used by Euler, m12 is -sin(x). Rounding can push it just past 1, where
            // Asin would return NaN.
            float sx = Mathf.Clamp(-m12, -1f, 1f);
            float ex, ey, ez;
            ex = MathF.Asin(sx);
            if (MathF.Abs(sx) < 0.99999f)
            {
                // Away from the poles, m02 and m22 are sin(y) and cos(y) scaled by the same
                // cos(x), as m10 and m11 are for z, so the factor cancels in Atan2.
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                // With x near 90 or -90, y and z turn about the same line and cos(x) vanishes, so
                // only their combination is known. All of it goes to y: Euler(90, 30, 10) reads
                // back as about (90, 20, 0).
                ey = MathF.Atan2(-m20, m00);
                ez = 0f;
            }
            return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    /// <summary>
    /// Brings an angle into [0, 360): -30 becomes 330, and 359.9997 becomes 0 so that noise just
    /// below a full turn does not read as almost 360.
    /// </summary>
    private static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 359.9995f) r = 0f;
        // Snap float noise so that 90 reads back as 90, not 89.99999.
        float rounded = MathF.Round(r);
        if (MathF.Abs(r - rounded) < 2E-4f) r = rounded;
        return r >= 360f ? 0f : r;
    }

    public readonly Quaternion Normalized { get { Normalize(this, out var q); return q; } }

    private static void Normalize(Quaternion a, out Quaternion q)
    {
        float m = MathF.Sqrt(a.X * a.X + a.Y * a.Y + a.Z * a.Z + a.W * a.W);
        // A quaternion of nearly zero length, such as default(Quaternion), becomes Identity
        // instead of dividing by zero.
        q = m < 1E-9f ? Identity : new Quaternion(a.X / m, a.Y / m, a.Z / m, a.W / m);
    }

    /// <summary>
    /// Negating the vector part inverts a rotation only at unit length; no division by the squared
    /// length is done.
    /// </summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. The cap at 1 keeps rounding
        // from making Acos return NaN.
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        // The dot is the cosine of half the angle, hence the doubling. Rotations closer than about
        // 0.16 degrees count as equal.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var r = System.Numerics.Quaternion.Slerp(a.ToNumerics(), b.ToNumerics(), t);
        return FromNumerics(System.Numerics.Quaternion.Normalize(r));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        // The library's Lerp normalises its result itself.
        var r = System.Numerics.Quaternion.Lerp(a.ToNumerics(), b.ToNumerics(), Mathf.Clamp01(t));
        return FromNumerics(r);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Must come before the division below. It also snaps to the exact target once Angle
        // reports 0.
        if (angle == 0f) return to;
        // The fraction of the way to go: 90 degrees apart with a limit of 30 gives t = 1/3.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = from.Normalized; to = to.Normalized;
        float dot = Vector3.Dot(from, to);
        // Zero vectors normalise to zero and give a dot of 0, so they pass both tests and end as
        // identity at the last line.
        if (dot > 0.999999f) return Identity;
        if (dot < -0.999999f)
        {
            // For opposite directions the cross product vanishes, so any perpendicular axis serves
            // for the half turn. Up replaces Right when from lies along x.
            Vector3 axis = Vector3.Cross(Vector3.Right, from);
            if (axis.SqrMagnitude < 1E-6f) axis = Vector3.Cross(Vector3.Up, from);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(from, to);
        // The cross product has length sin(a) and w is 1 + cos(a), which normalise to sin(a/2) and
        // cos(a/2). Right to Up gives (0, 0, 1, 1), then (0, 0, 0.7071, 0.7071): 90 degrees about
        // z.
        return new Quaternion(c.X, c.Y, c.Z, 1f + dot).Normalized;
    }

    /// <summary>
    /// Not commutative: a * b rotates by b first, then by a.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1f - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1f - (xx + yy)) * v.Z);
    }

    /// <summary>
    /// A tolerance test for unit quaternions, sensitive to sign; Equals compares the components
    /// exactly and agrees with GetHashCode.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F4}, {Y:F4}, {Z:F4}, {W:F4})");

    internal readonly System.Numerics.Quaternion ToNumerics() => new(X, Y, Z, W);
    internal static Quaternion FromNumerics(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
