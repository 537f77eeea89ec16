using System.Buffers;

namespace Tidefray.Engine;

/// <summary>
/// Everything that lives in the running game: root objects, the behaviour lists, tasks, scheduled calls,
/// pending destroys, scenes and resources. One world is current at a time (the host makes it).
/// </summary>
public sealed class World
{
    private static World? _current;

    /// <summary>The running world; a fresh one is made on first use so that plain objects work in tests.</summary>
    public static World Current => _current ??= new World();

    internal static void MakeCurrent(World w) => _current = w;

    internal readonly List<Transform> Roots = new();
    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly Scheduler Scheduler = new();
    internal readonly InvokeScheduler Invokes = new();
    internal readonly SceneRegistry Scenes = new();
    internal readonly ResourceRegistry Resources = new();

    /// <summary>Everything drawn in the world pass.</summary>
    public readonly RenderRegistry Drawables = new();

    private readonly List<GameObject> _flat = new();
    private bool _flatDirty = true;
    // The tagged objects of the flat list, in the same order: tag lookups walk these instead of everything.
    private readonly List<GameObject> _taggedFlat = new();
    private bool _taggedDirty = true;
    private int _buildDepth;
    private int _pausedBuildDepth;
    private readonly List<GameObject> _pausedBuilt = new();
    private readonly List<GameObject> _builtDuringScope = new();
    private readonly List<(EngineObject obj, float at)> _delayedDestroys = new();
    // Copies of reusing templates whose every object went this frame, and the free copies by template.
    private readonly List<TemplateCopy> _finishedCopies = new();
    private readonly Dictionary<Template, Stack<TemplateCopy>> _spareCopies = new();
    private const int MaxSpareCopies = 32;
    private List<EngineObject> _destroyQueue = new();
    // The batch being destroyed; swapped with the queue, so the frame's destroys make no array.
    private List<EngineObject> _destroyBatch = new();

    /// <summary>Engine systems (physics, animation, UI, rendering...) that hook into the frame.</summary>
    internal readonly List<IFrameSystem> Systems = new();

    /// <summary>
    /// The systems as an array the frame walks. A system added during a phase (a tween started from an animation
    /// event, a particle system switched on by a clip) replaces the array and joins from the next phase, so the walk
    /// in progress is never disturbed.
    /// </summary>
    internal IFrameSystem[] SystemArray { get; private set; } = Array.Empty<IFrameSystem>();

    /// <summary>Raised with every exception a callback threw (after it was logged).</summary>
    public event Action<Exception, string>? CallbackFailed;

    /// <summary>When set, callback exceptions are rethrown instead of logged (tests use this to fail loudly).</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>
    /// Reports an exception that game code caught around a callback of its own (a timer, a queued command): logged,
    /// counted by <see cref="CallbackFailed"/> and rethrown in tests, the same as the engine's own callbacks.
    /// </summary>
    public void ReportCallbackException(Exception e, string where) => ReportException(e, where);

