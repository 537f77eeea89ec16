using System.Diagnostics.Tracing;
using System.Globalization;

namespace Tidefray.Benchmarks;

/// <summary>
/// Where a steady frame's allocations come from: the frames of <see cref="RealSceneFrameBenchmarks"/> (stage 5's
/// fight, the whole "MainScene"), counted per frame with the thread's allocated bytes, and the runtime's allocation
/// samples (one about every 100 KB) by type name. Run long enough for the rare allocations to be sampled.
/// </summary>
public static class FrameAllocations
{
    private sealed class AllocationSamples : EventListener
    {
        public readonly Dictionary<string, (int count, long bytes)> ByType = new();
        public volatile bool Counting;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events, verbose: AllocationTick names the type of the allocation that crossed the mark.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int at = e.PayloadNames.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload![at]?.ToString() ?? "?" : "?";
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload![amountAt], CultureInfo.InvariantCulture) : 0;
            lock (ByType)
            {
                ByType.TryGetValue(type, out var v);
                ByType[type] = (v.count + 1, v.bytes + amount);
            }
        }
    }

    public static int Run(int frames, bool drawn)
    {
        var bench = new RealSceneFrameBenchmarks { Drawn = drawn };
        bench.Setup();
        for (int i = 0; i < 600; i++) bench.Frame();
        using var samples = new AllocationSamples();
        samples.Counting = true;
        long total = 0;
        int allocating = 0;
        var sizes = new SortedDictionary<long, int>();
        var firstFrames = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.Frame();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (spent == 0) continue;
            total += spent;
            allocating++;
            sizes.TryGetValue(spent, out int n);
            sizes[spent] = n + 1;
            if (firstFrames.Count < 40) firstFrames.Add(string.Create(CultureInfo.InvariantCulture, $"{i}:{spent}"));
        }
        samples.Counting = false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames: {total} B allocated on the frame's thread ({(double)total / frames:0.0} B a frame), {allocating} frames allocated"));
        Console.WriteLine("first allocating frames (frame:bytes): " + string.Join(" ", firstFrames));
        Console.WriteLine("bytes a frame → frames: " + string.Join(", ", sizes.OrderByDescending(kv => kv.Value).Take(30).Select(kv => $"{kv.Key}→{kv.Value}")));
        lock (samples.ByType)
            foreach (var (type, (count, bytes)) in samples.ByType.OrderByDescending(kv => kv.Value.count))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,6} samples  {type}"));
        bench.Cleanup();
        return 0;
    }
}
