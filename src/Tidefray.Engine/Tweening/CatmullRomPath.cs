/*
 * Finds a point at a given share of a curve's length in two passes. PointAt first walks the curve
 * in short chords and stores the running length at each sample, then searches that table for the
 * wanted length and turns the sample index back into a segment and a local parameter for Evaluate.
 * The table is rebuilt on each call that gets past the early returns.
 */
namespace Tidefray.Engine;

/// <summary>
/// A uniform Catmull-Rom curve through every point of a path (the ends extended by mirroring their neighbours),
/// walked by arc length: fraction 0.5 is half-way along the curve's length whatever the spacing of the points.
/// The length is measured on 16 chords per segment.
/// </summary>
internal static class CatmullRomPath
{
    private const int SamplesPerSegment = 16;

    /// <summary>
    /// Scratch table reused by later calls on the same thread; it only grows, so entries beyond the
    /// current sample count may be stale.
    /// </summary>
    [ThreadStatic] private static float[]? s_lengths;

    public static Vector3 PointAt(ReadOnlySpan<Vector3> points, float fraction)
    {
        int n = points.Length;
        if (n == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        if (n == 1) return points[0];
        if (float.IsNaN(fraction) || fraction <= 0f) return points[0];
        if (fraction >= 1f) return points[n - 1];

        int segments = n - 1;
        int samples = segments * SamplesPerSegment;
        var lengths = s_lengths;
        if (lengths is null || lengths.Length < samples + 1) s_lengths = lengths = new float[Math.Max(samples + 1, 64)];
        lengths[0] = 0f;
        var previous = points[0];
        int idx = 0;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var q = Evaluate(points, s, k / (float)SamplesPerSegment);
                idx++;
                lengths[idx] = lengths[idx - 1] + Vector3.Distance(previous, q);
                previous = q;
            }
        }
        float total = lengths[samples];
        // Zero when all points coincide; the negated test also catches NaN, which would otherwise
        // reach the search.
        if (!(total > 0f)) return points[0];

        float target = fraction * total;
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            // Keeps lengths[lo] at or below the target; ties move lo right, past zero-length
            // chords.
            if (lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float local = span > 0f ? (target - lengths[lo]) / span : 0f;
        float along = (lo + local) / SamplesPerSegment;
        // With lo 24 and local 0.5, along is 1.53125: segment 1, parameter 0.53125. The cap keeps
        // a target rounded up to the total in the last segment.
        int segment = Math.Min((int)along, segments - 1);
        return Evaluate(points, segment, along - segment);
    }

    private static Vector3 Evaluate(ReadOnlySpan<Vector3> p, int segment, float u)
    {
        int n = p.Length;
        var p1 = p[segment];
        var p2 = p[segment + 1];
        var p0 = segment > 0 ? p[segment - 1] : p1 * 2f - p2;
        var p3 = segment + 2 < n ? p[segment + 2] : p2 * 2f - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
