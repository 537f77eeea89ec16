namespace Tidefray.Engine;

/// <summary>
/// A 2D affine transform: p' = (M11·x + M21·y + Dx, M12·x + M22·y + Dy).
/// Used by <see cref="VectorPicture"/> to place, rotate and mirror parts of a drawing.
/// </summary>
public readonly struct Affine2 : IEquatable<Affine2>
{
    public readonly float M11, M12, M21, M22, Dx, Dy;

    public Affine2(float m11, float m12, float m21, float m22, float dx, float dy)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Dx = dx; Dy = dy;
    }

    public static readonly Affine2 Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

    public static Affine2 Translation(float x, float y) => new(1f, 0f, 0f, 1f, x, y);
    public static Affine2 Translation(Vector2 offset) => Translation(offset.X, offset.Y);
    public static Affine2 Scaling(float sx, float sy) => new(sx, 0f, 0f, sy, 0f, 0f);
    public static Affine2 Scaling(float s) => Scaling(s, s);

    /// <summary>Rotation by <paramref name="degrees"/>; with picture coordinates (y down) positive turns clockwise on screen.</summary>
    public static Affine2 Rotation(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Affine2(c, s, -s, c, 0f, 0f);
    }

    /// <summary>Rotation by <paramref name="degrees"/> about <paramref name="centre"/>.</summary>
    public static Affine2 Rotation(float degrees, Vector2 centre) =>
        Translation(-centre.X, -centre.Y) * Rotation(degrees) * Translation(centre.X, centre.Y);

    /// <summary>Mirror across the vertical line x = <paramref name="x"/>.</summary>
    public static Affine2 MirrorX(float x) => new(-1f, 0f, 0f, 1f, 2f * x, 0f);

    /// <summary>Mirror across the horizontal line y = <paramref name="y"/>.</summary>
    public static Affine2 MirrorY(float y) => new(1f, 0f, 0f, -1f, 0f, 2f * y);

    public float Determinant => M11 * M22 - M12 * M21;

    /// <summary>The factor by which lengths grow on average (square root of the area factor).</summary>
    public float LengthScale => MathF.Sqrt(MathF.Abs(Determinant));

    public Vector2 Apply(Vector2 p) => new(M11 * p.X + M21 * p.Y + Dx, M12 * p.X + M22 * p.Y + Dy);
    public Vector2 Apply(float x, float y) => new(M11 * x + M21 * y + Dx, M12 * x + M22 * y + Dy);

    public Affine2 Inverse()
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f) throw new InvalidOperationException("The transform squashes the plane to a line and has no inverse.");
        float id = 1f / det;
        float m11 = M22 * id, m12 = -M12 * id, m21 = -M21 * id, m22 = M11 * id;
        float dx = -(m11 * Dx + m21 * Dy);
        float dy = -(m12 * Dx + m22 * Dy);
        return new Affine2(m11, m12, m21, m22, dx, dy);
    }

    /// <summary>First <paramref name="a"/>, then <paramref name="b"/>.</summary>
    public static Affine2 operator *(Affine2 a, Affine2 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21,
        a.M11 * b.M12 + a.M12 * b.M22,
        a.M21 * b.M11 + a.M22 * b.M21,
        a.M21 * b.M12 + a.M22 * b.M22,
        a.Dx * b.M11 + a.Dy * b.M21 + b.Dx,
        a.Dx * b.M12 + a.Dy * b.M22 + b.Dy);

    public bool Equals(Affine2 o) => M11 == o.M11 && M12 == o.M12 && M21 == o.M21 && M22 == o.M22 && Dx == o.Dx && Dy == o.Dy;
    public override bool Equals(object? obj) => obj is Affine2 a && Equals(a);
    public override int GetHashCode() => HashCode.Combine(M11, M12, M21, M22, Dx, Dy);
    public static bool operator ==(Affine2 a, Affine2 b) => a.Equals(b);
    public static bool operator !=(Affine2 a, Affine2 b) => !a.Equals(b);
}
