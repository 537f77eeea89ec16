namespace Tidefray.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state at a time, its clip's tracks written every
/// update and its events sent (by <see cref="GameObject.SendMessage"/>) to the behaviours of this object.
/// <para>
/// Updates run after LateUpdate, once a frame, with scaled frame time or real frame time (<see cref="UpdateMode"/>).
/// Each update first takes at most one transition (the "any state" ones are checked first, then the current state's,
/// in the order they were added), then advances the state's time by frame time × <see cref="Speed"/> × the state's
/// speed, sends the events whose time was crossed and applies the pose. An event fires once per crossing: across a
/// loop's wrap, and as many times as the clip wrapped when frames are long or the speed high; events at time 0 fire
/// when the state is entered. A negative speed counts as 0.
/// </para>
/// <para>
/// <see cref="Play(string)"/> of the state already playing continues it. Triggers stay set until a transition that
/// tests them is taken. Deactivating the object or disabling the animator puts it back at the default state with
/// default parameters, so a pooled effect replays its clip from the start when it is activated again.
/// </para>
/// <para>
/// Parameters are named per type, so a trigger "Running" and a bool "Running" can live side by side: SetTrigger and
/// ResetTrigger reach the trigger, SetBool and GetBool the bool. When only one of the two exists under a name, the
/// other kind of call reaches it too (both are latches): SetBool("Running", false) clears a trigger "Running", and
/// SetTrigger on a bool sets it true. Calls naming a parameter the controller lacks are logged once and ignored.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private const int MaxWrapsPerUpdate = 64;

    private AnimatorController? _controller;
    private int _controllerVersion = -1;
    private AnimatorState? _state;
    private double _time;
    private bool _entered;
    private int _generation;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    // Worked out again for each clip (a reused copy keeps the array it grew).
    [KeptOnReuse] private GameObject?[] _targets = Array.Empty<GameObject?>();
    private AnimationClip? _targetsFor;
    [KeptOnReuse] private HashSet<string>? _warned;

    /// <summary>The state machine played; setting it starts over at its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            value?.Validate();
            _controller = value;
            _controllerVersion = -1;
            _state = null;
            _generation++;
            EnsureReady();
        }
    }

    /// <summary>Multiplies the playing speed of every state (1 = as built).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Name of the playing state ("" without a controller).</summary>
    public string CurrentStateName
    {
        get
        {
            EnsureReady();
            return _state?.Name ?? "";
        }
    }

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureReady();
        if (_state is null) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        return new AnimatorStateInfo(_state.Name, NormalizedTime(_state), _state.Length, _state.Loop, _state.Speed);
    }

    // ---- playing ----

    /// <summary>Switches to the state now; the state already playing continues where it is.</summary>
    public void Play(string stateName)
    {
        var s = Find(stateName);
        if (s is null || s == _state) return;
        Enter(s, 0.0);
    }

    /// <summary>Switches to the state at a normalized time (0 = its start), even when it is playing already.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var s = Find(stateName);
        if (s is null) return;
        Enter(s, Math.Max(0f, normalizedTime) * (double)s.Length);
    }

    /// <summary>Back to the default state with default parameters.</summary>
    public void Rebind()
    {
        _state = null;
        _generation++;
        EnsureReady();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (the frame does this by itself while live).</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    // ---- parameters ----

    public void SetTrigger(string name) => SetLatch(name, true, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetLatch(name, false, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetLatch(name, value, AnimatorParameterType.Bool);

    public bool GetBool(string name)
    {
        int i = LatchIndex(name, AnimatorParameterType.Bool, warn: true);
        return i >= 0 && _bools[i];
    }

    /// <summary>Whether the trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = LatchIndex(name, AnimatorParameterType.Trigger, warn: true);
        return i >= 0 && _bools[i];
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, AnimatorParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Index(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Index(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public bool HasParameter(string name, AnimatorParameterType type) => _controller?.IndexOf(name, type) >= 0;

    private void SetLatch(string name, bool value, AnimatorParameterType preferred)
    {
        int i = LatchIndex(name, preferred, warn: true);
        if (i >= 0) _bools[i] = value;
    }

    private int LatchIndex(string name, AnimatorParameterType preferred, bool warn)
    {
        if (!EnsureParameters()) return -1;
        var c = _controller!;
        int i = c.IndexOf(name, preferred);
        if (i >= 0) return i;
        var other = preferred == AnimatorParameterType.Bool ? AnimatorParameterType.Trigger : AnimatorParameterType.Bool;
        i = c.IndexOf(name, other);
        if (i < 0 && warn) Warn($"p:{name}", $"Animator on \"{Name}\" has no parameter \"{name}\"");
        return i;
    }

    private int Index(string name, AnimatorParameterType type)
    {
        if (!EnsureParameters()) return -1;
        int i = _controller!.IndexOf(name, type);
        if (i < 0) Warn($"p:{name}", $"Animator on \"{Name}\" has no {type} parameter \"{name}\"");
        return i;
    }

    // ---- frame ----

    internal override void EngineEnable()
    {
        World.Current.GetOrAddSystem<AnimatorSystem>().Add(this);
        EnsureReady();
    }

    // A reused copy warns again, as a new one would.
    internal override void Reused() => _warned?.Clear();

    internal override void EngineDisable()
    {
        World.Current.GetSystem<AnimatorSystem>()?.Remove(this);
        // Back to the start, so the next activation replays from the default state.
        if (_controller is not null) Rebind();
    }

    internal void Tick(float scaledDelta, float unscaledDelta) =>
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    private void Advance(float deltaTime)
    {
        if (!EnsureReady()) return;
        TryTransition();
        var state = _state!;
        double step = (double)deltaTime * Speed * state.Speed;
        if (!(step > 0.0)) step = 0.0;
        double from = _time, to = _time + step;
        _time = to;
        bool inclusive = _entered;
        _entered = false;
        var clip = state.Clip;
        if (clip is null) return;
        if (clip.Events.Count > 0)
        {
            int generation = _generation;
            FireEvents(clip, state.Loop, from, to, inclusive, generation);
            // An event that switched state, replaced the controller or deactivated us has the last word.
            if (generation != _generation) return;
        }
        ApplyTracks(clip, state.Loop, to);
    }

    private void TryTransition()
    {
        // Index loops: walking the lists through their interface would allocate every frame.
        var any = _controller!.AnyState.Transitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == _state && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) { Take(own[i]); return; }
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (!t.HasExitTime && conditions.Count == 0) return false;
        if (t.HasExitTime && NormalizedTime(_state!) < t.ExitTime) return false;
        var c = _controller!;
        for (int k = 0; k < conditions.Count; k++)
        {
            var cond = conditions[k];
            int i = c.IndexOf(cond.Parameter, cond.Type);
            if (i < 0) return false;
            bool ok = cond.Type switch
            {
                AnimatorParameterType.Trigger => _bools[i],
                AnimatorParameterType.Bool => _bools[i] == (cond.Mode == AnimatorConditionMode.If),
                AnimatorParameterType.Int => cond.Mode switch
                {
                    AnimatorConditionMode.Greater => _ints[i] > cond.Threshold,
                    AnimatorConditionMode.Less => _ints[i] < cond.Threshold,
                    AnimatorConditionMode.Equals => _ints[i] == (int)cond.Threshold,
                    AnimatorConditionMode.NotEqual => _ints[i] != (int)cond.Threshold,
                    _ => false,
                },
                _ => cond.Mode == AnimatorConditionMode.Greater ? _floats[i] > cond.Threshold : _floats[i] < cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var c = _controller!;
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var cond = conditions[k];
            if (cond.Type != AnimatorParameterType.Trigger) continue;
            int i = c.IndexOf(cond.Parameter, cond.Type);
            if (i >= 0) _bools[i] = false;
        }
        Enter(t.Destination, 0.0);
    }

    private void Enter(AnimatorState state, double time)
    {
        _state = state;
        _time = time;
        _entered = true;
        _generation++;
        _targetsFor = null;
    }

    private static float NormalizedTime(AnimatorState s, double time)
    {
        float length = s.Length;
        if (length > 0f) return (float)(time / length);
        return time > 0.0 ? 1f : 0f;
    }

    private float NormalizedTime(AnimatorState s) => NormalizedTime(s, _time);

    private void FireEvents(AnimationClip clip, bool loop, double from, double to, bool inclusive, int generation)
    {
        var events = clip.Events;
        double length = clip.Length;
        if (!loop || length <= 0.0)
        {
            for (int k = 0; k < events.Count; k++)
            {
                double t = events[k].Time;
                if (t > length || t > to) break;
                if (inclusive ? t < from : t <= from) continue;
                Send(events[k]);
                if (generation != _generation) return;
            }
            return;
        }
        long first = (long)Math.Floor(from / length), last = (long)Math.Floor(to / length);
        if (last - first > MaxWrapsPerUpdate) first = last - MaxWrapsPerUpdate;
        for (long cycle = first; cycle <= last; cycle++)
        {
            double start = cycle * length;
            for (int k = 0; k < events.Count; k++)
            {
                if (events[k].Time > length) break;
                double t = start + events[k].Time;
                if (t > to) break;
                if (inclusive ? t < from : t <= from) continue;
                Send(events[k]);
                if (generation != _generation) return;
            }
        }
    }

    private void Send(in AnimationEvent e)
    {
        var go = GameObject;
        if (go.IsDestroyed) return;
        go.SendMessage(e.MethodName, e.Argument);
    }

    private void ApplyTracks(AnimationClip clip, bool loop, double time)
    {
        var tracks = clip.Tracks;
        if (tracks.Count == 0) return;
        double length = clip.Length;
        float sample = loop && length > 0.0 ? (float)(time - Math.Floor(time / length) * length) : (float)Math.Min(time, length);
        if (_targetsFor != clip || _targets.Length < tracks.Count)
        {
            if (_targets.Length < tracks.Count) _targets = new GameObject?[tracks.Count];
            var root = GameObject;
            for (int i = 0; i < tracks.Count; i++) _targets[i] = tracks[i].Resolve(root);
            _targetsFor = clip;
        }
        int generation = _generation;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target is null || target.IsDestroyed) continue;
            tracks[i].Apply(target, sample);
            if (generation != _generation) return; // the pose deactivated this object (its reset restarted it)
        }
    }

    private AnimatorState? Find(string stateName)
    {
        if (!EnsureReady()) return null;
        var s = _controller!.FindState(stateName);
        if (s is null) Warn($"s:{stateName}", $"Animator on \"{Name}\" has no state \"{stateName}\"");
        return s;
    }

    /// <summary>Parameters sized to the controller; the default state entered when nothing plays.</summary>
    private bool EnsureReady()
    {
        if (!EnsureParameters()) return false;
        if (_state is null)
        {
            if (!_controller!.HasStates) return false;
            ResetParameters();
            Enter(_controller.DefaultState, 0.0);
        }
        return true;
    }

    private bool EnsureParameters()
    {
        var c = _controller;
        if (c is null) return false;
        if (_controllerVersion == c.Version) return true;
        var ps = c.Parameters;
        int old = _controllerVersion < 0 ? 0 : _floats.Length;
        Array.Resize(ref _floats, ps.Count);
        Array.Resize(ref _ints, ps.Count);
        Array.Resize(ref _bools, ps.Count);
        for (int i = old; i < ps.Count; i++) ResetParameter(i, ps[i]);
        _controllerVersion = c.Version;
        return true;
    }

    private void ResetParameters()
    {
        var ps = _controller!.Parameters;
        for (int i = 0; i < ps.Count; i++) ResetParameter(i, ps[i]);
    }

    private void ResetParameter(int i, AnimatorParameter p)
    {
        _floats[i] = p.DefaultFloat;
        _ints[i] = p.DefaultInt;
        _bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
    }

    private void Warn(string key, string line)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Write(line);
    }
}
