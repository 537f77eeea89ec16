namespace Tidefray.Engine;

/// <summary>
/// The engine's one seedable random generator. Integer ranges exclude the upper bound
/// (Range(n, n) gives n); real ranges include both bounds.
/// </summary>
public static class Random
{
    private static System.Random _rng = new(12345);

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Draws taken so far (a template whose build draws cannot hand out reused copies).</summary>
    internal static long Draws { get; private set; }

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        return _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A real in [min, max], both bounds included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        Draws++;
        double u = _rng.Next(0, 0x1000001) / (double)0x1000000; // 0..1 inclusive
        return (float)(minInclusive + (maxInclusive - minInclusive) * u);
    }

    /// <summary>A real in [0, 1], both bounds included.</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.SqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.SqrMagnitude <= 1f) return v;
            }
        }
    }
}
