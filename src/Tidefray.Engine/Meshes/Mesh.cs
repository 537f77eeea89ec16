namespace Tidefray.Engine;

/// <summary>
/// Triangles over a vertex array, with an optional colour per vertex. Reading <see cref="Vertices"/> gives a copy
/// and assigning copies in, as a vertex-animated surface expects (keep the copy read on the first frame as the base,
/// write a displaced array every frame). <see cref="EditVertices"/> changes them in place without copying.
/// Lighting is not modelled, so normals and bounds need no recalculation.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumps on every change, so drawers can tell when something moved.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get
        {
            ApplyPending();
            return (Vector3[])_vertices.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _pending = null;
            if (_vertices.Length != value.Length) _vertices = new Vector3[value.Length];
            value.CopyTo(_vertices, 0);
            if (_colors is not null && _colors.Length != _vertices.Length) _colors = null;
            Version++;
        }
    }

    /// <summary>The vertices without a copy.</summary>
    public ReadOnlySpan<Vector3> VertexData
    {
        get
        {
            ApplyPending();
            return _vertices;
        }
    }

    /// <summary>The vertices to change in place; counts as a change.</summary>
    public Span<Vector3> EditVertices()
    {
        ApplyPending();
        Version++;
        return _vertices;
    }

    private IMeshVertexSource? _pending;

    /// <summary>
    /// Counts as a change whose vertices <paramref name="source"/> writes the first time anything reads them (a
    /// drawer, <see cref="VertexData"/>, <see cref="Vertices"/>): a surface animated every frame costs nothing in
    /// frames nobody draws. The source must write what it would have written now (it keeps what it needs for that).
    /// </summary>
    public void DeferVertices(IMeshVertexSource source)
    {
        _pending = source;
        Version++;
    }

    private void ApplyPending()
    {
        if (_pending is not { } source) return;
        _pending = null;
        source.WriteVertices(_vertices);
    }

    /// <summary>One colour per vertex, or null for white. Must match the vertex count.</summary>
    public Color[]? Colors
    {
        get => (Color[]?)_colors?.Clone();
        set
        {
            if (value is not null && value.Length != _vertices.Length)
                throw new ArgumentException($"Mesh \"{Name}\" has {_vertices.Length} vertices but {value.Length} colours were given.", nameof(value));
            _colors = (Color[]?)value?.Clone();
            Version++;
        }
    }

    public ReadOnlySpan<Color> ColorData => _colors;

    /// <summary>
    /// The colours to change in place (made, all transparent, when the mesh had none); counts as a change. For a
    /// tint that moves every frame without a new array each time.
    /// </summary>
    public Span<Color> EditColors()
    {
        if (_colors is null || _colors.Length != _vertices.Length) _colors = new Color[_vertices.Length];
        Version++;
        return _colors;
    }

    /// <summary>Vertex indices, three per triangle, each below <see cref="VertexCount"/>.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh \"{Name}\": {value.Length} triangle indices is not a multiple of 3.", nameof(value));
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh \"{Name}\": triangle index {value[i]} at {i} is outside the {_vertices.Length} vertices.", nameof(value));
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    public ReadOnlySpan<int> TriangleData => _triangles;

    /// <summary>Marks the mesh changed after edits made through spans.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Nothing to do: meshes are drawn unlit.</summary>
    public void RecalculateNormals() { }

    /// <summary>Nothing to do: drawing does not cull by bounds.</summary>
    public void RecalculateBounds() { }

    public void Clear()
    {
        _pending = null;
        _vertices = Array.Empty<Vector3>();
        _colors = null;
        _triangles = Array.Empty<int>();
        Version++;
    }

    /// <summary>
    /// A grid of <paramref name="columns"/> × <paramref name="rows"/> cells over a width × height rectangle
    /// centred on the origin in the xy plane (a water surface is one row of many columns).
    /// </summary>
    public static Mesh Grid(string name, float width, float height, int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A grid needs at least one column and one row.");
        var v = new Vector3[(columns + 1) * (rows + 1)];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
                v[r * (columns + 1) + c] = new Vector3(-width / 2f + width * c / columns, -height / 2f + height * r / rows, 0f);
        var t = new int[columns * rows * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * (columns + 1) + c;
                t[k++] = i; t[k++] = i + columns + 1; t[k++] = i + 1;
                t[k++] = i + 1; t[k++] = i + columns + 1; t[k++] = i + columns + 2;
            }
        var mesh = new Mesh(name) { Vertices = v };
        mesh.Triangles = t;
        return mesh;
    }
}

/// <summary>Writes a mesh's vertices when they are first read after <see cref="Mesh.DeferVertices"/>.</summary>
public interface IMeshVertexSource
{
    void WriteVertices(Span<Vector3> vertices);
}
