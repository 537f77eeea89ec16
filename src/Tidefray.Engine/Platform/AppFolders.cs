namespace Tidefray.Engine;

/// <summary>
/// The folders the game keeps files in: the data folder (preferences, profile, mission files, settings, log,
/// shared pictures) and the cache folder. By default the user's folders (XDG on Linux: $XDG_DATA_HOME or
/// ~/.local/share, $XDG_CACHE_HOME or ~/.cache); with <c>--data-dir DIR</c> everything goes under DIR,
/// the cache in DIR/cache.
/// </summary>
public sealed class AppFolders
{
    public const string AppFolderName = "Tidefray";

    public AppFolders(string dataFolder, string cacheFolder)
    {
        DataFolder = Normalise(dataFolder);
        CacheFolder = Normalise(cacheFolder);
    }

    /// <summary>Absolute, without a trailing separator.</summary>
    public string DataFolder { get; }

    /// <summary>Absolute, without a trailing separator.</summary>
    public string CacheFolder { get; }

    /// <summary>
    /// Works out the folders. <paramref name="dataDirOverride"/> is the <c>--data-dir</c> value (null or empty when
    /// not given). <paramref name="environment"/> reads environment variables (tests pass their own).
    /// </summary>
    public static AppFolders Resolve(string? dataDirOverride, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            string root = Path.GetFullPath(dataDirOverride);
            return new AppFolders(root, Path.Combine(root, "cache"));
        }
        environment ??= Environment.GetEnvironmentVariable;
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new AppFolders(Path.Combine(local, AppFolderName), Path.Combine(local, AppFolderName, "Cache"));
        }
        if (OperatingSystem.IsMacOS())
        {
            return new AppFolders(Path.Combine(home, "Library", "Application Support", AppFolderName),
                Path.Combine(home, "Library", "Caches", AppFolderName));
        }
        if (string.IsNullOrEmpty(home))
        {
            // No home folder (a bare service account): keep the files beside the working folder rather than fail.
            string here = Path.GetFullPath("tidefray-data");
            return new AppFolders(here, Path.Combine(here, "cache"));
        }
        // XDG base directories: relative values are invalid and must be ignored.
        string dataHome = XdgOr(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"));
        string cacheHome = XdgOr(environment("XDG_CACHE_HOME"), Path.Combine(home, ".cache"));
        return new AppFolders(Path.Combine(dataHome, AppFolderName), Path.Combine(cacheHome, AppFolderName));
    }

    /// <summary>Creates both folders and points <see cref="Application.PersistentDataPath"/> and <see cref="Application.TemporaryCachePath"/> at them.</summary>
    public void Apply()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(CacheFolder);
        Application.PersistentDataPath = DataFolder;
        Application.TemporaryCachePath = CacheFolder;
    }

    private static string XdgOr(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;

    private static string Normalise(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }
}
