using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// The framework's clocks and timers. Four time spaces (Game, UI, System, Net) can each be slowed, sped up or
/// paused; timers (every frame, every gap, a counted number of times) and flashes (an on and an off callback
/// alternated) run in one of them. One persistent object "Vor Time" per world updates them every frame.
/// <para>
/// Bookkeeping rules that callers rely on: a callback is one timer (registering it again reconfigures and restarts
/// it, even from inside its own call); time beyond a gap carries into the next one (at most one firing a frame);
/// a timer whose owner or callback target was destroyed is dropped without a call; a throwing callback is reported
/// through the engine's error reporting and its timer removed, and the rest of the pass runs.
/// </para>
/// </summary>
public sealed class VorTime : Behaviour
{
    /// <summary>Slack when comparing a gap counter with its gap, so sums of frame times land on the beat.</summary>
    private const float GapEpsilon = 1e-5f;

    private static VorTime? _Singleton;

    public readonly Dictionary<TimeSpaceType, TimeSpace> timeSpaces = new();
    public TimeSpace gameTimeSpace = new(TimeSpaceType.Game);

    private List<TimerPair> timeList = new();
    private readonly Dictionary<VoidDelegate, TimerPair> timeDictionary = new();
    private List<FlashPair> flashList = new();
    private readonly Dictionary<VoidDelegate, FlashPair> flashDictionary = new();
    private bool mustCalibrate;

    public GameObject? parentObject;

    /// <summary>The world's instance, made on first use (an object "Vor Time" kept across scene loads).</summary>
    public static VorTime Singleton
    {
        get
        {
            if (_Singleton == null)
            {
                var go = new GameObject("Vor Time");
                DontDestroyOnLoad(go);
                var time = go.AddComponent<VorTime>();
                time.parentObject = go;
                time.Initialize();
                _Singleton = time;
            }
            return _Singleton!;
        }
    }

    /// <summary>True when this world already has its instance (nothing is created).</summary>
    public static bool Exists => _Singleton != null;

    private void Initialize()
    {
        timeSpaces.Clear();
        foreach (var type in new[] { TimeSpaceType.Game, TimeSpaceType.UI, TimeSpaceType.System, TimeSpaceType.Net })
            timeSpaces[type] = new TimeSpace(type);
        gameTimeSpace = timeSpaces[TimeSpaceType.Game];
        FrameUpdate(0f);
    }

    protected override void Update() => FrameUpdate(Time.DeltaTime);

    // ---- spaces ----

    /// <summary>Sets a space's target scale and how fast it gets there (share of the distance per second).</summary>
    public static void SetTimeScale(TimeSpaceType timeSpaceType, float targetScale, float scaleChangeFactor = 2f)
    {
        if (float.IsNaN(targetScale) || targetScale < 0f)
            throw new ArgumentOutOfRangeException(nameof(targetScale), targetScale, "A time scale must be 0 or more.");
        if (float.IsNaN(scaleChangeFactor) || scaleChangeFactor < 0f)
            throw new ArgumentOutOfRangeException(nameof(scaleChangeFactor), scaleChangeFactor, "A scale change factor must be 0 or more.");
        var space = GetTimeSpaceOf(timeSpaceType);
        space.targetScale = targetScale;
        space.scaleChangeFactor = scaleChangeFactor;
    }

    public static void Pause(TimeSpaceType type) => GetTimeSpaceOf(type).IsPaused = true;
    public static void Resume(TimeSpaceType type) => GetTimeSpaceOf(type).IsPaused = false;

    public static void PauseAll()
    {
        foreach (var s in Singleton.timeSpaces.Values) s.IsPaused = true;
    }

    public static void ResumeAll()
    {
        foreach (var s in Singleton.timeSpaces.Values) s.IsPaused = false;
    }

    public static bool IsPausedFor(TimeSpaceType type) => GetTimeSpaceOf(type).IsPaused;

    public static TimeSpace GetTimeSpaceOf(TimeSpaceType type) => Singleton.timeSpaces[type];

    /// <summary>This frame's time in the Game space.</summary>
    public static float DeltaTime => Singleton.gameTimeSpace.DeltaTime;

    // ---- registration ----

    /// <summary>
    /// Registers (or reconfigures and restarts) the timer of <paramref name="timeDelegate"/>: every frame for a gap of 0,
    /// otherwise every <paramref name="gapInSeconds"/> of the space's time, <paramref name="repeatCount"/> times (0: for
    /// ever). A negative gap counts as 0.
    /// </summary>
    public static void Add(TimeSpaceType timeSpaceType, VoidDelegate timeDelegate, GameObject? originObject, float gapInSeconds, int repeatCount = 0) =>
        Singleton.AddTimer(timeSpaceType, timeDelegate, originObject, gapInSeconds, repeatCount);

