using System.Globalization;
using Tidefray.Engine;
using Tidefray.Engine.Raylib;

namespace Tidefray;

/// <summary>
/// For `--memory-report`: one log line of the process's memory at every scene change and at the end of every
/// attract-mode run: resident memory, the managed heap (size, committed, large objects), the C heap (in use, held
/// free) and the window's textures, so a run-to-run growth can be pinned on one of them.
/// </summary>
internal static class MemoryReport
{
    public static void Install(RaylibRenderer? renderer)
    {
        SceneManager.SceneLoaded += scene => Log.Write(Line("scene " + scene.Name, renderer));
        Log.Line += line =>
        {
            if (line.StartsWith("Autoplay: run ", StringComparison.Ordinal))
                Log.Write(Line(line[..line.IndexOf(" ended", StringComparison.Ordinal)], renderer));
        };
    }

    public static string Line(string when, RaylibRenderer? renderer)
    {
        const double Mb = 1048576.0;
        var gc = GC.GetGCMemoryInfo();
        long loh = gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes : 0;
        var gens = string.Join("/", Enumerable.Range(0, gc.GenerationInfo.Length).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{gc.GenerationInfo[i].SizeAfterBytes / Mb:0}+{gc.GenerationInfo[i].FragmentationAfterBytes / Mb:0}")));
        string native = NativeHeap.Usage() is { } n ? string.Create(CultureInfo.InvariantCulture, $"C heap {n.InUse / Mb:0} MB in use, {n.Free / Mb:0} MB free") : "C heap unknown";
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory ({when}): resident {NativeHeap.ResidentBytes() / Mb:0} MB; managed {GC.GetTotalMemory(false) / Mb:0} MB live, heap {gc.HeapSizeBytes / Mb:0} MB, committed {gc.TotalCommittedBytes / Mb:0} MB, large objects {loh / Mb:0} MB (generations {gens}); {native}")
            + (renderer is not null ? "; " + renderer.MemorySummary() : "");
    }
}
