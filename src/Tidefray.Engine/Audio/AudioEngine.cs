namespace Tidefray.Engine;

/// <summary>
/// The process's sound: one <see cref="AudioMixer"/> and the output it plays through. Until the
/// desktop backend starts a device (and whenever one cannot open) the output is a
/// <see cref="NullAudioOutput"/>, which keeps playback positions moving in real time with no sound.
/// </summary>
public static class AudioEngine
{
    private static readonly Lock Gate = new();

    public static AudioMixer Mixer { get; } = new();

    private static IAudioOutput _output = OpenNull(Mixer);

    public static IAudioOutput Output
    {
        get { lock (Gate) return _output; }
    }

    /// <summary>True when sound really goes to a device.</summary>
    public static bool IsDeviceOpen
    {
        get { lock (Gate) return _output is not NullAudioOutput; }
    }

    /// <summary>
    /// Plays through <paramref name="output"/>. If it cannot open, sound is off for the run (one log
    /// line says so) and the null output takes over; the game plays on the same.
    /// </summary>
    public static bool Start(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        bool opened;
        string reason = "";
        try
        {
            opened = output.Open(Mixer);
        }
        catch (Exception e)
        {
            opened = false;
            reason = ": " + e.Message;
        }
        lock (Gate)
        {
            _output.Dispose();
            if (opened)
            {
                _output = output;
                return true;
            }
            _output = OpenNull(Mixer);
        }
        try { output.Dispose(); } catch (Exception) { /* it never opened */ }
        Log.Write($"Sound is off: the audio device ({output.Name}) could not be opened{reason}.");
        return false;
    }

    /// <summary>Closes the device and goes back to the null output (orderly quit, tests).</summary>
    public static void Shutdown()
    {
        lock (Gate)
        {
            _output.Dispose();
            _output = OpenNull(Mixer);
        }
        Mixer.StopAll();
    }

    private static int _lastFrame = -1;
    private static float _lastRealtime;

    /// <summary>
    /// Lets the output pump its stream (or the null output advance the voices) by the real time since
    /// the last call. The engine calls it at the start of every frame once a world has sound; a
    /// backend may call it from its window loop too: a second call in the same frame does nothing.
    /// Main thread only.
    /// </summary>
    public static void Update()
    {
        int frame = Time.FrameCount;
        float now = Time.RealtimeSinceStartup;
        if (frame == _lastFrame && now == _lastRealtime) return;
        float dt = MathF.Max(0f, now - _lastRealtime);
        _lastFrame = frame;
        _lastRealtime = now;
        IAudioOutput output;
        lock (Gate) output = _output;
        output.Update(dt);
    }

    /// <summary>A new world's clock starts again: time is measured from now on.</summary>
    internal static void ResetClock()
    {
        _lastFrame = -1;
        _lastRealtime = Time.RealtimeSinceStartup;
    }

    private static IAudioOutput OpenNull(AudioMixer mixer)
    {
        var n = new NullAudioOutput();
        n.Open(mixer);
        return n;
    }
}
