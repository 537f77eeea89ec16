using Tidefray.Engine;

namespace Tidefray.Game.Run;

/// <summary>The water surface: every frame each vertex of the mesh sways along x and z by a sine of time and place.</summary>
public class WaveGen : Behaviour
{
    public float speed = 10f;
    public float scaleX = 0.1f;
    public float scaleZ = 0.1f;

    private Vector3[]? _base;
    private Mesh? _mesh;

    protected override void Update()
    {
        _mesh ??= GetComponent<MeshFilter>()?.Mesh;
        if (_mesh is null) return;
        _base ??= _mesh.VertexData.ToArray();
        var vertices = _mesh.EditVertices();
        float t = Time.Elapsed;
        for (int i = 0; i < vertices.Length && i < _base.Length; i++)
        {
            var b = _base[i];
            float w = MathF.Sin(t * speed + b.X + b.Y + b.Z);
            vertices[i] = new Vector3(b.X + w * scaleX, b.Y, b.Z + w * scaleZ);
        }
        _mesh.MarkChanged();
        _mesh.RecalculateNormals();
    }

    public void Move() { }
}
