namespace Tidefray.Engine;

public sealed class HostOptions
{
    /// <summary>Seed of the engine's random generator.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Renderer to draw with; the headless host records.</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>Real seconds per frame when stepping (headless runs use a fixed 1/60 s).</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public bool Headless { get; init; } = true;

    /// <summary>Upper bound of physics steps in one frame (a long frame is clamped anyway).</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 20;

    /// <summary>
    /// Whether every frame is drawn. A headless run that nobody watches turns it off: frames then only keep what
    /// input routing needs (the UI's layout) and draw nothing, unless something asks for a drawn frame
    /// (<see cref="GameHost.RequestDrawnFrame"/>).
    /// </summary>
    public bool DrawFrames { get; init; } = true;

    /// <summary>
    /// Whether the world pass leaves out what cannot show (sprites off the screen, what opaque layers in front
    /// hide: <see cref="IOpaqueCover"/>); off draws every layer whole, to compare.
    /// </summary>
    public bool CullsHidden { get; init; } = true;

    /// <summary>
    /// Whether a scene built in stages is built over several frames (one stage a frame, the old scene taken down a
    /// frame before), so that no single frame carries the whole build: for the window, where a long frame shows.
    /// Off, a load builds the whole scene at the end of the frame that asked for it.
    /// </summary>
    public bool SpreadSceneBuilds { get; init; }
}

