using System.Runtime.InteropServices;
using Tidefray.Engine;
using Tidefray.Engine.Raylib;
using Tidefray.Game.Scenes;

namespace Tidefray;

/// <summary>Starts the game as the command line asked: folders, content, the window or the headless loop, the script.</summary>
public static class GameLauncher
{
    /// <summary>Exit codes: 0 fine, 1 errors were logged during the run, 2 bad input, 3 no window could be opened.</summary>
    public static int Run(LaunchOptions options)
    {
        AppFolders folders;
        string folderName = options.DataDir ?? "";
        try
        {
            folders = AppFolders.Resolve(options.DataDir);
            folderName = folders.DataFolder;
            Application.UseFolders(folders);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e switch
            {
                UnauthorizedAccessException => "no permission to create or write it",
                ArgumentException or NotSupportedException => "not a usable path",
                _ when File.Exists(folderName) => "a file of that name is in the way",
                _ => "it cannot be created there",
            };
            Console.Error.WriteLine($"tidefray: cannot use the data folder \"{folderName}\": {why} ({e.Message})");
            return 2;
        }
        using var logFile = LogFile.Open(folders.DataFolder);
        StartupTimeline.Mark("log");

        var settings = GameSettings.Load(GameSettings.PathIn(folders.DataFolder));
        if (options.Server is { } server)
        {
            settings.ServerUrl = server;
            if (settings.Save(GameSettings.PathIn(folders.DataFolder)))
                Log.Write(server.Length > 0 ? $"Score service set to {server}." : "Score service: the built-in one.");
        }
        StartupTimeline.Mark("settings");
        PlayScript? script = null;
        if (options.PlayScript is { } scriptPath)
        {
            try { script = PlayScript.Load(scriptPath); }
            catch (PlayScriptException e)
            {
                Console.Error.WriteLine($"tidefray: {e.Message}");
                return 2;
            }
        }

        if (options.ListContent)
        {
            foreach (string line in ContentListing.Lines()) Console.WriteLine(line);
            return 0;
        }
        // The built-in score service's port is picked on a worker while the window opens, so its address is in place
        // before any scene loads; the service itself starts once the first frame is shown. Work the first frame does
        // not need (the sound, the score service's start) waits for it.
        if (!options.Leaderboard) FirstFrameGate.Close();
        var connecting = Task.Run(() => ScoreServiceLink.Connect(settings, folders.DataFolder));
        try
        {
            if (options.Leaderboard) return PrintLeaderboard(connecting.GetAwaiter().GetResult());
            return OpenAndPlay(options, settings, script, folders, connecting);
        }
        finally
        {
            FirstFrameGate.Open();
            connecting.GetAwaiter().GetResult().Dispose();
        }
    }

