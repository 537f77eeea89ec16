using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Player;

/// <summary>
/// The idle bob (<see cref="PlayerController.WavePlayer"/>): half a second later, one small nudge of the boat up or
/// down along a slow sine. Started every idle frame, so finished ones are pooled, and the half-second wait is one
/// shared object (the engine only reads its length).
/// </summary>
public sealed class IdleBobTask : IEnumerator
{
    private static readonly Stack<IdleBobTask> Spare = new();
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    private Transform? _target;
    private int _step;

    private IdleBobTask() { }

    public static IdleBobTask Rent(Transform target)
    {
        var t = Spare.Count > 0 ? Spare.Pop() : new IdleBobTask();
        t._target = target;
        t._step = 0;
        return t;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_target is null) return false;
        if (_step == 0)
        {
            _step = 1;
            Current = HalfSecond;
            return true;
        }
        var p = _target.Position;
        float t = Time.Elapsed;
        _target.Position = new Vector3(p.X, p.Y + MathF.Sin(2f * t) * 0.01f, 0f);
        _target = null;
        Current = null;
        Spare.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
