using System.Numerics;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Run;
using Vector2 = Tidefray.Engine.Vector2;
using Vector3 = Tidefray.Engine.Vector3;

namespace Tidefray.Game.Tests.Run;

/// <summary>
/// The change from stage 1 to stage 2 as drawn: the new stage's shore strip comes in without a hard edge. Frames of
/// the real hand-over are recorded and the shore's sprites composited along rows of the sand, as the window would
/// show them; no two neighbouring pixels may differ by more than a soft blend allows.
/// </summary>
public sealed class StageSeamTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tidefray-seam-").FullName;
    private readonly Dictionary<Sprite, PixelImage> _baked = new();
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        DevSwitches.NoEnemies = false;
        DevSwitches.StartStage = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Largest step between neighbouring pixels of the sand allowed (of 255); the two stages' sands differ by 23.</summary>
    private const int MaxStep = 8;

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1024, 768, 1720, 720)] // resized while the new shore comes in
    [InlineData(1720, 720, 1024, 768)]
    public void TheNextStagesShoreBlendsInWithoutAHardEdge(int width, int height, int resizedWidth, int resizedHeight)
    {
        DevSwitches.StartStage = 2; // stage 1 scrolls by at once
        _host = TestRunScene.Start(_dir, frameTime: 1f / 30f);
        var renderer = (RecordingRenderer)_host.Renderer;
        renderer.Width = width;
        renderer.Height = height;
        var lm = LevelManager.THIS!;
        lm.TouchPlayGame();
        Assert.True(_host.RunUntil(() => lm.startingGame, 300), "the box never broke");

        var set = lm.gameMapState[3]; // stage 2's interlude, after stage 1's fight (set 2)
        var lead = Children(set).First(t => t.GameObject.Tag == "FirstMap3");
        var edge = lead.GetComponent<LeadingEdge>()!;
        Assert.True(_host.RunUntil(() => set.ActiveSelf, 60 * 30), $"stage 2's map set never came (level {lm.level})");

        int checkedFrames = 0, biggestDifference = 0;
        bool resized = false;
        var cam = lm.GetComponent<Camera>()!;
        for (int frame = 0; frame < 600; frame++)
        {
            _host.Step();
            float half = cam.OrthographicSize * Screen.Width / (float)Screen.Height;
            float left = lead.Position.X - MapLayout.ShoreWidth / 2f - StageScenery.Overhang;
            if (left < -half - StageScenery.ShoreEdgeWidth - 1f) break; // gone past the left side, edge and all
            if (left > half - 0.5f || left < -half + 0.5f) continue; // the new strip's end is not on screen
            if (!resized && left < 0f && (resizedWidth, resizedHeight) != (width, height))
            {
                renderer.Width = resizedWidth;
                renderer.Height = resizedHeight;
                resized = true;
                continue; // the camera refits in this frame
            }
            foreach (float worldY in new[] { 1.5f, 1.25f, 1.7f })
            {
                var row = ShoreRow(renderer, cam, worldY);
                for (int x = 1; x < row.Length; x++)
                {
                    int step = Difference(row[x - 1], row[x]);
                    Assert.True(step <= MaxStep,
                        $"{Screen.Width}x{Screen.Height}: the sand at y {worldY} jumps by {step} at x {x} ({row[x - 1]} to {row[x]}), new strip's end at {left:F2}");
                }
                biggestDifference = Math.Max(biggestDifference, Difference(row[0], row[^1]));
            }
            checkedFrames++;
        }
        Assert.True(checkedFrames >= 5, $"only {checkedFrames} frames showed the new strip's end");
        // The row really went from one stage's sand to the other's: a hard edge would have failed above.
        Assert.True(biggestDifference > 2 * MaxStep, $"the stages' sands differ by {biggestDifference} only");
        Assert.Equal(resizedWidth, Screen.Width);
        // Once past the screen's left side the edge is put away; the strip itself is whole.
        _host.Step();
        Assert.False(edge.edge!.ActiveSelf);
        Assert.True(lead.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheNewHillsBlendInAtTheirLeadingEdgeAndFadeWithThePiece()
    {
        _host = TestRunScene.Start(_dir);
        var lm = LevelManager.THIS!;
        var set = lm.gameMapState[3];
        var hills = Children(set).First(t => t.GameObject.Tag == "Hills3" && t.GetComponent<EntryFade>() != null);
        var edge = hills.GetComponent<LeadingEdge>()!;
        var edgeSprite = edge.edge!.GetComponent<SpriteRenderer>()!;
        var piece = hills.GetComponent<SpriteRenderer>()!;
        set.SetActive(true);
        _host.Step();
        Assert.True(edge.edge!.ActiveSelf);
        Assert.True(edgeSprite.Color.A < 0.05f, "the edge comes in solid");
        Assert.True(edgeSprite.SortingOrder < piece.SortingOrder, "the edge's end is not under its piece");
        Assert.True(edgeSprite.SortingOrder > Children(lm.gameMapState[2]).First(t => t.GameObject.Tag == "Hills2").GetComponent<SpriteRenderer>()!.SortingOrder);

        // The edge's picture: clear at its left end, solid at its right end, and no step between pixels on the way.
        var image = Bake(edgeSprite.Sprite!);
        int y = image.Height - 4; // low in the hills, where the ridge fill covers every column
        float previous = 0f;
        for (int x = 0; x < image.Width; x++)
        {
            float a = image.GetPixel(x, y).A;
            Assert.True(Math.Abs(a - previous) <= 0.1f, $"the hills' edge steps from {previous:F2} to {a:F2} at x {x}");
            previous = a;
        }
        Assert.True(image.GetPixel(0, y).A < 0.05f);
        Assert.True(image.GetPixel(image.Width - 1, y).A > 0.95f);
        // It ends just inside the piece's left end.
        float pieceLeft = hills.Position.X - MapLayout.HillsWidth / 2f - StageScenery.Overhang;
        Assert.Equal(pieceLeft + StageScenery.EdgeInset, edge.edge.Transform.Position.X, 3);
    }

    /// <summary>The colours of the shore's sprites (strips and their edges) along world row <paramref name="worldY"/>, composited in drawing order.</summary>
    private Color[] ShoreRow(RecordingRenderer renderer, Camera cam, float worldY)
    {
        int w = Screen.Width, h = Screen.Height;
        float sy = h / 2f - (worldY - cam.Transform.Position.Y) * h / (2f * cam.OrthographicSize);
        var draws = renderer.LastSprites.Where(d => d.Sprite.Name.Contains("shore-", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(draws);
        var row = new Color[w];
        for (int x = 0; x < w; x++)
        {
            float r = 0f, g = 0f, b = 0f, a = 0f;
            foreach (var d in draws)
            {
                Matrix3x2.Invert(d.UvToScreen, out var inverse);
                var uv = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x + 0.5f, sy), inverse);
                if (uv.X < 0f || uv.X >= 1f || uv.Y < 0f || uv.Y >= 1f) continue;
                var image = Bake(d.Sprite);
                var c = image.GetPixel((int)(uv.X * image.Width), (int)(uv.Y * image.Height));
                float sa = c.A * d.Tint.A;
                r = c.R * d.Tint.R * sa + r * (1f - sa);
                g = c.G * d.Tint.G * sa + g * (1f - sa);
                b = c.B * d.Tint.B * sa + b * (1f - sa);
                a = sa + a * (1f - sa);
            }
            Assert.True(a > 0.99f, $"the shore has a hole at x {x}, y {worldY} ({a:F2})");
            row[x] = new Color(r / a, g / a, b / a, 1f);
        }
        return row;
    }

    private static IEnumerable<Transform> Children(GameObject set) =>
        Enumerable.Range(0, set.Transform.ChildCount).Select(set.Transform.GetChild);

    private PixelImage Bake(Sprite sprite)
    {
        if (!_baked.TryGetValue(sprite, out var image)) _baked[sprite] = image = Rasterizer.Render(sprite.Picture!, 1f);
        return image;
    }

    private static int Difference(Color a, Color b) =>
        (int)MathF.Round(255f * MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));
}
