namespace Tidefray.Engine;

/// <summary>
/// A change of state, taken (at once, no blending) when all its conditions hold and, with an exit time, once the
/// state's normalized time has reached it. A transition with neither conditions nor exit time is never taken.
/// Taking it clears the triggers its conditions test.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves, or the controller's <see cref="AnimatorController.AnyState"/>.</summary>
    public AnimatorState Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = the end of its clip's first play) at which it may leave.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For "any state" transitions: whether it may restart the state it leads to (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorCondition condition)
    {
        _conditions.Add(condition);
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(AnimatorCondition.Trigger(trigger));
    public AnimatorTransition WhenBool(string name, bool value) => When(AnimatorCondition.Bool(name, value));
    public AnimatorTransition WhenInt(string name, AnimatorConditionMode mode, int value) => When(new AnimatorCondition(name, AnimatorParameterType.Int, mode, value));

    /// <summary>Leaves once the state's normalized time reaches <paramref name="normalizedTime"/> (and the conditions hold).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        if (float.IsNaN(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be 0 or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public override string ToString() => $"{Source.Name} -> {Destination.Name}";
}
