using System.Text.Json;

namespace Tidefray.Engine;

/// <summary>
/// The desktop preferences store: one JSON file (by default "preferences.json" in the data folder) holding
/// three sections, "ints", "floats" and "strings", each a map of key to value. Saves replace the file atomically
/// (temporary file, flush to disk, rename), keeping the file they replace as "preferences.json.bak", so a crash
/// mid-write keeps everything that was saved before. A damaged file is moved aside under a time-stamped name and
/// the previous good file (the backup) is loaded instead, with one log line and a <see cref="LoadNotice"/> for
/// the player; only when that is damaged too does the game start with no preferences. A single value of the
/// wrong type is dropped alone (logged). A failed write (full disk, no permission) is logged and the values stay
/// in memory for the next save.
/// </summary>
public sealed class JsonFilePreferencesStore : IPreferencesStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly IClock? _clock;
    private bool _readOnly;

    /// <param name="path">The file.</param>
    /// <param name="clock">Time stamps for damaged files; <see cref="Clock.Source"/> when null.</param>
    public JsonFilePreferencesStore(string path, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock;
    }

    /// <summary>The store in the data folder (<see cref="Application.PersistentDataPath"/> unless given).</summary>
    public static JsonFilePreferencesStore InDataFolder(string? dataFolder = null, IClock? clock = null) =>
        new(System.IO.Path.Combine(dataFolder ?? Application.PersistentDataPath, DefaultFileName), clock);

    public string Path { get; }

    /// <summary>The previous good file, kept at every save.</summary>
    public string BackupPath => Path + ".bak";

    public string? LoadNotice { get; private set; }

    /// <summary>Where the last damaged file was moved to, when that happened.</summary>
    public string? SetAsidePath { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        LoadNotice = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                // A crash between the two renames of a save leaves the last good file under the backup name only.
                if (File.Exists(BackupPath) && TryParse(BackupPath, out var kept, out _))
                {
                    Log.Write($"The preferences file \"{Path}\" is missing; the previous save \"{BackupPath}\" was loaded.");
                    return kept;
                }
                return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe intact (permissions, a locked file): never write over it in this run.
            _readOnly = true;
            Log.Write($"Could not read the preferences file \"{Path}\": {e.Message}. Starting with empty preferences; the file is left untouched and nothing will be saved over it.");
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            string? aside = DamagedFile.MoveAside(Path, _clock ?? Clock.Source);
            SetAsidePath = aside;
            if (aside is null)
            {
                _readOnly = true;
                Log.Write($"The preferences file \"{Path}\" is damaged ({e.Message}) and could not be moved aside. Starting with empty preferences; nothing will be saved over it.");
                return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            }
            if (File.Exists(BackupPath) && TryParse(BackupPath, out var previous, out _))
            {
                Log.Write($"The preferences file \"{Path}\" is damaged ({e.Message}). It was moved to \"{aside}\"; the previous save \"{BackupPath}\" was restored.");
                LoadNotice = "Your last save was damaged: the one before it was restored.";
                return previous;
            }
            Log.Write($"The preferences file \"{Path}\" is damaged ({e.Message}). It was moved to \"{aside}\"; no good earlier save, starting with empty preferences.");
            LoadNotice = "Your save was damaged and could not be restored.";
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
    }

    private static bool TryParse(string path, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        try
        {
            values = Parse(File.ReadAllBytes(path), quiet: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            problem = e.Message;
            return false;
        }
    }

    public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        if (_readOnly)
        {
            Log.Write($"Preferences not saved: \"{Path}\" could not be read at start-up and is kept as it was.");
            return false;
        }
        try
        {
            AtomicFile.Write(Path, Serialise(values), BackupPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not save the preferences to \"{Path}\": {e.Message}. They are kept in memory and saved again at the next save.");
            return false;
        }
    }

    internal static byte[] Serialise(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal); // a stable file: easy to read and to compare
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            foreach (var kind in new[] { PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String })
            {
                w.WriteStartObject(SectionName(kind));
                foreach (var key in keys)
                {
                    var v = values[key];
                    if (v.Kind != kind) continue;
                    switch (kind)
                    {
                        case PreferenceKind.Int: w.WriteNumber(key, v.IntValue); break;
                        case PreferenceKind.Float:
                            float f = v.FloatValue;
                            if (float.IsFinite(f)) w.WriteNumber(key, f);
                            else w.WriteString(key, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                            break;
                        default: w.WriteString(key, v.StringValue); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes, bool quiet = false)
    {
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var kind in new[] { PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String })
        {
            string name = SectionName(kind);
            if (!root.TryGetProperty(name, out var section)) continue;
            if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{name}\" is not an object");
            foreach (var p in section.EnumerateObject())
            {
                // One value of the wrong type costs that value only.
                if (TryReadValue(kind, p, out var value)) result[p.Name] = value;
                else if (!quiet) Log.Write($"Preferences: the value of \"{p.Name}\" in \"{name}\" is not a valid {kind.ToString().ToLowerInvariant()}; it was dropped.");
            }
        }
        return result;
    }

    private static bool TryReadValue(PreferenceKind kind, JsonProperty p, out PreferenceValue value)
    {
        value = default;
        var v = p.Value;
        switch (kind)
        {
            case PreferenceKind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = PreferenceValue.Of(i); return true; }
                break;
            case PreferenceKind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) { value = PreferenceValue.Of(f); return true; }
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": value = PreferenceValue.Of(float.NaN); return true;
                        case "Infinity": value = PreferenceValue.Of(float.PositiveInfinity); return true;
                        case "-Infinity": value = PreferenceValue.Of(float.NegativeInfinity); return true;
                    }
                }
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) { value = PreferenceValue.Of(v.GetString()!); return true; }
                break;
        }
        return false;
    }

    private static string SectionName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "ints",
        PreferenceKind.Float => "floats",
        _ => "strings",
    };
}
