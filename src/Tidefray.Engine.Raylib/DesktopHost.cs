using Raylib_cs;
using Tidefray.Engine;

namespace Tidefray.Engine.Raylib;

/// <summary>
/// The desktop window and its loop: a resizable window (1280×720 by default) aiming at the target frame rate,
/// following <see cref="Screen.FullScreen"/> (F11 toggles it), F12 saving a screenshot, focus and minimise changes sent to the game, the mouse,
/// keyboard and gamepad read into the host's input every frame, and the sound device fed from the mixer.
/// Esc does not close the window: the frame driver turns it into a back request.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private bool _fullscreen;
    private bool _focused = true;
    private bool _minimized;
    private bool _closed;

    private DesktopHost(DesktopOptions options, RaylibRenderer renderer)
    {
        _options = options;
        Renderer = renderer;
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>The OpenGL renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)", a card's name), or "" if unknown.</summary>
    public string GlRenderer { get; private set; } = "";

    /// <summary>True when the renderer's name says OpenGL is drawn in software (Mesa's llvmpipe, softpipe, swrast).</summary>
    public static bool IsSoftwareRenderer(string glRenderer) =>
        glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || glRenderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || glRenderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when sound goes to a device.</summary>
    public bool HasSound => AudioEngine.IsDeviceOpen;
    public RaylibClipboard Clipboard { get; } = new();

    /// <summary>Opens the window (and the sound device unless turned off).</summary>
    /// <exception cref="DesktopUnavailableException">No window could be opened.</exception>
    public static DesktopHost Open(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProbe.WhyNot() is { } reason)
            throw new DesktopUnavailableException($"No window can be opened: {reason}. Run with --headless, or under Xvfb.");
        // Textures live in the C heap under a software renderer: big blocks are mapped on their own, so a
        // released texture gives its memory back at once.
        NativeHeap.MapLargeBlocks(256 * 1024);
        Task? sound = null;
        try
        {
            Rl.SetTraceLogLevel(Environment.GetEnvironmentVariable("TIDEFRAY_RAYLIB_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Error);
            // The sound device opens on a worker while the window opens (the window library's audio part shares
            // nothing with its window part); it is open, or known to be missing, before this returns.
            if (options.Audio) sound = Task.Run(() => AudioEngine.Start(new RaylibAudioOutput()));
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Multisampling ? ConfigFlags.Msaa4xHint : 0));
            options.Mark?.Invoke("window-init");
            Rl.InitWindow(Math.Max(160, options.Width), Math.Max(90, options.Height), options.Title);
            options.Mark?.Invoke("window-open");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            CloseSound(sound);
            throw new DesktopUnavailableException($"The window library could not be loaded: {e.Message}", e);
        }
        if (!Rl.IsWindowReady())
        {
            CloseSound(sound);
            throw new DesktopUnavailableException(
                "No window could be opened (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset")
                + "). Run with --headless, or under Xvfb.");
        }
        Rl.SetWindowMinSize(320, 180);
        if (options.Icon is { } icon) ApplyIcon(icon);
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(Math.Max(1, Application.TargetFrameRate));
        var renderer = new RaylibRenderer { MinAspect = options.MinAspect, MaxAspect = options.MaxAspect };
        options.Mark?.Invoke("renderer");
        sound?.GetAwaiter().GetResult();
        options.Mark?.Invoke("sound");
        var host = new DesktopHost(options, renderer);
        host.GlRenderer = GlInfo.RendererName();
        if (options.Fullscreen) host.SetFullscreen(true);
        return host;
    }

    private static void CloseSound(Task? sound)
    {
        if (sound is null) return;
        sound.GetAwaiter().GetResult();
        AudioEngine.Shutdown();
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits or <paramref name="maxFrames"/> have run, then shuts
    /// the game down in order (quit callbacks, preferences flush).
    /// </summary>
    public void Run(GameHost host, FrameDriver driver, int? maxFrames = null, Action<int>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(driver);
        if (_options.ScreenshotFolder.Length > 0) driver.ScreenshotKey += SaveScreenshot;
        bool first = true;
        int lastTargetFps = Application.TargetFrameRate;
        while (!Rl.WindowShouldClose() && !Application.IsQuitRequested)
        {
            if (maxFrames is { } max && driver.FramesRun >= max) break;
            if (Application.TargetFrameRate != lastTargetFps)
            {
                lastTargetFps = Application.TargetFrameRate;
                Rl.SetTargetFPS(Math.Max(1, lastTargetFps));
            }
            WindowKeys();
            WindowEvents(host);
            RaylibInput.Read(host.Input, Renderer.Viewport);
            float dt = first || _options.SteadyFrames ? 1f / Math.Max(1, lastTargetFps) : Rl.GetFrameTime();
            first = false;
            driver.RunFrame(dt);
            // A script moves the pointer: put the system's mouse there too, so the next frame still sees it there.
            if (driver.Script is { PointerDriven: true } script)
            {
                var p = script.PointerPosition;
                var (mx, my) = Renderer.Viewport.WindowFromPointer(p);
                Rl.SetMousePosition(mx, my);
            }
            afterFrame?.Invoke(driver.FramesRun);
        }
        host.Shutdown();
    }

    private void WindowKeys()
    {
        // F11 and F12 are read by the frame driver (scripts can press them too); the window follows Screen.FullScreen.
        if (Screen.FullScreen != _fullscreen) SetFullscreen(Screen.FullScreen);
    }

    /// <summary>
    /// Gives the open window its icon (call on the window's thread). The icon can come after the window: the game
    /// draws it on another thread while the window opens.
    /// </summary>
    public void SetIcon(PixelImage icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (!_closed) ApplyIcon(icon);
    }

    private static unsafe void ApplyIcon(PixelImage icon)
    {
        // The pixels go over as they are (RGBA8, rows from the top): the window system copies them.
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Rl.SetWindowIcon(image);
        }
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        // Borderless fullscreen keeps the desktop's resolution: no mode switch, quick to toggle.
        Rl.ToggleBorderlessWindowed();
        _fullscreen = on;
        Screen.FullScreen = on;
    }

    private void WindowEvents(GameHost host)
    {
        bool focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            host.SendFocus(focused);
        }
        bool minimized = Rl.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            host.SendPause(minimized);
        }
    }

    private void SaveScreenshot()
    {
        string folder = _options.ScreenshotFolder;
        Renderer.RequestCapture(capture =>
        {
            Directory.CreateDirectory(folder);
            string path;
            int n = 1;
            do path = Path.Combine(folder, $"tidefray-{n++:0000}.png"); while (File.Exists(path));
            Screenshots.SavePng(capture, path);
            Log.Write($"Screenshot saved: {path}");
            Application.RaiseScreenshotSaved(path);
        });
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        AudioEngine.Shutdown();
        Renderer.Dispose();
        Rl.CloseWindow();
    }
}
