using System.Globalization;

namespace Tidefray.Engine;

/// <summary>Sets a file that could not be read aside under a time-stamped name, so nothing the player had is lost.</summary>
internal static class DamagedFile
{
    /// <summary>The new path, or null when the file could not be moved (the caller must then not write over it).</summary>
    public static string? MoveAside(string path, IClock clock)
    {
        string stamp = clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not move the damaged file \"{path}\" aside: {e.Message}");
            return null;
        }
    }
}
