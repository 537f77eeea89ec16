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
        return root.Parse(args).Invoke();
    }
}
