using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidefray.Engine;

/// <summary>
/// The player's and the installation's settings, kept as "settings.json" in the data folder: the score service
/// and time service addresses, advert ids, the fan page and other-games links, the window and the volumes.
/// A missing file is created with the defaults; a damaged one is moved aside (time-stamped) and the defaults
/// are used, with a log line. Empty addresses mean "use the service built into the game".
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";


    /// <summary>Base address of the score service; empty = the embedded one.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>Address of the time service; empty = the score service's own time endpoint.</summary>
    public string TimeServiceUrl { get; set; } = "";

    /// <summary>Address of the social network's public graph; empty = the score service's stand-in.</summary>
    public string SocialGraphUrl { get; set; } = "";

    public string VideoAdvertId { get; set; } = "";
    public string DisplayAdvertId { get; set; } = "";

    /// <summary>The game's own adverts; off (or <see cref="OfflineMode"/>) makes every advert request fail.</summary>
    public bool HouseAdverts { get; set; } = true;

    /// <summary>How long a house video plays, 1 to 60 seconds.</summary>
    public float HouseAdvertSeconds { get; set; } = 5f;

    /// <summary>Play without the online extras: adverts fail at once.</summary>
    public bool OfflineMode { get; set; }

    /// <summary>The fan page link; empty opens nothing.</summary>
    public string FanPageUrl { get; set; } = "";

    /// <summary>The "other games" link; empty opens nothing.</summary>
    public string OtherGamesUrl { get; set; } = "";

    /// <summary>Web page store links map to on the desktop (see <see cref="Application.StoreWebPage"/>); empty = only logged.</summary>
    public string StoreWebPage { get; set; } = "";

    /// <summary>Development: the debug overlay (frame rate and log) in every run, as with <c>--debug-overlay</c>.</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>The support address the rating prompt's mail goes to; empty = the prompt offers no mail.</summary>
    public string SupportEmail { get; set; } = "";

    /// <summary>The game's download link at the end of the share text; empty ends it there.</summary>
    public string DownloadLink { get; set; } = "";

    /// <summary>The rating prompt shows at every start and never records a rating (for trying it out).</summary>
    public bool RatingTestMode { get; set; }

    /// <summary>Starts after which the rating prompt shows again, 1 to 1000.</summary>
    public int RatingEveryStarts { get; set; } = 5;

    /// <summary>Minutes from the first start until the rating prompt first shows, 0 to a year.</summary>
    public int RatingFirstAfterMinutes { get; set; } = 2880;

    /// <summary>Seconds for one life of the stock to come back; below 1 is refused at start (the default is used).</summary>
    public float LifeRefillSeconds { get; set; } = 1200f;

    /// <summary>Start of the free-coin event's daily window, "hh:mm:ss" or "hh:mm" of the time service's clock.</summary>
    public string FreeCoinStart { get; set; } = "18:00:00";

    /// <summary>End of the free-coin event's daily window (the window closes at this time).</summary>
    public string FreeCoinEnd { get; set; } = "20:00:00";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>
    /// 4× multisampling of the window: "on", "off", or "auto" (on where the graphics card draws, off where OpenGL
    /// is done in software, which multisampling makes several times slower; the first start on a machine has it
    /// off while it finds out which it is).
    /// </summary>
    public string Multisampling { get; set; } = "auto";

    /// <summary>0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>0 to 1.</summary>
    public float SoundVolume { get; set; } = 1f;

    /// <summary>The settings file in a data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Reads the settings (see the class notes for missing and damaged files). Never throws for a bad file.</summary>
    public static GameSettings Load(string path, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            var fresh = new GameSettings();
            fresh.Save(path);
            return fresh;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not read the settings file \"{path}\": {e.Message}. Using the default settings.");
            return new GameSettings();
        }
        try
        {
            var loaded = Read(text);
            loaded.Normalise();
            return loaded;
        }
        catch (JsonException e)
        {
            string? aside = DamagedFile.MoveAside(path, clock ?? Clock.Source);
            Log.Write(aside is null
                ? $"The settings file \"{path}\" is damaged ({e.Message}); using the default settings."
                : $"The settings file \"{path}\" is damaged ({e.Message}); it was moved to \"{aside}\" and the default settings are used.");
            var defaults = new GameSettings();
            if (aside is not null) defaults.Save(path);
            return defaults;
        }
    }

    /// <summary>Writes the settings atomically. False (after a log line) when the file could not be written.</summary>
    public bool Save(string path)
    {
        Normalise();
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, GameSettingsJson.Default.GameSettings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not save the settings to \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The file's text as settings: an object of camel-case names (comments and trailing commas allowed, unknown names
    /// and anything under them skipped, the last of a repeated name kept); a value of the wrong kind (a number in
    /// quotes, a fraction for a whole number, null for a switch) makes the file damaged. Read by hand with the
    /// forward-only reader: the file is read at every start before the window opens, and the serialiser's first use
    /// cost tens of milliseconds there.
    /// </summary>
    /// <exception cref="JsonException">The text is not such an object.</exception>
    internal static GameSettings Read(string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null) throw new JsonException("the file holds null");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the file holds a {Kind(reader.TokenType)}, not an object of settings");
        var s = new GameSettings();
        while (true)
        {
            if (!reader.Read()) throw new JsonException("the file ends inside the settings");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            string name = reader.GetString()!;
            if (!reader.Read()) throw new JsonException($"the file ends before the value of \"{name}\"");
            switch (name)
            {
                case "serverUrl": s.ServerUrl = Text(ref reader, name)!; break;
                case "timeServiceUrl": s.TimeServiceUrl = Text(ref reader, name)!; break;
                case "socialGraphUrl": s.SocialGraphUrl = Text(ref reader, name)!; break;
                case "videoAdvertId": s.VideoAdvertId = Text(ref reader, name)!; break;
                case "displayAdvertId": s.DisplayAdvertId = Text(ref reader, name)!; break;
                case "houseAdverts": s.HouseAdverts = Switch(ref reader, name); break;
                case "houseAdvertSeconds": s.HouseAdvertSeconds = Number(ref reader, name); break;
                case "offlineMode": s.OfflineMode = Switch(ref reader, name); break;
                case "fanPageUrl": s.FanPageUrl = Text(ref reader, name)!; break;
                case "otherGamesUrl": s.OtherGamesUrl = Text(ref reader, name)!; break;
                case "storeWebPage": s.StoreWebPage = Text(ref reader, name)!; break;
                case "debugOverlay": s.DebugOverlay = Switch(ref reader, name); break;
                case "supportEmail": s.SupportEmail = Text(ref reader, name)!; break;
                case "downloadLink": s.DownloadLink = Text(ref reader, name)!; break;
                case "ratingTestMode": s.RatingTestMode = Switch(ref reader, name); break;
                case "ratingEveryStarts": s.RatingEveryStarts = Whole(ref reader, name); break;
                case "ratingFirstAfterMinutes": s.RatingFirstAfterMinutes = Whole(ref reader, name); break;
                case "lifeRefillSeconds": s.LifeRefillSeconds = Number(ref reader, name); break;
                case "freeCoinStart": s.FreeCoinStart = Text(ref reader, name)!; break;
                case "freeCoinEnd": s.FreeCoinEnd = Text(ref reader, name)!; break;
                case "windowWidth": s.WindowWidth = Whole(ref reader, name); break;
                case "windowHeight": s.WindowHeight = Whole(ref reader, name); break;
                case "fullscreen": s.Fullscreen = Switch(ref reader, name); break;
                case "multisampling": s.Multisampling = Text(ref reader, name)!; break;
                case "musicVolume": s.MusicVolume = Number(ref reader, name); break;
                case "soundVolume": s.SoundVolume = Number(ref reader, name); break;
                default: reader.Skip(); break;
            }
        }
        // Anything after the object (a second value) is refused by the reader itself.
        if (reader.Read()) throw new JsonException("the file holds more than the settings object");
        return s;
    }

    private static string? Text(ref Utf8JsonReader reader, string name) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw WrongKind(reader, name, "text in quotes"),
    };

    private static bool Switch(ref Utf8JsonReader reader, string name) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw WrongKind(reader, name, "true or false"),
    };

    private static int Whole(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) ? v : throw WrongKind(reader, name, "a whole number");

    private static float Number(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float v) ? v : throw WrongKind(reader, name, "a number");

    private static JsonException WrongKind(Utf8JsonReader reader, string name, string wanted) =>
        new($"\"{name}\" must be {wanted}, not {Kind(reader.TokenType)}");

    private static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => token.ToString(),
    };

    /// <summary>Brings out-of-range values back into range (a hand-edited file).</summary>
    public void Normalise()
    {
        ServerUrl ??= "";
        TimeServiceUrl ??= "";
        SocialGraphUrl ??= "";
        VideoAdvertId ??= "";
        DisplayAdvertId ??= "";
        FanPageUrl ??= "";
        OtherGamesUrl ??= "";
        StoreWebPage ??= "";
        SupportEmail ??= "";
        DownloadLink ??= "";
        RatingEveryStarts = Math.Clamp(RatingEveryStarts, 1, 1000);
        RatingFirstAfterMinutes = Math.Clamp(RatingFirstAfterMinutes, 0, 525600);
        FreeCoinStart ??= "18:00:00";
        FreeCoinEnd ??= "20:00:00";
        WindowWidth = Math.Clamp(WindowWidth, 320, 16384);
        WindowHeight = Math.Clamp(WindowHeight, 200, 16384);
        MusicVolume = float.IsFinite(MusicVolume) ? Math.Clamp(MusicVolume, 0f, 1f) : 1f;
        SoundVolume = float.IsFinite(SoundVolume) ? Math.Clamp(SoundVolume, 0f, 1f) : 1f;
        HouseAdvertSeconds = float.IsFinite(HouseAdvertSeconds) ? Math.Clamp(HouseAdvertSeconds, 1f, 60f) : 5f;
    }
}

/// <summary>The settings file's writer, generated at build time (the same form the reader above takes).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
