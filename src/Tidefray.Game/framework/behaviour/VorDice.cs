using Tidefray.Engine;
using EngineRandom = Tidefray.Engine.Random;

namespace Tidefray.Game.Framework;

/// <summary>
/// Random helpers. The general draws use the engine's one seeded generator (so a <c>--seed</c> run replays them);
/// the seeded sequence, a list of values replayed in a cycle, comes from a generator of its own. Nothing here ever
/// re-seeds the engine's generator.
/// </summary>
public static class VorDice
{
    private const double Margin = 0.001;

    public static int index;
    public static int seed;
    public static List<float> seedList = new();

    private static System.Random _seeded = new(0);

    /// <summary>True with the given probability (a uniform value in [0, 1] below it).</summary>
    public static bool Roll(float probability) => EngineRandom.Value < probability;

    /// <summary>True with the given chance in percent (an integer 0 to 99 below it).</summary>
    public static bool Roll(int probability) => EngineRandom.Range(0, 100) < probability;

    public static int RegularRange(int startIndex, int endIndex) => Range(startIndex, endIndex, EngineRandom.Value);

    public static float RegularRange(float start, float end) => Range(start, end, EngineRandom.Value);

    /// <summary>start + ⌊(end − start − 0.001) × r⌋: never <paramref name="end"/>; <paramref name="start"/> when the range is empty.</summary>
    public static int Range(int start, int end, float r)
    {
        if ((long)end - start <= 0) return start;
        double u = Math.Clamp(float.IsNaN(r) ? 0.0 : r, 0.0, 1.0);
        long value = start + (long)Math.Floor(((double)end - start - Margin) * u);
        return (int)Math.Clamp(value, start, (long)end - 1);
    }

    /// <summary>(end − start − 0.001) × r + start, in double arithmetic and kept below <paramref name="end"/>.</summary>
    public static float Range(float start, float end, float r)
    {
        double width = (double)end - start;
        if (!(width > 0)) return start;
        double u = Math.Clamp(float.IsNaN(r) ? 0.0 : r, 0.0, 1.0);
        double span = width > Margin ? width - Margin : width * (1 - 1e-6);
        float value = (float)(start + span * u);
        return value >= end ? MathF.BitDecrement(end) : Math.Max(value, start);
    }

    /// <summary>The next value of the seeded sequence (a sequence for seed 99 of 100 values is made when none was).</summary>
    public static float NextValue
    {
        get
        {
            if (seedList.Count == 0) SetListForSeed(99, 100);
            index++;
            if (index >= seedList.Count) index = 0;
            return seedList[index];
        }
    }

    public static bool SeededRoll(float probability) => NextValue < probability;

    public static bool SeededRoll(int probability) => NextValue * 100f < probability;

    public static int SeededRange(int start, int end) => Range(start, end, NextValue);

    public static float SeededRange(float start, float end) => Range(start, end, NextValue);

    /// <summary>Builds the seeded sequence: <paramref name="poolSize"/> values (at least 1) from <paramref name="seed"/>.</summary>
    public static void SetListForSeed(int seed, int poolSize)
    {
        if (poolSize < 1) throw new ArgumentOutOfRangeException(nameof(poolSize), poolSize, "A seeded list needs at least one value.");
        VorDice.seed = seed;
        var generator = new System.Random(seed);
        index = 0;
        var list = new List<float>(poolSize);
        for (int i = 0; i < poolSize; i++) list.Add(generator.Next(0, 0x1000001) / (float)0x1000000);
        seedList = list;
        ReseedFromClock();
    }

    /// <summary>
    /// Re-seeds the dice's own generator from the clock (minute, second and millisecond of UTC now, plus a draw of
    /// the generator). The engine's generator is left alone, so replays of a seeded run stay exact.
    /// </summary>
    public static void ReseedFromClock()
    {
        var now = Clock.UtcNow;
        int extra = _seeded.Next(0, 10000);
        _seeded = new System.Random(now.Minute * 10000 + now.Second * 100 + now.Millisecond + extra);
    }

    public static int TrueRandomIndexOf<T>(IReadOnlyList<T> list) => list.Count == 1 ? 0 : RegularRange(0, list.Count);

    public static int SeededRandomIndexOf<T>(IReadOnlyList<T> list) => list.Count == 1 ? 0 : SeededRange(0, list.Count);

    public static T TrueRandomMemberOf<T>(List<T> list, bool removeAfterCheck = false) => MemberAt(list, TrueRandomIndexOf(list), removeAfterCheck);

    public static T SeededRandomMemberOf<T>(List<T> list, bool removeAfterCheck = false) => MemberAt(list, SeededRandomIndexOf(list), removeAfterCheck);

    private static T MemberAt<T>(List<T> list, int i, bool remove)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("An empty list has no member to draw.", nameof(list));
        var member = list[i];
        if (remove) list.RemoveAt(i);
        return member;
    }
}
