/*
 * These tests check the static Log through sinks that collect lines: how a head and a number are
 * joined, and that removing one sink leaves the others listening. Log outlives a test, so each one
 * takes its sinks out in a finally block.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData(-3)]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(12345)]
    public void ACountedLineIsTheHeadFollowedByTheNumber(int number)
    {
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        try
        {
            Log.Write("lifeCurrent", number);
            Log.Write("lifeCurrent", number);
            Log.Write("coins", number);
        }
        finally { Log.RemoveSink(sink); }
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only lines with the two heads are compared, since a sink also hears whatever else is
        // logged meanwhile.
        Assert.Equal(new[] { "lifeCurrent" + n, "lifeCurrent" + n, "coins" + n }, lines.Where(l => l.StartsWith("lifeCurrent", StringComparison.Ordinal) || l.StartsWith("coins", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASinkTakenOutHearsNoMoreAndTheOthersStill()
    {
        var first = new List<string>();
        var second = new List<string>();
        // Held in variables so the same delegates go to AddSink and RemoveSink.
        Action<string> a = first.Add, b = second.Add;
        Log.AddSink(a);
        Log.AddSink(b);
        try
        {
            Log.Write("one");
            Log.RemoveSink(a);
            Log.Write("two");
        }
        finally
        {
            // Repeats the removal of a in case the block failed before reaching its own.
            Log.RemoveSink(a);
            Log.RemoveSink(b);
        }
        Assert.Contains("one", first);
        Assert.DoesNotContain("two", first);
        Assert.Contains("one", second);
        Assert.Contains("two", second);
    }
}
