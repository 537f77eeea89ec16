namespace Tidefray.Engine;

/// <summary>
/// The game's log: plain text lines, as components write them ("PostScore", "lifeCurrent 3").
/// Lines go to every sink: the console and the log file on the desktop, a list in tests.
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();
    private static readonly Lock Gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<string>? Line;

    public static void Write(string line)
    {
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var sink in sinks) sink(line);
        Line?.Invoke(line);
    }

    public static void Write(object? value) => Write(value?.ToString() ?? "Null");

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }
    internal static void ClearSinks() { lock (Gate) Sinks.Clear(); }
}
