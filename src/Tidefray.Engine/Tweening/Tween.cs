namespace Tidefray.Engine;

/// <summary>
/// Starts tweens: moves, scales, turns, colours and plain values over a duration with an ease. Tweens run after the
/// animators each frame, on scaled time unless <see cref="Tweener.SetUnscaled"/>; their starting value is read when
/// their delay has passed; they end silently with their object. Several tweens on one property all write to it:
/// cancel the old one (<see cref="Cancel(GameObject)"/>) before starting a new one if that matters.
/// <para>Popups, for instance: <c>Tween.Scale(t, 1f, 0.3f, Ease.OutBack)</c> in, <c>Tween.Scale(t, 0f, 0.4f, Ease.InBack)</c> out.</para>
/// </summary>
public static class Tween
{
    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tweener Move(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Start(new TransformTween(Check(transform), TransformChannel.Position, to, duration, ease));

    public static Tweener MoveLocal(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Start(new TransformTween(Check(transform), TransformChannel.LocalPosition, to, duration, ease));

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tweener Scale(Transform transform, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Start(new TransformTween(Check(transform), TransformChannel.LocalScale, to, duration, ease));

    /// <summary>Local scale to (s, s, s).</summary>
    public static Tweener Scale(Transform transform, float to, float duration, Ease ease = Ease.Linear) =>
        Scale(transform, new Vector3(to, to, to), duration, ease);

    /// <summary>
    /// Local Euler angles (degrees) to <paramref name="toEuler"/>, blended angle by angle from the angles read back
    /// at the start (in 0..360), so a turn to (0, 0, 360) from 0 is a full turn.
    /// </summary>
    public static Tweener Rotate(Transform transform, Vector3 toEuler, float duration, Ease ease = Ease.Linear) =>
        Start(new TransformTween(Check(transform), TransformChannel.LocalEulerAngles, toEuler, duration, ease));

    public static Tweener AnchoredPosition(RectTransform rect, Vector2 to, float duration, Ease ease = Ease.Linear) =>
        Start(new AnchoredPositionTween((RectTransform)Check(rect), to, duration, ease));

    /// <summary>The colour of a colour target (a renderer, an image).</summary>
    public static Tweener Color(IColorTarget target, Color to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ColorTween(target, to, alphaOnly: false, duration, ease));
    }

    /// <summary>Only the alpha of a colour target.</summary>
    public static Tweener Alpha(IColorTarget target, float to, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ColorTween(target, new Color(0f, 0f, 0f, to), alphaOnly: true, duration, ease));
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every frame.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onValue, Ease ease = Ease.Linear) =>
        Value(null, from, to, duration, onValue, ease);

    /// <summary>As <see cref="Value(float, float, float, Action{float}, Ease)"/>, ending with <paramref name="owner"/>'s destruction.</summary>
    public static Tweener Value(GameObject? owner, float from, float to, float duration, Action<float> onValue, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Start(new ValueTween(owner, from, to, duration, onValue, ease));
    }

    /// <summary>Cancels every tween of the object (no completion callbacks).</summary>
    public static void Cancel(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        World.Current.GetSystem<TweenSystem>()?.Cancel(target);
    }

    public static bool IsTweening(GameObject target) => World.Current.GetSystem<TweenSystem>()?.IsTweening(target) ?? false;

    public static void CancelAll() => World.Current.GetSystem<TweenSystem>()?.CancelAll();

    /// <summary>
    /// Places the transform (world position) at <paramref name="fraction"/> (0..1, clamped) of the way along a
    /// Catmull-Rom curve through <paramref name="points"/>, measured by length along the curve.
    /// </summary>
    public static void PutOnPath(Transform transform, Vector3[] points, float fraction)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        transform.Position = CatmullRomPath.PointAt(points, fraction);
    }

    /// <summary>The point <see cref="PutOnPath"/> would use.</summary>
    public static Vector3 PointOnPath(ReadOnlySpan<Vector3> points, float fraction) => CatmullRomPath.PointAt(points, fraction);

    private static Transform Check(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.IsDestroyed) throw new ArgumentException("Cannot tween a destroyed object.", nameof(transform));
        return transform;
    }

    private static Tweener Start(Tweener t)
    {
        World.Current.GetOrAddSystem<TweenSystem>().Add(t);
        return t;
    }
}
