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
            foreach (var (step, ms) in Marks)
                text.Append(CultureInfo.InvariantCulture, $" {step} {ms};");
        return text.ToString().TrimEnd(';');
    }
}
