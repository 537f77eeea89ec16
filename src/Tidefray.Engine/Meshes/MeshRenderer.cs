namespace Tidefray.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>: each vertex through the object's full transform (so z
/// offsets show when the object is turned about x or y), coloured by its vertex colour times <see cref="WorldRenderer.Color"/>.
/// </summary>
public sealed class MeshRenderer : WorldRenderer, IOpaqueCover
{
    private MeshFilter? _filter;

    /// <summary>
    /// A world rectangle (x, y, width, height) that the mesh is known to paint fully opaque however its vertices
    /// move (the sea under its lowest crest), or null. What the world pass draws before the mesh and only shows
    /// there is left out.
    /// </summary>
    public Rect? OpaqueWorldArea { get; set; }

    bool IOpaqueCover.TryGetCover(RenderContext context, out Rect screenRect)
    {
        screenRect = default;
        if (OpaqueWorldArea is not { } area || Color.A < 1f || !Live) return false;
        var m = context.WorldToScreen;
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(area.X, area.Y), m);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(area.XMax, area.YMax), m);
        screenRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    public override void Draw(RenderContext context)
    {
        if (_filter is null || _filter.IsDestroyed || _filter.GameObject != GameObject) _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.Mesh;
        if (mesh is null) return;
        var vertices = mesh.VertexData;
        var triangles = mesh.TriangleData;
        if (vertices.Length == 0 || triangles.Length < 3) return;

        var toWorld = Transform.LocalToWorldMatrix;
        var toScreen = context.WorldToScreen;
        var screen = DrawScratch.Points(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            var w = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(vertices[i].X, vertices[i].Y, vertices[i].Z), toWorld);
            var s = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(w.X, w.Y), toScreen);
            screen[i] = new Vector2(s.X, s.Y);
        }

        var colors = mesh.ColorData;
        bool perVertex = colors.Length == vertices.Length;
        var tint = Color;
        int count = triangles.Length - triangles.Length % 3;
        var buffer = DrawScratch.Vertices(count);
        int n = 0;
        for (int i = 0; i < count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            buffer[n++] = new Vertex2D(screen[a], perVertex ? colors[a] * tint : tint);
            buffer[n++] = new Vertex2D(screen[b], perVertex ? colors[b] * tint : tint);
            buffer[n++] = new Vertex2D(screen[c], perVertex ? colors[c] * tint : tint);
        }
        if (n > 0) context.Renderer.DrawTriangles(buffer.AsSpan(0, n));
    }
}
