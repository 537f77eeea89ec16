/*
 * Drives transforms, UI positions, colours and plain numbers from an eased progress value. Each
 * kind follows the same three steps: Begin captures the starting value, Apply blends from it to
 * the target, and ApplyEnd writes the target itself, so the final value carries no rounding from
 * the blend. Apply relies on Begin having run, except where the start comes from the constructor.
 */
namespace Tidefray.Engine;

/// <summary>Which property of a transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale, LocalEulerAngles }

internal sealed class TransformTween : Tweener
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector3 _to;
    private Vector3 _from;

    public TransformTween(Transform transform, TransformChannel channel, Vector3 to, float duration, Ease ease)
        : base(transform.GameObject, duration, ease)
    {
        _transform = transform;
        _channel = channel;
        _to = to;
    }

    /// <summary>
    /// The last arm serves LocalEulerAngles; Write has the matching default, so a new channel needs
    /// a case in both.
    /// </summary>
    private protected override void Begin() => _from = _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        TransformChannel.LocalScale => _transform.LocalScale,
        _ => _transform.LocalEulerAngles,
    };

    private protected override void Apply(float eased)
    {
        // Unclamped because back eases leave 0..1: scaling from 0 to 1 at eased 1.1 must give 1.1.
        // Angles blend as plain numbers, so 350 to 10 passes through 180 at one half.
        Write(Vector3.LerpUnclamped(_from, _to, eased));
    }

    private protected override void ApplyEnd() => Write(_to);

    private void Write(Vector3 v)
    {
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = v; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = v; break;
            case TransformChannel.LocalScale: _transform.LocalScale = v; break;
            default: _transform.LocalEulerAngles = v; break;
        }
    }
}

internal sealed class AnchoredPositionTween : Tweener
{
    private readonly RectTransform _rect;
    private readonly Vector2 _to;
    private Vector2 _from;

    public AnchoredPositionTween(RectTransform rect, Vector2 to, float duration, Ease ease) : base(rect.GameObject, duration, ease)
    {
        _rect = rect;
        _to = to;
    }

    private protected override void Begin() => _from = _rect.AnchoredPosition;
    /// <summary>
    /// Unclamped here too, so an overshooting ease can carry the rect past its target.
    /// </summary>
    private protected override void Apply(float eased) => _rect.AnchoredPosition = Vector2.LerpUnclamped(_from, _to, eased);
    private protected override void ApplyEnd() => _rect.AnchoredPosition = _to;
}

internal sealed class ColorTween : Tweener
{
    private readonly IColorTarget _target;
    private readonly Color _to;
    private readonly bool _alphaOnly;
    private Color _from;

    /// <summary>
    /// A target that is not a Component passes a null owner, leaving the tween tied to no object.
    /// </summary>
    public ColorTween(IColorTarget target, Color to, bool alphaOnly, float duration, Ease ease)
        : base((target as Component)?.GameObject, duration, ease)
    {
        _target = target;
        _to = to;
        _alphaOnly = alphaOnly;
    }

    private protected override void Begin() => _from = _target.Color;

    private protected override void Apply(float eased)
    {
        var c = _from;
        // Fading from 1 to 0 at eased 0.25 gives 0.75. In alpha-only mode the red, green and blue
        // of _to are ignored and those captured by Begin are written back, so a colour change made
        // elsewhere during the fade is overwritten.
        float a = c.A + (_to.A - c.A) * eased;
        _target.Color = _alphaOnly
            ? c.WithAlpha(a)
            : new Color(c.R + (_to.R - c.R) * eased, c.G + (_to.G - c.G) * eased, c.B + (_to.B - c.B) * eased, a);
    }

    private protected override void ApplyEnd() => _target.Color = _alphaOnly ? _from.WithAlpha(_to.A) : _to;
}

internal sealed class ValueTween : Tweener
{
    private readonly float _from, _to;
    private readonly Action<float> _onValue;

    public ValueTween(GameObject? owner, float from, float to, float duration, Action<float> onValue, Ease ease) : base(owner, duration, ease)
    {
        _from = from;
        _to = to;
        _onValue = onValue;
    }

    /// <summary>
    /// Nothing to capture: the caller supplied the starting number.
    /// </summary>
    private protected override void Begin() { }
    /// <summary>
    /// The callback can receive numbers outside the from-to range when the ease overshoots.
    /// </summary>
    private protected override void Apply(float eased) => _onValue(_from + (_to - _from) * eased);
    private protected override void ApplyEnd() => _onValue(_to);
}
