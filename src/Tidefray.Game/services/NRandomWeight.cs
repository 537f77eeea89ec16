using Tidefray.Engine;
using Random = Tidefray.Engine.Random;

namespace Tidefray.Game.Services;

/// <summary>Weighted random choice.</summary>
public static class NRandomWeight
{
    /// <summary>
    /// An index drawn with probability in proportion to its weight: each index but the last is taken when a draw
    /// from what is left of the total falls below its weight; the last index takes what remains.
    /// </summary>
    public static int GetRandomWeightedIndex(int[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Length == 0) throw new ArgumentException("at least one weight is needed", nameof(weights));
        int total = 0;
        foreach (int w in weights) total += Math.Max(0, w);
        for (int i = 0; i < weights.Length - 1; i++)
        {
            if (total <= 0) break;
            int r = Random.Range(0, total);
            int w = Math.Max(0, weights[i]);
            if (r < w) return i;
            total -= w;
        }
        return weights.Length - 1;
    }
}
