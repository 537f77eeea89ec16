namespace Tidefray.Game.Framework;

/// <summary>The work of a queued command; it receives the command being run (to unlock it later, for one).</summary>
public delegate void SeqComDelegate(VorSequenceCommand command);
