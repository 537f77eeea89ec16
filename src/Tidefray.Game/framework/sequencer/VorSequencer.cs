using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// Runs queued commands one after another, each after its own delay in the Game time space counted from the moment
/// it heads the queue. Commands are ordered by priority (lower first, equal ones in arrival order); <c>Insert</c>
/// puts one at the front (just behind a command that is running); a locking command holds the queue until it
/// unlocks. Pausing the sequencer (or the Game space) holds the wait where it stands.
/// <para>
/// A run of delay-0 commands runs in a loop, never by recursion. An unlock from inside the command's own
/// <c>Execute</c> only marks the queue ready (it goes on once <c>Execute</c> returns); an unlock that no longer
/// belongs to the locking command (after <see cref="Clear"/>, or from another command) does nothing; a command that
/// throws is reported and the queue goes on.
/// </para>
/// </summary>
public sealed class VorSequencer
{
    private const float DelayEpsilon = 1e-5f;

    public string name;
    public readonly List<VorSequenceCommand> commandList = new();
    public SequencerState state = SequencerState.Ready;
    public bool autoStart;
    public bool isMidExecution;

    private bool _paused;
    private float _waited;
    private bool _ticking;
    private bool _pumping;
    private bool _pumpAgain;
    private VorSequenceCommand? _lockedBy;
    private readonly VoidDelegate _tick;

    public VorSequencer(string name = "Unnamed Sequencer", bool autoStart = true)
    {
        this.name = name;
        this.autoStart = autoStart;
        _tick = Tick;
    }

    public VorSequenceCommand? CurrentCommand => commandList.Count > 0 ? commandList[0] : null;

    public bool IsPaused => _paused;

    // ---- adding ----

    public VorSequenceCommand Add(VoidDelegate onExecute, float delay = 0f, int priority = 1) =>
        Add(new VorSequenceCommand { onVoidExecute = onExecute, delay = delay, priority = priority });

    public VorSequenceCommand Add(SeqComDelegate onExecute, float delay = 0f, bool lockSequence = false, int priority = 1) =>
        Add(new VorSequenceCommand { onExecute = onExecute, delay = delay, lockSequence = lockSequence, priority = priority });

    public VorSequenceCommand Add(VorSequenceCommand sequenceCommand)
    {
        ArgumentNullException.ThrowIfNull(sequenceCommand);
        return InjectAt(sequenceCommand, AddIndexForPriority(sequenceCommand.priority));
    }

    public VorSequenceCommand Insert(SeqComDelegate onExecute, float delay = 0f, bool lockSequence = false) =>
        Insert(new VorSequenceCommand { onExecute = onExecute, delay = delay, lockSequence = lockSequence });

    public VorSequenceCommand Insert(VorSequenceCommand sequenceCommand)
    {
        ArgumentNullException.ThrowIfNull(sequenceCommand);
        return InjectAt(sequenceCommand, isMidExecution ? 1 : 0);
    }

    /// <summary>Where a command of that priority goes: behind every command of the same or a lower number, and behind the running one.</summary>
    public int AddIndexForPriority(int priority)
    {
        for (int i = 0; i < commandList.Count; i++)
        {
            if (i == 0 && isMidExecution) continue;
            if (commandList[i].priority <= priority) continue;
            return i;
        }
        return commandList.Count;
    }

    private VorSequenceCommand InjectAt(VorSequenceCommand command, int index)
    {
        index = Math.Clamp(index, 0, commandList.Count);
        commandList.Insert(index, command);
        // A new head while the old one waits: the wait starts again with the new head's own delay.
        if (index == 0 && state == SequencerState.Resolving && !isMidExecution && commandList.Count > 1)
        {
            state = SequencerState.Ready;
            Resolve();
            return command;
        }
        if (autoStart) Resolve();
        return command;
    }

    // ---- running ----

    /// <summary>Starts the wait of the head command when the queue is idle.</summary>
    public void Resolve()
    {
        if (state != SequencerState.Ready || commandList.Count == 0) return;
        state = SequencerState.Resolving;
        _waited = 0f;
        if (commandList[0].delay <= 0f && !_paused)
        {
            StopTicking();
            Pump();
        }
        else StartTicking();
    }

    public void Clear()
    {
        StopTicking();
        state = SequencerState.Ready;
        _lockedBy = null;
        commandList.Clear();
    }

    /// <summary>Holds the queue: a waiting command's delay stops counting and no command starts.</summary>
    public void Pause() => _paused = true;

    /// <summary>Lets a paused queue go on from where its wait stood.</summary>
    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (state == SequencerState.Resolving && commandList.Count > 0 && _waited + DelayEpsilon >= commandList[0].delay)
        {
            StopTicking();
            Pump();
        }
    }

    private void StartTicking()
    {
        VorTime.Add(TimeSpaceType.Game, _tick, null, 0f, 0);
        _ticking = true;
    }

    private void StopTicking()
    {
        if (!_ticking) return;
        _ticking = false;
        VorTime.Remove(_tick);
    }

    private void Tick()
    {
        if (_paused || state != SequencerState.Resolving || commandList.Count == 0) return;
        _waited += VorTime.GetTimeSpaceOf(TimeSpaceType.Game).DeltaTime;
        if (_waited + DelayEpsilon < commandList[0].delay) return;
        StopTicking();
        Pump();
    }

    /// <summary>Runs the head command, and the following ones while they are due at once, in a loop.</summary>
    private void Pump()
    {
        if (_pumping)
        {
            _pumpAgain = true;
            return;
        }
        _pumping = true;
        try
        {
            do
            {
                _pumpAgain = false;
                ExecuteStep();
            }
            while (_pumpAgain);
        }
        finally { _pumping = false; }
    }

    private void ExecuteStep()
    {
        if (commandList.Count > 0)
        {
            var command = commandList[0];
            if (command.lockSequence)
            {
                state = SequencerState.Locked;
                _lockedBy = command;
                command.SetUnlockSequence(() => UnlockFrom(command));
                StopTicking();
            }
            isMidExecution = true;
            try { command.Execute(); }
            catch (Exception e) { World.Current.ReportCallbackException(e, $"command \"{command.name}\" of sequencer \"{name}\""); }
            finally
            {
                if (commandList.Count > 0 && ReferenceEquals(commandList[0], command)) commandList.RemoveAt(0);
                isMidExecution = false;
            }
        }
        if (commandList.Count == 0)
        {
            if (state != SequencerState.Locked) state = SequencerState.Ready;
            StopTicking();
            return;
        }
        if (state == SequencerState.Locked) return;
        state = SequencerState.Ready;
        Resolve();
    }

    private void UnlockFrom(VorSequenceCommand command)
    {
        if (state != SequencerState.Locked || !ReferenceEquals(_lockedBy, command)) return;
        _lockedBy = null;
        state = SequencerState.Ready;
        // From inside its own Execute the command is still the head: the step after Execute goes on.
        if (isMidExecution) return;
        Resolve();
    }
}