    internal void ReportException(Exception e, string where)
    {
        Log.Write($"Error in {where}: {e.GetType().Name}: {e.Message}");
        CallbackFailed?.Invoke(e, where);
        if (RethrowCallbackExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a frame system once; returns the one already there when present.</summary>
    public T AddSystem<T>(T system) where T : class, IFrameSystem
    {
        var existing = GetSystem<T>();
        if (existing is not null) return existing;
        Systems.Add(system);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        SystemArray = Systems.ToArray();
        return system;
    }

    public T GetOrAddSystem<T>() where T : class, IFrameSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- objects ----

    internal void Register(GameObject go)
    {
        Roots.Add(go.Transform);
        _flatDirty = true;
        if (go.Transform is RectTransform) LayoutEpoch++;
        if (_buildDepth > 0)
        {
            go.Suspended = true;
            _builtDuringScope.Add(go);
        }
    }

    internal void HierarchyChanged() => _flatDirty = true;

    internal bool IsBuilding => _buildDepth > 0;

    /// <summary>A free copy of the template, taken out of the spares; null when there is none.</summary>
    internal TemplateCopy? TakeSpareCopy(Template template) =>
        _spareCopies.TryGetValue(template, out var spares) && spares.Count > 0 ? spares.Pop() : null;

    /// <summary>
    /// A reused copy joins the world inside the caller's build scope as its fresh build would have: its root last
    /// among the roots, every object asleep until the scope closes.
    /// </summary>
    internal void AdoptCopy(TemplateCopy copy)
    {
        Roots.Add(copy.Root.Transform);
        _flatDirty = true;
        _taggedDirty = true;
        var objects = copy.GameObjects;
        for (int i = 0; i < objects.Count; i++) _builtDuringScope.Add(objects[i]);
    }

    // After the frame's destroys: the copies whose objects are all gone become spares.
    private void KeepFinishedCopies()
    {
        if (_finishedCopies.Count == 0) return;
        // A delayed destroy of an object already gone does nothing; dropped, so that it cannot reach a reused copy.
        _delayedDestroys.RemoveAll(static d => d.obj.IsDestroyed);
        foreach (var copy in _finishedCopies)
        {
            if (!copy.Release(this)) continue;
            if (!_spareCopies.TryGetValue(copy.Template, out var spares)) _spareCopies[copy.Template] = spares = new Stack<TemplateCopy>();
            if (spares.Count < MaxSpareCopies) spares.Push(copy);
        }
        _finishedCopies.Clear();
    }

    /// <summary>
    /// Grows with every change that can move a UI layout's result (a size, a text, a child switched on or off,
    /// a layout setting...): the UI lays its canvases out again only when it moved since the last pass.
    /// </summary>
    internal int LayoutEpoch { get; private set; }

    internal void LayoutChanged() => LayoutEpoch++;

    /// <summary>An object's tag changed: the tagged walk is rebuilt on next use.</summary>
    internal void TagsChanged() => _taggedDirty = true;

    /// <summary>
    /// The active objects in hierarchy order, without allocating: for code that looks for several tags or kinds at
    /// once in one walk (each Find call walks the whole hierarchy).
    /// </summary>
    public FlatHierarchy ActiveObjects() => EnumerateHierarchy(activeOnly: true);

    /// <summary>The active objects that carry a tag (not "Untagged"), in hierarchy order, without allocating.</summary>
    public FlatHierarchy ActiveTaggedObjects() => EnumerateTagged(activeOnly: true);

    /// <summary>Objects in hierarchy order: roots in creation order, each followed by its subtree by child index.</summary>
    internal FlatHierarchy EnumerateHierarchy(bool activeOnly)
    {
        if (_flatDirty)
        {
            _flat.Clear();
            foreach (var r in Roots) AddSubtree(r);
            _flatDirty = false;
        }
        return new FlatHierarchy(_flat, activeOnly);
    }

    /// <summary>
    /// The objects with a tag other than "Untagged", in hierarchy order (the order <see cref="EnumerateHierarchy"/>
    /// gives), for the lookups by tag: most objects carry no tag, so these walks are far shorter.
    /// </summary>
    internal FlatHierarchy EnumerateTagged(bool activeOnly)
    {
        if (_flatDirty || _taggedDirty)
        {
            EnumerateHierarchy(activeOnly: false);
            _taggedFlat.Clear();
            foreach (var go in _flat)
                if (!go.CompareTag(GameObject.Untagged)) _taggedFlat.Add(go);
            _taggedDirty = false;
        }
        return new FlatHierarchy(_taggedFlat, activeOnly);
    }

    private void AddSubtree(Transform t)
    {
        _flat.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) AddSubtree(t.GetChild(i));
    }

    /// <summary>
    /// Opens a build scope: objects created inside stay asleep (no Awake/OnEnable) until the outermost scope
    /// closes, so builders can fill fields first, the way a loaded scene arrives with its values set.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>
    /// A build spread over frames rests between its stages: what it built stays asleep, and objects made meanwhile
    /// (by the objects kept across loads) are not taken into it.
    /// </summary>
    internal void PauseBuild()
    {
        if (_buildDepth <= 0 || _pausedBuildDepth > 0) return;
        _pausedBuildDepth = _buildDepth;
        _buildDepth = 0;
        _pausedBuilt.AddRange(_builtDuringScope);
        _builtDuringScope.Clear();
    }

    internal bool IsBuildPaused => _pausedBuildDepth > 0;

    internal void ResumeBuild()
    {
        _buildDepth += _pausedBuildDepth;
        _pausedBuildDepth = 0;
        _builtDuringScope.InsertRange(0, _pausedBuilt);
        _pausedBuilt.Clear();
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Wake in hierarchy order: each root built in the scope, then its subtree. The built objects carry this
        // scope's mark for the walk; the lists are pooled arrays (objects are built all fight long, and a scope
        // opened while waking these, by an Awake that builds, takes its own).
        var objects = ArrayPool<GameObject>.Shared;
        int n = _builtDuringScope.Count;
        int mark = ++_buildMark;
        var built = objects.Rent(n);
        _builtDuringScope.CopyTo(built);
        _builtDuringScope.Clear();
        for (int i = 0; i < n; i++)
        {
            built[i].Suspended = false;
            built[i].BuildMark = mark;
        }
        // The built objects whose parent was not built with them: one (a template's copy) is walked alone, since its
        // subtree holds everything built, in hierarchy order; several (a scene) are found in the whole hierarchy.
        GameObject? top = null;
        bool oneTop = true;
        for (int i = 0; i < n && oneTop; i++)
        {
            var parent = built[i].Transform.Parent;
            if (parent is not null && parent.GameObject.BuildMark == mark) continue;
            if (top is null) top = built[i];
            else oneTop = false;
        }
        objects.Return(built, clearArray: true);
        var order = objects.Rent(n);
        int count = 0;
        try
        {
            if (oneTop && top is not null) CollectMarked(top.Transform, mark, order, ref count);
            else
                foreach (var go in EnumerateHierarchy(activeOnly: false))
                    if (go.BuildMark == mark) order[count++] = go;
            for (int k = 0; k < count; k++)
            {
                var go = order[k];
                if (go.IsDestroyed || go.IsPendingDestroy || !go.ActiveInHierarchy) continue;
                var comps = go.Components;
                int m = comps.Count;
                var copy = ArrayPool<Component>.Shared.Rent(m);
                for (int i = 0; i < m; i++) copy[i] = comps[i];
                try
                {
                    for (int i = 0; i < m; i++)
                    {
                        copy[i].RefreshLive();
                        if (!go.ActiveInHierarchy) break;
                    }
                }
                finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
            }
        }
        finally { objects.Return(order, clearArray: true); }
    }

    private int _buildMark;

    private static void CollectMarked(Transform t, int mark, GameObject[] into, ref int count)
    {
        var go = t.GameObject;
        if (go.BuildMark == mark && !go.IsDestroyed) into[count++] = go;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectMarked(children[i], mark, into, ref count);
    }

    // ---- destroying ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.Elapsed + delay));
            return;
        }
        if (obj is GameObject go)
        {
            if (go.IsPendingDestroy) return;
            MarkPending(go);
        }
        _destroyQueue.Add(obj);
    }

    private static void MarkPending(GameObject go)
    {
        go.IsPendingDestroy = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkPending(t.GetChild(i).GameObject);
    }

    /// <summary>Runs delayed destroys that are due, then removes everything destroyed this frame.</summary>
    internal void ProcessDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, at) = _delayedDestroys[i];
            if (Time.Elapsed >= at)
            {
                _delayedDestroys.RemoveAt(i--);
                ScheduleDestroy(obj, 0f);
            }
        }
        // Destroying may queue more (OnDestroy code destroying others): loop until quiet.
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = _destroyQueue;
            _destroyQueue = _destroyBatch;
            _destroyBatch = batch;
            try
            {
                for (int i = 0; i < batch.Count; i++) DestroyNow(batch[i]);
            }
            finally { batch.Clear(); }
        }
        KeepFinishedCopies();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                // Leave the world first so that OnDisable sees a consistent hierarchy, then tear down.
                go.SetActive(false);
                TearDown(go);
                go.Transform.DetachFromParentForDestroy();
                break;
            case Transform:
                DestroyNow(((Component)obj).GameObject);
                break;
            case Component c:
                c.Enabled = false;
                c.RefreshLive();
                c.IsDestroyed = true;
                c.EngineDestroy();
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void TearDown(GameObject go)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) TearDown(t.GetChild(i).GameObject);
        Scheduler.StopAllOwnedBy(go);
        // A copy of the component list (the destroy callbacks may change it), from a shared pool: objects are
        // destroyed all fight long.
        var comps = go.Components;
        int n = comps.Count;
        var copy = ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) copy[i] = comps[i];
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (c.Live) { c.Live = false; c.EngineDisable(); }
                c.IsDestroyed = true;
                c.EngineDestroy();
            }
        }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        go.IsDestroyed = true;
        _flatDirty = true;
        if (t.TouchesUi) LayoutEpoch++;
        if (go.Copy is { } made && ++made.Destroyed == made.ObjectCount) _finishedCopies.Add(made);
    }

    /// <summary>
    /// Ends the world without callbacks: every object and component reads as destroyed from now on, so
    /// singletons left in statics by this world read as null in the next one (tests make many worlds).
    /// </summary>
    internal void Abandon()
    {
        foreach (var go in EnumerateHierarchy(activeOnly: false))
        {
            foreach (var c in go.Components) c.IsDestroyed = true;
            go.IsDestroyed = true;
        }
        Scheduler.Clear();
        Invokes.Clear();
    }

    /// <summary>Destroys every root not kept across loads (a scene change).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in Roots.ToArray())
        {
            if (root.GameObject.KeepAcrossLoads) continue;
            MarkPending(root.GameObject);
            DestroyNow(root.GameObject);
        }
        _delayedDestroys.RemoveAll(d => d.obj.IsDestroyed);
        _destroyQueue.RemoveAll(o => o.IsDestroyed);
        // A new scene starts without the old one's spare copies.
        _finishedCopies.Clear();
        _spareCopies.Clear();
    }
}

