/*
 * Holds the graph and parameter list that animators read while playing, and keeps no playing state
 * itself. Each parameter gets a fixed index when added, and every Animator uses that index for its
 * own value arrays. Adding a state or parameter raises a version number, which an Animator
 * compares with the one it last saw before it touches its values. Animator runs the validation
 * when it is given a controller, so conditions and the parameters they test should be in place by
 * then; conditions added afterwards are checked only by another call.
 */
namespace Tidefray.Engine;

/// <summary>
/// A state machine built in code: parameters with defaults, states with clips, transitions (from a state or from
/// "any state"), and a default state (the first state added unless set). One controller can drive many animators;
/// each animator keeps its own state and parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    /// <summary>
    /// Ordinal keys make state names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Maps to the position in _parameters, which is also the slot in each animator's arrays.
    /// Parameters are only appended, so an index stays valid once given out.
    /// </summary>
    private readonly Dictionary<(string, AnimatorParameterType), int> _parameterIndex = new();
    private AnimatorState? _default;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        // Built directly rather than through AddState, so it is not in _states or _byName:
        // HasStates ignores it and FindState cannot return it.
        AnyState = new AnimatorState(this, "Any State", null, 1f);
    }

    public string Name { get; }

    /// <summary>Transitions added here are checked first, whatever state is playing.</summary>
    public AnimatorState AnyState { get; }

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Bumps on every structural change, so animators pick up parameters added after they were given the controller.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Reading throws until a state exists, so Animator tests HasStates first.
    /// </summary>
    public AnimatorState DefaultState
    {
        get => _default ?? throw new InvalidOperationException($"Controller \"{Name}\" has no states.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // AnyState belongs to this controller too, so the ownership test alone would let it
            // through.
            if (value.Controller != this || value == AnyState) throw new ArgumentException($"\"{value.Name}\" is not a state of controller \"{Name}\".", nameof(value));
            _default = value;
        }
    }

    public bool HasStates => _states.Count > 0;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" already has a state \"{name}\".", nameof(name));
        // Zero and negative speeds pass; Animator turns a negative step into 0, so such a state
        // stands still.
        if (float.IsNaN(speed) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed must be a number.");
        var s = new AnimatorState(this, name, clip, speed);
        _states.Add(s);
        _byName[name] = s;
        // Only the first state lands here; later ones leave the current default alone.
        _default ??= s;
        Version++;
        return s;
    }

    public AnimatorState? FindState(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: defaultValue));
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (string.IsNullOrEmpty(parameter.Name)) throw new ArgumentException("A parameter needs a name.", nameof(parameter));
        if (_parameterIndex.ContainsKey((parameter.Name, parameter.Type)))
            throw new ArgumentException($"Controller \"{Name}\" already has a {parameter.Type} parameter \"{parameter.Name}\".", nameof(parameter));
        // The count is read before the append, so it equals the new parameter's index: the first
        // gets 0, the second 1.
        _parameterIndex[(parameter.Name, parameter.Type)] = _parameters.Count;
        _parameters.Add(parameter);
        // Lets animators already playing grow their arrays: going from 2 parameters to 3, only
        // slot 2 receives its default, and slots 0 and 1 keep their current values.
        Version++;
        return this;
    }

    /// <summary>Index of the parameter with this name and type, or −1.</summary>
    internal int IndexOf(string name, AnimatorParameterType type) =>
        _parameterIndex.TryGetValue((name, type), out int i) ? i : -1;

    /// <summary>Throws with every problem found: conditions on missing parameters or with modes their type cannot have.</summary>
    public void Validate()
    {
        var problems = new List<string>();
        void Check(AnimatorState from)
        {
            foreach (var t in from.Transitions)
            {
                foreach (var c in t.Conditions)
                {
                    // No early exit here, so one condition can report both a missing parameter and
                    // an unfit mode.
                    if (IndexOf(c.Parameter, c.Type) < 0)
                        problems.Add($"transition {t} tests {c.Type} \"{c.Parameter}\", which the controller does not have");
                    // Animator does not reject unfit modes while playing: a float test with Equals
                    // would be evaluated as Less, and a trigger test ignores its mode.
                    bool modeFits = c.Type switch
                    {
                        AnimatorParameterType.Trigger => c.Mode == AnimatorConditionMode.If,
                        AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                        AnimatorParameterType.Float => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                        _ => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
                    };
                    if (!modeFits) problems.Add($"transition {t} tests {c.Type} \"{c.Parameter}\" with {c.Mode}");
                }
            }
        }
        // Needs its own call because the loop over _states does not reach it.
        Check(AnyState);
        foreach (var s in _states) Check(s);
        if (problems.Count > 0)
            throw new InvalidOperationException($"Controller \"{Name}\": " + string.Join("; ", problems) + ".");
    }

    public override string ToString() => $"Controller \"{Name}\" ({_states.Count} states)";
}
