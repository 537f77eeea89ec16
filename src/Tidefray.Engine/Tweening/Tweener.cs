namespace Tidefray.Engine;

/// <summary>
/// A running tween: after its delay it reads its starting value, then eases to its end over its duration and calls
/// its completion callback once. It ends silently when cancelled or when its object is destroyed. Settings return
/// the tween, so they chain: <c>Tween.Scale(t, 0f, 0.4f, Ease.InBack).OnComplete(() => go.SetActive(false))</c>.
/// </summary>
public abstract class Tweener
{
    private Action? _onComplete;
    private float _elapsed;
    private bool _begun;

    private protected Tweener(GameObject? target, float duration, Ease ease)
    {
        if (float.IsNaN(duration) || float.IsInfinity(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween needs a duration of 0 seconds or more.");
        Target = target;
        HasTarget = target is not null;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>The object the tween belongs to (it ends with its destruction), or null.</summary>
    public GameObject? Target { get; }

    internal bool HasTarget { get; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }

    /// <summary>Runs on real frame time, so it moves at time scale 0.</summary>
    public bool Unscaled { get; private set; }

    /// <summary>Still to run: not completed, not cancelled.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Seconds run so far, delay included.</summary>
    public float Elapsed => _elapsed;

    public Tweener SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 seconds or more.");
        Delay = seconds;
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tweener SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (not when cancelled).</summary>
    public Tweener OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Cancel() => IsActive = false;

    /// <summary>Jumps to the end now and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!TargetAlive()) { IsActive = false; return; }
        if (!_begun) { _begun = true; Begin(); }
        Finish();
    }

    /// <summary>One frame; false once the tween has ended.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (!TargetAlive()) { IsActive = false; return false; }
        _elapsed += Unscaled ? unscaledDelta : scaledDelta;
        if (_elapsed < Delay) return true;
        if (!_begun) { _begun = true; Begin(); }
        float t = Duration > 0f ? (_elapsed - Delay) / Duration : 1f;
        if (t >= 1f)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, t));
        return IsActive;
    }

    private void Finish()
    {
        ApplyEnd();
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    private bool TargetAlive() => !HasTarget || (Target is not null && !Target.IsDestroyed);

    /// <summary>Reads the starting value (after the delay).</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (back curves go below 0 and past 1).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes the end value exactly.</summary>
    private protected abstract void ApplyEnd();
}
