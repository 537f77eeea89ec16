using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The calm water between the shore and the boat's lane: one band across the whole view, behind the scrolling
/// shore pieces (which draw only its ripples and the quay's reflection), in the sea colour of the stage the run is
/// in. At a change of stage the colour blends over <see cref="BlendSeconds"/>, so the new stage's water comes in
/// everywhere at once instead of as a block sliding in with the new shore.
/// </summary>
public sealed class CalmWater : Behaviour
{
    public const float BlendSeconds = 1.5f;

    /// <summary>Top and bottom of the band, world units (the shore's foot down to under the waves).</summary>
    public const float TopY = 0.36f, BottomY = -1.4f;

    private CalmWaterBand? _band;
    private int _stage = -1;
    private Color _from, _to;
    private float _blend = 1f;

    protected override void Awake() => _band = GetComponent<CalmWaterBand>();

    protected override void Start() => Follow(force: true);

    protected override void Update() => Follow(force: false);

    /// <summary>The band's colour for a stage: the stage's sea surface.</summary>
    public static Color ColourFor(int stage) => StagePalette.ForStage(stage).SeaSurface;

    public Color Current => _band != null ? _band.Color : Color.White;

    private void Follow(bool force)
    {
        var lm = LevelManager.THIS;
        int stage = lm == null ? 1 : MapLayout.StageOfSet(lm.level);
        if (stage != _stage)
        {
            _from = force || _stage < 0 ? ColourFor(stage) : Current;
            _to = ColourFor(stage);
            _stage = stage;
            _blend = force ? 1f : 0f;
        }
        if (_band == null || (_blend >= 1f && !force)) return;
        _blend = Mathf.Clamp01(_blend + Time.DeltaTime / BlendSeconds);
        _band.Color = Color.Lerp(_from, _to, _blend);
    }

    private static void Strip(Transform parent, string name, Sprite sprite, float centreY, float width, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, centreY, 0f);
        go.Transform.LocalScale = new Vector3(width / sprite.Size.X, 1f, 1f);
        WorldArt.Show(go, sprite, order);
    }

    /// <summary>Builds the band (the stage's colour, lighter towards the shore) under the sea's root.</summary>
    public static GameObject Build(Transform parent)
    {
        const float width = 60f;
        float height = TopY - BottomY;
        var band = new GameObject("CalmWater");
        band.Transform.SetParent(parent, false);
        band.Transform.LocalPosition = new Vector3(0f, (TopY + BottomY) * 0.5f, 0f);
        var look = band.AddComponent<CalmWaterBand>();
        look.Size = new Vector2(width, height);
        look.SortingOrder = SortOrder.Shore - 10;
        band.AddComponent<CalmWater>();

        // The quay's reflection (a shade of whatever water is under it) and the foam along the quay's foot, the
        // same for every stage: one band each across the view, so they neither double where two shore pieces
        // overlap nor change at a hard line where a new stage's shore comes in. The foam lies over the posts.
        const float foot = StageScenery.QuayFootY;
        Strip(parent, "QuayReflection", WorldArt.Get("world/quay-reflection", () =>
        {
            var p = new VectorPicture(8, 26);
            p.FillRect(0, 0, 8, 26, new Color(0f, 0f, 0f, 0.45f * 0.25f));
            return p;
        }), foot - 0.13f, width, SortOrder.Shore - 8);
        Strip(parent, "QuayFoam", WorldArt.Get("world/quay-foam", () =>
        {
            var p = new VectorPicture(8, 8);
            p.FillRect(0, 0.5f, 8, 7, ArtColors.White.WithAlpha(0.55f));
            return p;
        }), foot - 0.04f, width, SortOrder.ShoreProps - 1);
        return band;
    }
}

/// <summary>
/// The calm water's look: one quad across the view in <see cref="WorldRenderer.Color"/>, lighter towards the
/// shore (18 % towards white at the top, none at the bottom, as the strip was drawn before), with the light in
/// its vertex colours rather than a second layer over it. It is opaque, so the hills and sky behind it are not
/// drawn there.
/// </summary>
public sealed class CalmWaterBand : WorldRenderer, IOpaqueCover
{
    /// <summary>How much lighter (towards white) the band is at its top edge.</summary>
    public const float Light = 0.18f;

    /// <summary>Width and height in world units, centred on the object.</summary>
    public Vector2 Size { get; set; } = new(60f, 1.76f);

    public override void Draw(RenderContext context)
    {
        var c = Color;
        if (c.A <= 0f) return;
        var top = Color.Lerp(c, ArtColors.White.WithAlpha(c.A), Light);
        Span<Vertex2D> quad = stackalloc Vertex2D[6];
        Corners(context, out var tl, out var tr, out var br, out var bl);
        quad[0] = new Vertex2D(tl, top); quad[1] = new Vertex2D(tr, top); quad[2] = new Vertex2D(br, c);
        quad[3] = new Vertex2D(tl, top); quad[4] = new Vertex2D(br, c); quad[5] = new Vertex2D(bl, c);
        context.Renderer.DrawTriangles(quad);
    }

    bool IOpaqueCover.TryGetCover(RenderContext context, out Rect screenRect)
    {
        screenRect = default;
        if (Color.A < 1f) return false;
        Corners(context, out var tl, out _, out var br, out _);
        screenRect = Rect.MinMax(MathF.Min(tl.X, br.X), MathF.Min(tl.Y, br.Y), MathF.Max(tl.X, br.X), MathF.Max(tl.Y, br.Y));
        return true;
    }

    private void Corners(RenderContext context, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var p = Transform.Position;
        float hw = Size.X * 0.5f, hh = Size.Y * 0.5f;
        tl = context.ToScreen(new Vector3(p.X - hw, p.Y + hh, 0f));
        tr = context.ToScreen(new Vector3(p.X + hw, p.Y + hh, 0f));
        br = context.ToScreen(new Vector3(p.X + hw, p.Y - hh, 0f));
        bl = context.ToScreen(new Vector3(p.X - hw, p.Y - hh, 0f));
    }
}
