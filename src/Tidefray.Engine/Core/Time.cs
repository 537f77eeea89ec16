namespace Tidefray.Engine;

/// <summary>
/// The host's clocks. Everything is stepped by the host; nothing here reads the wall clock.
/// Inside a fixed step (FixedUpdate, physics callbacks, tasks resumed after a physics step)
/// <see cref="DeltaTime"/> equals <see cref="FixedDeltaTime"/>.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _frameDelta;

    /// <summary>Longest frame the game is allowed to see; longer frames are clamped.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Scaled time of this frame (or the fixed step inside the fixed block).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real frame time, not touched by the time scale (still clamped).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Physics step length; not scaled by the time scale.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Shared time scale: 0 stops fixed steps and scaled waits, 0.5 is slow motion.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the host started.</summary>
    public static float Elapsed { get; private set; }

    /// <summary>Scaled time of the current fixed step.</summary>
    public static float FixedElapsed { get; private set; }

    /// <summary>Unscaled seconds since the host started (sum of clamped frame times).</summary>
    public static float UnscaledElapsed { get; private set; }

    /// <summary>Real seconds since start-up; advances at time scale 0.</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>True while the host runs FixedUpdate, the physics step and physics-step tasks.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static double FixedAccumulator;

    internal static void Reset()
    {
        _timeScale = 1f;
        _frameDelta = 0f;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        Elapsed = 0f;
        FixedElapsed = 0f;
        UnscaledElapsed = 0f;
        RealtimeSinceStartup = 0f;
        FrameCount = 0;
        InFixedStep = false;
        FixedAccumulator = 0;
    }

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds.</summary>
    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledElapsed += clamped;
        _frameDelta = clamped * _timeScale;
        Elapsed += _frameDelta;
        FrameCount++;
        FixedAccumulator += _frameDelta;
    }

    internal static void AdvanceFixed() => FixedElapsed += FixedDeltaTime;
}
