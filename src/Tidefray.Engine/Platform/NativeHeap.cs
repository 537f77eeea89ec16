using System.Runtime.InteropServices;

namespace Tidefray.Engine;

/// <summary>
/// The C library's heap, where the window's native side keeps what it allocates (the software rasteriser's textures
/// and scratch, the window system's buffers). Freed blocks stay in the heap's arenas until they are trimmed, so after a
/// scene's textures are released the process keeps their pages; <see cref="Trim"/> gives the free pages back.
/// Only on Linux with glibc; elsewhere every call does nothing.
/// </summary>
public static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Bytes in use and bytes held free in the C heap (arenas and mapped blocks), or null where unknown.</summary>
    public static (long InUse, long Free)? Usage()
    {
        if (s_unavailable) return null;
        try
        {
            var m = mallinfo2();
            return ((long)(m.uordblks + m.hblkhd), (long)m.fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return null;
        }
    }

    /// <summary>Returns the heap's free pages to the system (a few milliseconds; call it where a pause is hidden).</summary>
    public static void Trim()
    {
        if (s_unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }

    /// <summary>
    /// Makes every block from <paramref name="bytes"/> up a mapping of its own, returned to the system when freed.
    /// The C library otherwise raises that threshold each time a large block is freed, until textures of many
    /// megabytes come from its arenas, where the holes a released texture leaves keep their pages. Call it before
    /// the window opens.
    /// </summary>
    public static void MapLargeBlocks(int bytes)
    {
        if (s_unavailable) return;
        const int M_MMAP_THRESHOLD = -3;
        try { mallopt(M_MMAP_THRESHOLD, bytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }

    /// <summary>The process's resident memory in bytes (Linux), or 0 where unknown.</summary>
    public static long ResidentBytes()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc")]
    private static partial MallInfo2 mallinfo2();

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
