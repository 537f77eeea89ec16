/*
 * Covers the hand-editable settings file and the rotating log file, both in a temporary folder.
 * GameSettings.Load always gives usable settings here: it creates a missing file, sets a damaged
 * one aside and brings values that are out of range back to the nearest limit. The log tests go
 * through the static Log.Write, which reaches the file only while a LogFile is open. The fixed
 * clock makes the names of damaged files and the time stamps of log lines predictable.
 */
namespace Tidefray.Engine.Tests.Platform;

public class SettingsAndLogTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly TempFolder _dir = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void AMissingSettingsFileIsCreatedWithDefaultsAndChangesRoundTrip()
    {
        string path = GameSettings.PathIn(_dir.Path);
        // Loading has a side effect: when there is no file, one with the defaults is written.
        var settings = GameSettings.Load(path, _clock);
        Assert.True(File.Exists(path));
        Assert.Equal((1280, 720, false, 1f), (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, settings.MusicVolume));
        Assert.Equal("", settings.ServerUrl);

        settings.ServerUrl = "https://scores.example/api/";
        settings.Fullscreen = true;
        settings.SoundVolume = 0.25f;
        Assert.True(settings.Save(path));
        var again = GameSettings.Load(path, _clock);
        Assert.Equal(("https://scores.example/api/", true, 0.25f), (again.ServerUrl, again.Fullscreen, again.SoundVolume));
        // Names in the file start with a small letter, unlike the properties; players edit these
        // names by hand, so changing them would break existing files.
        Assert.Contains("\"serverUrl\"", File.ReadAllText(path));
    }

    /// <summary>
    /// The rows are text cut short, values of the wrong type, something other than an object at the
    /// top, and two objects in a row. One wrong value condemns the whole settings file, while the
    /// preferences drop just that value.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowWidth\": ")]
    [InlineData("{ \"windowWidth\": \"wide\" }")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[ 1280 ]")]
    [InlineData("{ \"windowWidth\": 1.5 }")]
    [InlineData("{ \"ratingEveryStarts\": \"5\" }")]
    [InlineData("{ \"fullscreen\": null }")]
    [InlineData("{ \"serverUrl\": 7 }")]
    [InlineData("{ } { }")]
    public void ADamagedSettingsFileGivesDefaultsAndIsKeptAside(string damaged)
    {
        string path = GameSettings.PathIn(_dir.Path);
        File.WriteAllText(path, damaged);
        var settings = GameSettings.Load(path, _clock);
        Assert.Equal(1280, settings.WindowWidth);
        Assert.Equal(damaged, File.ReadAllText(path + ".damaged-20260506-070809"));
        Assert.Contains(_host.LogLines, l => l.Contains("settings file") && l.Contains("damaged"));
        Assert.Equal(1280, GameSettings.Load(path, _clock).WindowWidth); // a good file again
    }

    [Fact]
    public void HandEditedValuesOutOfRangeAreBroughtBack()
    {
        string path = GameSettings.PathIn(_dir.Path);
        // Each number moves to its nearest limit: 5 to 320, 100000 to 16384, 3 to 1 and -1 to 0. A
        // null text becomes empty, though a null for a bool counts as damage, and unknown names
        // are skipped.
        File.WriteAllText(path, """{ "windowWidth": 5, "windowHeight": 100000, "musicVolume": 3, "soundVolume": -1, "fanPageUrl": null, "unknown": 1 }""");
        var s = GameSettings.Load(path, _clock);
        Assert.Equal((320, 16384, 1f, 0f, ""), (s.WindowWidth, s.WindowHeight, s.MusicVolume, s.SoundVolume, s.FanPageUrl));
    }

    [Fact]
    public void EverySettingTheFileWritesIsReadBack()
    {
        // Every property set away from its default (and within range), so a setting the reader misses shows.
        var written = new GameSettings();
        // Counts the properties and goes into the test values, so two settings of the same type
        // that were swapped would be noticed.
        int n = 0;
        foreach (var p in typeof(GameSettings).GetProperties().Where(p => p.CanWrite))
        {
            n++;
            // Texts get quotes and a non-ASCII letter to test the escaping, and numbers stay close
            // to their defaults to avoid being clamped. Dividing by 128 gives floats that are
            // exact in binary, such as 0.53125 for n = 4, and they stay within 1 up to n = 64. A
            // setting of a new type throws until a case is added here.
            object value = p.PropertyType switch
            {
                var t when t == typeof(string) => $"value {n} \"quoted\" \u00e9",
                var t when t == typeof(bool) => !(bool)p.GetValue(written)!,
                var t when t == typeof(int) => (int)p.GetValue(written)! + n,
                var t when t == typeof(float) => 0.5f + n / 128f,
                var t => throw new InvalidOperationException($"no test value for a setting of type {t}"),
            };
            p.SetValue(written, value);
        }
        string path = GameSettings.PathIn(_dir.Path);
        Assert.True(written.Save(path));
        var read = GameSettings.Load(path, _clock);
        // Goes through the properties by reflection, so a newly added setting is checked without
        // changing this test.
        foreach (var p in typeof(GameSettings).GetProperties().Where(p => p.CanWrite))
            Assert.True(Equals(p.GetValue(written), p.GetValue(read)), $"{p.Name}: wrote {p.GetValue(written)}, read {p.GetValue(read)}");
    }

    [Fact]
    public void HandEditedFilesMayHaveCommentsTrailingCommasAndUnknownParts()
    {
        string path = GameSettings.PathIn(_dir.Path);
        // When a name appears twice the last one wins, so the width is 1700 and not 1600; the
        // windowWidth inside "extra" belongs to an unknown part and must not be picked up.
        File.WriteAllText(path, """
            // the window
            { "windowWidth": 1600, /* tall */ "windowHeight": 900,
              "extra": { "nested": [1, { "windowWidth": 2 }] }, "windowWidth": 1700,
              "fullscreen": true, }
            """);
        var s = GameSettings.Load(path, _clock);
        Assert.Equal((1700, 900, true), (s.WindowWidth, s.WindowHeight, s.Fullscreen));
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("damaged"));
    }

    [Fact]
    public void TheLogFileGetsEveryLineAndRotatesWhenBig()
    {
        // The block closes the log before the final checks, so the files are complete when they
        // are read.
        using (var log = LogFile.Open(_dir.Path, console: false, maxBytes: 400, clock: _clock))
        {
            Log.Write("lifeCurrent 3");
            // The file is read while the log is still open, so buffered text has to be written out
            // first.
            log.Flush();
            string text = File.ReadAllText(log.Path);
            Assert.Equal("2026-05-06 07:08:09.000 lifeCurrent 3\n", text);
            // Each line takes 36 or 37 characters with its time stamp and line break. Twenty of
            // them come to 730, well over the limit of 400, so at least one rotation must happen.
            for (int i = 0; i < 20; i++) Log.Write("PostScore " + i);
        }
        Assert.True(File.Exists(_dir.File(LogFile.PreviousFileName)));
        string current = File.ReadAllText(_dir.File(LogFile.FileName));
        Assert.True(current.Length < 400);
        // The newest line has to be in the current file, not in the one that was rotated away.
        Assert.EndsWith("PostScore 19\n", current);
        // Logging after the close must still work, but no longer reaches the file.
        Log.Write("after close");
        Assert.DoesNotContain("after close", File.ReadAllText(_dir.File(LogFile.FileName)));
    }
}
