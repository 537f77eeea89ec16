namespace Tidefray.Engine;

/// <summary>
/// Base of the components drawn in the world pass from triangles: a tint, a sorting layer by name (see
/// <see cref="SortingLayers"/>) and an order within it. Registered for drawing while live.
/// </summary>
public abstract class WorldRenderer : Component, IWorldDrawable, IColorTarget
{
    private string _sortingLayerName = "Default";

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? "Default";
    }

    public int SortingOrder { get; set; }

    /// <summary>Tint multiplied into every vertex colour.</summary>
    public virtual Color Color { get; set; } = Color.White;

    public int SortingLayerIndex => SortingLayers.IndexOf(_sortingLayerName);

    public float SortDepth => Transform.Position.Z;

    public abstract void Draw(RenderContext context);

    internal override void EngineEnable() => World.Current.Drawables.Add(this);
    internal override void EngineDisable() => World.Current.Drawables.Remove(this);
}
