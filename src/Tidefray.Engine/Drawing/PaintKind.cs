/*
 * Tells which Paint geometry counts: none, Start to End, or Start with Radius.
 */
namespace Tidefray.Engine;

public enum PaintKind
{
    Solid,
    LinearGradient,
    RadialGradient,
}
