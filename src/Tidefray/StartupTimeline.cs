using System.Globalization;
using System.Text;

namespace Tidefray;

/// <summary>
/// Marks along the start-up, in milliseconds since Main began, logged in one line with the first frame
/// ("Start-up: … first frame …"), so a slow start shows which step it was.
/// </summary>
internal static class StartupTimeline
{
    private static readonly List<(string Step, long Ms)> Marks = new();
    private static readonly Lock Gate = new();

    public static void Mark(string step)
    {
        long ms = Program.SinceStart.ElapsedMilliseconds;
        lock (Gate) Marks.Add((step, ms));
    }

    public static string Line()
    {
        var text = new StringBuilder("Start-up steps (ms after launch):");
        lock (Gate)
            for (int i = 0; i < Marks.Count; i++)
                text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : "; ")}{Marks[i].Step} {Marks[i].Ms}");
        // What the just-in-time compiler did on the way (little when the build has ahead-of-time code).
        text.Append(CultureInfo.InvariantCulture,
            $" (methods compiled: {System.Runtime.JitInfo.GetCompiledMethodCount()}, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)");
        return text.ToString();
    }
}
