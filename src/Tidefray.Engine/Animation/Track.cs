namespace Tidefray.Engine;

/// <summary>
/// Factories for clip tracks. Keys are (time in seconds, value); the path is the driven object below the
/// animator's object ("" = itself). Continuous values blend linearly unless made <see cref="KeyedTrack{T}.Stepped"/>;
/// sprites and activity always step.
/// </summary>
public static class Track
{
    public static KeyedTrack<Vector3> LocalPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        new(path, static (go, v) => go.Transform.LocalPosition = v, Vector3.LerpUnclamped, keys);

    /// <summary>Local rotation as Euler angles in degrees, blended angle by angle (so 0 → 360 is a full turn).</summary>
    public static KeyedTrack<Vector3> LocalEulerAngles(string path, params (float Time, Vector3 Value)[] keys) =>
        new(path, static (go, v) => go.Transform.LocalEulerAngles = v, Vector3.LerpUnclamped, keys);

    public static KeyedTrack<Vector3> LocalScale(string path, params (float Time, Vector3 Value)[] keys) =>
        new(path, static (go, v) => go.Transform.LocalScale = v, Vector3.LerpUnclamped, keys);

    /// <summary>The colour of the object's colour target (see <see cref="IColorTarget"/>).</summary>
    public static KeyedTrack<Color> Color(string path, params (float Time, Color Value)[] keys) =>
        new(path, static (go, c) => ComponentTargets.SetColor(go, c), LerpColor, keys);

    /// <summary>Only the alpha of the object's colour target; its red, green and blue stay as they are.</summary>
    public static KeyedTrack<float> Alpha(string path, params (float Time, float Value)[] keys) =>
        new(path, static (go, a) => ComponentTargets.SetAlpha(go, a), Mathf.LerpUnclamped, keys);

    /// <summary>Sprite frames of the object's sprite target (see <see cref="ISpriteTarget"/>).</summary>
    public static KeyedTrack<Sprite?> Sprite(string path, params (float Time, Sprite? Value)[] keys) =>
        new(path, static (go, s) => ComponentTargets.SetSprite(go, s), null, keys, Interpolation.Step);

    /// <summary>Sprite frames shown one after another at <paramref name="framesPerSecond"/>, the first at time 0.</summary>
    public static KeyedTrack<Sprite?> SpriteFrames(string path, float framesPerSecond, params Sprite?[] frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (!(framesPerSecond > 0f) || float.IsInfinity(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "Frames per second must be above 0.");
        var keys = new (float, Sprite?)[frames.Length];
        for (int i = 0; i < frames.Length; i++) keys[i] = (i / framesPerSecond, frames[i]);
        return Sprite(path, keys);
    }

    /// <summary>The object's own active flag (a child switched on and off by the clip).</summary>
    public static KeyedTrack<bool> Active(string path, params (float Time, bool Value)[] keys) =>
        new(path, static (go, on) => go.SetActive(on), null, keys, Interpolation.Step);

    /// <summary>A UI element's anchored position (ignored on objects without a rect transform).</summary>
    public static KeyedTrack<Vector2> AnchoredPosition(string path, params (float Time, Vector2 Value)[] keys) =>
        new(path, static (go, p) => { if (go.Transform is RectTransform rt) rt.AnchoredPosition = p; }, Vector2.LerpUnclamped, keys);

    /// <summary>A UI element's size (ignored on objects without a rect transform).</summary>
    public static KeyedTrack<Vector2> SizeDelta(string path, params (float Time, Vector2 Value)[] keys) =>
        new(path, static (go, p) => { if (go.Transform is RectTransform rt) rt.SizeDelta = p; }, Vector2.LerpUnclamped, keys);

    /// <summary>Any value written through a setter; stepped, since there is no blend.</summary>
    public static KeyedTrack<T> Custom<T>(string path, Action<GameObject, T> setter, params (float Time, T Value)[] keys) =>
        new(path, setter, null, keys, Interpolation.Step);

    /// <summary>Any value written through a setter, blended by <paramref name="blend"/>(a, b, 0..1).</summary>
    public static KeyedTrack<T> Custom<T>(string path, Action<GameObject, T> setter, Func<T, T, float, T> blend, params (float Time, T Value)[] keys) =>
        new(path, setter, blend, keys);

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