    public static void Add(VoidDelegate timeDelegate, float gapInSeconds, int repeatCount = 0) =>
        Singleton.AddTimer(TimeSpaceType.Game, timeDelegate, Singleton.parentObject, gapInSeconds, repeatCount);

    public static void Add(TimeSpaceType timeSpaceType, VoidDelegate timeDelegate, float gapInSeconds, int repeatCount = 0) =>
        Singleton.AddTimer(timeSpaceType, timeDelegate, Singleton.parentObject, gapInSeconds, repeatCount);

    /// <summary>
    /// Registers (or restarts) a flash keyed by <paramref name="flashOn"/>: on at once, off one gap later, on again after
    /// two, ... and after the <paramref name="timesToFlash"/>-th off (0: never) <paramref name="onComplete"/> runs.
    /// </summary>
    public static void Flash(TimeSpaceType timeSpaceType, VoidDelegate flashOn, VoidDelegate? flashOff, GameObject? originObject, float gap,
        int timesToFlash, VoidDelegate? onComplete = null) =>
        Singleton.AddFlash(timeSpaceType, flashOn, flashOff, originObject, gap, timesToFlash, onComplete);

    public static void Flash(VoidDelegate flashOn, VoidDelegate? flashOff, float gap, int timesToFlash, VoidDelegate? onComplete = null) =>
        Singleton.AddFlash(TimeSpaceType.Game, flashOn, flashOff, Singleton.parentObject, gap, timesToFlash, onComplete);

    public static void Flash(TimeSpaceType timeSpaceType, VoidDelegate flashOn, VoidDelegate? flashOff, float gap, int timesToFlash,
        VoidDelegate? onComplete = null) =>
        Singleton.AddFlash(timeSpaceType, flashOn, flashOff, Singleton.parentObject, gap, timesToFlash, onComplete);

    private void AddTimer(TimeSpaceType type, VoidDelegate timeDelegate, GameObject? owner, float gap, int repeatCount)
    {
        ArgumentNullException.ThrowIfNull(timeDelegate);
        if (float.IsNaN(gap)) throw new ArgumentOutOfRangeException(nameof(gap), "A timer's gap must be a number.");
        gap = MathF.Max(0f, gap);
        if (!timeDictionary.TryGetValue(timeDelegate, out var record))
        {
            record = new TimerPair();
            timeDictionary[timeDelegate] = record;
            mustCalibrate = true;
        }
        record.generation++;
        record.timeSpace = timeSpaces[type];
        record.timeDelegate = timeDelegate;
        record.originObject = owner;
        record.hadOwner = owner is not null;
        record.maxGapInSeconds = gap;
        record.maxRepeatCount = repeatCount;
        record.isActive = true;
        record.isFrameUpdate = gap == 0f;
        record.currentGapInSeconds = 0f;
        record.currentRepeatCount = 0;
    }

    private void AddFlash(TimeSpaceType type, VoidDelegate flashOn, VoidDelegate? flashOff, GameObject? owner, float gap, int timesToFlash,
        VoidDelegate? onComplete)
    {
        ArgumentNullException.ThrowIfNull(flashOn);
        if (float.IsNaN(gap)) throw new ArgumentOutOfRangeException(nameof(gap), "A flash's gap must be a number.");
        if (!flashDictionary.TryGetValue(flashOn, out var record))
        {
            record = new FlashPair();
            flashDictionary[flashOn] = record;
            mustCalibrate = true;
        }
        record.generation++;
        record.maxGapInSeconds = MathF.Max(0f, gap);
        record.currentGapInSeconds = 0f;
        record.timeSpace = timeSpaces[type];
        record.originObject = owner;
        record.hadOwner = owner is not null;
        record.flashOn = flashOn;
        record.flashOff = flashOff;
        record.onComplete = onComplete;
        record.timesToFlash = Math.Max(0, timesToFlash);
        record.timesFlashed = 0;
        record.hasFlashedOn = false;
        record.isActive = true;
        FlashStep(record);
    }

    // ---- removal ----

