using System.ComponentModel;
using System.Diagnostics;

namespace Tidefray.Engine;

/// <summary>
/// Opens links with the desktop's own opener (xdg-open on Linux, open on macOS, explorer on Windows), started
/// directly with the link as its single argument: no shell ever sees the text.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public static string DefaultCommand =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public SystemLinkOpener(string? command = null) => Command = command ?? DefaultCommand;

    public string Command { get; }

    public void Open(string url)
    {
        var start = new ProcessStartInfo(Command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null) Log.Write($"Could not open the link: \"{Command}\" did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Write($"Could not open the link with \"{Command}\": {e.Message}");
        }
    }
}
