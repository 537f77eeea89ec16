using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

public class ScreenCoversTests
{
    // Covers on a 1000×600 screen; each rectangle loses the margin on every side before it counts.
    [Theory]
    [InlineData("-10,300,1010,700", 0f, 100f, true, 0f, 100f)]            // above the band: untouched
    [InlineData("-10,300,1010,700", 100f, 500f, true, 100f, 302f)]        // reaches into it: cut at its top (plus the margin)
    [InlineData("-10,300,1010,700", 320f, 900f, false, 0f, 0f)]           // wholly inside (the band runs on past the screen's bottom)
    [InlineData("-10,300,1010,400", 100f, 900f, true, 100f, 900f)]        // a band in the middle leaves the piece whole
    [InlineData("-10,300,1010,400", 350f, 900f, true, 398f, 900f)]        // starts inside: cut at its bottom
    [InlineData("-10,300,600,700|500,300,1010,700", 100f, 500f, true, 100f, 302f)] // two side by side make a band
    [InlineData("-10,300,600,700", 100f, 500f, true, 100f, 500f)]         // one alone does not span the width
    [InlineData("-10,300,600,700|700,300,1010,700", 100f, 500f, true, 100f, 500f)] // a gap between them
    [InlineData("-10,300,1010,400|-10,390,1010,700", 100f, 500f, true, 100f, 302f)] // overlapping bands join
    public void BandsSpanTheWidthAndCutWhatReachesIntoThem(string covers, float top, float bottom, bool visible, float visibleTop, float visibleBottom)
    {
        var c = new ScreenCovers();
        foreach (string r in covers.Split('|'))
        {
            var v = r.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            c.Add(Rect.MinMax(v[0], v[1], v[2], v[3]), 1000f, 600f);
        }
        Assert.Equal(visible, c.Visible(top, bottom, out float vt, out float vb));
        if (!visible) return;
        Assert.Equal(visibleTop, vt, 3);
        Assert.Equal(visibleBottom, vb, 3);
    }
}

public class CullingTests : IDisposable
{
    private static readonly Sprite Solid = MakeSolid();
    private static readonly Sprite Picture = Sprite.Create("test/picture", new VectorPicture(200f, 200f).FillRect(0f, 0f, 200f, 200f, Color.Red), 100f);

    private GameHost? _host;
    private RecordingRenderer _renderer = null!;

    public void Dispose() => _host?.Dispose();

    // 100 pixels per unit on the 1280×720 recorder, the world's origin at the screen's centre.
    private void Open(bool culls = true)
    {
        _host = new GameHost(new HostOptions { CullsHidden = culls });
        _host.World.RethrowCallbackExceptions = true;
        _renderer = (RecordingRenderer)_host.Renderer;
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
    }

    private static Sprite MakeSolid()
    {
        var s = Sprite.Create("test/solid", new VectorPicture(100f, 100f).FillRect(0f, 0f, 100f, 100f, Color.Blue), 100f);
        s.OpaqueUv = new Rect(0f, 0f, 1f, 1f);
        return s;
    }