    private static int OpenAndPlay(LaunchOptions options, GameSettings settings, PlayScript? script, AppFolders folders, Task<ScoreServiceLink> connecting)
    {
        // The pictures are described (not yet drawn) while the window opens: both take a few hundred milliseconds.
        // The window's icon is drawn on another thread too, and set once the window is open.
        var icon = options.Headless ? null : Task.Run(() => Tidefray.Game.Content.Art.UiIcons.WindowIcon());
        // Headless there is no sound device: the clips exist but their sound is not made.
        if (options.Headless) Tidefray.Game.Content.Sound.SoundLibrary.MakesSound = false;
        var content = Task.Run(() =>
        {
            GameScenes.RegisterContent();
            StartupTimeline.Mark("content");
            if (!options.Headless) WarmUpRasterizer();
            StartupTimeline.Mark("warm-up");
        });

        DesktopHost? desktop = null;
        if (!options.Headless)
        {
            try
            {
                string rendererMemo = Path.Combine(folders.CacheFolder, "gl-renderer.txt");
                bool multisampling = WantsMultisampling(settings.Multisampling, rendererMemo);
                desktop = DesktopHost.Open(new DesktopOptions
                {
                    Width = options.WindowWidth ?? settings.WindowWidth,
                    Height = options.WindowHeight ?? settings.WindowHeight,
                    Fullscreen = options.Fullscreen || settings.Fullscreen,
                    Multisampling = multisampling,
                    MinAspect = Tidefray.Game.Run.AspectCamera.NarrowestAspect,
                    MaxAspect = Tidefray.Game.Run.AspectCamera.WidestAspect,
                    SteadyFrames = options.SteadyFrames,
                    ScreenshotFolder = Path.Combine(folders.DataFolder, "Screenshots"),
                    Mark = StartupTimeline.Mark,
                });
                StartupTimeline.Mark("window");
                RememberRenderer(desktop.GlRenderer, rendererMemo);
                Log.Write($"Graphics: {(desktop.GlRenderer.Length > 0 ? desktop.GlRenderer : "unknown renderer")}; multisampling {(multisampling ? "on" : "off")}.");
            }
            catch (DesktopUnavailableException e)
            {
                Console.Error.WriteLine($"tidefray: {e.Message}");
                content.GetAwaiter().GetResult();
                return 3;
            }
        }

        try
        {
            connecting.GetAwaiter().GetResult();
            StartupTimeline.Mark("scores");
            content.GetAwaiter().GetResult();
            if (desktop is not null && icon is not null) desktop.SetIcon(icon.GetAwaiter().GetResult());
            // The text atlases are rasterised on a worker after the first frame, before the first screen with text.
            desktop?.Renderer.PrepareFonts(new[] { Font.Default, GameScenes.DisplayFont }.OfType<Font>());
            StartupTimeline.Mark("content-wait");
            return Play(options, settings, script, desktop);
        }
        finally
        {
            desktop?.Dispose();
        }
    }

    private static void StopInOrder(PosixSignalContext context)
    {
        if (Application.IsQuitRequested) return;
        context.Cancel = true;
        Application.Quit();
    }

    /// <summary>A window the player resized or switched to or from fullscreen opens the same way next time.</summary>
    private static void RememberWindow(GameSettings settings, DesktopHost desktop, int startWidth, int startHeight, bool startFullscreen)
    {
        bool changed = false;
        if (Screen.FullScreen != startFullscreen)
        {
            settings.Fullscreen = Screen.FullScreen;
            changed = true;
        }
        int w = desktop.Renderer.Width, h = desktop.Renderer.Height;
        if (!Screen.FullScreen && (w != startWidth || h != startHeight) && w >= 320 && h >= 180)
        {
            settings.WindowWidth = w;
            settings.WindowHeight = h;
            changed = true;
        }
        if (changed) settings.Save(GameSettings.PathIn(Application.PersistentDataPath));
    }

