namespace Tidefray.Engine;

/// <summary>
/// A template (what a scene editor would call a prefab): a named factory that builds an object tree.
/// Copies are built inside a build scope, so the factory can set fields before Awake runs.
/// </summary>
public sealed class Template : EngineObject
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>
    /// Copies are reused: once every object of a copy has been destroyed, the next instantiation takes it back to
    /// its state as built instead of building anew (see <see cref="TemplateCopy"/>). For templates instantiated all
    /// fight long. Only a copy made outside another build is reused, and only when its build draws no random
    /// numbers and makes nothing but its own tree. Code must not keep references to a copy's objects past their
    /// destruction: a reused copy is alive again.
    /// </summary>
    public bool ReuseCopies { get; init; }

    private bool _refused;

    internal GameObject Create(Transform? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        var world = World.Current;
        GameObject go;
        bool outermost = !world.IsBuilding;
        var spare = ReuseCopies && outermost ? world.TakeSpareCopy(this) : null;
        using (world.BeginBuild())
        {
            if (spare is not null)
            {
                spare.Restore();
                world.AdoptCopy(spare);
                go = spare.Root;
            }
            else
            {
                long draws = Random.Draws;
                int roots = world.Roots.Count;
                go = _build();
                if (ReuseCopies && outermost && !_refused) Keep(world, go, draws, roots);
            }
            if (parent is not null) go.Transform.SetParent(parent, false);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            if (!active) go.SetActive(false);
        }
        return go;
    }

    private void Keep(World world, GameObject go, long draws, int roots)
    {
        string? refusal = null;
        if (Random.Draws != draws) refusal = "its build draws random numbers";
        else if (world.Roots.Count != roots + 1) refusal = "its build makes objects outside its tree";
        else TemplateCopy.Capture(this, go, out refusal);
        if (refusal is null) return;
        _refused = true;
        Log.Write($"Template \"{Name}\" builds every copy anew: {refusal}.");
    }
}

/// <summary>A text resource (level files, stock texts).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }
    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);
    public override string ToString() => Text;
}
