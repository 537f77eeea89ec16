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
        StartupTimeline.Mark("command-line");
        // A command line that does not parse is a usage error (exit 2): its errors, one a line, then the way to
        // the help rather than the whole help.
        if (parsed.Errors.Count > 0)
        {
            CommandLineInterface.ReportErrors(parsed, Console.Error);
            return 2;
        }
        return parsed.Invoke();
    }
}
