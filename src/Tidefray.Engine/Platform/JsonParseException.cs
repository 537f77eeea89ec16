namespace Tidefray.Engine;

/// <summary>Text that is not valid JSON. The message says where it went wrong.</summary>
public sealed class JsonParseException : FormatException
{
    public JsonParseException(string message, Exception? inner = null) : base(message, inner) { }
}
