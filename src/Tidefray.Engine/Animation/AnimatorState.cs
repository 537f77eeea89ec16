namespace Tidefray.Engine;

/// <summary>
/// A state of a controller: a clip (or none: the state just holds), a speed and whether it loops (the clip's own
/// setting unless set here), and the transitions that leave it in the order they were added.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private bool? _loop;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float Speed { get; set; }

    public bool Loop
    {
        get => _loop ?? Clip?.Loop ?? false;
        set => _loop = value;
    }

    /// <summary>Clip length in seconds (0 without a clip).</summary>
    public float Length => Clip?.Length ?? 0f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition from this state (or from any state, on <see cref="AnimatorController.AnyState"/>).</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != Controller) throw new ArgumentException($"State \"{destination.Name}\" belongs to another controller.", nameof(destination));
        if (destination == Controller.AnyState) throw new ArgumentException("A transition cannot lead to \"any state\".", nameof(destination));
        var t = new AnimatorTransition(this, destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => $"State \"{Name}\"";
}
