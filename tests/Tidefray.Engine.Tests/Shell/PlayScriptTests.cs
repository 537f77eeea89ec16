/*
 * Checks how play script text becomes a list of steps and how faulty text is reported. Good
 * scripts go through Parse, and the tests read each step's verb, its values and its line number.
 * Bad ones must throw a PlayScriptException whose message gives the source name, the line and the
 * fault. A file that does not exist must end in the same exception type, so a caller has one kind
 * of error to handle.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Shell;

public class PlayScriptTests
{
    // As README writes them: a comment after a command; a "type" line keeps its '#'; a '#' inside a word stays.
    [Theory]
    [InlineData("wait 2.5              # let the game run", PlayScriptVerb.Wait, "2.5")]
    [InlineData("key Escape\t# press a key", PlayScriptVerb.Key, "Escape")]
    [InlineData("shot out/run#2.png   # the second", PlayScriptVerb.Shot, "out/run#2.png")]
    [InlineData("type pass #word", PlayScriptVerb.Type, "pass #word")]
    public void ACommentAfterACommandIsIgnored(string line, PlayScriptVerb verb, string value)
    {
        var step = Assert.Single(PlayScript.Parse(line).Steps);
        Assert.Equal(verb, step.Verb);
        // Each verb keeps its value in a different field, so this brings the one in use back to
        // text. The invariant culture keeps 2.5 written with a point on any machine.
        string actual = verb switch
        {
            PlayScriptVerb.Wait => step.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PlayScriptVerb.Key => step.Key.ToString(),
            PlayScriptVerb.Shot => step.Path!,
            _ => step.Text!,
        };
        Assert.Equal(value, actual);
    }

    [Fact]
    public void ParsesEveryCommandSkippingBlankAndCommentLines()
    {
        var script = PlayScript.Parse("""
            # warm up
            wait 1.5

            tap 640 360
            swipe UP
            swipe down
            drag 10 20 1270 700 0.5
            key Space
            key esc
            key 7
            shot shots/first frame.png
            quit
            """);

        Assert.Collection(script.Steps,
            s => { Assert.Equal(PlayScriptVerb.Wait, s.Verb); Assert.Equal(1.5f, s.Seconds); Assert.Equal(2, s.Line); },
            s => { Assert.Equal(PlayScriptVerb.Tap, s.Verb); Assert.Equal(new Vector2(640f, 360f), s.From); },
            s => { Assert.Equal(PlayScriptVerb.Swipe, s.Verb); Assert.True(s.Up); },
            s => { Assert.Equal(PlayScriptVerb.Swipe, s.Verb); Assert.False(s.Up); },
            s =>
            {
                Assert.Equal(PlayScriptVerb.Drag, s.Verb);
                Assert.Equal(new Vector2(10f, 20f), s.From);
                Assert.Equal(new Vector2(1270f, 700f), s.To);
                Assert.Equal(0.5f, s.Seconds);
            },
            s => Assert.Equal(KeyCode.Space, s.Key),
            s => Assert.Equal(KeyCode.Escape, s.Key),
            s => Assert.Equal(KeyCode.Alpha7, s.Key),
            s => { Assert.Equal(PlayScriptVerb.Shot, s.Verb); Assert.Equal("shots/first frame.png", s.Path); Assert.Equal(11, s.Line); },
            s => Assert.Equal(PlayScriptVerb.Quit, s.Verb));
    }

    /// <summary>
    /// NaN and 1,5 are worth their own cases because .NET's float parsing can accept both: NaN as a
    /// value, and the comma as a group separator, which would make 15.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown command \"jump\"")]
    [InlineData("wait", "\"wait\" takes one value")]
    [InlineData("wait soon", "SECONDS must be a number")]
    [InlineData("wait -1", "cannot be negative")]
    [InlineData("wait NaN", "SECONDS must be a number")]
    [InlineData("wait 1,5", "SECONDS must be a number")]
    [InlineData("tap 10", "\"tap\" takes two values")]
    [InlineData("tap 1300 10", "X must lie between 0 and 1280")]
    [InlineData("tap 10 -4", "Y must lie between 0 and 720")]
    [InlineData("swipe left", "a swipe goes \"up\" or \"down\"")]
    [InlineData("drag 0 0 10 10", "\"drag\" takes five values")]
    [InlineData("drag 0 0 10 10 0", "a drag needs a time above 0")]
    [InlineData("key", "\"key\" takes a key name")]
    [InlineData("key Hyper", "\"Hyper\" is not a key name")]
    [InlineData("key 42", "\"42\" is not a key name")]
    [InlineData("shot", "takes a file name")]
    [InlineData("shot picture.jpg", "must end in .png")]
    [InlineData("quit now", "\"quit\" takes no values")]
    public void BadLineNamesItsLineAndTheFault(string badLine, string expected)
    {
        // The bad line comes third, after a command and a comment, so a count that left out
        // comments would report 2.
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse("wait 1\n# fine so far\n" + badLine + "\nquit", "demo.txt"));
        Assert.Equal(3, e.LineNumber);
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("demo.txt, line 3: ", e.Message);
        Assert.Contains(badLine, e.Message);
    }

    [Fact]
    public void WindowsLineEndsAndNumbersWithExponentsParse()
    {
        // The carriage return must not stick to the last value of a line, or 2.5e-1 (0.25) and
        // 7.5e1 (75) would not read as numbers.
        var script = PlayScript.Parse("wait 2.5e-1\r\ntap 1e2 7.5e1\r\n");
        Assert.Equal(0.25f, script.Steps[0].Seconds);
        Assert.Equal(new Vector2(100f, 75f), script.Steps[1].From);
    }

    [Fact]
    public void MissingFileIsAScriptErrorNotACrash()
    {
        // The new GUID names a folder that is never created, so the path cannot exist on any run.
        string path = Path.Combine(Path.GetTempPath(), "tidefray-tests-" + Guid.NewGuid().ToString("N"), "none.txt");
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Load(path));
        Assert.EndsWith(": no such file", e.Message);
    }
}
