using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tidefray.Benchmarks;

/// <summary>
/// A whole-process measurement of the real window (run it under a display, e.g. Xvfb): a bare Raylib window that
/// clears and draws one line of text, then the game with the attract bot at stage 5, each for the same number of
/// seconds and with the same window settings. Prints the CPU each took (in cores), the game's frame report and its
/// peak resident memory, and the game's CPU as a multiple of the bare window's.
/// </summary>
public static class WindowMeasure
{
    public static int Run(int seconds, string gameDll, string multisampling, IReadOnlyList<string>? gameArgs = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--window-measure needs a display: run it under Xvfb (e.g. xvfb-run -s \"-screen 0 1280x720x24\").");
            return 2;
        }
        if (!File.Exists(gameDll))
        {
            Console.Error.WriteLine($"--window-measure: no game at {gameDll} (build it: dotnet build src/Tidefray -c Release).");
            return 2;
        }
        bool msaa = multisampling == "on";
        string self = Environment.ProcessPath ?? "dotnet";
        var selfArgs = new List<string>();
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") selfArgs.Add(typeof(WindowMeasure).Assembly.Location);
        // The bare window outlives the measurement; it is stopped like the game.
        selfArgs.AddRange(["--bare-window", (seconds + 10).ToString(CultureInfo.InvariantCulture), msaa ? "on" : "off"]);
        var bare = Measure(self, selfArgs, seconds + 1, out _);

        string data = Directory.CreateTempSubdirectory("tidefray-window-measure-").FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{ \"multisampling\": \"{multisampling}\" }}\n");
        var game = Measure("dotnet", [gameDll, "--autoplay", "--stage", "5", "--seed", "1", "--data-dir", data, "--frame-report", "--window", "1280x720", .. gameArgs ?? []],
            seconds + 1, out var output);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window 1280x720, multisampling {multisampling}, {seconds} s each"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: {bare.Cores:0.00} cores"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game (autoplay, stage 5): {game.Cores:0.00} cores, {game.Cores / Math.Max(0.01, bare.Cores):0.00}x the bare window, peak resident {game.PeakMb:0} MB"));
        foreach (string line in output.Where(l => l.StartsWith("Frame report:", StringComparison.Ordinal) || l.StartsWith("Start-up:", StringComparison.Ordinal) || l.StartsWith("Graphics:", StringComparison.Ordinal) || l.StartsWith("Fill:", StringComparison.Ordinal)))
            Console.WriteLine("  " + line);
        return 0;
    }

    /// <summary>
    /// The game with the attract bot in the window for <paramref name="runs"/> runs (bounded in time): its resident
    /// memory after start-up and at the end of every run, to see whether memory stays flat from run to run.
    /// </summary>
    public static int Memory(int runs, string gameDll, int stage)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--window-memory needs a display: run it under Xvfb.");
            return 2;
        }
        string data = Directory.CreateTempSubdirectory("tidefray-window-memory-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { gameDll, "--autoplay", "--stage", stage.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data, "--window", "1280x720" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        int ended = 0;
        var done = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.StartsWith("Start-up:", StringComparison.Ordinal))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after start-up: {ResidentMb(p.Id):0} MB"));
            if (line.StartsWith("Autoplay: run ", StringComparison.Ordinal))
            {
                int n = Interlocked.Increment(ref ended);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after run {n}: {ResidentMb(p.Id):0} MB ({line[(line.IndexOf("ended", StringComparison.Ordinal))..].Split(';')[0]})"));
                if (n >= runs) done.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => done.Set();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        done.Wait(TimeSpan.FromSeconds(240.0 * runs));
        if (p.HasExited) Console.WriteLine($"the game stopped by itself (exit code {p.ExitCode}) after {ended} runs");
        if (!p.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]);
            kill?.WaitForExit();
        }
        if (!p.WaitForExit(15000)) p.Kill(entireProcessTree: true);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    private static double ResidentMb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    private readonly record struct Usage(double Cores, double PeakMb);

    // Runs a process for about `seconds`, then asks it to stop in order; CPU is read just before the stop.
    private static Usage Measure(string file, IReadOnlyList<string> args, int seconds, out List<string> output)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data is { } d) lock (lines) lines.Add(d); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } d) lock (lines) lines.Add(d); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var start = Stopwatch.StartNew();
        // The first second is start-up; CPU is counted from then on.
        p.WaitForExit(1000);
        double cpu0 = p.HasExited ? 0 : p.TotalProcessorTime.TotalSeconds;
        var counted = Stopwatch.StartNew();
        p.WaitForExit(Math.Max(1, seconds - 1) * 1000);
        double cpu1 = p.HasExited ? cpu0 : p.TotalProcessorTime.TotalSeconds;
        double wall = counted.Elapsed.TotalSeconds;
        double peak = p.HasExited ? 0 : PeakResidentMb(p.Id);
        if (!p.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]);
            kill?.WaitForExit();
        }
        if (!p.WaitForExit(15000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (lines) output = new List<string>(lines);
        return new Usage((cpu1 - cpu0) / Math.Max(0.001, wall), peak);
    }

    private static double PeakResidentMb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>The bare window the game is compared with: clear, one line of text, 60 frames a second.</summary>
    public static int BareWindow(int seconds, bool msaa)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Rl.InitWindow(1280, 720, "bare window");
        Rl.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        while (!Rl.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(40, 90, 130, 255));
            Rl.DrawText("bare window", 40, 40, 40, Color.White);
            Rl.EndDrawing();
        }
        Rl.CloseWindow();
        return 0;
    }
}
