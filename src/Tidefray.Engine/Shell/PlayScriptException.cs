namespace Tidefray.Engine;

/// <summary>A play script line that cannot be understood; the message names the line.</summary>
public sealed class PlayScriptException : FormatException
{
    public PlayScriptException(string source, int line, string message)
        : base($"{source}, line {line}: {message}")
    {
        Source = source;
        LineNumber = line;
        Reason = message;
    }

    /// <summary>1-based line of the fault.</summary>
    public int LineNumber { get; }

    /// <summary>The message without the place.</summary>
    public string Reason { get; }

    public new string Source { get; }
}
