namespace Tidefray.Engine;

/// <summary>
/// A parameter of a controller with its default. Parameters are told apart by name and type, so a trigger and a
/// bool may share a name (see <see cref="Animator"/>).
/// </summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);
