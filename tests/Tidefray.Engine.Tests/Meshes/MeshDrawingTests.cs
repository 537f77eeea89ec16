/*
 * Runs a whole GameHost with a TriangleCapture as its renderer and checks the triangles that
 * meshes, lines and shapes send to it. The constructor sets up the camera, each test adds objects
 * and calls Step, and the results are then read from the capture. Step must come after each
 * change, since the capture holds the last finished frame only. Expected positions are world units
 * times Ppu, offset from the screen centre at (640, 360), with y flipped.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Meshes;

/// <summary>Camera of half-height 5 at the origin on 1280×720: 72 pixels per unit, world (0, 0) at pixel (640, 360).</summary>
public class MeshDrawingTests : IDisposable
{
    /// <summary>
    /// The camera shows 2 * 5 = 10 units over 720 pixels, which gives 72.
    /// </summary>
    private const float Ppu = 72f;
    private readonly TriangleCapture _capture = new();
    private readonly GameHost _host;

    public MeshDrawingTests()
    {
        _host = new GameHost(new HostOptions { Renderer = _capture });
        // Makes an exception thrown in a component callback reach the test and fail it.
        _host.World.RethrowCallbackExceptions = true;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5f;
    }

    public void Dispose() => _host.Dispose();

    private static (MeshRenderer, Mesh) MakeWater(string name = "Water")
    {
        var go = new GameObject(name);
        // 4 × 2 units in 4 × 1 cells, centred on the origin, so its top edge is at y = 1.
        var mesh = Mesh.Grid("water", 4f, 2f, 4, 1);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        return (go.AddComponent<MeshRenderer>(), mesh);
    }

    [Fact]
    public void MeshDrawEmitsItsTrianglesInScreenSpace()
    {
        var (renderer, mesh) = MakeWater();
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, new Color(0.5f, 1f, 1f, 1f));
        mesh.Colors = colors;
        renderer.Color = new Color(1f, 0.5f, 1f, 0.5f);
        _host.Step();

        var tris = Assert.Single(_capture.Last);
        // Four cells of two triangles with three vertices each: 24 vertices in one list.
        Assert.Equal(4 * 2 * 3, tris.Length);
        Assert.Equal(4f * 2f * Ppu * Ppu, TriangleCapture.Area(tris), 0);
        var b = TriangleCapture.Bounds(tris);
        Assert.Equal(640f - 2f * Ppu, b.X, 2);
        Assert.Equal(360f - Ppu, b.Y, 2);            // world y up is screen y down
        // Vertex colour and renderer colour multiply per channel: green is 1 * 0.5 and alpha is 1
        // * 0.5.
        Assert.All(tris, v => Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), v.Color));
    }

    [Fact]
    public void VerticesRewrittenEveryFrameAreDrawnAndZShowsThroughRotation()
    {
        var (renderer, mesh) = MakeWater();
        var baseVertices = mesh.Vertices;   // a copy: the base stays as it was
        var v = mesh.Vertices;
        // Every vertex is pushed 2 along z, which the camera, looking along z, cannot see until
        // the object turns.
        for (int i = 0; i < v.Length; i++) v[i] = baseVertices[i] + new Vector3(0f, 0f, 2f);
        mesh.Vertices = v;
        Assert.Equal(0f, baseVertices[0].Z);

        _host.Step();
        float flatTop = TriangleCapture.Bounds(_capture.AllVertices).Y;
        Assert.Equal(360f - Ppu, flatTop, 2);          // z alone does not show

        renderer.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        _host.Step();
        // Turned a quarter about x, the surface stands edge-on at the height of its z offsets.
        var b = TriangleCapture.Bounds(_capture.AllVertices);
        // The turn of -90° about x carries z = 2 to y = 2, which is pixel row 360 - 144 = 216. The
        // old y extent now lies along the view, so the height is zero.
        Assert.Equal(360f - 2f * Ppu, b.Y, 1);
        Assert.Equal(0f, b.Height, 1);
    }

    [Fact]
    public void MeshInputIsChecked()
    {
        var mesh = new Mesh("m") { Vertices = new Vector3[3] };
        // Three vertices allow indices 0 to 2 in groups of three and exactly three colours; each
        // of these inputs breaks one of those rules.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => mesh.Colors = new Color[2]);
        mesh.Triangles = new[] { 0, 1, 2 };
        mesh.Vertices = new Vector3[2];               // fewer vertices: the stale triangle is skipped when drawing
        var go = new GameObject("m");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        _host.Step();
        Assert.Empty(_capture.Last);
    }

    [Fact]
    public void MeshesSortWithOtherDrawablesByLayerAndOrder()
    {
        SortingLayers.Define("Background", "Default", "Foreground");
        // The front mesh is created first on purpose: drawing in creation order would put red
        // first, so only the sorting layers can give blue and then red.
        var (front, _) = MakeWater("front");
        var (back, _) = MakeWater("back");
        front.SortingLayerName = "Foreground";
        back.SortingLayerName = "Background";
        front.Color = Color.Red;
        back.Color = Color.Blue;
        _host.Step();
        Assert.Equal(Color.Blue, _capture.Last[0][0].Color);
        Assert.Equal(Color.Red, _capture.Last[1][0].Color);

        front.GameObject.SetActive(false);
        _host.Step();
        Assert.Single(_capture.Last);
    }

    [Theory]
    [InlineData(false, 2f * Ppu, Ppu)]
    [InlineData(true, 3f * Ppu, Ppu)]   // round caps add half a width at each end
    public void LineCoversItsWidth(bool roundCaps, float width, float height)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 1f;
        line.RoundCaps = roundCaps;
        line.SetPositions(new[] { new Vector3(-1f, 0f), new Vector3(1f, 0f) });
        _host.Step();
        var b = TriangleCapture.Bounds(_capture.AllVertices);
        Assert.Equal(width, b.Width, 0);
        Assert.Equal(height, b.Height, 0);
        // The first six vertices are the two triangles of the line's body, 2 × 1 units, so the
        // area is the same with and without round caps.
        Assert.Equal(2f * Ppu * Ppu, TriangleCapture.Area(_capture.Last[0][..6]), 0);
    }

    [Fact]
    public void LineCornersAreMitred()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 0.5f;
        // Half the width is 0.25, so the corner at (2, 0) reaches x = 2.25 and, with y down on
        // screen, 0.25 units below the centre line.
        line.SetPositions(new[] { new Vector3(0f, 0f), new Vector3(2f, 0f), new Vector3(2f, 2f) });
        _host.Step();
        var b = TriangleCapture.Bounds(_capture.AllVertices);
        // The outer corner reaches half a width past the corner point on both axes.
        Assert.Equal(640f + 2.25f * Ppu, b.XMax, 1);
        Assert.Equal(360f + 0.25f * Ppu, b.YMax, 1);
    }

    [Fact]
    public void SectorAndPolygonFillTheirArea()
    {
        var sector = new GameObject("warning").AddComponent<ShapeRenderer>();
        sector.Kind = ShapeKind.Sector;
        sector.Radius = 1f;
        sector.StartAngle = 0f;
        sector.SweepAngle = 90f;
        // Many segments keep the polygon close to the true arc, so the area is within 5 square
        // pixels of π / 4 * 72².
        sector.Segments = 256;
        sector.Color = Color.Red;
        _host.Step();
        var b = TriangleCapture.Bounds(_capture.AllVertices);
        Assert.Equal(640f, b.X, 1);
        Assert.Equal(360f - Ppu, b.Y, 1);
        Assert.Equal(MathF.PI / 4f * Ppu * Ppu, TriangleCapture.Area(_capture.Last[0]), 5f);
        // The first point is about 0.71 from the centre at 45°, inside the sweep; the second is
        // equally far but at 135°.
        Assert.True(sector.ContainsLocal(new Vector2(0.5f, 0.5f)));
        Assert.False(sector.ContainsLocal(new Vector2(-0.5f, 0.5f)));
        // Hides the sector so that the first captured list below belongs to the polygon.
        sector.GameObject.SetActive(false);

        // A concave L, given clockwise: area 3.
        var poly = new GameObject("poly").AddComponent<ShapeRenderer>();
        poly.Kind = ShapeKind.Polygon;
        poly.Points = new[] { new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(1f, 2f), new Vector2(1f, 1f), new Vector2(2f, 1f), new Vector2(2f, 0f) };
        _host.Step();
        Assert.Equal(3f * Ppu * Ppu, TriangleCapture.Area(_capture.Last[0]), 0);
        // This point lies in the notch of the L, inside its bounding box but outside the shape.
        Assert.False(poly.ContainsLocal(new Vector2(1.5f, 1.5f)));
        Assert.True(poly.ContainsLocal(new Vector2(0.5f, 1.5f)));
    }
}
