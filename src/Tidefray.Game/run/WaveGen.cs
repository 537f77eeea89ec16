using Tidefray.Engine;

namespace Tidefray.Game.Run;

/// <summary>
/// The water surface: every frame each vertex of the mesh sways along x and z by a sine of time and place. The sines
/// are worked out when the mesh is next read (drawn), from the time and settings of this frame's update, so frames
/// nobody draws skip them.
/// </summary>
public class WaveGen : Behaviour, IMeshVertexSource
{
    public float speed = 10f;
    public float scaleX = 0.1f;
    public float scaleZ = 0.1f;

    private Vector3[]? _base;
    private Mesh? _mesh;
    private float _t, _speed, _scaleX, _scaleZ;

    protected override void Update()
    {
        _mesh ??= GetComponent<MeshFilter>()?.Mesh;
        if (_mesh is null) return;
        _base ??= _mesh.VertexData.ToArray();
        _t = Time.Elapsed;
        (_speed, _scaleX, _scaleZ) = (speed, scaleX, scaleZ);
        _mesh.DeferVertices(this);
    }

    void IMeshVertexSource.WriteVertices(Span<Vector3> vertices)
    {
        if (_base is null) return;
        for (int i = 0; i < vertices.Length && i < _base.Length; i++)
        {
            var b = _base[i];
            float w = MathF.Sin(_t * _speed + b.X + b.Y + b.Z);
            vertices[i] = new Vector3(b.X + w * _scaleX, b.Y, b.Z + w * _scaleZ);
        }
    }

    public void Move() { }
}
