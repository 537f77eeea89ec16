using System.Runtime.InteropServices;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before asking the window library, which does not fail cleanly without a
/// display. On Linux that means an X display that answers (a desktop session, XWayland or Xvfb).
/// </summary>
internal static unsafe class DisplayProbe
{
    private static IntPtr s_probeConnection;

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no X display (DISPLAY is not set)";
        // Kept loaded: the window library opens it next anyway, and unloading libX11 is not safe.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return "the X11 client library (libX11.so.6) is not installed";
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return "the X11 client library lacks XOpenDisplay";
            IntPtr connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the X display {display} does not answer";
            // Left open for the life of the process: closing it just before the window library opens its own made
            // that opening fail now and then (and the window library then crashed on a window it did not have).
            s_probeConnection = connection;
            return null;
        }
    }
}
