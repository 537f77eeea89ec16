namespace Tidefray.Engine;

/// <summary>
/// What an animator is playing: the state, its clip length, and the normalized time (seconds in the state × speed /
/// length: 0.5 is half-way through the first play, 2.25 a quarter into the third loop; a state played once keeps
/// counting past 1).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}
