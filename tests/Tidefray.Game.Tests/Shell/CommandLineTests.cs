/*
 * Checks the command line without launching the game: Parse builds the real root command with a
 * handler that only records its options, then either reports the errors or invokes it. A test
 * therefore sees the error text and whether the handler ran. The play script loader is tested
 * directly, by the message of its exception.
 */
using System.CommandLine;
using Tidefray.Engine;

namespace Tidefray.Game.Tests.Shell;

/// <summary>The executable's command line: a wrong value is one line naming the option and the form it needs.</summary>
public class CommandLineTests
{
    private static (string errors, LaunchOptions? ran) Parse(params string[] args)
    {
        LaunchOptions? ran = null;
        // The handler stores the options in the captured variable, so ran stays null whenever the
        // command was not invoked.
        var root = CommandLineInterface.Build(o => { ran = o; return 0; });
        var parsed = root.Parse(args);
        var error = new StringWriter();
        if (parsed.Errors.Count > 0) CommandLineInterface.ReportErrors(parsed, error);
        else parsed.Invoke();
        return (error.ToString(), ran);
    }

    /// <summary>
    /// The cases cover text that is no number, and numbers that parse but lie out of range: 0
    /// frames and stage 12.
    /// </summary>
    [Theory]
    [InlineData("--seed abc", "tidefray: --seed needs a whole number, e.g. 42, not \"abc\".")]
    [InlineData("--frames x", "tidefray: --frames needs a positive number of frames, e.g. 600, not \"x\".")]
    [InlineData("--frames 0", "tidefray: --frames needs a positive number of frames, e.g. 600, not \"0\".")]
    [InlineData("--stage 12", "tidefray: --stage needs a stage from 1 to 9, not \"12\".")]
    [InlineData("--window 12", "tidefray: --window needs WIDTHxHEIGHT in pixels, e.g. 1280x720, not \"12\".")]
    public void AWrongValueIsOneLineThenTheWayToTheHelp(string args, string line)
    {
        var (errors, ran) = Parse(args.Split(' '));
        Assert.Null(ran);
        // Carriage returns are trimmed so that the comparison holds with either line ending.
        var lines = errors.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(new[] { line, "see --help" }, lines);
        Assert.DoesNotContain("System.", errors);
    }

    [Fact]
    public void GoodValuesRun()
    {
        // The seed may be negative: -3 has to be read as the value of --seed and not as another
        // option.
        var (errors, ran) = Parse("--seed", "-3", "--frames", "10", "--stage", "4", "--window", "800x600", "--headless");
        Assert.Equal("", errors);
        Assert.Equal((-3, 10, 4, 800, 600), (ran!.Seed, ran.Frames, ran.StartStage, ran.WindowWidth, ran.WindowHeight));
    }

    [Fact]
    public void AMissingPlayScriptSaysNoSuchFile()
    {
        // A fresh GUID in the name makes it practically certain that the file does not exist.
        string path = Path.Combine(Path.GetTempPath(), "tidefray-none-" + Guid.NewGuid().ToString("N") + ".txt");
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Load(path));
        Assert.Equal(path + ": no such file", e.Message);
    }
}
