namespace Tidefray.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A latch: set by <see cref="Animator.SetTrigger"/>, cleared when a transition that tests it is taken.</summary>
    Trigger,
}