/// <summary>Closes a build scope; see <see cref="World.BeginBuild"/>.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly World _world;
    internal BuildScope(World world) => _world = world;
    public void Dispose() => _world.EndBuild();
}

/// <summary>Allocation-free walk over the hierarchy snapshot.</summary>
public readonly struct FlatHierarchy
{
    private readonly List<GameObject> _list;
    private readonly bool _activeOnly;

    internal FlatHierarchy(List<GameObject> list, bool activeOnly) { _list = list; _activeOnly = activeOnly; }

    public Enumerator GetEnumerator() => new(_list, _activeOnly);

    public struct Enumerator
    {
        private readonly List<GameObject> _list;
        private readonly bool _activeOnly;
        private int _i;

        internal Enumerator(List<GameObject> list, bool activeOnly) { _list = list; _activeOnly = activeOnly; _i = -1; }

        public GameObject Current => _list[_i];

        public bool MoveNext()
        {
            while (++_i < _list.Count)
            {
                var g = _list[_i];
                if (g.IsDestroyed) continue;
                if (_activeOnly && (!g.ActiveInHierarchy || g.IsPendingDestroy)) continue;
                return true;
            }
            return false;
        }
    }
}

/// <summary>
/// An engine system that takes part in the frame (physics, animators, tweens, particles, UI, audio).
/// The host calls each phase in <see cref="Order"/>.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Sort key among systems (lower first).</summary>
    int Order => 0;

    /// <summary>After input was read, before the fixed steps (UI pointer dispatch).</summary>
    void EarlyUpdate() { }

    /// <summary>Inside each fixed step, after FixedUpdate (the physics step).</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate: animators, tweens, particles (scaled and unscaled frame times).</summary>
    void LateFrame(float dt, float unscaledDt) { }

    /// <summary>Drawing, after the world pass (the UI draws canvases here).</summary>
    void Render(RenderContext context) { }

    /// <summary>Instead of <see cref="Render"/> in a frame that is not drawn: keep what the next frame's input needs.</summary>
    void PrepareUndrawn() { }

    /// <summary>A scene load is about to destroy the old scene.</summary>
    void SceneUnloading() { }
}
