using Tidefray.Engine;

namespace Tidefray.Game.Scenes;

/// <summary>
/// The placeholder sea, drawn as a vertex-coloured mesh that is rewritten every frame: a moving surface (two
/// travelling sines) filled down to the bottom of the view with a gradient, a dark outline along the crest and a
/// light band under it, as on the mood board. <see cref="HeightAt"/> tells floating things where the surface is.
/// Needs the object's <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> (added when missing).
/// </summary>
public sealed class WaterSurface : Behaviour
{
    public const int Columns = 96;

    // Rows of the mesh at each column: outline top and bottom, band top and bottom, body top and bottom.
    private const int RowsPerColumn = 6;

    public float level = -1.6f;
    public float amplitude = 0.12f;
    public float wavelength = 4.5f;
    public float speed = 1.2f;
    public Color surface = Color.Hex("#2bb3c8");
    public Color depth = Color.Hex("#0b4f73");
    public Color band = Color.Hex("#8fe3ee");
    public Color outline = Color.Hex("#1d1d27");
    public int sortingOrder = 100;

    private Mesh? _mesh;

    public Mesh? Mesh => _mesh;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.SortingOrder = sortingOrder;
        _mesh = BuildMesh();
        filter.Mesh = _mesh;
        Shape(-10f, 10f, -6f);
    }

    /// <summary>World height of the surface at world x, now.</summary>
    public float HeightAt(float x)
    {
        float t = Time.Elapsed;
        float k = Mathf.PI * 2f / wavelength;
        return level + amplitude * MathF.Sin(k * x - speed * t) + amplitude * 0.45f * MathF.Sin(k * 2.3f * x + speed * 1.7f * t + 1.3f);
    }

    /// <summary>Slope (dy/dx) of the surface at world x.</summary>
    public float SlopeAt(float x) => (HeightAt(x + 0.05f) - HeightAt(x - 0.05f)) / 0.1f;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        float halfW = cam.OrthographicSize * cam.Aspect, halfH = cam.OrthographicSize;
        var c = cam.Transform.Position;
        Shape(c.X - halfW - 0.5f, c.X + halfW + 0.5f, c.Y - halfH - 0.5f);
    }

    private Mesh BuildMesh()
    {
        var mesh = new Mesh("Water");
        int count = (Columns + 1) * RowsPerColumn;
        mesh.Vertices = new Vector3[count];
        var colors = new Color[count];
        for (int i = 0; i <= Columns; i++)
        {
            int v = i * RowsPerColumn;
            colors[v] = outline; colors[v + 1] = outline;
            colors[v + 2] = band; colors[v + 3] = surface;
            colors[v + 4] = surface; colors[v + 5] = depth;
        }
        mesh.Colors = colors;
        // Body first, then the band, then the outline on top.
        var triangles = new List<int>(Columns * 18);
        foreach (var (top, bottom) in new[] { (4, 5), (2, 3), (0, 1) })
        {
            for (int i = 0; i < Columns; i++)
            {
                int a = i * RowsPerColumn, b = (i + 1) * RowsPerColumn;
                triangles.AddRange(new[] { a + top, b + top, b + bottom, a + top, b + bottom, a + bottom });
            }
        }
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    private void Shape(float left, float right, float bottom)
    {
        if (_mesh is null) return;
        var cam = Camera.Main;
        float px = cam is null ? 0.014f : 1f / cam.PixelsPerUnit;
        float outlineW = 4f * px, bandW = 10f * px;
        var v = _mesh.EditVertices();
        var origin = Transform.Position;
        for (int i = 0; i <= Columns; i++)
        {
            float x = Mathf.Lerp(left, right, i / (float)Columns);
            float h = HeightAt(x);
            float lx = x - origin.X;
            int k = i * RowsPerColumn;
            v[k] = new Vector3(lx, h + outlineW * 0.5f - origin.Y, 0f);
            v[k + 1] = new Vector3(lx, h - outlineW - origin.Y, 0f);
            v[k + 2] = new Vector3(lx, h - outlineW - origin.Y, 0f);
            v[k + 3] = new Vector3(lx, h - outlineW - bandW - origin.Y, 0f);
            v[k + 4] = new Vector3(lx, h - origin.Y, 0f);
            v[k + 5] = new Vector3(lx, bottom - origin.Y, 0f);
        }
    }
}
