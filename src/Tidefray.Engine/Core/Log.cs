namespace Tidefray.Engine;

/// <summary>
/// The game's log: plain text lines, as components write them ("PostScore", "lifeCurrent 3").
/// Lines go to every sink: the console and the log file on the desktop, a list in tests.
/// </summary>
public static class Log
{
    // Replaced whole when a sink comes or goes, so that a line is written without copying the list (lines come
    // from game frames, which make no garbage) and without holding a lock while the sinks run.
    private static Action<string>[] s_sinks = [];
    private static readonly Lock Gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<string>? Line;

    public static void Write(string line)
    {
        foreach (var sink in Volatile.Read(ref s_sinks)) sink(line);
        Line?.Invoke(line);
    }

    public static void Write(object? value) => Write(value?.ToString() ?? "Null");

    private const int KeptNumbers = 16;
    private static readonly Dictionary<string, string?[]> NumberLines = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Writes <paramref name="head"/> followed by the number ("lifeCurrent" and 3 give "lifeCurrent3"). The lines of
    /// small numbers are made once for each head (a string constant), so that a count logged during play, as the
    /// lives at every hit, makes no garbage.
    /// </summary>
    public static void Write(string head, int number)
    {
        string line;
        if ((uint)number >= KeptNumbers) line = head + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        else
            lock (Gate)
            {
                if (!NumberLines.TryGetValue(head, out var lines)) NumberLines[head] = lines = new string?[KeptNumbers];
                line = lines[number] ??= head + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        Write(line);
    }

    public static void AddSink(Action<string> sink)
    {
        lock (Gate) Volatile.Write(ref s_sinks, [.. s_sinks, sink]);
    }

    /// <summary>Takes the sink out (its first place, if it was added more than once).</summary>
    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate)
        {
            int at = Array.IndexOf(s_sinks, sink);
            if (at < 0) return;
            Volatile.Write(ref s_sinks, [.. s_sinks.AsSpan(0, at), .. s_sinks.AsSpan(at + 1)]);
        }
    }

    internal static void ClearSinks()
    {
        lock (Gate) Volatile.Write(ref s_sinks, []);
    }
}
