using System.Collections;
using Tidefray.Engine;

namespace Tidefray.Game.Player;

/// <summary>The flame thrower's shot: a short cone of flame particles that burns for half a second, then goes back to its pool.</summary>
public class FireGun : Behaviour
{
    private static readonly WaitForSeconds Burn = new(0.5f);
    private static readonly WaitForSeconds Fade = new(0.2f);
    private ParticleSystem? _flame;

    protected override void OnEnable()
    {
        _flame ??= GetComponent<ParticleSystem>() ?? GetComponentInChildren<ParticleSystem>();
        StartCoroutineAndForget(FlameTask.Rent(this));
    }

    /// <summary>
    /// Burn, fade, back to the pool, as a pooled task (the flame thrower fires several times a second); the task goes
    /// back to its own pool when it runs out, one stopped half-way is left to the collector.
    /// </summary>
    private sealed class FlameTask : IEnumerator
    {
        private static readonly Stack<FlameTask> Spare = new();
        private FireGun? _owner;
        private int _step;

        public static FlameTask Rent(FireGun owner)
        {
            var t = Spare.Count > 0 ? Spare.Pop() : new FlameTask();
            (t._owner, t._step) = (owner, 0);
            return t;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_owner is not { } owner) return false;
            switch (_step++)
            {
                case 0:
                    owner._flame?.Play();
                    Current = Burn;
                    return true;
                case 1:
                    owner._flame?.Stop();
                    Current = Fade;
                    return true;
                default:
                    (_owner, Current) = (null, null);
                    Spare.Push(this);
                    owner.GameObject.SetActive(false);
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
