namespace Tidefray.Engine;

/// <summary>Ease curves of tweens; see <see cref="Easing.Evaluate"/> for their formulas.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    /// <summary>Pulls back (below 0) before going: overshoot 1.70158.</summary>
    InBack,
    /// <summary>Overshoots past 1 and settles: overshoot 1.70158.</summary>
    OutBack,
    /// <summary>Both: overshoot 1.70158 × 1.525.</summary>
    InOutBack,
    InBounce, OutBounce, InOutBounce,
}
