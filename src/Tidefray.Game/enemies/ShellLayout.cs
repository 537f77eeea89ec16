using Tidefray.Engine;
namespace Tidefray.Game.Enemies;

/// <summary>
/// The children of a boat shell, read by the player's hit and by the shell's own water impact alike:
/// the smoke trail first, the explosion second.
/// </summary>
public static class ShellLayout
{
    public const int TrailChild = 0;
    public const int ExplosionChild = 1;
}
