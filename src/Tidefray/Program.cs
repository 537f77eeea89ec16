using System.Diagnostics;

namespace Tidefray;

public static class Program
{
    /// <summary>Started at the first line of Main: the start-up time is measured from here.</summary>
    internal static Stopwatch SinceStart { get; private set; } = new();

    public static int Main(string[] args)
    {
        SinceStart = Stopwatch.StartNew();
        var root = CommandLineInterface.Build(GameLauncher.Run);
        var parsed = root.Parse(args);
        int code = parsed.Invoke();
        // A command line that does not parse has been reported with its errors; it is a usage error (exit 2).
        return parsed.Errors.Count > 0 && code != 0 ? 2 : code;
    }
}
