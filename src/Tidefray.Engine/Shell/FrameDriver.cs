namespace Tidefray.Engine;

/// <summary>
/// Runs a host's frames the same way in a window and headless: plays the script's part of each frame into the
/// input, turns a fresh press of Esc (or a gamepad's Back or Start) into <see cref="Application.RequestBack"/> and
/// of F11 into a fullscreen toggle (<see cref="Screen.FullScreen"/>, which the window follows) and of F12 into
/// <see cref="ScreenshotKey"/> (the window saves the frame), then steps the frame.
/// </summary>
public sealed class FrameDriver
{
    private readonly GameHost _host;
    private bool _backWasDown;
    private bool _fullscreenKeyWasDown;
    private bool _screenshotKeyWasDown;

    /// <summary>Raised at a fresh press of F12 (the keyboard's or a play script's), before the frame is drawn.</summary>
    public event Action? ScreenshotKey;

    public FrameDriver(GameHost host, PlayScriptRunner? script = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        Script = script;
    }

    public PlayScriptRunner? Script { get; }

    public int FramesRun { get; private set; }

    public void RunFrame(float realDelta)
    {
        var input = _host.Input;
        Script?.BeforeFrame(input, realDelta, _host.Renderer.Width, _host.Renderer.Height);
        bool back = input.KeysDown.Contains(KeyCode.Escape) || input.KeysDown.Contains(KeyCode.JoystickBack)
            || input.KeysDown.Contains(KeyCode.JoystickStart);
        if (back && !_backWasDown) Application.RequestBack();
        _backWasDown = back;
        bool f11 = input.KeysDown.Contains(KeyCode.F11);
        if (f11 && !_fullscreenKeyWasDown) Screen.FullScreen = !Screen.FullScreen;
        _fullscreenKeyWasDown = f11;
        bool f12 = input.KeysDown.Contains(KeyCode.F12);
        if (f12 && !_screenshotKeyWasDown) ScreenshotKey?.Invoke();
        _screenshotKeyWasDown = f12;
        _host.Frame(realDelta);
        FramesRun++;
    }
}
