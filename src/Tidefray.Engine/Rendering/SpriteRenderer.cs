using System.Numerics;

namespace Tidefray.Engine;

/// <summary>
/// Shows a <see cref="Sprite"/> in the world at its object's transform: placed by the sprite's pivot, sized by its
/// world size, tinted by <see cref="Color"/>. The full world matrix is honoured, so a rotation of 180° about y mirrors
/// the picture (nothing is culled) and a rotation about x squashes it. Drawn in the world pass, sorted by
/// <see cref="SortingLayerName"/>, then <see cref="SortingOrder"/>, then depth.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable, IColorTarget, ISpriteTarget
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex = SortingLayers.IndexOf("Default");
    private bool _registered;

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
        context.Renderer.DrawSprite(s, map, Color);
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
