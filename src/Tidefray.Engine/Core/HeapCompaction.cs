namespace Tidefray.Engine;

/// <summary>
/// Full collections where their pause cannot show. A full, compacting collection that hands its free memory back to
/// the system takes a few tens of milliseconds; the window's host runs one in a frame of its own, which neither draws
/// nor presents (the screen keeps the picture before it), at every scene change once the old scene is gone, and
/// whenever work that leaves much garbage behind asks for one with <see cref="Request"/> while the doors of a scene
/// change are shut (<see cref="RenderHints.ScreenCovered"/>).
/// </summary>
public static class HeapCompaction
{
    private static int s_requested;

    /// <summary>
    /// Asks for a full collection (from any thread), for work that has just left much garbage behind (making the
    /// sound on a first start). The running window host takes it at its next frame: if the screen is covered then,
    /// it collects in a frame of its own; otherwise a background collection runs beside the frames, which hardly
    /// pauses them but leaves more memory committed.
    /// </summary>
    public static void Request() => Volatile.Write(ref s_requested, 1);

    /// <summary>Whether a request is waiting, taking it.</summary>
    internal static bool TakeRequest() => Interlocked.Exchange(ref s_requested, 0) == 1;

    internal static void Reset() => Volatile.Write(ref s_requested, 0);

    /// <summary>
    /// The whole heap compacted, large objects too, and the free space given back to the system (a plain full
    /// collection keeps it committed for later allocations, which after a big scene build is a hundred megabytes),
    /// then what this thread's rasteriser holds and the C heap's free pages.
    /// </summary>
    internal static void CompactNow()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Rasterizer.ReleaseScratch();
        NativeHeap.Trim();
    }

    /// <summary>A full collection on a worker that runs beside the frames (no compaction).</summary>
    internal static void CollectInBackground() =>
        ThreadPool.UnsafeQueueUserWorkItem(_ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false), null);
}
