namespace Tidefray.Engine;

/// <summary>
/// World settings and queries of the 2D physics. Settings belong to the running world (a new host starts with
/// the defaults): gravity (0, −9.81) and a layer matrix where every layer collides with every layer.
/// The matrix filters both solid contacts and trigger pairs; queries filter by their own layer mask.
/// Query results come in the creation order of the colliders (oldest first), the same order every time.
/// Colliders that are disabled, inactive, on an object waiting for destruction or on an unsimulated body are
/// never found; triggers are found unless <see cref="QueriesHitTriggers"/> is off.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast" (2): the default mask of queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;

    private static PhysicsWorld System => World.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>World gravity in units per second squared.</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) throw new ArgumentException("Gravity must be a number.", nameof(value));
            System.Gravity = value;
        }
    }

    /// <summary>Whether queries find trigger colliders (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>Stops (or restores) contacts and trigger pairs between two layers, in both directions.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The mask of layers that collide with this layer.</summary>
    public static int GetLayerCollisionMask(int layer) => System.GetLayerCollisionMask(layer);

    /// <summary>Every collider on the mask's layers overlapping (or touching) the circle, oldest first.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        System.QueryAll(point, CheckRadius(radius), layerMask);

    /// <summary>The oldest collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        System.QueryFirst(point, CheckRadius(radius), layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the circle; no allocation.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return System.Query(point, CheckRadius(radius), layerMask, results);
    }

    /// <summary>The oldest collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => System.QueryFirst(point, -1f, layerMask);

    /// <summary>Every collider containing the point, oldest first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => System.QueryAll(point, -1f, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders containing the point; no allocation.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return System.Query(point, -1f, layerMask, results);
    }

    private static float CheckRadius(float radius)
    {
        if (float.IsNaN(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), $"A query radius must not be negative (got {radius}).");
        return radius;
    }
}