    private static int PrintLeaderboard(ScoreServiceLink scores)
    {
        if (!scores.WaitUntilReady(TimeSpan.FromSeconds(20)))
        {
            Console.Error.WriteLine("tidefray: the built-in score service did not start.");
            return 1;
        }
        Console.WriteLine($"Leaderboard of {scores.BaseUrl}:");
        var lines = Tidefray.Game.Leaderboard.LeaderboardText.FetchWorldAsync(scores.BaseUrl).GetAwaiter().GetResult();
        foreach (string line in lines) Console.WriteLine(line);
        bool failed = lines.Count == 1 && lines[0].StartsWith("The score service did not answer", StringComparison.Ordinal);
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Rasterises a few pictures of the start screen and throws them away, while the window opens: the rasteriser's
    /// code is then compiled and warm when the first frame bakes its pictures (the first bake of a process takes
    /// several times as long otherwise).
    /// </summary>
    private static void WarmUpRasterizer()
    {
        foreach (string name in new[] { "badge/large/1", "ui/coin", "ui/play", "mission/open/1" })
            if (SpriteRegistry.Default.TryGet(name, out var sprite) && sprite.Picture is { } picture)
                Rasterizer.Render(picture, 1f);
    }

    /// <summary>
    /// Whether the window opens with multisampling: as the setting says, and for "auto" (or anything else) only where
    /// the last start found a graphics card drawing (the renderer's name is remembered in the cache folder).
    /// </summary>
    internal static bool WantsMultisampling(string setting, string rendererMemo)
    {
        switch (setting.Trim().ToLowerInvariant())
        {
            case "on": return true;
            case "off": return false;
        }
        try
        {
            if (!File.Exists(rendererMemo)) return false;
            string last = File.ReadAllText(rendererMemo).Trim();
            return last.Length > 0 && !DesktopHost.IsSoftwareRenderer(last);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void RememberRenderer(string glRenderer, string rendererMemo)
    {
        if (glRenderer.Length == 0) return;
        try
        {
            if (File.Exists(rendererMemo) && File.ReadAllText(rendererMemo).Trim() == glRenderer) return;
            File.WriteAllText(rendererMemo, glRenderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not remember the graphics renderer in {rendererMemo}: {e.Message}");
        }
    }

    // What the game is doing, for the frame report's long frames: the scene, and in a run the level and phase.
    private static string FrameWhere(GameHost host)
    {
        string scene = SceneManager.ActiveScene.Name;
        string where = Tidefray.Game.Run.LevelManager.THIS is { } lm ? $"{scene}, level {lm.level}, state {lm.checkGameState}" : scene;
        return host.Phases is { } phases ? where + ": " + phases.Describe() : where;
    }

    private static int Play(LaunchOptions options, GameSettings settings, PlayScript? script, DesktopHost? desktop)
    {
        int seed = options.Seed ?? System.Random.Shared.Next();
        if (options.Seed is null) Log.Write($"Random seed {seed} (--seed {seed} replays it).");
        IRenderer renderer = desktop is not null ? desktop.Renderer : new RecordingRenderer(options.WindowWidth ?? 1280, options.WindowHeight ?? 720);
        // Headless, nobody sees the frames: they are not drawn (the UI is still laid out for input).
        using var host = new GameHost(new HostOptions { Seed = seed, Renderer = renderer, Headless = desktop is null, DrawFrames = desktop is not null, CullsHidden = !options.FullLayers, SpreadSceneBuilds = desktop is not null });
        // A fresh host starts with in-memory services; the program's real ones go in now.
        StartupTimeline.Mark("host");
        PlayerPrefs.UseStore(JsonFilePreferencesStore.InDataFolder(Application.PersistentDataPath));
        StartupTimeline.Mark("prefs");
        if (desktop is not null) Clipboard.Backend = desktop.Clipboard;
        Application.StoreWebPage = settings.StoreWebPage;
        Tidefray.Game.Screens.MenuLinks.Apply(settings.FanPageUrl, settings.OtherGamesUrl);
        Tidefray.Game.Leaderboard.NFacebook.graphUrl = settings.SocialGraphUrl;
        Tidefray.Game.Services.NReview.supportEmail = settings.SupportEmail;
        Tidefray.Game.Services.NReview.testMode = settings.RatingTestMode;
        Tidefray.Game.Services.NReview.everyStarts = settings.RatingEveryStarts;
        Tidefray.Game.Services.NReview.firstAfterMinutes = settings.RatingFirstAfterMinutes;
        Tidefray.Game.Services.ShareScreenShot.downloadLink = settings.DownloadLink;
        Tidefray.Game.Services.AdSettings.Apply(settings.HouseAdverts, settings.OfflineMode, settings.HouseAdvertSeconds, settings.VideoAdvertId, settings.DisplayAdvertId);
        foreach (string problem in Tidefray.Game.Profile.TimerSettings.Apply(settings.LifeRefillSeconds, settings.FreeCoinStart, settings.FreeCoinEnd, settings.TimeServiceUrl))
            Console.Error.WriteLine("tidefray: " + problem);
        int errors = 0;
        host.World.CallbackFailed += (_, _) => errors++;

        Tidefray.Game.Run.DevSwitches.NoEnemies = options.NoEnemies;
        Tidefray.Game.Run.DevSwitches.StartWeapon = options.StartWeapon;
        Tidefray.Game.Run.DevSwitches.StartStage = options.StartStage;
        StartupTimeline.Mark("apply-settings");
        GameScenes.RegisterAll();
        StartupTimeline.Mark("register");
        string start = options.Scene ?? SceneManager.Registered[0].Name;
        if (SceneManager.GetSceneByName(start) is null)
        {
            Console.Error.WriteLine($"tidefray: there is no scene \"{start}\"; the scenes are {string.Join(", ", SceneManager.Registered.Select(s => s.Name))}.");
            return 2;
        }
        if (options.MemoryReport) MemoryReport.Install(desktop?.Renderer);
        host.LoadScene(start);
        StartupTimeline.Mark("scene");
        if (options.DebugOverlay || settings.DebugOverlay) Tidefray.Game.Framework.VorAppStart.StartWithDebugOverlay();
        if (options.AutoPlay) Tidefray.Game.Run.AutoPlay.Install();

        PlayScriptRunner? runner = null;
        if (script is not null)
        {
            runner = new PlayScriptRunner(script, path =>
            {
                if (desktop is null)
                {
                    Log.Write($"shot {path}: skipped (headless runs draw no pixels).");
                    return;
                }
                string full = Path.GetFullPath(path);
                desktop.Renderer.RequestCapture(capture =>
                {
                    Screenshots.SavePng(capture, full);
                    Log.Write($"Screenshot saved: {full}");
                });
            });
        }
        var driver = new FrameDriver(host, runner);

        // Ctrl+C or a polite kill ends the run in order (quit callbacks, preferences saved); a second one ends it at once.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopInOrder);
        if (desktop is null && options.Frames is null && runner is null)
            Log.Write("Headless: running until the game quits (Ctrl+C stops it).");

        var frameTimes = options.FrameReport ? new FrameReport() : null;
        // The first frame's steps go into the start-up line; the frame report names the steps of every long frame.
        host.Phases = new FramePhaseTimes();
        string Where() => FrameWhere(host);
        if (frameTimes is not null && desktop is not null) desktop.Renderer.CountsFill = true;
        void AfterFrame(int frame)
        {
            if (frame == 1)
            {
                long shown = Program.SinceStart.ElapsedMilliseconds;
                StartupTimeline.Mark("first-frame");
                Log.Write($"Start-up: first frame shown {shown} ms after launch.");
                FirstFrameGate.Open();
                Log.Write(StartupTimeline.Line() + "; first frame: " + host.Phases!.Describe());
                if (frameTimes is null) host.Phases = null;
            }
            frameTimes?.Mark(Where);
        }

        if (desktop is not null)
        {
            int startWidth = desktop.Renderer.Width, startHeight = desktop.Renderer.Height;
            bool startFullscreen = Screen.FullScreen;
            desktop.Run(host, driver, options.Frames, AfterFrame);
            RememberWindow(settings, desktop, startWidth, startHeight, startFullscreen);
        }
        else
        {
            const float frameTime = 1f / 60f;
            while (!Application.IsQuitRequested)
            {
                if (options.Frames is { } max && driver.FramesRun >= max) break;
                if (options.Frames is null && runner is { Finished: true }) break;
                driver.RunFrame(frameTime);
                AfterFrame(driver.FramesRun);
            }
            host.Shutdown();
        }
        if (frameTimes is not null) Log.Write(frameTimes.Summary());
        if (frameTimes is not null && desktop is not null && desktop.Renderer.Fill is { Frames: > 0 } fill)
            Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Fill: {fill.Pixels / fill.Frames / Math.Max(1.0, (double)desktop.Renderer.Width * desktop.Renderer.Height):0.00} screens and {fill.DrawCalls / (double)fill.Frames:0} draw calls a frame (the clear not counted)."));

        if (errors > 0)
        {
            Log.Write($"{errors} error(s) were logged during the run.");
            return 1;
        }
        return 0;
    }
}