    /// <summary>Removes the timer of that callback, or else the flash whose on-callback it is.</summary>
    public static void Remove(VoidDelegate? timerDelegate)
    {
        if (timerDelegate is null || _Singleton == null) return;
        var time = _Singleton!;
        if (time.timeDictionary.TryGetValue(timerDelegate, out var timer)) time.RemoveTimer(timer);
        else if (time.flashDictionary.TryGetValue(timerDelegate, out var flash)) time.RemoveFlash(flash);
        time.mustCalibrate = true;
    }

    /// <summary>Removes every timer and flash owned by the object, those registered this frame included.</summary>
    public static void RemoveFromObject(GameObject? referenceObject)
    {
        if (referenceObject is null || _Singleton == null) return;
        var time = _Singleton!;
        foreach (var t in time.timeDictionary.Values.ToArray())
            if (t.isActive && ReferenceEquals(t.originObject, referenceObject)) time.RemoveTimer(t);
        foreach (var f in time.flashDictionary.Values.ToArray())
            if (f.isActive && ReferenceEquals(f.originObject, referenceObject)) time.RemoveFlash(f);
    }

    /// <summary>Ends every timer and flash of every user at once; no off-callback runs.</summary>
    public static void RemoveAll()
    {
        if (_Singleton == null) return;
        var time = _Singleton!;
        foreach (var t in time.timeDictionary.Values) t.isActive = false;
        foreach (var t in time.timeList) t.isActive = false;
        foreach (var f in time.flashDictionary.Values) f.isActive = false;
        foreach (var f in time.flashList) f.isActive = false;
        time.timeDictionary.Clear();
        time.flashDictionary.Clear();
        time.timeList = new List<TimerPair>();
        time.flashList = new List<FlashPair>();
        time.mustCalibrate = false;
    }

    public static void RemoveGameTimers() => RemoveSpaces(TimeSpaceType.Game, null);

    public static void RemoveGameAndUITimers() => RemoveSpaces(TimeSpaceType.Game, TimeSpaceType.UI);

    private static void RemoveSpaces(TimeSpaceType first, TimeSpaceType? second)
    {
        if (_Singleton == null) return;
        var time = _Singleton!;
        bool Named(TimeSpace? s) => s is not null && (s.Type == first || s.Type == second);
        foreach (var t in time.timeDictionary.Values.ToArray())
            if (t.isActive && Named(t.timeSpace)) time.RemoveTimer(t);
        foreach (var f in time.flashDictionary.Values.ToArray())
            if (f.isActive && Named(f.timeSpace)) time.RemoveFlash(f);
        time.Calibrate();
    }

    private void RemoveTimer(TimerPair record)
    {
        record.isActive = false;
        if (record.timeDelegate is { } key && timeDictionary.TryGetValue(key, out var held) && ReferenceEquals(held, record))
            timeDictionary.Remove(key);
        mustCalibrate = true;
    }

    /// <summary>Drops a flash; a flash that is showing its on state is switched off on the way out.</summary>
    private void RemoveFlash(FlashPair record, bool switchOff = true)
    {
        record.isActive = false;
        if (record.flashOn is { } key && flashDictionary.TryGetValue(key, out var held) && ReferenceEquals(held, record))
            flashDictionary.Remove(key);
        mustCalibrate = true;
        if (switchOff && record.hasFlashedOn)
        {
            record.hasFlashedOn = false;
            Call(record.flashOff, "flash off");
        }
    }

    // ---- diagnostics ----

    /// <summary>One line per timer in the update list: owner name, method name, gap.</summary>
    public static List<TimeInfo> TimeInfoList
    {
        get
        {
            var list = new List<TimeInfo>();
            foreach (var t in Singleton.timeList)
            {
                list.Add(new TimeInfo
                {
                    baseObject = t.originObject != null ? t.originObject!.Name : "",
                    methodName = t.timeDelegate?.Method.Name ?? "",
                    timeGap = t.maxGapInSeconds,
                });
            }
            return list;
        }
    }

    /// <summary>Number of live timers (registered and not removed).</summary>
    public static int TimerCount => _Singleton == null ? 0 : _Singleton!.timeDictionary.Count;

    /// <summary>True while the callback has a live timer.</summary>
    public static bool HasTimer(VoidDelegate timeDelegate) => _Singleton != null && _Singleton!.timeDictionary.ContainsKey(timeDelegate);

    /// <summary>True while the callback is the on-callback of a live flash.</summary>
    public static bool HasFlash(VoidDelegate flashOn) => _Singleton != null && _Singleton!.flashDictionary.ContainsKey(flashOn);

    // ---- the frame ----

