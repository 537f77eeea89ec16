using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Meshes;

/// <summary>
/// A mesh's vertices handed to a source are written when first read: every way of reading them sees the source's
/// values, and a later assignment wins over a source that has not run yet.
/// </summary>
public class DeferredVerticesTests
{
    private sealed class Shift : IMeshVertexSource
    {
        public float By;
        public int Writes;

        public void WriteVertices(Span<Vector3> vertices)
        {
            Writes++;
            for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(i + By, 0f, 0f);
        }
    }

    private static Mesh Make() => new() { Vertices = new Vector3[3] };

    public static TheoryData<string> Readers => new() { "VertexData", "Vertices", "EditVertices" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void EveryReadSeesTheDeferredValuesOnce(string reader)
    {
        var mesh = Make();
        var source = new Shift { By = 10f };
        int version = mesh.Version;
        mesh.DeferVertices(source);
        Assert.NotEqual(version, mesh.Version); // drawers see a change at once
        Assert.Equal(0, source.Writes);

        float x = reader switch
        {
            "VertexData" => mesh.VertexData[2].X,
            "Vertices" => mesh.Vertices[2].X,
            _ => mesh.EditVertices()[2].X,
        };
        Assert.Equal(12f, x);
        _ = mesh.VertexData[0];
        Assert.Equal(1, source.Writes);
    }

    [Fact]
    public void AnAssignmentOrAClearAfterTheDeferralWins()
    {
        var mesh = Make();
        var source = new Shift { By = 10f };
        mesh.DeferVertices(source);
        mesh.Vertices = new[] { new Vector3(7f, 0f, 0f), Vector3.Zero, Vector3.Zero };
        Assert.Equal(7f, mesh.VertexData[0].X);
        Assert.Equal(0, source.Writes);

        mesh.DeferVertices(source);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexData.Length);
        Assert.Equal(0, source.Writes);
    }

    [Fact]
    public void EditColorsMakesColoursOnceAndCountsAsAChange()
    {
        var mesh = Make();
        int version = mesh.Version;
        var colors = mesh.EditColors();
        Assert.Equal(3, colors.Length);
        colors[1] = Color.Red;
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(Color.Red, mesh.ColorData[1]);
        Assert.Equal(Color.Red, mesh.EditColors()[1]); // the same colours, not new ones
    }
}
