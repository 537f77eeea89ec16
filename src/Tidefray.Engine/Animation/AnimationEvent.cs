namespace Tidefray.Engine;

/// <summary>
/// A method called by name on the behaviours of the animator's object when clip time crosses <see cref="Time"/>
/// (seconds into the clip). <see cref="Argument"/>, when given, is passed to a one-argument method.
/// </summary>
public readonly record struct AnimationEvent(float Time, string MethodName, object? Argument = null);
