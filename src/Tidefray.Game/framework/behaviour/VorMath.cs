/*
 * Stateless helpers for easing values, measuring angles and distances in the x-y plane, and moving
 * objects along one axis. The direction overloads all end in the Vector2 form of
 * DirectionFromPosition, which wraps its angle through TreatAngle, and the distance helpers share
 * the Vector2 form of DistanceSquared2d. The converging and capping methods change the caller's
 * variable through ref and also return it. The axis setters write a Transform's local position.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Framework;

/// <summary>
/// 2D geometry and convergence helpers. Directions are radians in [0, 2π) measured clockwise from up:
/// 0 up (+y), π/2 right, π down, 3π/2 left.
/// </summary>
public static class VorMath
{
    public const float GOLDEN_RATIO = 1.6180339f;
    public const float GOLDEN_RATIO_INVERSE = 0.6180339f;
    public const float CIRCLE = 6.2831855f;
    public const float RIGHT_ANGLE = 1.5707964f;
    public const float ANGLE_45 = 0.7853982f;
    public const float PI_RECIP = 0.31830987f;

    /// <summary>v times the factor, or 0 once its magnitude is below the cut-off.</summary>
    public static float ConvergeToZero(ref float v, float convergeFactor, float cutoffLimit)
    {
        // Multiplying alone would only creep towards 0, so the cut-off ends it. With factor 0.5
        // and cut-off 1, repeated calls take 8 to 4, 2, 1, 0.5 and then 0; exactly 1 is not yet
        // below the cut-off.
        if (v == 0f || MathF.Abs(v) < cutoffLimit) v = 0f;
        else v *= convergeFactor;
        return v;
    }

    /// <summary>v moved by the factor's share of the way to the target, or the target once closer than the cut-off.</summary>
    public static float ConvergeToTarget(ref float v, float target, float convergeFactor, float cutoffLimit)
    {
        if (v != target)
        {
            // From 0 towards 10 with factor 0.5 and cut-off 2, the calls give 5, 7.5, 8.75 and
            // then 10, since the last gap of 1.25 is under 2.
            if (MathF.Abs(target - v) < cutoffLimit) v = target;
            else v += (target - v) * convergeFactor;
        }
        return v;
    }

    public static float Cap(ref float v, float min, float max)
    {
        // The upper bound is tested last, so it wins if min exceeds max: 5 with min 10 and max 3
        // ends as 3. NaN fails both tests and stays.
        if (v < min) v = min;
        if (v > max) v = max;
        return v;
    }

    public static int Cap(ref int v, int min, int max)
    {
        if (v < min) v = min;
        if (v > max) v = max;
        return v;
    }

    /// <summary>(anchor − value) / anchor; 0 for an anchor of 0.</summary>
    public static float DifferenceFactor(float value, float anchor) => anchor == 0f ? 0f : (anchor - value) / anchor;

    /// <summary>
    /// Subtracting the target's y from the origin's makes the angle grow clockwise, and the added
    /// right angle moves zero from right to up. A target straight above gives -π/2 + π/2 = 0, one
    /// to the left gives π + π/2 = 3π/2. Two equal points give π/2, the same as right.
    /// </summary>
    public static float DirectionFromPosition(Vector2 origin, Vector2 target) =>
        TreatAngle(MathF.Atan2(origin.Y - target.Y, target.X - origin.X) + RIGHT_ANGLE);

    public static float DirectionFromPosition(Vector3 origin, Vector3 target) =>
        DirectionFromPosition(new Vector2(origin.X, origin.Y), new Vector2(target.X, target.Y));

    public static float DirectionFromVector(float x, float y) => DirectionFromPosition(Vector2.Zero, new Vector2(x, y));

    public static float DirectionFromVector(Vector2 vector) => DirectionFromVector(vector.X, vector.Y);

    /// <summary>The angle brought into [0, 2π).</summary>
    public static float TreatAngle(float angle)
    {
        // NaN and infinities have no place on the circle and are handed back unchanged.
        if (!float.IsFinite(angle)) return angle;
        float a = angle % CIRCLE;
        // The remainder keeps the sign of the angle, so -π/2 is still negative here and becomes
        // 3π/2.
        if (a < 0f) a += CIRCLE;
        // A tiny negative angle such as -1e-9 rounds to the full circle when CIRCLE is added;
        // returning 0 keeps the upper end excluded.
        return a >= CIRCLE ? 0f : a;
    }

    /// <summary>
    /// No root is taken, so compare the result with a squared radius: (0, 0) to (3, 4) gives 25,
    /// not 5.
    /// </summary>
    public static float DistanceSquared2d(Vector2 p1, Vector2 p2)
    {
        float dx = p1.X - p2.X, dy = p1.Y - p2.Y;
        return dx * dx + dy * dy;
    }

    public static float DistanceSquared2d(Vector3 p1, Vector3 p2) => DistanceSquared2d(new Vector2(p1.X, p1.Y), new Vector2(p2.X, p2.Y));

    public static float DistanceSquared2d(Transform a, Transform b) => DistanceSquared2d(a.Position, b.Position);

    /// <summary>2D distance of two objects' local positions.</summary>
    public static float LocalDistance(Transform a, Transform b) => MathF.Sqrt(DistanceSquared2d(a.LocalPosition, b.LocalPosition));

    /// <summary>The point of the segment nearest to <paramref name="point"/>; the start for a segment of no length.</summary>
    public static Vector2 GetClosestPointToSegment2D(Vector2 start, Vector2 end, Vector2 point)
    {
        float dx = end.X - start.X, dy = end.Y - start.Y;
        float lengthSquared = dx * dx + dy * dy;
        // A segment of no length would divide by zero below, and a length that overflowed or is
        // NaN would spoil t.
        if (lengthSquared <= 0f || !float.IsFinite(lengthSquared)) return start;
        // t is the point's projection as a share of the segment. From (0, 0) to (10, 0), the point
        // (3, 4) gives 30 / 100 = 0.3 and so (3, 0); (15, 2) gives 1.5, which is clamped to 1, the
        // end.
        float t = ((point.X - start.X) * dx + (point.Y - start.Y) * dy) / lengthSquared;
        t = Mathf.Clamp01(t);
        return new Vector2(start.X + dx * t, start.Y + dy * t);
    }

    public static Vector3 GetClosestPointToSegment2D(Vector3 start, Vector3 end, Vector3 point)
    {
        var p = GetClosestPointToSegment2D(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), new Vector2(point.X, point.Y));
        // Only x and y are solved; z comes from the start, whatever the end and the point hold.
        return new Vector3(p.X, p.Y, start.Z);
    }

    /// <summary>
    /// The whole position is read, changed on one axis and written back, so the other two axes keep
    /// their values. VorObject's setters use these when they project.
    /// </summary>
    public static void SetX(Transform t, float value) { var p = t.LocalPosition; p.X = value; t.LocalPosition = p; }
    public static void SetY(Transform t, float value) { var p = t.LocalPosition; p.Y = value; t.LocalPosition = p; }
    public static void SetZ(Transform t, float value) { var p = t.LocalPosition; p.Z = value; t.LocalPosition = p; }
    /// <summary>
    /// The value is an offset on the current position, so repeated calls add up.
    /// </summary>
    public static void AddX(Transform t, float value) { var p = t.LocalPosition; p.X += value; t.LocalPosition = p; }
    public static void AddY(Transform t, float value) { var p = t.LocalPosition; p.Y += value; t.LocalPosition = p; }
    public static void AddZ(Transform t, float value) { var p = t.LocalPosition; p.Z += value; t.LocalPosition = p; }

    public static void SetX(Component c, float value) => SetX(c.Transform, value);
    public static void SetY(Component c, float value) => SetY(c.Transform, value);
    public static void SetZ(Component c, float value) => SetZ(c.Transform, value);
    public static void AddX(Component c, float value) => AddX(c.Transform, value);
    public static void AddY(Component c, float value) => AddY(c.Transform, value);
    public static void AddZ(Component c, float value) => AddZ(c.Transform, value);
}
