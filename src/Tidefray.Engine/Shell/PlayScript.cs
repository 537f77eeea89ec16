using System.Globalization;

namespace Tidefray.Engine;

/// <summary>
/// A small script that drives the game the way a player would, for demos, bots and the visual smoke test.
/// One command a line; blank lines and lines starting with '#' are skipped, and a '#' after a space starts a comment
/// that runs to the end of the line (except on a "type" line, whose text is taken whole):
/// <code>
/// wait SECONDS
/// tap X Y
/// swipe up|down
/// drag X1 Y1 X2 Y2 SECONDS
/// key NAME
/// type TEXT
/// shot FILE.png
/// quit
/// </code>
/// Points are in the 1280×720 reference space with the origin at the top left, like a screenshot; they are scaled
/// to the window.
/// </summary>
public sealed class PlayScript
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private PlayScript(string source, IReadOnlyList<PlayScriptStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    public string Source { get; }
    public IReadOnlyList<PlayScriptStep> Steps { get; }

    /// <exception cref="PlayScriptException">A line is not a command the script knows, or its values are wrong.</exception>
    public static PlayScript Parse(string text, string source = "play script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<PlayScriptStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = WithoutComment(lines[i].Trim());
            if (line.Length == 0) continue;
            steps.Add(ParseLine(line, i + 1, source));
        }
        return new PlayScript(source, steps);
    }

    // "wait 2.5   # a while" is "wait 2.5"; a "type" line keeps its text as it is, '#' and all.
    private static string WithoutComment(string line)
    {
        if (line.Length == 0 || line[0] == '#') return "";
        if (line.StartsWith("type", StringComparison.OrdinalIgnoreCase) && (line.Length == 4 || char.IsWhiteSpace(line[4]))) return line;
        for (int i = 1; i < line.Length; i++)
            if (line[i] == '#' && char.IsWhiteSpace(line[i - 1])) return line[..i].TrimEnd();
        return line;
    }

    /// <exception cref="PlayScriptException">The file cannot be read or a line is wrong.</exception>
    public static PlayScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PlayScriptException(path, 0, "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayScriptException(path, 0, $"cannot read the file: {e.Message}");
        }
        return Parse(text, path);
    }

    private static PlayScriptStep ParseLine(string line, int number, string source)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = parts[0].ToLowerInvariant();
        PlayScriptException Fail(string why) => new(source, number, $"{why} (the line reads \"{line}\")");

        void Expect(int count, string usage)
        {
            if (parts.Length - 1 != count) throw Fail($"\"{verb}\" takes {usage}");
        }

        float Number(int index, string what)
        {
            if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Fail($"{what} must be a number, not \"{parts[index]}\"");
            return v;
        }

        float Seconds(int index)
        {
            float s = Number(index, "SECONDS");
            if (s < 0f) throw Fail("SECONDS cannot be negative");
            if (s > 24 * 3600f) throw Fail("SECONDS must be at most a day");
            return s;
        }

        Vector2 Point(int index)
        {
            float x = Number(index, "X"), y = Number(index + 1, "Y");
            if (x < 0f || x > ReferenceWidth) throw Fail($"X must lie between 0 and {ReferenceWidth:0} (the reference width)");
            if (y < 0f || y > ReferenceHeight) throw Fail($"Y must lie between 0 and {ReferenceHeight:0} (the reference height)");
            return new Vector2(x, y);
        }

        switch (verb)
        {
            case "wait":
                Expect(1, "one value: wait SECONDS");
                return new PlayScriptStep(number, PlayScriptVerb.Wait) { Seconds = Seconds(1) };
            case "tap":
                Expect(2, "two values: tap X Y");
                return new PlayScriptStep(number, PlayScriptVerb.Tap) { From = Point(1), To = Point(1) };
            case "swipe":
                Expect(1, "a direction: swipe up or swipe down");
                string dir = parts[1].ToLowerInvariant();
                if (dir != "up" && dir != "down") throw Fail($"a swipe goes \"up\" or \"down\", not \"{parts[1]}\"");
                return new PlayScriptStep(number, PlayScriptVerb.Swipe) { Up = dir == "up" };
            case "drag":
                Expect(5, "five values: drag X1 Y1 X2 Y2 SECONDS");
                float time = Seconds(5);
                if (time <= 0f) throw Fail("a drag needs a time above 0 seconds");
                return new PlayScriptStep(number, PlayScriptVerb.Drag) { From = Point(1), To = Point(3), Seconds = time };
            case "key":
                Expect(1, "a key name: key NAME (for example key Space, key Escape, key Up)");
                if (!KeyNames.TryParse(parts[1], out KeyCode key)) throw Fail($"\"{parts[1]}\" is not a key name");
                return new PlayScriptStep(number, PlayScriptVerb.Key) { Key = key };
            case "shot":
                if (parts.Length < 2) throw Fail("\"shot\" takes a file name: shot FILE.png");
                string path = line[parts[0].Length..].Trim();
                if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Fail("the picture file must end in .png");
                if (path.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0) throw Fail("the file name has characters a path cannot hold");
                return new PlayScriptStep(number, PlayScriptVerb.Shot) { Path = path };
            case "type":
                if (parts.Length < 2) throw Fail("\"type\" takes the text to type: type TEXT");
                return new PlayScriptStep(number, PlayScriptVerb.Type) { Text = line[parts[0].Length..].Trim() };
            case "quit":
                Expect(0, "no values");
                return new PlayScriptStep(number, PlayScriptVerb.Quit);
            default:
                throw Fail($"unknown command \"{parts[0]}\"; the commands are wait, tap, swipe, drag, key, type, shot and quit");
        }
    }
}
