/*
 * Checks where sprites land on screen, when they count as mirrored, in what order they are drawn
 * and what bounds they report. Each test builds sprites through Make, and most then run one host
 * step and read the draws that the recording renderer kept for that frame. The camera set up in
 * the constructor fixes the scale that the expected pixel positions rest on.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Rendering;

public class SpriteRendererTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly RecordingRenderer _renderer;
    /// <summary>
    /// At 100 picture units per world unit the box is 2×1 world units, with its pivot a quarter
    /// across the bottom edge.
    /// </summary>
    private readonly Sprite _sprite = Sprite.Create("test/box", new VectorPicture(200f, 100f).FillRect(0f, 0f, 200f, 100f, Color.Red), 100f, new Vector2(0.25f, 0f));

    public SpriteRendererTests()
    {
        _host.World.RethrowCallbackExceptions = true;
        // The cast holds only while a host made without options uses a recording renderer.
        _renderer = (RecordingRenderer)_host.Renderer;
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 3.6f; // 100 pixels per unit on the 720-pixel-high recorder, centred on the origin
    }

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Make(Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject("s");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        return r;
    }

    [Fact]
    public void PlacesThePictureByItsPivotWithTopLeftOfTheUvAtTheTopLeft()
    {
        Make(new Vector3(1f, 0f, 0f));
        _host.Step();
        var draw = Assert.Single(_renderer.LastSprites);
        // The pivot (a quarter across, bottom edge) sits at world (1, 0) = screen (740, 360).
        Assert.Equal(new Vector2(690f, 260f), draw.ToScreen(0f, 0f));
        // The box is 200 pixels wide, so a quarter, 50, lies left of the pivot at 740 and 150 lies
        // right of it. Screen y grows downwards, which puts the top at 360 - 100 = 260.
        Assert.Equal(new Vector2(890f, 360f), draw.ToScreen(1f, 1f));
        Assert.False(draw.Mirrored);
        var cmd = Assert.Single(_renderer.LastFrame);
        Assert.Equal(RecordingRenderer.Kind.Sprite, cmd.Kind);
        Assert.Equal("test/box", cmd.Label);
    }

    [Theory]
    [InlineData(0f, 180f, 0f, false, true)] // a turn about y mirrors left-right
    [InlineData(0f, 0f, 180f, false, false)] // a turn about z is a rotation, not a mirror
    [InlineData(0f, 0f, 0f, true, true)] // FlipX mirrors
    [InlineData(0f, 180f, 0f, true, false)] // both cancel out
    public void MirrorsThroughTheTransformAndTheFlipFlags(float x, float y, float z, bool flipX, bool mirrored)
    {
        var r = Make(Vector3.Zero, new Vector3(x, y, z));
        r.FlipX = flipX;
        _host.Step();
        Assert.Equal(mirrored, Assert.Single(_renderer.LastSprites).Mirrored);
    }

    [Fact]
    public void SortsByLayerThenOrderThenDepthAndSkipsInvisibleOnes()
    {
        SortingLayers.Define("Background", "Default", "Foreground");
        var front = Make(new Vector3(0f, 0f, 0f)); front.SortingLayerName = "Foreground";
        // Order 99 would draw this one last if order counted before layer.
        var back = Make(new Vector3(0f, 0f, 0f)); back.SortingLayerName = "Background"; back.SortingOrder = 99;
        var far = Make(new Vector3(0f, 0f, 5f));
        var near = Make(new Vector3(0f, 0f, -5f));
        var hidden = Make(Vector3.Zero); hidden.Color = Color.White.WithAlpha(0f);
        var off = Make(Vector3.Zero); off.GameObject.SetActive(false);
        // The tints only tell the draws apart in the recorded list.
        back.Color = Color.Blue; far.Color = Color.Green; near.Color = Color.Yellow; front.Color = Color.Red;
        _host.Step();
        // Within the middle layer the sprite at z = 5 comes before the one at z = -5, so nearer
        // sprites cover farther ones.
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Yellow, Color.Red }, _renderer.LastSprites.Select(s => s.Tint));
    }

    [Fact]
    public void BoundsFollowScaleAndPivot()
    {
        var r = Make(new Vector3(2f, 1f, 0f));
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var b = r.Bounds;
        // The box is 2 units wide and scaled by 2, so its left edge is 2 - 0.25 × 4 = 1. The
        // pivot's height is 0, so the bottom stays at y = 1.
        Assert.Equal(2f - 0.25f * 2f * 2f, b.X, 4);
        Assert.Equal(1f, b.Y, 4);
        Assert.Equal(4f, b.Width, 4);
        Assert.Equal(1f, b.Height, 4);
    }
}
