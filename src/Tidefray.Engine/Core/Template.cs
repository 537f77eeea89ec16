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

    internal GameObject Create(Transform? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        var world = World.Current;
        GameObject go;
        using (world.BeginBuild())
        {
            go = _build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            if (!active) go.SetActive(false);
        }
        return go;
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
