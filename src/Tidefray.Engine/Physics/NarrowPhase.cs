namespace Tidefray.Engine;

/// <summary>Narrow-phase tests between two world shapes.</summary>
internal static class NarrowPhase
{
    /// <summary>
    /// Penetration of <paramref name="a"/> and <paramref name="b"/>: positive when they overlap (the depth to push
    /// them apart along <paramref name="normal"/>, which points from a towards b), zero when they touch, negative
    /// when apart (for boxes a lower bound of the gap along the best separating axis).
    /// </summary>
    public static float Penetration(in Shape2D a, in Shape2D b, out Vector2 normal)
    {
        if (a.Kind == ColliderShapeKind.Circle)
        {
            if (b.Kind == ColliderShapeKind.Circle) return CircleCircle(a, b, out normal);
            return CircleBox(a, b, out normal);
        }
        if (b.Kind == ColliderShapeKind.Circle)
        {
            float d = CircleBox(b, a, out normal);
            normal = -normal;
            return d;
        }
        return BoxBox(a, b, out normal);
    }

    private static float CircleCircle(in Shape2D a, in Shape2D b, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        float dist = d.Magnitude;
        normal = dist > 1e-6f ? d / dist : new Vector2(0f, 1f);
        return a.Radius + b.Radius - dist;
    }

    private static float BoxBox(in Shape2D a, in Shape2D b, out Vector2 normal)
    {
        float best = float.PositiveInfinity;
        normal = new Vector2(0f, 1f);
        Axis(a, b, a.N1, ref best, ref normal);
        Axis(a, b, a.N2, ref best, ref normal);
        Axis(a, b, b.N1, ref best, ref normal);
        Axis(a, b, b.N2, ref best, ref normal);
        return best;
    }

    private static void Axis(in Shape2D a, in Shape2D b, Vector2 n, ref float best, ref Vector2 normal)
    {
        float ra = MathF.Abs(Vector2.Dot(a.U, n)) + MathF.Abs(Vector2.Dot(a.V, n));
        float rb = MathF.Abs(Vector2.Dot(b.U, n)) + MathF.Abs(Vector2.Dot(b.V, n));
        float d = Vector2.Dot(b.Center - a.Center, n);
        float overlap = ra + rb - MathF.Abs(d);
        if (overlap < best)
        {
            best = overlap;
            normal = d < 0f ? -n : n;
        }
    }

    /// <summary>Circle a against box b; the normal points from the circle towards the box.</summary>
    private static float CircleBox(in Shape2D a, in Shape2D b, out Vector2 normal)
    {
        var p = a.Center;
        var c = b.Center;
        var u = b.U;
        var v = b.V;
        float det = Shape2D.Cross(u, v);
        var d = p - c;
        if (MathF.Abs(det) > 1e-9f)
        {
            float s = Shape2D.Cross(d, v) / det;
            float t = Shape2D.Cross(u, d) / det;
            if (MathF.Abs(s) <= 1f && MathF.Abs(t) <= 1f)
            {
                // Centre inside the box: leave through the nearest edge.
                float lu = u.Magnitude, lv = v.Magnitude;
                float distS = (1f - MathF.Abs(s)) * MathF.Abs(det) / lv; // to the edges at s = ±1 (parallel to v)
                float distT = (1f - MathF.Abs(t)) * MathF.Abs(det) / lu; // to the edges at t = ±1 (parallel to u)
                Vector2 outward;
                float edge;
                if (distS <= distT)
                {
                    outward = Shape2D.Perp(v) / lv;
                    if (Vector2.Dot(outward, u) < 0f) outward = -outward;
                    if (s < 0f) outward = -outward;
                    edge = distS;
                }
                else
                {
                    outward = Shape2D.Perp(u) / lu;
                    if (Vector2.Dot(outward, v) < 0f) outward = -outward;
                    if (t < 0f) outward = -outward;
                    edge = distT;
                }
                normal = -outward;
                return a.Radius + edge;
            }
        }
        // Outside (or a flat box): the nearest point on the four edges.
        var p0 = c + u + v;
        var p1 = c - u + v;
        var p2 = c - u - v;
        var p3 = c + u - v;
        float bestSq = float.PositiveInfinity;
        var closest = c;
        Nearest(p, p0, p1, ref bestSq, ref closest);
        Nearest(p, p1, p2, ref bestSq, ref closest);
        Nearest(p, p2, p3, ref bestSq, ref closest);
        Nearest(p, p3, p0, ref bestSq, ref closest);
        float dist = MathF.Sqrt(bestSq);
        if (dist > 1e-6f) normal = (closest - p) / dist;
        else
        {
            var toCentre = c - p;
            normal = toCentre.SqrMagnitude > 1e-12f ? toCentre.Normalized : new Vector2(0f, -1f);
        }
        return a.Radius - dist;
    }

    private static void Nearest(Vector2 p, Vector2 s0, Vector2 s1, ref float bestSq, ref Vector2 closest)
    {
        var e = s1 - s0;
        float len = e.SqrMagnitude;
        float f = len > 1e-12f ? Math.Clamp(Vector2.Dot(p - s0, e) / len, 0f, 1f) : 0f;
        var q = s0 + e * f;
        float dsq = (p - q).SqrMagnitude;
        if (dsq < bestSq) { bestSq = dsq; closest = q; }
    }
}
