/*
 * Covers PlayerPrefs and the stores behind it, above all what survives crashes, damaged files and
 * failed writes. PlayerPrefs works on values in memory: UseStore loads them from a store, and Save
 * hands them back when something has changed. Tests of the file format use
 * JsonFilePreferencesStore in a temporary folder, while tests of when saving happens use
 * MemoryPreferencesStore, which counts saves and can be told to fail. To prove that a value
 * reached the disk, a test switches to a fresh store and reads it again.
 */
namespace Tidefray.Engine.Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Stands still at this moment, so a file set aside as damaged gets the predictable ending
    /// "20260304-050607".
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    /// <summary>
    /// An exception in a callback such as OnApplicationQuit should fail the test, not pass
    /// unnoticed.
    /// </summary>
    public PreferencesTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private string PrefsPath => _dir.File(JsonFilePreferencesStore.DefaultFileName);

    /// <summary>
    /// A new store on the same path at each call, so what it returns can only have come from the
    /// file.
    /// </summary>
    private JsonFilePreferencesStore FileStore() => new(PrefsPath, _clock);

    [Fact]
    public void ValuesOfEveryTypeSurviveASaveAndAReload()
    {
        PlayerPrefs.UseStore(FileStore());
        PlayerPrefs.SetInt("Star1", 3);
        PlayerPrefs.SetInt("Coins", int.MinValue);
        PlayerPrefs.SetFloat("Sound", 0.1f);
        // JSON has no number form for NaN or the infinities, so the store needs its own way to
        // write them and read them back.
        PlayerPrefs.SetFloat("Weird", float.NaN);
        PlayerPrefs.SetFloat("Far", float.NegativeInfinity);
        PlayerPrefs.SetString("Name", "Zoë \"the\" \\ captain\n");
        PlayerPrefs.SetString("Empty", "");
        Assert.True(PlayerPrefs.Save());

        PlayerPrefs.UseStore(new MemoryPreferencesStore()); // forget everything in memory
        Assert.False(PlayerPrefs.HasKey("Star1"));
        PlayerPrefs.UseStore(FileStore());

        Assert.Equal(3, PlayerPrefs.GetInt("Star1"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("Sound"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Weird")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("Far"));
        Assert.Equal("Zoë \"the\" \\ captain\n", PlayerPrefs.GetString("Name"));
        // An empty string is a stored value, not a missing key, so the default "x" must not come
        // back.
        Assert.True(PlayerPrefs.HasKey("Empty"));
        Assert.Equal("", PlayerPrefs.GetString("Empty", "x"));
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherTypeReadAsTheDefault()
    {
        PlayerPrefs.SetFloat("f", 2.5f);
        PlayerPrefs.SetString("s", "12");
        PlayerPrefs.SetInt("i", 7);

        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("missing"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));

        // Types are not converted into each other: 2.5 is not cut to 2, and the text "12" is not
        // read as 12.
        Assert.Equal(0, PlayerPrefs.GetInt("f"));
        Assert.Equal(9, PlayerPrefs.GetInt("s", 9));
        Assert.Equal(-1f, PlayerPrefs.GetFloat("i", -1f));
        Assert.Equal("d", PlayerPrefs.GetString("i", "d"));

        // Setting another type replaces the value (one value per key).
        PlayerPrefs.SetString("i", "now text");
        Assert.Equal(0, PlayerPrefs.GetInt("i"));
        Assert.Equal("now text", PlayerPrefs.GetString("i"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFile()
    {
        PlayerPrefs.UseStore(FileStore());
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.Save();
        // Without this reload the checks would only see the values in memory, not what the file
        // holds.
        PlayerPrefs.UseStore(FileStore());
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.UseStore(FileStore());
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void ALeftoverTempFileFromACrashedWriteLosesNothing()
    {
        PlayerPrefs.UseStore(FileStore());
        PlayerPrefs.SetInt("Level", 12);
        PlayerPrefs.Save();

        // A crash in the middle of the next write: a half-written temporary file beside the real one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\": {\"Level\": 13, \"Coi");

        // Loading looks at the real file alone: Level is 12, not the 13 of the half-written one,
        // and the leftover is no sign of damage.
        PlayerPrefs.UseStore(FileStore());
        Assert.Equal(12, PlayerPrefs.GetInt("Level"));
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("damaged"));

        // The next save replaces the stale temporary file and leaves none behind.
        PlayerPrefs.SetInt("Level", 14);
        Assert.True(PlayerPrefs.Save());
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        PlayerPrefs.UseStore(FileStore());
        Assert.Equal(14, PlayerPrefs.GetInt("Level"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Level\": 13, \"Coi")]          // cut short
    [InlineData("\0\0\0\0\0\0")]                               // zeroed blocks after a power cut
    [InlineData("[1, 2, 3]")]                                  // not an object
    [InlineData("{\"floats\": []}")]                           // section of the wrong kind
    public void ADamagedFileIsMovedAsideAndTheGameStartsEmpty(string damaged)
    {
        // No save has run yet, so there is no backup to restore from and the game can only start
        // empty.
        File.WriteAllText(PrefsPath, damaged);
        var store = FileStore();
        PlayerPrefs.UseStore(store);

        Assert.False(PlayerPrefs.HasKey("Level"));
        string aside = PrefsPath + ".damaged-20260304-050607";
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllText(aside)); // kept as it was, for the player or a developer
        // The damaged file is moved, not copied, which leaves its name free for the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(_host.LogLines, l => l.Contains("damaged") && l.Contains(aside));

        // The game goes on and saves a good file; a second damage on the same second gets its own name.
        PlayerPrefs.SetInt("Level", 1);
        Assert.True(PlayerPrefs.Save());
        // The clock has not moved, so the name for setting this file aside is already taken and
        // "-2" is added; the first copy must not be overwritten.
        File.WriteAllText(PrefsPath, damaged);
        var again = FileStore();
        again.Load();
        Assert.Equal(aside + "-2", again.SetAsidePath);
    }

    /// <summary>
    /// Each row is valid JSON in which only Level is unusable. That costs this one value, whereas a
    /// broken structure sets the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"Level\": \"twelve\", \"Stars\": 3}, \"floats\": {\"CoinCollected\": 40.5}}")] // a word for a number
    [InlineData("{\"ints\": {\"Level\": 1.5, \"Stars\": 3}, \"floats\": {\"CoinCollected\": 40.5}}")]      // not a whole number
    [InlineData("{\"ints\": {\"Level\": null, \"Stars\": 3}, \"floats\": {\"CoinCollected\": 40.5}}")]     // nothing
    public void AValueOfTheWrongTypeDropsThatValueOnly(string file)
    {
        File.WriteAllText(PrefsPath, file);
        var store = FileStore();
        PlayerPrefs.UseStore(store);
        Assert.False(PlayerPrefs.HasKey("Level"));
        Assert.Equal(3, PlayerPrefs.GetInt("Stars"));
        Assert.Equal(40.5f, PlayerPrefs.GetFloat("CoinCollected"));
        // Null means that the file was not set aside.
        Assert.Null(store.SetAsidePath);
        Assert.Single(_host.LogLines, l => l.Contains("\"Level\"") && l.Contains("dropped"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Level\": 13, \"Coi")]
    [InlineData("\0\0\0\0")]
    [InlineData("missing")]
    public void ADamagedOrMissingFileIsRestoredFromThePreviousSave(string damage)
    {
        // Two saves are needed for a backup: the first holds 300 coins and the second 350, so a
        // restore has to show 300.
        PlayerPrefs.UseStore(FileStore());
        PlayerPrefs.SetInt("Level", 4);
        PlayerPrefs.SetFloat("CoinCollected", 300f);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetFloat("CoinCollected", 350f);
        Assert.True(PlayerPrefs.Save()); // the first save is now the backup
        Assert.True(File.Exists(PrefsPath + ".bak"));
        // Saving renames the current file to ".bak" and then the temporary file to the real name;
        // a crash in between leaves a backup and no real file.
        if (damage == "missing") File.Delete(PrefsPath); // a crash between the two renames
        else File.WriteAllText(PrefsPath, damage);

        var store = FileStore();
        PlayerPrefs.UseStore(store);
        Assert.Equal(4, PlayerPrefs.GetInt("Level"));
        Assert.Equal(300f, PlayerPrefs.GetFloat("CoinCollected")); // at most the last save is lost
        Assert.Single(_host.LogLines, l => l.Contains("previous save"));
        // A missing file is restored without a notice, only with the log line; the player is told
        // just when a damaged file was found.
        if (damage == "missing")
        {
            Assert.Null(PlayerPrefs.TakeLoadNotice());
            return;
        }
        Assert.Equal(damage, File.ReadAllText(PrefsPath + ".damaged-20260304-050607"));
        Assert.Contains("restored", PlayerPrefs.TakeLoadNotice());
        // TakeLoadNotice hands the notice over and clears it, so it cannot be shown twice.
        Assert.Null(PlayerPrefs.TakeLoadNotice()); // told once
    }

    [Fact]
    public void AFailedWriteKeepsTheValuesAndTriesAgainAtTheNextSave()
    {
        var store = new MemoryPreferencesStore { FailSaves = true };
        PlayerPrefs.UseStore(store);
        PlayerPrefs.SetInt("Coins", 500);
        Assert.False(PlayerPrefs.Save());
        Assert.Contains(_host.LogLines, l => l.Contains("Could not save the preferences"));
        Assert.Equal(500, PlayerPrefs.GetInt("Coins"));
        // The changes must still count as unsaved after a failure, or the next Save would find
        // nothing to do and lose them.
        Assert.True(PlayerPrefs.HasUnsavedChanges);

        store.FailSaves = false;
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(500, store.Saved["Coins"].IntValue);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
    }

    [Fact]
    public void AnUnwritableFolderIsReportedAndTheOldFileStays()
    {
        PlayerPrefs.UseStore(FileStore());
        PlayerPrefs.SetInt("Coins", 1);
        PlayerPrefs.Save();
        // A folder where the temporary file must go makes the write fail the way a full disk does.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        PlayerPrefs.SetInt("Coins", 2);
        Assert.False(PlayerPrefs.Save());
        Assert.Contains(_host.LogLines, l => l.Contains("Could not save the preferences to"));
        Assert.Equal(2, PlayerPrefs.GetInt("Coins"));

        // With the obstacle gone, Save writes the value without another SetInt, because the failed
        // attempt left it marked as unsaved.
        Directory.Delete(PrefsPath + ".tmp");
        Assert.True(PlayerPrefs.Save());
        // Reads the file again, since the check before this one only proved the value in memory.
        PlayerPrefs.UseStore(FileStore());
        Assert.Equal(2, PlayerPrefs.GetInt("Coins"));
    }

    [Fact]
    public void AnOrderlyQuitFlushesAfterTheQuitCallbacks()
    {
        var store = new MemoryPreferencesStore();
        PlayerPrefs.UseStore(store);
        var go = new GameObject("saver");
        go.AddComponent<WritesOnQuit>();
        PlayerPrefs.SetInt("early", 1);
        _host.Step();
        // Neither setting a value nor running a frame writes anything; the store is still
        // untouched.
        Assert.Equal(0, store.SaveCount);

        // Shutdown must run the quit callbacks first and save afterwards; the other way round,
        // LastQuit would be missing from the store.
        _host.Shutdown();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, store.Saved["early"].IntValue);
        Assert.Equal(42, store.Saved["LastQuit"].IntValue); // written in OnApplicationQuit, still flushed
    }

    [Fact]
    public void ANewHostStartsWithEmptyPreferencesAndStillFlushesOnQuit()
    {
        PlayerPrefs.SetInt("leak", 1);
        // Preferences are static, so the next host has to clear them, or one test's values would
        // show up in another.
        _host.Dispose();
        using var second = new GameHost();
        Assert.False(PlayerPrefs.HasKey("leak"));
        var store = new MemoryPreferencesStore();
        // The store is swapped after the host was made, so the flush at quit must use the store
        // current at that moment.
        PlayerPrefs.UseStore(store);
        PlayerPrefs.SetInt("x", 5);
        second.Shutdown();
        Assert.Equal(5, store.Saved["x"].IntValue);
    }

    [Fact]
    public void SavingWithoutChangesDoesNotWrite()
    {
        var store = new MemoryPreferencesStore();
        PlayerPrefs.UseStore(store);
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        // Setting the value a key already has does not count as a change, so the second Save
        // leaves the count at 1.
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// Writes a preference at the last possible moment, which shows whether the final flush comes
    /// after the quit callbacks.
    /// </summary>
    public sealed class WritesOnQuit : Behaviour
    {
        protected internal override void OnApplicationQuit() => PlayerPrefs.SetInt("LastQuit", 42);
    }
}
