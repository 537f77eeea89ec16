namespace Tidefray.Engine;

/// <summary>
/// Marks a canvas as one that catches the pointer. Every live canvas already does, so this component changes
/// nothing; it is accepted so that code which adds one to a canvas made at run time reads as it should.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
