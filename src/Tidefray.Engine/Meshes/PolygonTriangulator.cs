/*
 * Cuts one corner at a time off a polygon until a single triangle is left. Triangulate first
 * orders the corners so that the signed area is positive, which lets one sign test from Cross tell
 * convex corners from reflex ones. It then looks for a corner whose triangle holds no other
 * remaining corner, using InTriangle. The returned indices refer to the caller's array in its own
 * order.
 */
namespace Tidefray.Engine;

/// <summary>Ear clipping of simple polygons (either winding) into triangle indices.</summary>
internal static class PolygonTriangulator
{
    public static int[] Triangulate(Vector2[] p)
    {
        int n = p.Length;
        if (n < 3) return Array.Empty<int>();
        // Sums to twice the signed area, of which only the sign matters: a counter-clockwise unit
        // square gives 2.
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        var v = new List<int>(n);
        if (area >= 0f) for (int i = 0; i < n; i++) v.Add(i);
        else for (int i = n - 1; i >= 0; i--) v.Add(i);

        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        // Each pass removes exactly one corner, so n corners give n − 2 triangles.
        while (v.Count > 3 && guard++ < n * n)
        {
            int c = v.Count;
            bool clipped = false;
            for (int i = 0; i < c; i++)
            {
                int ia = v[(i + c - 1) % c], ib = v[i], ic = v[(i + 1) % c];
                if (Cross(p[ib] - p[ia], p[ic] - p[ib]) <= 1e-9f) continue; // reflex or flat corner
                bool empty = true;
                for (int j = 0; j < c && empty; j++)
                {
                    int q = v[j];
                    if (q == ia || q == ib || q == ic) continue;
                    if (InTriangle(p[q], p[ia], p[ib], p[ic])) empty = false;
                }
                if (!empty) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                // Removing the tip makes its two neighbours adjacent for the next pass.
                v.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Flat runs or a self-touching outline: drop a corner so the rest still fills.
                result.Add(v[c - 1]); result.Add(v[0]); result.Add(v[1]);
                v.RemoveAt(0);
            }
        }
        if (v.Count == 3) { result.Add(v[0]); result.Add(v[1]); result.Add(v[2]); }
        return result.ToArray();
    }

    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // A point on an edge gives a zero, which counts for neither sign, so edges are inside and
        // either winding works.
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