    /// <summary>One frame of every space, timer and flash; <paramref name="engineDelta"/> is the engine's scaled frame time.</summary>
    internal void FrameUpdate(float engineDelta)
    {
        foreach (var space in timeSpaces.Values) space.Advance(engineDelta);
        // Timers registered since the last pass (between frames, or by components updated earlier this frame) count
        // from this frame; those registered during the pass join at its end.
        if (mustCalibrate) Calibrate();

        var timers = timeList;
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (!t.isActive) continue;
            if (IsDead(t.originObject, t.hadOwner, t.timeDelegate))
            {
                RemoveTimer(t);
                continue;
            }
            var space = t.timeSpace!;
            if (space.IsPaused) continue;
            int generation = t.generation;
            if (t.isFrameUpdate)
            {
                RunTimer(t);
                continue;
            }
            t.currentGapInSeconds += space.DeltaTime;
            if (t.currentGapInSeconds + GapEpsilon < t.maxGapInSeconds) continue;
            if (!RunTimer(t)) continue;
            // The callback may have registered its own timer again or removed it: that stands.
            if (!t.isActive || t.generation != generation) continue;
            t.currentGapInSeconds = Math.Clamp(t.currentGapInSeconds - t.maxGapInSeconds, 0f, t.maxGapInSeconds);
            t.currentRepeatCount++;
            if (t.currentRepeatCount == t.maxRepeatCount) RemoveTimer(t);
        }

        var flashes = flashList;
        for (int i = 0; i < flashes.Count; i++)
        {
            var f = flashes[i];
            if (!f.isActive) continue;
            if (IsDead(f.originObject, f.hadOwner, f.flashOn))
            {
                RemoveFlash(f, switchOff: false);
                continue;
            }
            var space = f.timeSpace!;
            if (space.IsPaused) continue;
            f.currentGapInSeconds += space.DeltaTime;
            if (f.currentGapInSeconds + GapEpsilon < f.maxGapInSeconds) continue;
            f.currentGapInSeconds = Math.Clamp(f.currentGapInSeconds - f.maxGapInSeconds, 0f, f.maxGapInSeconds);
            FlashStep(f);
        }

        if (mustCalibrate) Calibrate();
    }

    private void Calibrate()
    {
        timeList = new List<TimerPair>(timeDictionary.Values);
        flashList = new List<FlashPair>(flashDictionary.Values);
        mustCalibrate = false;
    }

    private static bool IsDead(GameObject? owner, bool hadOwner, Delegate? callback)
    {
        if (hadOwner && owner == null) return true;
        return callback?.Target is EngineObject target && target.IsDestroyed;
    }

    /// <summary>Runs a timer's callback; false when it threw (the timer is then removed and the error reported).</summary>
    private bool RunTimer(TimerPair t)
    {
        try
        {
            t.timeDelegate!();
            return true;
        }
        catch (Exception e)
        {
            if (t.isActive) RemoveTimer(t);
            World.Current.ReportCallbackException(e, $"timer {Describe(t.timeDelegate)}");
            return false;
        }
    }

    private void FlashStep(FlashPair f)
    {
        int generation = f.generation;
        if (f.hasFlashedOn)
        {
            f.hasFlashedOn = false;
            if (!Call(f.flashOff, "flash off", f) || !Same(f, generation)) return;
            if (f.timesToFlash > 0 && f.timesFlashed >= f.timesToFlash)
            {
                if (!Call(f.onComplete, "flash completion", f) || !Same(f, generation)) return;
                RemoveFlash(f);
            }
        }
        else
        {
            f.hasFlashedOn = true;
            f.timesFlashed++;
            Call(f.flashOn, "flash on", f);
        }
    }

    private static bool Same(FlashPair f, int generation) => f.isActive && f.generation == generation;

    /// <summary>Runs a flash callback; a throw is reported and the flash dropped (without its off-callback).</summary>
    private bool Call(VoidDelegate? callback, string what, FlashPair? owner = null)
    {
        if (callback is null) return true;
        try
        {
            callback();
            return true;
        }
        catch (Exception e)
        {
            if (owner is { isActive: true }) RemoveFlash(owner, switchOff: false);
            World.Current.ReportCallbackException(e, $"{what} {Describe(callback)}");
            return false;
        }
    }

    private static string Describe(Delegate? d) =>
        d is null ? "(none)" : $"{d.Method.DeclaringType?.Name}.{d.Method.Name}" + (d.Target is EngineObject o ? $" on \"{o.Name}\"" : "");
}
