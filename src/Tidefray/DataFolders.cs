namespace Tidefray;

/// <summary>Where the game keeps its files: the user's data and cache folders, or one folder given on the command line.</summary>
public static class DataFolders
{
    /// <summary>(data, cache) as full paths without a trailing separator; both are created.</summary>
    public static (string Data, string Cache) Resolve(string? dataDir)
    {
        string data, cache;
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            data = Path.GetFullPath(dataDir);
            cache = Path.Combine(data, "cache");
        }
        else
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local)) local = Path.Combine(Path.GetTempPath(), "tidefray-user");
            data = Path.Combine(local, "Tidefray");
            string? xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            cache = !string.IsNullOrEmpty(xdgCache) && Path.IsPathRooted(xdgCache) ? Path.Combine(xdgCache, "Tidefray")
                : OperatingSystem.IsLinux() && !string.IsNullOrEmpty(home) ? Path.Combine(home, ".cache", "Tidefray")
                : Path.Combine(data, "cache");
        }
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(cache);
        return (Path.TrimEndingDirectorySeparator(data), Path.TrimEndingDirectorySeparator(cache));
    }
}