/// <summary>
/// Runs the frame loop over a fresh world. The desktop program drives it from its window loop; tests
/// drive it with <see cref="Step"/> and <see cref="RunUntil"/>, feeding input through <see cref="Input"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly RenderContext _context;
    private readonly List<string> _log = new();
    private readonly Action<string> _logSink;
    private bool _firstFrameDone;
    private bool _loadedLastFrame;

    public GameHost(HostOptions? options = null)
    {
        _options = options ?? new HostOptions();
        World = new World();
        World.MakeCurrent(World);
        Current = this;
        Time.Reset();
        Engine.Input.Reset();
        Random.InitState(_options.Seed);
        SceneManager.ResetEvents();
        Camera.ResetAll();
        Application.ResetCore();
        RenderHints.Reset();
        Application.IsHeadless = _options.Headless;
        HeapCompaction.Reset();
        Renderer = _options.Renderer ?? new RecordingRenderer();
        DrawFrames = _options.DrawFrames;
        Screen.SetSize(Renderer.Width, Renderer.Height);
        _context = new RenderContext(Renderer) { CullsHidden = _options.CullsHidden };
        // A renderer that rasterises pictures starts on a new scene's pictures as soon as it is built, on workers.
        if (Renderer.PreparesPictures)
        {
            _prewarm = new RenderContext(new PrewarmPass(Renderer));
            SceneManager.SceneLoaded += _ => _prewarmNext = true;
            SceneManager.BetweenScenes += _ =>
            {
                // Baking and building leave garbage behind; behind the doors of a scene change, once the old scene is
                // gone and before the new one is built (when the heap is smallest), the heap is compacted once, large
                // objects too, so a long session's memory stays where one run left it. Where builds are spread over
                // frames that happens in the next frame, on its own (see Frame); otherwise here.
                if (!_firstFrameDone) return; // not at start-up, where it would only delay the first frame
                if (_options.SpreadSceneBuilds) _compactNext = true;
                else HeapCompaction.CompactNow();
            };
        }
        // A scene built over frames behind a cover also spreads its first work over frames: see Render.
        if (_options.SpreadSceneBuilds)
            SceneManager.SceneLoaded += _ =>
            {
                if (!_firstFrameDone) return;
                _coveredFrames = CoveredFirstFrames;
                _newSceneCovered = true;
            };
        _logSink = line => { lock (_log) _log.Add(line); };
        Log.AddSink(_logSink);
    }

    /// <summary>The host running now.</summary>
    public static GameHost? Current { get; private set; }

    public World World { get; }
    public IRenderer Renderer { get; }

    /// <summary>Whether frames are drawn (see <see cref="HostOptions.DrawFrames"/>).</summary>
    public bool DrawFrames { get; set; }

    private bool _drawNext;
    private bool _compactNext;
    private readonly RenderContext? _prewarm;
    private bool _prewarmNext;

    // While a cover hides the screen (RenderHints.CoverOrder) and a scene is changing over frames, frames draw only
    // the cover: the frame that takes the old scene down, then (after the heap's compaction, in a frame that draws
    // nothing) the build's stages, and then the new scene's first frames: the first runs its Starts and first
    // updates, the second its first physics steps, the third hints its pictures, and the next ones draw it all. Each
    // of these was a long frame when one frame did them all, and the old scene drawn under the doors doubled what the
    // software rasteriser filled in the frames of the change.
    // Until the cover lifts, the new scene is then drawn inside an empty clip under it: every picture it shows is
    // looked at (baked, or counted as left out, for the doors' wait) and its drawing code runs warm, while the software
    // rasteriser shades only the cover.
    private const int CoveredFirstFrames = 3;
    private int _coveredFrames;
    private bool _newSceneCovered;
    private bool _lastFrameCoverOnly;

    /// <summary>
    /// Pictures the renderer left out of the last frame as not ready (see <see cref="IRenderer.PicturesLeftOut"/>);
    /// at least 1 after a frame that drew only the cover over the scene, since that frame did not look at the scene.
    /// </summary>
    public int PicturesLeftOut => _lastFrameCoverOnly ? Math.Max(1, Renderer.PicturesLeftOut) : Renderer.PicturesLeftOut;

    /// <summary>When set, each frame records how long its steps took (for the frame report's long frames).</summary>
    public FramePhaseTimes? Phases { get; set; }

    /// <summary>Draws the next frame even when <see cref="DrawFrames"/> is off (for a capture of it).</summary>
    public void RequestDrawnFrame() => _drawNext = true;
    public InputState Input { get; } = new();

    /// <summary>
    /// Called at the start of every frame, just before the engine reads <see cref="Input"/>, after the platform and
    /// a play script have written theirs: a synthetic player (the attract bot) adds its presses here, so they are
    /// seen in a window as well as headless.
    /// </summary>
    public event Action<InputState>? InputFeed;

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameTime => _options.FrameTime;

    /// <summary>Log lines written since the host started.</summary>
    public IReadOnlyList<string> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public bool QuitRequested => Application.IsQuitRequested;

    /// <summary>Loads a scene now, outside a frame (start-up and tests).</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        SceneManager.ApplyPendingLoad(World);
    }

    /// <summary>Steps frames of <see cref="FrameTime"/> real seconds.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(_options.FrameTime);
    }

    /// <summary>Steps whole frames for at least this many real seconds.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / _options.FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it never did within the bound.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>One frame of the loop.</summary>
    public void Frame(float realDelta)
    {
        World.MakeCurrent(World);
        var world = World;
        var phases = Phases;
        phases?.Begin();

        // 1. time and input. The frame after a scene change (or a stage of a spread build) counts at most one frame
        // of time: the load's own time is no game time, and counting it made the next frame catch up in physics steps.
        // So does a frame after one that drew only a cover (a new scene's first frames): those need not catch up.
        if (_loadedLastFrame || _lastFrameCoverOnly) realDelta = Math.Min(realDelta, _options.FrameTime);
        _loadedLastFrame = false;
        Time.BeginFrame(realDelta);
        Screen.SetSize(Renderer.Width, Renderer.Height);
        InputFeed?.Invoke(Input);
        Engine.Input.BeginFrame(Input, Time.UnscaledDeltaTime, Screen.Width, Screen.Height);
        Input.Scroll = Vector2.Zero;
        Input.TypedText = "";
        foreach (var s in world.SystemArray) s.EarlyUpdate();
        phases?.Mark(FramePhase.Input);

        // 2. fixed steps
        world.Behaviours.RunPendingStarts();
        float dt = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= dt - 1e-6 && steps < _options.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= dt;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Time.AdvanceFixed();
                world.Behaviours.RunPendingStarts();
                world.Behaviours.RunFixedUpdate();
                foreach (var s in world.SystemArray) s.FixedStep(dt);
                world.Scheduler.ResumeFixed();
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps >= _options.MaxFixedStepsPerFrame && Time.FixedAccumulator > dt) Time.FixedAccumulator = 0;
        phases?.Mark(FramePhase.Fixed);

        // 3. Start, Update, tasks and scheduled calls
        world.Behaviours.RunPendingStarts();
        world.Behaviours.RunUpdate();
        world.Scheduler.ResumeFrame();
        world.Invokes.Run();
        phases?.Mark(FramePhase.Update);

        // 4. LateUpdate, animators, tweens, particles
        world.Behaviours.RunLateUpdate();
        foreach (var s in world.SystemArray) s.LateFrame(Time.DeltaTime, Time.UnscaledDeltaTime);
        phases?.Mark(FramePhase.Late);

        // 5. drawing, then end-of-frame tasks (captures happen there), then present; or, in a frame kept for a
        // collection, only that: nothing drawn or presented (the screen keeps the cover it showed), no end-of-frame
        // tasks (they wait for a drawn frame), no build stage.
        bool compact = TakeCompaction();
        if (compact)
        {
            HeapCompaction.CompactNow();
            phases?.Mark(FramePhase.Load);
        }
        else
        {
            Render();
            world.Scheduler.ResumeEndOfFrame();
            phases?.Mark(FramePhase.Render);
            Renderer.Present();
            phases?.Mark(FramePhase.Present);
        }

        // 6. destroys and scene load
        world.ProcessDestroys();
        _loadedLastFrame = compact || SceneManager.ApplyPendingLoad(world, _options.SpreadSceneBuilds);
        phases?.Mark(FramePhase.Load);
        _firstFrameDone = true;
    }

    // Whether this frame is kept for a full collection: the one after the old scene went (spread builds), or one
    // asked for (HeapCompaction.Request) while the screen is covered. A request while the screen shows the game
    // gets a background collection instead. Only a host whose renderer prepares pictures (the window) collects.
    private bool TakeCompaction()
    {
        if (!Renderer.PreparesPictures || !_firstFrameDone) return false;
        bool asked = HeapCompaction.TakeRequest();
        if (_compactNext)
        {
            _compactNext = false;
            return true;
        }
        if (!asked) return false;
        if (RenderHints.ScreenCovered) return true;
        HeapCompaction.CollectInBackground();
        return false;
    }

    private void Render()
    {
        if (!DrawFrames && !_drawNext)
        {
            // Nobody looks at this frame: an empty frame for the renderer, and the UI's layout for input routing.
            Renderer.BeginFrame(Camera.Main?.BackgroundColor ?? Color.Black);
            foreach (var s in World.SystemArray) s.PrepareUndrawn();
            Renderer.EndFrame();
            return;
        }
        _drawNext = false;
        var cam = Camera.Main;
        _lastFrameCoverOnly = false;
        bool changing = _options.SpreadSceneBuilds && (SceneManager.IsLoadPending || SceneManager.IsBuilding);
        if (_coveredFrames > 0 || changing || _newSceneCovered)
        {
            int left = _coveredFrames > 0 ? _coveredFrames-- : 0;
            if (RenderHints.ScreenCovered && RenderHints.CoverOrder is { } cover)
            {
                // After its first three frames the new scene is drawn again, inside an empty clip under the cover.
                bool scene = left == 0 && !changing;
                if (left == 1) Prewarm(cam);
                Renderer.BeginFrame(cam?.BackgroundColor ?? Color.Black);
                _context.SetCamera(cam, Renderer.Width, Renderer.Height);
                _context.CoverOnlyFrom = cover;
                _context.DrawsUnderCover = scene;
                try
                {
                    if (scene && cam is not null)
                    {
                        Renderer.PushClip(default);
                        World.Drawables.DrawAll(_context);
                        Renderer.PopClip();
                    }
                    foreach (var s in World.SystemArray) s.Render(_context);
                }
                finally
                {
                    _context.CoverOnlyFrom = null;
                    _context.DrawsUnderCover = false;
                }
                Renderer.EndFrame();
                _lastFrameCoverOnly = !scene;
                return;
            }
            _coveredFrames = 0;
            _newSceneCovered = false;
        }
        Prewarm(cam);
        Renderer.BeginFrame(cam?.BackgroundColor ?? Color.Black);
        _context.SetCamera(cam, Renderer.Width, Renderer.Height);
        if (cam is not null) World.Drawables.DrawAll(_context);
        foreach (var s in World.SystemArray) s.Render(_context);
        Renderer.EndFrame();
    }

    // The first frame of a scene: every picture it shows is hinted first, so they bake side by side.
    private void Prewarm(Camera? cam)
    {
        if (_prewarmNext && _prewarm is not null)
        {
            _prewarmNext = false;
            _prewarm.SetCamera(cam, Renderer.Width, Renderer.Height);
            if (cam is not null) World.Drawables.DrawAll(_prewarm);
            foreach (var s in World.SystemArray) s.Render(_prewarm);
        }
    }

    /// <summary>The pixels of the frame just drawn (call from an end-of-frame task); headless, the recorder's defined picture.</summary>
    public FrameCapture? CaptureFrame() => Renderer.Capture();

    /// <summary>Tells every live behaviour that the window gained or lost focus (never before the first frame).</summary>
    public void SendFocus(bool focused)
    {
        if (!_firstFrameDone) return;
        Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    public void SendPause(bool paused)
    {
        if (!_firstFrameDone) return;
        Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Orderly quit: OnApplicationQuit everywhere, then the quit listeners (the preferences flush).</summary>
    public void Shutdown()
    {
        World.MakeCurrent(World);
        Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
        Application.RaiseQuitting();
    }

    private void Broadcast(Action<Behaviour> call, string what)
    {
        foreach (var go in World.EnumerateHierarchy(activeOnly: true))
        {
            foreach (var c in go.Components)
            {
                if (c is Behaviour b && b.Live && b.Hooks.AppEvents)
                    b.Guard(() => call(b), what);
            }
        }
    }

    public void Dispose()
    {
        World.Abandon();
        Log.RemoveSink(_logSink);
        if (Current == this) Current = null;
    }
}
