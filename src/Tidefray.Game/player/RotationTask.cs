using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Player;

/// <summary>
/// The boat's turn towards an orientation, a blend per physics step (<see cref="PlayerController.RotatePlayer"/>).
/// The player starts one or two every frame, so finished ones go back to a small pool and are handed out again:
/// it steps exactly like the iterator it replaces (the clock starts at its first step, one blend per physics step
/// until the progress reaches the distance).
/// </summary>
public sealed class RotationTask : IEnumerator
{
    private static readonly Stack<RotationTask> Spare = new();

    private Transform? _target;
    private float _speedAngle, _distCovered, _start, _progress;
    private Vector3 _end;
    private bool _started;

    private RotationTask() { }

    public static RotationTask Rent(Transform target, float speedAngle, float distCovered, Vector3 endAngleRotation)
    {
        var t = Spare.Count > 0 ? Spare.Pop() : new RotationTask();
        t._target = target;
        t._speedAngle = speedAngle;
        t._distCovered = distCovered;
        t._end = endAngleRotation;
        t._started = false;
        t._progress = 0f;
        return t;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_target is null) return false;
        if (!_started)
        {
            _started = true;
            _start = Time.Elapsed;
            _progress = 0f;
        }
        if (_progress < _distCovered)
        {
            _progress = (Time.Elapsed - _start) * _speedAngle;
            var current = _target.EulerAngles;
            float f = Mathf.Clamp01(_progress / _distCovered);
            _target.EulerAngles = Vector3.LerpUnclamped(current, _end, f);
            Current = WaitForFixedUpdate.Instance;
            return true;
        }
        // Ran out: back to the pool (a task stopped half-way is simply left to the collector).
        _target = null;
        Current = null;
        Spare.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
