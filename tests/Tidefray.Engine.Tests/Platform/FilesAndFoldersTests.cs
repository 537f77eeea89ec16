/*
 * Checks the file-system side of the platform layer (folders, whole-file writes, the device id,
 * sharing) and the desktop answers for phone services, reachability and the clock. xUnit builds a
 * new instance for each test, so a test starts with its own GameHost and its own TempFolder. Much
 * of what is tested is static state, such as Application.PersistentDataPath, Device.Reachability
 * and the clock source, and a test sets it before the call that depends on it. Log lines are read
 * back through the host.
 */
namespace Tidefray.Engine.Tests.Platform;

public class FilesAndFoldersTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void DataDirOverridePutsEverythingUnderItWithoutTrailingSeparators()
    {
        // The slash at the end has to go before "/cache" is joined on, or the cache folder would
        // come out as ".../profile//cache".
        var folders = AppFolders.Resolve(_dir.Path + "/profile/");
        Assert.Equal(_dir.Path + "/profile", folders.DataFolder);
        Assert.Equal(_dir.Path + "/profile/cache", folders.CacheFolder);
        // Apply is what makes the resolved pair current: afterwards both Application paths match
        // it and the cache folder exists on disk.
        folders.Apply();
        Assert.Equal(folders.DataFolder, Application.PersistentDataPath);
        Assert.Equal(folders.CacheFolder, Application.TemporaryCachePath);
        Assert.True(Directory.Exists(folders.CacheFolder));
    }

    /// <summary>
    /// The rows are: variables unset, so the folders hang off HOME; absolute values, which win and
    /// get "/Tidefray" appended; and a relative or empty value, which counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/home/ana", null, null, "/home/ana/.local/share/Tidefray", "/home/ana/.cache/Tidefray")]
    [InlineData("/home/ana", "/data/xdg", "/var/cache/ana", "/data/xdg/Tidefray", "/var/cache/ana/Tidefray")]
    [InlineData("/home/ana", "relative/path", "", "/home/ana/.local/share/Tidefray", "/home/ana/.cache/Tidefray")]
    public void UserFoldersFollowTheXdgRules(string home, string? dataHome, string? cacheHome, string data, string cache)
    {
        // The expected paths hold on Linux only; on other systems the test ends here and passes.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome, ["XDG_CACHE_HOME"] = cacheHome };
        // The lookup is passed in, so the real environment is neither read nor changed; a name
        // outside the dictionary reads as null.
        var folders = AppFolders.Resolve(null, name => env.GetValueOrDefault(name));
        Assert.Equal((data, cache), (folders.DataFolder, folders.CacheFolder));
    }

    [Fact]
    public void TextFilesAreReplacedWholeAndAMissingFileRaises()
    {
        string path = Application.PersistentDataPath = _dir.Path;
        string file = path + "/ms" + 3 + ".txt";
        Assert.Throws<FileNotFoundException>(() => FileStore.ReadAllText(file));

        FileStore.WriteLine(file, "1,2,3");
        // WriteLine ends the text with a single "\n" on every platform, not with the system's own
        // line ending.
        Assert.Equal("1,2,3\n", FileStore.ReadAllText(file));
        // The old content is six characters and the new one five, so writing over it without
        // cutting the file would leave the old line break at the end.
        FileStore.WriteAllText(file, "short");
        Assert.Equal("short", FileStore.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));

        string img = _dir.File("cache/shared img.png");
        FileStore.WriteAllBytes(img, new byte[] { 1, 2, 3 });
        // One byte replaces three; a leftover 2 or 3 would show in the comparison.
        FileStore.WriteAllBytes(img, new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(img));
    }

    [Fact]
    public void APrivateFileIsReadableByItsOwnerAloneAlsoWhenItReplacesAWiderOne()
    {
        string path = System.IO.Path.Combine(_dir.Path, "session.json");
        File.WriteAllText(path, "old");
        // A leftover temporary file with wide rights is the hard case: a file that is merely
        // reopened keeps its mode, and the rename would carry that mode over to session.json.
        File.WriteAllText(path + ".tmp", "stale");
        // C# has no octal literals; 0x1B6 is octal 666.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path + ".tmp", (UnixFileMode)0x1B6); // rw-rw-rw-
        FileStore.WritePrivateText(path, "{\"token\":\"x\"}");
        Assert.Equal("{\"token\":\"x\"}", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        // Unix file modes are not supported on Windows, so only the content is checked there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void AFailedReplaceKeepsTheOldFile()
    {
        string file = _dir.File("ms1.txt");
        FileStore.WriteAllText(file, "old");
        Directory.CreateDirectory(file + ".tmp"); // the temporary file cannot be made
        // The exception type is left open; what counts is that the caller hears of the failure and
        // the old text survives.
        Assert.ThrowsAny<Exception>(() => FileStore.WriteAllText(file, "new"));
        Assert.Equal("old", FileStore.ReadAllText(file));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptInTheDataFolder()
    {
        string first = Device.LoadOrCreateId(_dir.Path);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, Device.LoadOrCreateId(_dir.Path));
        // Trim lets the file end with a line break without making that part of the id.
        Assert.Equal(first, File.ReadAllText(_dir.File(Device.IdFileName)).Trim());

        // A stored text that is not 32 lowercase hex digits is not used as an id; a new one is
        // made in its place.
        File.WriteAllText(_dir.File(Device.IdFileName), "garbage id with spaces");
        string replaced = Device.LoadOrCreateId(_dir.Path);
        Assert.NotEqual(first, replaced);
        Assert.Matches("^[0-9a-f]{32}$", replaced);
    }

    [Fact]
    public void TheDeviceIdIsNullWhenItCannotBeStored()
    {
        // The result is the four-letter text "Null", not a null reference, so callers can go on
        // using it as a string.
        Assert.Equal("Null", Device.LoadOrCreateId(""));
        string blocked = _dir.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        Assert.Equal("Null", Device.LoadOrCreateId(blocked)); // a file where the folder should be
        Assert.Contains(_host.LogLines, l => l.Contains("device id"));

        Application.PersistentDataPath = _dir.Path;
        // With null given, the identifier comes from the id stored in the data folder, which is
        // why PersistentDataPath is set first.
        Device.SetUniqueIdentifier(null);
        Assert.Equal(Device.LoadOrCreateId(_dir.Path), Device.UniqueIdentifier);
    }

    [Fact]
    public void ReachabilityIsAProbeAndHeadlessRunsAssumeTheNetwork()
    {
        // No probe has been set at this point, so this is the headless default.
        Assert.True(Device.InternetReachable);
        Device.Reachability = new FixedReachability(false);
        Assert.False(Device.InternetReachable);
    }

    [Fact]
    public void SharingSavesThePictureUnderSharedAndCopiesTheText()
    {
        Application.PersistentDataPath = _dir.Path;
        // The clock stands still, so both shares get the stamp 20261223-100000 and the second can
        // only be told apart by its "-2".
        Clock.UseManual(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        string picture = _dir.File("cache/shared img.png");
        FileStore.WriteAllBytes(picture, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        var toasts = new List<ShareOutcome>();
        ShareSheet.Shared += toasts.Add;

        var first = ShareSheet.Share(picture, "Tidefray", "I scored 5002! http://x.test");
        var second = ShareSheet.Share(picture, "Tidefray", "again");

        Assert.Equal(_dir.File("Shared/tidefray-20261223-100000.png"), first.SavedImagePath);
        Assert.Equal(_dir.File("Shared/tidefray-20261223-100000-2.png"), second.SavedImagePath);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(first.SavedImagePath!));
        Assert.Equal("again", Clipboard.Text);
        Assert.Equal(2, toasts.Count);
        Assert.Contains("Shared folder", toasts[0].Message);

        // A missing picture does not stop the share: no image path is returned, and with an empty
        // text the subject goes to the clipboard instead.
        var noPicture = ShareSheet.Share(_dir.File("missing.png"), "subject only", "");
        Assert.Null(noPicture.SavedImagePath);
        Assert.Equal("subject only", Clipboard.Text);
        Assert.Equal("Text copied to the clipboard.", noPicture.Message);
    }

    [Fact]
    public void DesktopStandInsForPhoneServices()
    {
        Notifications.ClearAll();
        Notifications.Schedule("t", "x", TimeSpan.FromHours(1));
        Assert.False(LaunchIntent.Exists("com.other.game"));

        bool? signedIn = null;
        // The callback has to run before SignIn returns; otherwise signedIn would still be null
        // and the next check would fail.
        GameService.SignIn(ok => signedIn = ok);
        Assert.True(signedIn);
        Assert.True(GameService.IsSignedIn);
        bool? reported = null;
        // Five billion is above int.MaxValue (2,147,483,647), so the score must stay a long all
        // the way to the log line.
        GameService.ReportScore(5_000_000_000L, "board", ok => reported = ok);
        Assert.True(reported);
        Assert.Contains("GameService: score 5000000000 reported to \"board\"", _host.LogLines);
    }

    [Fact]
    public void TheManualClockMovesOnlyWhenTold()
    {
        var clock = Clock.UseManual(new DateTime(2026, 1, 1, 23, 30, 0, DateTimeKind.Utc));
        clock.LocalOffset = TimeSpan.FromHours(2);
        // 23:30 UTC plus two hours is 01:30 on the next day. DateTime equality ignores Kind, so
        // the kinds are checked separately below.
        Assert.Equal(new DateTime(2026, 1, 2, 1, 30, 0), Clock.Now);
        Assert.Equal(DateTimeKind.Local, Clock.Now.Kind);
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
        clock.AdvanceSeconds(90);
        Assert.Equal(new DateTime(2026, 1, 1, 23, 31, 30), Clock.UtcNow);
        // The fixture disposes this host again after the test, so GameHost.Dispose has to bear a
        // second call.
        _host.Dispose();
        using var fresh = new GameHost();
        Assert.IsType<SystemClock>(Clock.Source);
    }
}