    private static SpriteRenderer Put(Sprite sprite, Vector3 at, Vector3 scale, int order)
    {
        var r = new GameObject("s") { Transform = { Position = at, LocalScale = scale } }.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    // A solid band over the lower half of the screen (world y 0 down to −4, screen rows 360 on), drawn at order 10.
    private static SpriteRenderer Band(float width = 20f) => Put(Solid, new Vector3(0f, -2f, 0f), new Vector3(width, 4f, 1f), 10);

    private static (float Top, float Bottom) Rows(RecordingRenderer.SpriteDraw d)
    {
        var poly = d.Polygon ?? new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
        var ys = poly.Select(p => d.ToScreen(p.X, p.Y).Y).ToArray();
        return (ys.Min(), ys.Max());
    }

    [Fact]
    public void WhatASolidBandHidesIsLeftOutAndWhatReachesAboveItIsCutAtTheSameMap()
    {
        Open();
        Band();
        Put(Picture, new Vector3(0f, -2f, 0f), Vector3.One, 0);             // wholly under the band
        Put(Picture, new Vector3(3f, 0f, 0f), new Vector3(1f, 3f, 1f), 0);  // from y 3 down to −3: rows 60 to 660
        Put(Picture, new Vector3(-3f, -2f, 0f), Vector3.One, 20);           // in front of the band
        _host!.Step();

        var drawn = _renderer.LastSprites;
        Assert.Equal(3, drawn.Count);
        Assert.Same(Picture, drawn[0].Sprite);
        Assert.Same(Solid, drawn[1].Sprite);
        Assert.Same(Picture, drawn[2].Sprite);
        Assert.Null(drawn[2].Polygon);
        // The tall one is cut at the band's top plus the margin, and drawn with the map the whole picture has, so
        // every pixel that shows is the one it was.
        Assert.NotNull(drawn[0].Polygon);
        var (top, bottom) = Rows(drawn[0]);
        Assert.Equal(60f, top, 2);
        Assert.Equal(360f + ScreenCovers.Margin, bottom, 2);
        Assert.Equal(new Vector2(840f, 60f), drawn[0].ToScreen(0f, 0f));
        Assert.Equal(new Vector2(1040f, 660f), drawn[0].ToScreen(1f, 1f));
    }

    [Theory]
    [InlineData("translucent")]
    [InlineData("turned")]
    [InlineData("narrow")]
    [InlineData("not known to be opaque")]
    public void ABandThatIsNotSolidAcrossTheScreenHidesNothing(string how)
    {
        Open();
        var band = Band(how == "narrow" ? 10f : 20f);
        if (how == "translucent") band.Color = Color.White.WithAlpha(0.99f);
        if (how == "turned") band.Transform.EulerAngles = new Vector3(0f, 0f, 1f);
        if (how == "not known to be opaque") band.Sprite = Picture;
        Put(Picture, new Vector3(0f, -2f, 0f), Vector3.One, 0);
        _host!.Step();
        Assert.Equal(2, _renderer.LastSprites.Count);
        Assert.All(_renderer.LastSprites, d => Assert.Null(d.Polygon));
    }

    [Fact]
    public void AMeshWithAnOpaqueAreaHidesWhatLiesBehindIt()
    {
        Open();
        var sea = new GameObject("sea");
        var mesh = new Mesh("sea") { Vertices = new[] { new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, -5f, 0f), new Vector3(-10f, -5f, 0f) } };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        sea.AddComponent<MeshFilter>().Mesh = mesh;
        var r = sea.AddComponent<MeshRenderer>();
        r.SortingOrder = 10;
        r.OpaqueWorldArea = Rect.MinMax(-10f, -5f, 10f, 0f);
        Put(Picture, new Vector3(0f, -2f, 0f), Vector3.One, 0);
        var over = Put(Picture, new Vector3(0f, -2f, 0f), Vector3.One, 20);
        over.Color = Color.Green;
        _host!.Step();
        var s = Assert.Single(_renderer.LastSprites);
        Assert.Equal(Color.Green, s.Tint);
        Assert.Null(s.Polygon);
    }

    [Theory]
    [InlineData(8f, 0f, false)]   // right of the screen (it ends at x = 6.4)
    [InlineData(-8f, 0f, false)]
    [InlineData(0f, 5f, false)]   // above it
    [InlineData(7.3f, 0f, true)]  // its left edge still inside
    [InlineData(0f, 0f, true)]
    public void SpritesWhollyOffTheScreenAreNotDrawn(float x, float y, bool drawn)
    {
        Open();
        Put(Picture, new Vector3(x, y, 0f), Vector3.One, 0);
        _host!.Step();
        Assert.Equal(drawn, _renderer.LastSprites.Count == 1);
    }

    [Fact]
    public void WithCullingOffEveryLayerIsDrawnWhole()
    {
        Open(culls: false);
        Band();
        Put(Picture, new Vector3(0f, -2f, 0f), Vector3.One, 0);
        Put(Picture, new Vector3(9f, 0f, 0f), Vector3.One, 0);
        _host!.Step();
        Assert.Equal(3, _renderer.LastSprites.Count);
        Assert.All(_renderer.LastSprites, d => Assert.Null(d.Polygon));
    }
}
