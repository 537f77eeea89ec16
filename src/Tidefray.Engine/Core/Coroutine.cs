using System.Collections;

namespace Tidefray.Engine;

/// <summary>A running timed task. Yield it from another task to wait until it has finished.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour? Owner;
    internal IEnumerator Routine;
    /// <summary>No handle was given out (a forgotten start): the scheduler may reuse this record once it ends.</summary>
    internal bool Reusable;
    internal float ResumeAt;
    internal CustomYieldInstruction? Custom;
    internal List<Coroutine>? Waiters;
    internal bool Stopped;

    /// <summary>Finished, stopped, or ended with its object.</summary>
    public bool IsDone { get; internal set; }

    internal static Coroutine Finished() => new(null, Array.Empty<object>().GetEnumerator()) { IsDone = true };
}

/// <summary>Wait that is checked every frame after Update until it says it no longer keeps waiting.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>
/// Waits a number of scaled seconds; stands still while the time scale is 0. The time is read when the task yields
/// the wait, so a task that waits again and again can keep one and set <see cref="Seconds"/> before each yield.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Waits real seconds (time since start-up), also at time scale 0.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after the next physics step (never while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes after the frame has been drawn (screenshots are taken here).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition is true (checked every frame after Update).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool KeepWaiting => _condition();
}
