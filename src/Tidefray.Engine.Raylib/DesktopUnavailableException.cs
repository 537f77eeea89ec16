namespace Tidefray.Engine.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
