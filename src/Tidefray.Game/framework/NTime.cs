using System.Globalization;

namespace Tidefray.Game.Framework;

/// <summary>
/// Turns a number of seconds into the text of a countdown or a clock. The caller names one of fourteen layouts by
/// a short pattern ("#00:00:00" hours, minutes and seconds; "#0:00.00" minutes, seconds and hundredths; ...).
/// The arithmetic is done in single precision, like the float it is given, so 0.7 s shows its tenth as 7 and
/// 2.3 s its hundredths as 30. A negative or NaN time shows as zero; an unknown pattern gives "error".
/// The minute layouts do not wrap at the hour (3725 s in "#00:00" is "62:05").
/// </summary>
public static class NTime
{
    public const string Error = "error";

    /// <summary>Longest time shown (about 31 years); anything above, infinity included, shows as this.</summary>
    public const float MaxSeconds = 1e9f;

    private enum Field { S, M, Mh, H, D1, D2, D3 }

    private sealed record Layout(string Format, Field[] Fields);

    // In the order of their numbers 0 to 13. The first five separate seconds and fractions with ":".
    private static readonly (string Pattern, Layout Layout)[] Table =
    {
        ("00.0", new("{0:00}:{1:0}", new[] { Field.S, Field.D1 })),
        ("#0.0", new("{0:#0}:{1:0}", new[] { Field.S, Field.D1 })),
        ("00.00", new("{0:00}:{1:00}", new[] { Field.S, Field.D2 })),
        ("00.000", new("{0:00}:{1:000}", new[] { Field.S, Field.D3 })),
        ("#00.000", new("{0:#00}:{1:000}", new[] { Field.S, Field.D3 })),
        ("#0:00", new("{0:#0}:{1:00}", new[] { Field.M, Field.S })),
        ("#00:00", new("{0:#00}:{1:00}", new[] { Field.M, Field.S })),
        ("0:00.0", new("{0:0}:{1:00}.{2:0}", new[] { Field.M, Field.S, Field.D1 })),
        ("#0:00.0", new("{0:#0}:{1:00}.{2:0}", new[] { Field.M, Field.S, Field.D1 })),
        ("0:00.00", new("{0:0}:{1:00}.{2:00}", new[] { Field.M, Field.S, Field.D2 })),
        ("#0:00.00", new("{0:#0}:{1:00}.{2:00}", new[] { Field.M, Field.S, Field.D2 })),
        ("0:00.000", new("{0:0}:{1:00}.{2:000}", new[] { Field.M, Field.S, Field.D3 })),
        ("#0:00.000", new("{0:#0}:{1:00}.{2:000}", new[] { Field.M, Field.S, Field.D3 })),
        ("#00:00:00", new("{0:#00}:{1:00}:{2:00}", new[] { Field.H, Field.Mh, Field.S })),
    };

    private static readonly Lazy<Dictionary<string, int>> Numbers = new(() =>
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Table.Length; i++) map[Table[i].Pattern] = i;
        return map;
    });

    /// <summary>The layout number (0 to 13) of a pattern, or −1 when it is missing or unknown.</summary>
    public static int LayoutNumber(string? format) =>
        format is not null && Numbers.Value.TryGetValue(format, out int n) ? n : -1;

    /// <summary>The text of <paramref name="toConvert"/> seconds in the layout named by <paramref name="format"/>.</summary>
    public static string FloatToTime(float toConvert, string? format)
    {
        int n = LayoutNumber(format);
        if (n < 0) return Error;
        var layout = Table[n].Layout;
        float t = float.IsNaN(toConvert) || toConvert < 0f ? 0f : MathF.Min(toConvert, MaxSeconds);
        var values = new object[layout.Fields.Length];
        for (int i = 0; i < values.Length; i++) values[i] = Value(layout.Fields[i], t);
        return string.Format(CultureInfo.InvariantCulture, layout.Format, values);
    }

    // Every step stays in float (the casts pin each product to single precision): the fraction fields depend on it (0.7f × 10 rounds to 7 in single precision).
    private static long Value(Field field, float t)
    {
        float v = field switch
        {
            Field.S => MathF.Floor(t) % 60f,
            Field.M => MathF.Floor(t / 60f),
            Field.Mh => MathF.Floor((float)(t / 60f) % 60f),
            Field.H => MathF.Floor(t / 3600f),
            Field.D1 => MathF.Floor((float)(t * 10f) % 10f),
            Field.D2 => MathF.Floor((float)(t * 100f) % 100f),
            _ => MathF.Floor((float)(t * 1000f) % 1000f),
        };
        return (long)v;
    }
}
