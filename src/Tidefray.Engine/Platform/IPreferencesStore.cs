namespace Tidefray.Engine;

/// <summary>
/// Where <see cref="PlayerPrefs"/> keeps its values between runs. <see cref="PlayerPrefs"/> holds the values in
/// memory and hands the whole set to <see cref="Save"/> when flushed.
/// </summary>
public interface IPreferencesStore
{
    /// <summary>What was saved last time. Never throws: unreadable data is reported in the log and gives an empty set.</summary>
    IReadOnlyDictionary<string, PreferenceValue> Load();

    /// <summary>Writes the whole set. False (after a log line) when it could not; the caller keeps the values and tries again later.</summary>
    bool Save(IReadOnlyDictionary<string, PreferenceValue> values);

    /// <summary>A short message for the player about the last <see cref="Load"/> (a damaged file restored), or null.</summary>
    string? LoadNotice => null;
}
