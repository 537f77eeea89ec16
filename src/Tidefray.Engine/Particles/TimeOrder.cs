namespace Tidefray.Engine;

/// <summary>Puts the keys of a curve or a gradient in time order.</summary>
internal static class TimeOrder
{
    /// <summary>
    /// Sorts <paramref name="times"/> and, alongside, <paramref name="values"/>; keys at the same time keep the order
    /// given. An insertion sort: curves have a few keys and are made as effects are, so nothing is allocated.
    /// </summary>
    public static void Sort<T>(float[] times, T[] values)
    {
        for (int i = 1; i < times.Length; i++)
        {
            float t = times[i];
            T v = values[i];
            int j = i;
            for (; j > 0 && times[j - 1] > t; j--)
            {
                times[j] = times[j - 1];
                values[j] = values[j - 1];
            }
            times[j] = t;
            values[j] = v;
        }
    }
}
