/*
 * Pins the text NTime.FloatToTime gives for seconds in each of its fourteen layouts, and "error"
 * for any other pattern. Fractions are cut, not rounded, and negative or NaN input shows as zero.
 */
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Timers;

public class NTimeTests
{
    /// <summary>
    /// 3725 s is 1 h 2 min 5 s, but a layout without hours puts them into the minutes, giving
    /// 62:05. Hours do not wrap at 24. Layouts without minutes print a colon before the fraction,
    /// though their pattern has a dot.
    /// </summary>
    [Theory]
    [InlineData(3725.5f, "#00:00:00", "01:02:05")]
    [InlineData(75.25f, "#0:00.00", "1:15.25")]
    [InlineData(9.5f, "00.0", "09:5")]
    [InlineData(3725f, "#00:00", "62:05")]
    [InlineData(360000f, "#00:00:00", "100:00:00")]
    [InlineData(600f, "#00:00:00", "00:10:00")]
    [InlineData(599.99f, "#00:00:00", "00:09:59")]
    // Single precision: 0.7 s has 7 tenths, 2.3 s has 30 hundredths (double arithmetic would give 6 and 29).
    [InlineData(0.7f, "00.0", "00:7")]
    [InlineData(2.3f, "00.00", "02:30")]
    [InlineData(5.125f, "00.000", "05:125")]
    [InlineData(5.125f, "#00.000", "05:125")]
    [InlineData(5.5f, "#0.0", "5:5")]
    [InlineData(65f, "#0:00", "1:05")]
    [InlineData(65.5f, "0:00.0", "1:05.5")]
    [InlineData(65.5f, "#0:00.0", "1:05.5")]
    [InlineData(65.25f, "0:00.00", "1:05.25")]
    [InlineData(65.125f, "0:00.000", "1:05.125")]
    [InlineData(65.125f, "#0:00.000", "1:05.125")]
    [InlineData(-0.006f, "#00:00:00", "00:00:00")]
    [InlineData(-0.006f, "0:00.000", "0:00.000")]
    [InlineData(-3600f, "#0:00", "0:00")]
    [InlineData(float.NaN, "#00:00:00", "00:00:00")]
    [InlineData(float.NaN, "00.00", "00:00")]
    public void FormatsSecondsInEachLayout(float seconds, string pattern, string expected) =>
        Assert.Equal(expected, NTime.FloatToTime(seconds, pattern));

    /// <summary>
    /// Patterns must match exactly; even one trailing space gives "error".
    /// </summary>
    [Theory]
    [InlineData("mm:ss")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#00:00:00 ")]
    public void UnknownPatternsGiveError(string? pattern) => Assert.Equal("error", NTime.FloatToTime(12f, pattern));

    [Fact]
    public void TheFourteenPatternsAreNumberedInTableOrder()
    {
        string[] patterns = { "00.0", "#0.0", "00.00", "00.000", "#00.000", "#0:00", "#00:00", "0:00.0", "#0:00.0", "0:00.00", "#0:00.00", "0:00.000", "#0:00.000", "#00:00:00" };
        Assert.Equal(Enumerable.Range(0, 14), patterns.Select(NTime.LayoutNumber));
        // Infinity is held to a finite number of seconds, about a thousand million, which makes
        // 277777 whole hours.
        Assert.StartsWith("277777:", NTime.FloatToTime(float.PositiveInfinity, "#00:00:00"));
    }
}
