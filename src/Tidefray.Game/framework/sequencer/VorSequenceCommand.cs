namespace Tidefray.Game.Framework;

/// <summary>
/// A command in a <see cref="VorSequencer"/>: its priority (lower runs earlier), the delay it waits once it heads
/// the queue, and whether the queue waits after it until it calls <see cref="Unlock"/>.
/// </summary>
public class VorSequenceCommand : VorCommand
{
    public int priority = 1;
    public float delay;
    public bool lockSequence;
    public SeqComDelegate? onExecute;
    public VoidDelegate? onVoidExecute;
    public VoidDelegate? onUnlock;

    /// <summary>Runs <see cref="onExecute"/> with this command, then <see cref="onVoidExecute"/>.</summary>
    public override void Execute()
    {
        onExecute?.Invoke(this);
        onVoidExecute?.Invoke();
    }

    public void SetUnlockSequence(VoidDelegate? unlock) => onUnlock = unlock;

    /// <summary>Releases the queue this command locked (once; later calls do nothing).</summary>
    public void Unlock()
    {
        var unlock = onUnlock;
        onUnlock = null;
        unlock?.Invoke();
    }
}
