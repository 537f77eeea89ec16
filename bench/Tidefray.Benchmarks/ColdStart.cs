using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tidefray.Benchmarks;

/// <summary>
/// Cold start to the first frame in the window (run it under a display, e.g. Xvfb): a bare Raylib window started the
/// same way (a new `dotnet` process, the same window settings) and one or more builds of the game are started in
/// turn, <c>rounds</c> times, each a new process; the time from starting the process to its first frame on screen
/// is read from the line the process prints right after that frame. Each game has its own data folder, made by one
/// longer start that is not counted, so the counted starts are a player's next starts (profile, missions and the
/// sound cache already there). Prints every start, then the medians and each game's median as a multiple of the bare
/// window's. Build the game with <c>dotnet build src/Tidefray -c Release</c> (a solution build leaves out its
/// ahead-of-time code).
/// </summary>
public static class ColdStart
{
    /// <summary>The line the bare window prints after its first frame.</summary>
    private const string BareFirstFrame = "bare window: first frame";

    /// <summary>The line the game logs after its first frame.</summary>
    private const string GameFirstFrame = "Start-up: first frame shown";

    public static int Run(int rounds, IReadOnlyList<string> gameDlls)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--cold-start needs a display: run it under Xvfb (e.g. /work/shared/tools/xrun).");
            return 2;
        }
        foreach (string dll in gameDlls)
        {
            if (File.Exists(dll)) continue;
            Console.Error.WriteLine($"--cold-start: no game at {dll} (build it: dotnet build src/Tidefray -c Release).");
            return 2;
        }
        string self = Environment.ProcessPath ?? "dotnet";
        var bareArgs = new List<string>();
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") bareArgs.Add(typeof(ColdStart).Assembly.Location);
        bareArgs.Add("--bare-window-once");

        var dataDirs = gameDlls.Select(_ => Directory.CreateTempSubdirectory("tidefray-cold-start-").FullName).ToList();
        try
        {
            // One start of each that is not counted: the data folders fill (first-run profile, the renderer memo, and
            // the sound cache, which the sound made in the background writes some seconds in: that start runs 12 s),
            // and the files every start reads are in the page cache for all of them alike.
            Time(self, bareArgs, BareFirstFrame, out _);
            for (int g = 0; g < gameDlls.Count; g++)
                Time("dotnet", GameArgs(gameDlls[g], dataDirs[g], frames: 720), GameFirstFrame, out _);

            var bare = new List<double>();
            var games = gameDlls.Select(_ => new List<double>()).ToList();
            var startupLines = gameDlls.Select(_ => new List<string>()).ToList();
            for (int r = 0; r < rounds; r++)
            {
                var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"round {r + 1,2}:"));
                double b = Time(self, bareArgs, BareFirstFrame, out _);
                bare.Add(b);
                line.Append(CultureInfo.InvariantCulture, $" bare {b,5:0} ms");
                for (int g = 0; g < gameDlls.Count; g++)
                {
                    double t = Time("dotnet", GameArgs(gameDlls[g], dataDirs[g]), GameFirstFrame, out var output);
                    games[g].Add(t);
                    startupLines[g].AddRange(output.Where(l => l.StartsWith("Start-up", StringComparison.Ordinal)));
                    line.Append(CultureInfo.InvariantCulture, $"  game{g + 1} {t,5:0} ms ({t / b:0.00}x)");
                }
                Console.WriteLine(line.ToString());
            }

            double bareMedian = Median(bare);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{rounds} alternating starts each, window 1280x720, time from process start to the first frame shown"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare window: median {bareMedian:0} ms (min {bare.Min():0}, max {bare.Max():0})"));
            for (int g = 0; g < gameDlls.Count; g++)
            {
                double m = Median(games[g]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game{g + 1} {gameDlls[g]}: median {m:0} ms (min {games[g].Min():0}, max {games[g].Max():0}), {m / bareMedian:0.00}x the bare window"));
                // The game's own split of its start-up, from the last counted start.
                foreach (string l in startupLines[g].TakeLast(2)) Console.WriteLine("    " + l);
            }
            return 0;
        }
        finally
        {
            foreach (string d in dataDirs)
                try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    private static List<string> GameArgs(string dll, string data, int frames = 2) =>
        [dll, "--data-dir", data, "--seed", "1", "--window", "1280x720", "--frames", frames.ToString(CultureInfo.InvariantCulture)];

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    // Milliseconds from starting the process to the line that says its first frame is shown; the process is then
    // left to end by itself (both end after a frame or two), or stopped.
    private static double Time(string file, IReadOnlyList<string> args, string marker, out List<string> output)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        double seen = double.NaN;
        var shown = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } d) return;
            if (!shown.IsSet && d.StartsWith(marker, StringComparison.Ordinal))
            {
                seen = clock.Elapsed.TotalMilliseconds;
                shown.Set();
            }
            lock (lines) lines.Add(d);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } d) lock (lines) lines.Add(d); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        shown.Wait(TimeSpan.FromSeconds(30));
        if (!p.WaitForExit(60000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (lines) output = new List<string>(lines);
        if (double.IsNaN(seen))
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} never showed a frame:\n" + string.Join('\n', output));
        return seen;
    }

    /// <summary>The bare window: the same window settings as the game, one frame (clear, one line of text), then it closes.</summary>
    public static int BareWindowOnce()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(1280, 720, "bare window");
        Rl.SetTargetFPS(60);
        Rl.BeginDrawing();
        Rl.ClearBackground(new Color(40, 90, 130, 255));
        Rl.DrawText("bare window", 40, 40, 40, Color.White);
        Rl.EndDrawing();
        Console.WriteLine(BareFirstFrame);
        Console.Out.Flush();
        Rl.CloseWindow();
        return 0;
    }
}
