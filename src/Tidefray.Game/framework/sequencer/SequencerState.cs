/*
 * Gates when VorSequencer starts its head command.
 */
namespace Tidefray.Game.Framework;

public enum SequencerState
{
    Ready = 0,
    Resolving = 1,
    /// <summary>
    /// Left only through the locking command's unlock or Clear.
    /// </summary>
    Locked = 2,
}
