namespace Tidefray.Engine;

internal enum ColliderShapeKind : byte { Box, Circle }

/// <summary>
/// A collider's shape in world space, projected on the xy plane. A box is a parallelogram: its corners are
/// Center ± U ± V (U and V are the half-extent vectors, rotated, scaled and possibly mirrored or skewed by the
/// transform); a circle is Center and Radius.
/// </summary>
internal struct Shape2D
{
    public ColliderShapeKind Kind;
    public Vector2 Center;
    public Vector2 U;
    public Vector2 V;
    public float Radius;
    /// <summary>Unit separating axes of a box (normals of its two edge directions).</summary>
    public Vector2 N1;
    public Vector2 N2;
    public float MinX, MinY, MaxX, MaxY;

    private const float Tiny = 1e-9f;

    public static Shape2D Circle(Vector2 center, float radius)
    {
        var s = new Shape2D { Kind = ColliderShapeKind.Circle, Center = center, Radius = MathF.Max(0f, radius) };
        s.MinX = center.X - s.Radius; s.MaxX = center.X + s.Radius;
        s.MinY = center.Y - s.Radius; s.MaxY = center.Y + s.Radius;
        return s;
    }

    public static Shape2D Box(Vector2 center, Vector2 u, Vector2 v)
    {
        var s = new Shape2D { Kind = ColliderShapeKind.Box, Center = center, U = u, V = v };
        float ex = MathF.Abs(u.X) + MathF.Abs(v.X);
        float ey = MathF.Abs(u.Y) + MathF.Abs(v.Y);
        s.MinX = center.X - ex; s.MaxX = center.X + ex;
        s.MinY = center.Y - ey; s.MaxY = center.Y + ey;
        float lu = u.SqrMagnitude, lv = v.SqrMagnitude;
        if (lu > Tiny && lv > Tiny)
        {
            s.N1 = Perp(u) / MathF.Sqrt(lu);
            s.N2 = Perp(v) / MathF.Sqrt(lv);
        }
        else if (lu > Tiny)
        {
            s.N1 = u / MathF.Sqrt(lu);
            s.N2 = Perp(s.N1);
        }
        else if (lv > Tiny)
        {
            s.N1 = v / MathF.Sqrt(lv);
            s.N2 = Perp(s.N1);
        }
        else
        {
            s.N1 = new Vector2(1f, 0f);
            s.N2 = new Vector2(0f, 1f);
        }
        return s;
    }

    public static Vector2 Perp(Vector2 a) => new(-a.Y, a.X);
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public readonly float Area => Kind == ColliderShapeKind.Circle ? MathF.PI * Radius * Radius : 4f * MathF.Abs(Cross(U, V));

    public readonly bool AabbOverlaps(in Shape2D o) => o.MinX <= MaxX && o.MaxX >= MinX && o.MinY <= MaxY && o.MaxY >= MinY;

    public readonly bool Contains(Vector2 p)
    {
        if (Kind == ColliderShapeKind.Circle) return (p - Center).SqrMagnitude <= Radius * Radius;
        float det = Cross(U, V);
        if (MathF.Abs(det) <= Tiny) return false;
        var d = p - Center;
        float s = Cross(d, V) / det;
        float t = Cross(U, d) / det;
        return MathF.Abs(s) <= 1f && MathF.Abs(t) <= 1f;
    }

    /// <summary>Area of the part of the shape below the horizontal line y = <paramref name="level"/>.</summary>
    public readonly float AreaBelow(float level)
    {
        if (level >= MaxY) return Area;
        if (level <= MinY) return 0f;
        if (Kind == ColliderShapeKind.Circle)
        {
            float r = Radius;
            float d = Math.Clamp(level - Center.Y, -r, r);
            return r * r * MathF.Acos(-d / r) + d * MathF.Sqrt(MathF.Max(0f, r * r - d * d));
        }
        // Clip the four corners against y <= level (one half-plane: at most five corners come out).
        Span<float> xs = stackalloc float[4] { Center.X + U.X + V.X, Center.X - U.X + V.X, Center.X - U.X - V.X, Center.X + U.X - V.X };
        Span<float> ys = stackalloc float[4] { Center.Y + U.Y + V.Y, Center.Y - U.Y + V.Y, Center.Y - U.Y - V.Y, Center.Y + U.Y - V.Y };
        Span<float> ox = stackalloc float[6];
        Span<float> oy = stackalloc float[6];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) & 3;
            bool inI = ys[i] <= level, inJ = ys[j] <= level;
            if (inI) { ox[n] = xs[i]; oy[n] = ys[i]; n++; }
            if (inI != inJ)
            {
                float f = (level - ys[i]) / (ys[j] - ys[i]);
                ox[n] = xs[i] + (xs[j] - xs[i]) * f; oy[n] = level; n++;
            }
        }
        float twice = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            twice += ox[i] * oy[j] - ox[j] * oy[i];
        }
        return MathF.Abs(twice) * 0.5f;
    }
}
