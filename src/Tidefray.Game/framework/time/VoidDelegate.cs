namespace Tidefray.Game.Framework;

/// <summary>
/// A callback with no arguments and no result. Two callbacks are the same when they name the same target object
/// and method (delegate equality), which is how timers and flashes are keyed.
/// </summary>
public delegate void VoidDelegate();
