/*
 * Checks that a counter grants a key exactly its budget per time window, even to racing threads,
 * and starts afresh once the window passes or the clock is set back.
 */
using Tidefray.ScoreServer.Scoring;

namespace Tidefray.ScoreServer.Tests;

public class FixedWindowCounterTests
{
    [Fact]
    public async Task Racing_takers_get_exactly_the_window_budget_and_a_new_window_a_fresh_one()
    {
        var clock = new ManualClock();
        var counter = new FixedWindowCounter(1000, TimeSpan.FromMinutes(1), clock);
        int granted = 0;
        using var start = new Barrier(4);
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            // The barrier releases the four tasks together; their 2400 tries compete for 1000
            // grants.
            start.SignalAndWait();
            for (int i = 0; i < 600; i++)
                if (counter.TryTake("127.0.0.1")) Interlocked.Increment(ref granted);
        })));
        Assert.Equal(1000, granted);
        Assert.False(counter.HasLeft("127.0.0.1"));
        Assert.True(counter.TryTake("10.0.0.9")); // every key has its own budget
        // A key that has taken nothing yet has its whole budget left.
        Assert.True(counter.HasLeft("nobody"));

        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(counter.HasLeft("127.0.0.1"));
        Assert.True(counter.TryTake("127.0.0.1"));

        clock.Advance(TimeSpan.FromMinutes(-10)); // a clock set back starts over as well
        for (int i = 0; i < 1000; i++) Assert.True(counter.TryTake("127.0.0.1"));
        Assert.False(counter.TryTake("127.0.0.1"));
    }
}
