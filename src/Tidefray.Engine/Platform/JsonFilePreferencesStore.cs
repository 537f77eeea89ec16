using System.Text.Json;

namespace Tidefray.Engine;

/// <summary>
/// The desktop preferences store: one JSON file (by default "preferences.json" in the data folder) holding
/// three sections, "ints", "floats" and "strings", each a map of key to value. Saves replace the file atomically
/// (temporary file, flush to disk, rename), so a crash mid-write keeps everything that was saved before.
/// A damaged file is moved aside under a time-stamped name with a log line and the game starts with no
/// preferences; a failed write (full disk, no permission) is logged and the values stay in memory for the
/// next save.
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

    /// <summary>Where the last damaged file was moved to, when that happened.</summary>
    public string? SetAsidePath { get; private set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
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
            }
            else
            {
                Log.Write($"The preferences file \"{Path}\" is damaged ({e.Message}). It was moved to \"{aside}\"; starting with empty preferences.");
            }
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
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
            AtomicFile.Write(Path, Serialise(values));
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

    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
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
                result[p.Name] = ReadValue(kind, p);
        }
        return result;
    }

    private static PreferenceValue ReadValue(PreferenceKind kind, JsonProperty p)
    {
        var v = p.Value;
        switch (kind)
        {
            case PreferenceKind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return PreferenceValue.Of(i);
                break;
            case PreferenceKind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return PreferenceValue.Of(f);
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": return PreferenceValue.Of(float.NaN);
                        case "Infinity": return PreferenceValue.Of(float.PositiveInfinity);
                        case "-Infinity": return PreferenceValue.Of(float.NegativeInfinity);
                    }
                }
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) return PreferenceValue.Of(v.GetString()!);
                break;
        }
        throw new InvalidDataException($"the value of \"{p.Name}\" in \"{SectionName(kind)}\" is not a valid {kind.ToString().ToLowerInvariant()}");
    }

    private static string SectionName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "ints",
        PreferenceKind.Float => "floats",
        _ => "strings",
    };
}
