namespace Tidefray.Engine;

/// <summary>A preferences store in memory, for tests: it remembers what was saved and can be told to fail like a full disk.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private Dictionary<string, PreferenceValue> _saved;

    public MemoryPreferencesStore(IReadOnlyDictionary<string, PreferenceValue>? initial = null)
    {
        _saved = initial is null ? new(StringComparer.Ordinal) : new(initial, StringComparer.Ordinal);
    }

    /// <summary>What the last successful save wrote.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Saved => _saved;

    /// <summary>Successful saves so far.</summary>
    public int SaveCount { get; private set; }

    /// <summary>When set, saves fail as a full disk would.</summary>
    public bool FailSaves { get; set; }

    public IReadOnlyDictionary<string, PreferenceValue> Load() => new Dictionary<string, PreferenceValue>(_saved, StringComparer.Ordinal);

    public bool Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        if (FailSaves)
        {
            Log.Write("Could not save the preferences (the store refused the write); they are kept in memory and saved again at the next save.");
            return false;
        }
        _saved = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        SaveCount++;
        return true;
    }
}
