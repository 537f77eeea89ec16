using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// Shows a <see cref="Sprite"/> in the world at its object's transform: placed by the sprite's pivot, sized by its
/// world size, tinted by <see cref="Color"/>. The full world matrix is honoured, so a rotation of 180° about y mirrors
/// the picture (nothing is culled) and a rotation about x squashes it. Drawn in the world pass, sorted by
/// <see cref="SortingLayerName"/>, then <see cref="SortingOrder"/>, then depth.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable, IColorTarget, ISpriteTarget, IOpaqueCover
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex = SortingLayers.IndexOf("Default");
    [KeptOnReuse] private bool _registered;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture (alpha fades it).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left-right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture upside down about the pivot.</summary>
    public bool FlipY { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? "Default";
            _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
        }
    }

    public int SortingOrder { get; set; }

    int IWorldDrawable.SortingLayerIndex => _sortingLayerIndex;
    float IWorldDrawable.SortDepth => Transform.Position.Z;

    /// <summary>The map from the sprite's uv square (0,0 top-left .. 1,1 bottom-right) to its object's local xy.</summary>
    public Matrix3x2 UvToLocal()
    {
        var s = Sprite;
        if (s is null) return Matrix3x2.Identity;
        float sx = FlipX ? -1f : 1f, sy = FlipY ? -1f : 1f;
        float w = s.Size.X, h = s.Size.Y;
        return new Matrix3x2(sx * w, 0f, 0f, -sy * h, -sx * s.Pivot.X * w, sy * (1f - s.Pivot.Y) * h);
    }

    /// <summary>The world-space box the sprite covers (axis-aligned, z ignored).</summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite is null) return new Rect(Transform.Position.X, Transform.Position.Y, 0f, 0f);
            var m = UvToLocal();
            var world = Transform.LocalToWorldMatrix;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int corner = 0; corner < 4; corner++)
            {
                var uv = new System.Numerics.Vector2(corner is 1 or 2 ? 1f : 0f, corner >= 2 ? 1f : 0f);
                var local = System.Numerics.Vector2.Transform(uv, m);
                var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local, 0f), world);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    void IWorldDrawable.Draw(RenderContext context)
    {
        var s = Sprite;
        if (s is null || Color.A <= 0f) return;
        var map = UvToLocal() * context.ObjectToScreen(Transform.LocalToWorldMatrix);
        if (context.CullsHidden && OffScreen(map, context.Renderer.Width, context.Renderer.Height)) return;
        if (float.IsNegativeInfinity(context.VisibleTop) && float.IsPositiveInfinity(context.VisibleBottom))
        {
            context.Renderer.DrawSprite(s, map, Color);
            return;
        }
        // Covers drawn later hide the rows outside [VisibleTop, VisibleBottom]: only the rest is drawn, at the
        // same map, so every pixel that shows is the one the whole picture would have given.
        Span<Vector2> polygon = stackalloc Vector2[8];
        int n = CutRows(map, context.VisibleTop, context.VisibleBottom, polygon);
        if (n >= 3) context.Renderer.DrawSpritePolygon(s, map, polygon[..n], Color);
    }

    // True when the picture's quad lies wholly outside the screen (scenery waiting beside it, a shot gone by).
    private static bool OffScreen(in Matrix3x2 map, float width, float height)
    {
        float x00 = map.M31, x10 = map.M11 + map.M31, x01 = map.M21 + map.M31, x11 = map.M11 + map.M21 + map.M31;
        if (MathF.Max(MathF.Max(x00, x10), MathF.Max(x01, x11)) < 0f || MathF.Min(MathF.Min(x00, x10), MathF.Min(x01, x11)) > width) return true;
        float y00 = map.M32, y10 = map.M12 + map.M32, y01 = map.M22 + map.M32, y11 = map.M12 + map.M22 + map.M32;
        return MathF.Max(MathF.Max(y00, y10), MathF.Max(y01, y11)) < 0f || MathF.Min(MathF.Min(y00, y10), MathF.Min(y01, y11)) > height;
    }

    /// <summary>The screen rows the sprite reaches (top and bottom y in pixels), for the world pass's covers.</summary>
    internal bool ScreenSpan(RenderContext context, out float top, out float bottom)
    {
        top = bottom = 0f;
        var s = Sprite;
        if (s is null || Color.A <= 0f) return false;
        var map = UvToLocal() * context.ObjectToScreen(Transform.LocalToWorldMatrix);
        // y of uv (u, v) is u·M12 + v·M22 + M32.
        float y00 = map.M32, y10 = map.M12 + map.M32, y01 = map.M22 + map.M32, y11 = map.M12 + map.M22 + map.M32;
        top = MathF.Min(MathF.Min(y00, y10), MathF.Min(y01, y11));
        bottom = MathF.Max(MathF.Max(y00, y10), MathF.Max(y01, y11));
        return true;
    }

    bool IOpaqueCover.TryGetCover(RenderContext context, out Rect screenRect)
    {
        screenRect = default;
        var s = Sprite;
        if (s?.OpaqueUv is not { } uv || Color.A < 1f || !Live) return false;
        var map = UvToLocal() * context.ObjectToScreen(Transform.LocalToWorldMatrix);
        // Only an unturned sprite covers a screen rectangle exactly.
        if (MathF.Abs(map.M12) > 1e-4f || MathF.Abs(map.M21) > 1e-4f) return false;
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(uv.X, uv.Y), map);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(uv.XMax, uv.YMax), map);
        screenRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    // The uv square cut to the screen rows [top, bottom] under the map (a convex polygon of up to six corners).
    internal static int CutRows(in Matrix3x2 map, float top, float bottom, Span<Vector2> result)
    {
        Span<Vector2> square = stackalloc Vector2[4] { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) };
        Span<Vector2> mid = stackalloc Vector2[8];
        ReadOnlySpan<Vector2> current = square;
        if (!float.IsNegativeInfinity(top)) current = mid[..Keep(current, mid, map, top, below: true)];
        if (!float.IsPositiveInfinity(bottom)) return Keep(current, result, map, bottom, below: false);
        current.CopyTo(result);
        return current.Length;
    }

    // Sutherland–Hodgman against one screen row: keeps the part at or below it (y ≥ edge) or at or above it.
    private static int Keep(ReadOnlySpan<Vector2> input, Span<Vector2> output, in Matrix3x2 map, float edge, bool below)
    {
        int n = 0;
        for (int i = 0; i < input.Length; i++)
        {
            var p = input[i]; var q = input[(i + 1) % input.Length];
            float py = p.X * map.M12 + p.Y * map.M22 + map.M32 - edge;
            float qy = q.X * map.M12 + q.Y * map.M22 + map.M32 - edge;
            bool pIn = below ? py >= 0f : py <= 0f;
            bool qIn = below ? qy >= 0f : qy <= 0f;
            if (pIn && n < output.Length) output[n++] = p;
            if (pIn != qIn && n < output.Length)
            {
                float t = py / (py - qy);
                output[n++] = new Vector2(p.X + (q.X - p.X) * t, p.Y + (q.Y - p.Y) * t);
            }
        }
        return n;
    }

    internal override void EngineEnable()
    {
        if (_registered) return;
        World.Current.Drawables.Add(this);
        _registered = true;
    }

    internal override void EngineDisable()
    {
        if (!_registered) return;
        World.Current.Drawables.Remove(this);
        _registered = false;
    }
}
