namespace Tidefray.Engine;

/// <summary>
/// Clips everything below its object to the object's rectangle, on the screen and for the pointer
/// (a scrolled-away row can neither be seen nor clicked). Clipping uses the rectangle's screen bounds.
/// </summary>
public sealed class RectMask2D : Component
{
}
