namespace Tidefray.Engine;

/// <summary>A play script line that cannot be understood; the message names the line.</summary>
public sealed class PlayScriptException : FormatException
{
    public PlayScriptException(string source, int line, string message)
        : base(line > 0 ? $"{source}, line {line}: {message}" : $"{source}: {message}")
    {
        Source = source;
        LineNumber = line;
        Reason = message;
    }

    /// <summary>1-based line of the fault; 0 for the file as a whole (it cannot be read).</summary>
    public int LineNumber { get; }

    /// <summary>The message without the place.</summary>
    public string Reason { get; }

    public new string Source { get; }
}
