/*
 * Turns the program's arguments into a LaunchOptions record and hands it to a callback that runs
 * the game. Build declares the options, and values are checked in three places: custom parsers for
 * numbers and sizes, validators on single options, and validators on the root command for
 * combinations. A failed check only adds an error to the parse result; the action, and with it the
 * callback, runs when there are none. ReportErrors prints those errors briefly for whoever parsed
 * the line.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tidefray;

/// <summary>The program's command line: options, their checks and the help text.</summary>
public static class CommandLineInterface
{
    /// <summary>
    /// The callback's return value becomes the result of the command's action, so the launcher's
    /// exit codes pass through here unchanged.
    /// </summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Keep the profile, mission files, settings, log and cache in DIR instead of the user's data folder.",
            HelpName = "DIR",
        };
        // Nullable, so that a missing option differs from --seed 0: the launcher draws a random
        // seed only for null.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the game's random generator (the same seed replays the same draws).",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--seed", "a whole number, e.g. 42"),
        };
        var window = new Option<(int W, int H)?>("--window")
        {
            Description = "Window size in pixels, e.g. 1600x900 (default: the size in the settings, first 1280x720).",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        // The launcher ORs this with the saved setting, so leaving it out does not force a window
        // when the settings say fullscreen.
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles it while playing)." };
        // If both --frames and --play-script are given, the frame count decides: the launcher
        // stops at the script's end only when no count was set.
        var headless = new Option<bool>("--headless")
        {
            Description = "No window and no sound device: frames are stepped as fast as possible, 1/60 s each. "
                + "Ends after --frames, at the end of --play-script, or when the game quits.",
        };
        // The lower bound is inclusive: 1 is accepted, while 0 parses as a number and is then
        // refused by the range check.
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames", "a positive number of frames, e.g. 600", min: 1),
        };
        // Only the path is taken here; the launcher loads the script, and a script error ends the
        // program with code 2.
        var playScript = new Option<string?>("--play-script")
        {
            Description = "Drive the game from a script, one command a line: 'wait SECONDS', 'tap X Y', 'swipe up|down', "
                + "'drag X1 Y1 X2 Y2 SECONDS', 'key NAME' (Space, Escape, Up, A, 1 ...), 'shot FILE.png', 'quit'. "
                + "X and Y are in the 1280x720 reference space with the origin at the top left, like a screenshot, "
                + "and are scaled to the window. Works in the window and headless (where 'shot' is skipped with a log line).",
            HelpName = "FILE",
        };
        // The name is not checked while parsing, because scenes are registered later; the launcher
        // compares it with the registered ones and returns 2 for an unknown name.
        var scene = new Option<string?>("--scene") { Description = "Start in the named scene (for development and the gallery).", HelpName = "NAME" };
        var gallery = new Option<bool>("--gallery") { Description = "Open the content gallery: every picture and sound (same as --scene Gallery)." };
        // The launcher tests this before --leaderboard, so with both given only the content is
        // listed.
        var listContent = new Option<bool>("--list-content")
        {
            Description = "Print every registered picture (with its size) and sound clip (with its length), one a line, and exit.",
        };
        var server = new Option<string?>("--server")
        {
            Description = "Address of the score service (http or https); stored in the settings for later runs. "
                + "An empty address (--server \"\") goes back to the service built into the game.",
            HelpName = "URL",
        };
        // Being absolute is not enough: "localhost:5000" parses as an absolute URI whose scheme is
        // "localhost", so the scheme is compared as well.
        server.Validators.Add(r =>
        {
            string? url = r.GetValueOrDefault<string?>();
            // Null and empty both pass, but they differ later: the launcher saves any non-null
            // address to the settings and leaves them alone for null.
            if (string.IsNullOrEmpty(url)) return;
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                r.AddError($"--server needs an http:// or https:// address, not \"{url}\".");
        });
        var leaderboard = new Option<bool>("--leaderboard") { Description = "Print the leaderboard from the score service and exit." };
        var noEnemies = new Option<bool>("--no-enemies") { Description = "Development: the waves place no enemies, so a run goes through every stage." };
        var weapon = new Option<string?>("--weapon")
        {
            Description = "Development: start every run with this weapon (pistol, minigun, rocket, shotgun or flame).",
            HelpName = "NAME",
        };
        // Uses the same lookup as the action below, so a name accepted here always maps to a
        // weapon there. Case does not matter: "Rocket" passes.
        weapon.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } w && WeaponNamed(w) is null)
                r.AddError($"--weapon needs pistol, minigun, rocket, shotgun or flame, not \"{w}\".");
        });
        // The limits come from DevSwitches but both texts spell out 1 to 9, so a change to the
        // constants has to be carried into the strings.
        var stage = new Option<int?>("--stage")
        {
            Description = "Development: start every run at this stage (1 to 9); the stages before it pass by without enemies.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--stage", "a stage from 1 to 9", Tidefray.Game.Run.DevSwitches.FirstStage, Tidefray.Game.Run.DevSwitches.LastStage),
        };
        var debugOverlay = new Option<bool>("--debug-overlay")
        {
            Description = "Development: show the debug overlay (frame rate and the last log lines) at the bottom right; F3 or its \"D\" tab folds it. "
                + "The setting \"debugOverlay\" in settings.json does the same.",
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "Attract mode: a simple bot presses play and dodges the enemy fire (watch, soak or measure a run)." };
        var frameReport = new Option<bool>("--frame-report")
        {
            Description = "Development: at the end, log how the frames went (frames per second, p99 and worst frame after the first second).",
        };
        var steadyFrames = new Option<bool>("--steady-frames")
        {
            Description = "Development: in the window too, every frame counts 1/60 s of game time, so a script with the same seed draws the same frames.",
        };
        var fullLayers = new Option<bool>("--full-layers")
        {
            Description = "Development: draw every world layer whole, also where an opaque layer in front hides it (to compare pictures and costs).",
        };
        var memoryReport = new Option<bool>("--memory-report")
        {
            Description = "Development: log the process's memory at every scene change and at the end of each attract-mode run "
                + "(resident, managed heap, large objects, C heap, the window's textures).",
        };

        // An option must be listed here to be recognised; declaring it above and reading it in the
        // action is not enough.
        var root = new RootCommand("Tidefray: a side-view action game on water.")
        {
            dataDir, seed, window, fullscreen, headless, frames, playScript, scene, gallery, listContent, server, leaderboard, noEnemies, autoplay, weapon, stage,
            frameReport, debugOverlay, steadyFrames, fullLayers, memoryReport,
        };
        // These checks need two options at once, so they sit on the root. They are independent,
        // and one command line can collect both errors.
        root.Validators.Add(r =>
        {
            // --gallery with --scene Gallery passes since both ask for the same scene. The
            // comparison is case-sensitive, so "gallery" counts as a different one.
            if (r.GetValue(gallery) && r.GetValue(scene) is { } s && s != "Gallery")
                r.AddError("--gallery and --scene name different scenes; give one of them.");
            if (r.GetValue(headless) && r.GetValue(fullscreen))
                r.AddError("--headless has no window to make fullscreen.");
        });
        root.SetAction(parse =>
        {
            // Null without --window; width and height then both stay null and the launcher falls
            // back to its own defaults. 1600x900 gives 1600 and 900.
            var size = parse.GetValue(window);
            return run(new LaunchOptions
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                WindowWidth = size?.W,
                WindowHeight = size?.H,
                Fullscreen = parse.GetValue(fullscreen),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                PlayScript = parse.GetValue(playScript),
                Scene = parse.GetValue(gallery) ? "Gallery" : parse.GetValue(scene),
                ListContent = parse.GetValue(listContent),
                Server = parse.GetValue(server),
                Leaderboard = parse.GetValue(leaderboard),
                NoEnemies = parse.GetValue(noEnemies),
                AutoPlay = parse.GetValue(autoplay),
                StartWeapon = parse.GetValue(weapon) is { } w ? WeaponNamed(w) : null,
                StartStage = parse.GetValue(stage),
                FrameReport = parse.GetValue(frameReport),
                DebugOverlay = parse.GetValue(debugOverlay),
                SteadyFrames = parse.GetValue(steadyFrames),
                FullLayers = parse.GetValue(fullLayers),
                MemoryReport = parse.GetValue(memoryReport),
            });
        });
        return root;
    }

    /// <summary>The weapon a "--weapon" name stands for; null for an unknown name.</summary>
    public static Tidefray.Game.Player.GunType? WeaponNamed(string name) => name.ToLowerInvariant() switch
    {
        "pistol" => Tidefray.Game.Player.GunType.NormalGun,
        "minigun" => Tidefray.Game.Player.GunType.SixBarreled,
        "rocket" => Tidefray.Game.Player.GunType.Rocket,
        "shotgun" => Tidefray.Game.Player.GunType.ThreeLineGun,
        "flame" => Tidefray.Game.Player.GunType.FireGun,
        _ => null,
    };

    /// <summary>A whole-number value, or one error line naming the option and the form it needs.</summary>
    private static int? WholeNumber(ArgumentResult result, string option, string expected, int min = int.MinValue, int max = int.MaxValue)
    {
        // A missing value is treated as empty text, which fails the parse below and ends in the
        // ordinary error.
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only digits with an optional leading sign pass, whatever the system's culture: "-5"
        // parses, while "1,000", "4.0" and "3000000000" (too large for an int) do not.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        // The message does not mention min and max, so the caller's wording has to state the
        // range.
        result.AddError($"{option} needs {expected}, not \"{text}\".");
        return null;
    }

    /// <summary>
    /// Writes a command line's errors, one a line, and the way to the help (not the whole help), to
    /// <paramref name="error"/>.
    /// </summary>
    public static void ReportErrors(ParseResult parsed, TextWriter error)
    {
        // Without errors only the help hint would be written, so call this for a failed parse.
        foreach (var e in parsed.Errors) error.WriteLine("tidefray: " + e.Message);
        error.WriteLine("see --help");
    }

    private static (int W, int H)? ParseWindow(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Lower-casing first lets "1600X900" split too; "1600x900x2" gives three parts and is
        // refused.
        string[] parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None allows digits only, so signs, spaces and an empty side such as "x900"
        // fail here.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Both ends are inclusive. The launcher uses the same 320x180 minimum when it
            // remembers a resized window, so keep the two in step.
            if (w >= 320 && h >= 180 && w <= 16384 && h <= 16384) return (w, h);
            // A well-formed size out of range, such as 100x100, gets its own message, and
            // returning at once keeps the format error from being added as well.
            result.AddError($"--window {text}: the size must be from 320x180 to 16384x16384.");
            return null;
        }
        // A number too large for an int also ends here, because its parse fails before the range
        // is looked at.
        result.AddError($"--window needs WIDTHxHEIGHT in pixels, e.g. 1280x720, not \"{text}\".");
        return null;
    }
}
