using Tidefray.Engine;
using Tidefray.Game.Run;

namespace Tidefray.Game.Tests.Run;

/// <summary>
/// The swaying water works its sines out only when the mesh is read: what is read must be what the frame's update
/// would have written, drawn frames or not, whatever changes after the update.
/// </summary>
public sealed class WaterSurfaceTests : IDisposable
{
    private GameHost? _host;

    public void Dispose() => _host?.Dispose();

    private static Vector3 Expected(Vector3 b, float t, float speed, float sx, float sz)
    {
        float w = MathF.Sin(t * speed + b.X + b.Y + b.Z);
        return new Vector3(b.X + w * sx, b.Y, b.Z + w * sz);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMeshReadsAsTheFramesUpdateLeftIt(bool drawn)
    {
        _host = new GameHost(new HostOptions { DrawFrames = drawn });
        _host.World.RethrowCallbackExceptions = true;
        var go = new GameObject("Water");
        var mesh = Mesh.Grid("water", 4f, 2f, 8, 1);
        var rest = mesh.VertexData.ToArray();
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        var wave = go.AddComponent<WaveGen>();

        for (int frame = 0; frame < 30; frame++)
        {
            if (frame == 10) wave.speed = 4f; // a setting changed between frames counts from the next update
            _host.Step();
            float t = Time.Elapsed;
            var (speed, sx, sz) = (wave.speed, wave.scaleX, wave.scaleZ);
            if (frame % 7 == 3) wave.scaleX = 0.5f + frame; // changed after the update: this frame's mesh keeps the old one
            if (frame % 4 != 0) continue; // frames nobody reads are skipped
            var now = mesh.VertexData;
            for (int i = 0; i < rest.Length; i++)
            {
                var e = Expected(rest[i], t, speed, sx, sz);
                Assert.Equal(e.X, now[i].X, 5);
                Assert.Equal(e.Z, now[i].Z, 5);
            }
        }
    }
}
