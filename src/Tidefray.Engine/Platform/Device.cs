namespace Tidefray.Engine;

/// <summary>Facts about the machine the game runs on.</summary>
public static class Device
{
    public const string IdFileName = "device-id.txt";

    /// <summary>What the id reads when none could be made or stored.</summary>
    public const string NoId = "Null";

    private static string? _id;
    private static IReachability? _reachability;

    /// <summary>
    /// An id for this installation, made once and kept in the data folder ("device-id.txt"), so the score
    /// service sees the same player across runs. "Null" when there is no data folder or the id cannot be stored.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            if (_id is not null) return _id;
            string id = LoadOrCreateId(Application.PersistentDataPath);
            if (id != NoId) _id = id; // try again later (the data folder may not be set yet)
            return id;
        }
    }

    /// <summary>Whether the internet looks reachable; never blocks. Headless runs answer true unless a probe is set.</summary>
    public static bool InternetReachable => (_reachability ?? DefaultReachability).IsReachable;

    /// <summary>The probe behind <see cref="InternetReachable"/>; null puts the default back.</summary>
    public static IReachability? Reachability
    {
        get => _reachability;
        set => _reachability = value;
    }

    /// <summary>Sets the id by hand (tests), or forgets it (null) so it is read again from the data folder.</summary>
    public static void SetUniqueIdentifier(string? id) => _id = id;

    private static readonly FixedReachability AlwaysReachable = new(true);
    private static NetworkReachability? _network;

    private static IReachability DefaultReachability =>
        Application.IsHeadless ? AlwaysReachable : _network ??= new NetworkReachability();

    internal static string LoadOrCreateId(string dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) return NoId;
        string path = Path.Combine(dataFolder, IdFileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored)) return stored;
                Log.Write($"The device id file \"{path}\" holds no valid id; making a new one.");
            }
            string id = Guid.NewGuid().ToString("N");
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not read or store the device id in \"{path}\": {e.Message}. The id is \"{NoId}\" for this run.");
            return NoId;
        }
    }

    private static bool IsWellFormed(string id) =>
        id.Length is >= 8 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    internal static void Reset()
    {
        _id = null;
        _reachability = null;
    }
}
