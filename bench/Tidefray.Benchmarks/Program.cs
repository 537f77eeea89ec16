using BenchmarkDotNet.Running;

namespace Tidefray.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks (BenchmarkDotNet's usual arguments, e.g. --filter *Bake*), or, with
    /// "--contact-sheet DIR [SCALE]", writes a contact sheet of every registered picture to DIR for review, or, with
    /// "--autoplay-soak [RUNS] [FIRST-SEED] [--stars N|P,M,R,S,F [--coins C]]", plays seeded runs with the attract bot and prints
    /// how far they got (with --stars: whole runs with every weapon at those stars, the shares of runs reaching
    /// stages 3 and 6 and clearing all nine, and the hits taken by kind), or,
    /// with "--window-measure [SECONDS] [GAME-DLL] [auto|on|off] [-- GAME-ARGS]" under a display, measures the real window's CPU,
    /// frame times and memory against a bare Raylib window, or, with "--window-memory [RUNS] [GAME-DLL] [STAGE]",
    /// the game's resident memory in the window after each of RUNS attract-mode runs, or, with
    /// "--cold-start [ROUNDS] [GAME-DLL...]" under a display, the time from process start to the first frame of a bare
    /// Raylib window and of each game build, started in turn ROUNDS times (medians and ratios), or, with
    /// "--fill-breakdown [STAGE] [SECONDS] [WxH] [--full-layers]", the screen area each layer of the real scene draws per frame, or,
    /// with "--compare-pictures DIR-A DIR-B [DIFF-DIR]", how the screenshots of two folders differ (with the differing
    /// pixels marked in DIFF-DIR), or, with "--score-load URL RATE SECONDS --posts FILE --ranks FILE", an open-loop
    /// fixed-rate load on the score service (see <see cref="ScoreLoad"/>), or, with "--frame-allocations [FRAMES] [--drawn]",
    /// what the frames of the real-scene benchmark allocate (see <see cref="FrameAllocations"/>), or, with
    /// "--raster-costs [SECONDS] [LAYERS]" under a display, the CPU one screen of each kind of drawing costs the
    /// window's rasteriser (see <see cref="RasterCosts"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        // The bare window of --cold-start comes first, before anything else of this tool is loaded.
        if (args.Length >= 1 && args[0] == "--bare-window-once") return ColdStart.BareWindowOnce();
        if (args.Length >= 1 && args[0] == "--cold-start")
        {
            int rounds = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
            var games = args.Length >= 3 ? args[2..] : [Path.Combine("src", "Tidefray", "bin", "Release", "net10.0", "Tidefray.dll")];
            return ColdStart.Run(rounds, games);
        }
        if (args.Length >= 1 && args[0] == "--contact-sheet")
        {
            string dir = args.Length >= 2 ? args[1] : "contact-sheet";
            float scale = args.Length >= 3 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            return ContactSheet.Write(dir, scale);
        }
        if (args.Length >= 1 && args[0] == "--autoplay-soak")
        {
            int runs = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
            int seed = args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
            // "--stars N" (every weapon) or "--stars P,M,R,S,F" (by weapon): whole runs with that loadout.
            int at = Array.IndexOf(args, "--stars");
            if (at >= 0 && at + 1 < args.Length)
            {
                var given = args[at + 1].Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                int[] stars = given.Length == 1 ? Enumerable.Repeat(given[0], 5).ToArray() : given;
                int c = Array.IndexOf(args, "--coins");
                float coins = c >= 0 && c + 1 < args.Length ? float.Parse(args[c + 1], System.Globalization.CultureInfo.InvariantCulture) : 0f;
                return AutoPlaySoak.SoakFull(runs, seed, stars, coins);
            }
            return AutoPlaySoak.Soak(runs, seed, targetStage: 3);
        }
        if (args.Length >= 1 && args[0] == "--window-measure")
        {
            int seconds = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
            string game = args.Length >= 3 ? args[2] : Path.Combine("src", "Tidefray", "bin", "Release", "net10.0", "Tidefray.dll");
            string msaa = args.Length >= 4 ? args[3] : "auto";
            // Anything after "--" goes to the game as it is (e.g. -- --full-layers).
            int extra = Array.IndexOf(args, "--");
            return WindowMeasure.Run(seconds, game, msaa, extra >= 0 ? args[(extra + 1)..] : null);
        }
        if (args.Length >= 1 && args[0] == "--window-memory")
        {
            int runs = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
            string game = args.Length >= 3 ? args[2] : Path.Combine("src", "Tidefray", "bin", "Release", "net10.0", "Tidefray.dll");
            int stage = args.Length >= 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
            return WindowMeasure.Memory(runs, game, stage);
        }
        if (args.Length >= 1 && args[0] == "--fill-breakdown")
        {
            int stage = args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
            int seconds = args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5;
            var size = (args.Length >= 4 ? args[3] : "1280x720").Split('x');
            return FillBreakdown.Run(stage, seconds, int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture),
                args.Contains("--full-layers"));
        }
        if (args.Length >= 3 && args[0] == "--compare-pictures")
            return ComparePictures.Run(args[1], args[2], args.Length >= 4 ? args[3] : null);
        if (args.Length >= 1 && args[0] == "--score-load")
            return ScoreLoad.Run(args);
        if (args.Length >= 1 && args[0] == "--frame-allocations")
            return FrameAllocations.Run(args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200_000,
                args.Contains("--drawn"));
        if (args.Length >= 1 && args[0] == "--raster-costs")
            return RasterCosts.Run(args.Length >= 2 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6,
                args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
        if (args.Length >= 1 && args[0] == "--bare-window")
            return WindowMeasure.BareWindow(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length >= 3 && args[2] == "on");
        return RunBenchmarks(args);
    }

    // Apart from Main, so that the tool's quick commands do not load BenchmarkDotNet.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
