using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Scenery;

/// <summary>Hides its object <see cref="timeDisable"/> seconds of game time after each activation (a pooled effect goes back to its pool).</summary>
public class AutoDisableObject : Behaviour
{
    public float timeDisable = 1f;

    protected override void OnEnable() => StartCoroutineAndForget(DisableTask.Rent(this));

    /// <summary>
    /// The wait and the hiding as a pooled task (pooled effects come and go many times a second): back to the pool
    /// when it runs out; one stopped half-way (its object turned off first) is left to the collector.
    /// </summary>
    private sealed class DisableTask : IEnumerator
    {
        private static readonly Stack<DisableTask> Spare = new();
        private readonly WaitForSeconds _wait = new(0f);
        private AutoDisableObject? _owner;
        private bool _waited;

        public static DisableTask Rent(AutoDisableObject owner)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new DisableTask();
            (t._owner, t._waited) = (owner, false);
            return t;
        }

        public object? Current => _wait;

        public bool MoveNext()
        {
            if (_owner is not { } owner) return false;
            if (!_waited)
            {
                _waited = true;
                _wait.Seconds = owner.timeDisable;
                return true;
            }
            _owner = null;
            Spare.Push(this);
            owner.GameObject.SetActive(false);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
