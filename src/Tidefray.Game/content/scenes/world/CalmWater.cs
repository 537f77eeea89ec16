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

    private SpriteRenderer? _band;
    private int _stage = -1;
    private Color _from, _to;
    private float _blend = 1f;

    protected override void Awake() => _band = GetComponent<SpriteRenderer>();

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

    /// <summary>Builds the band (a tinted solid with a fixed light gradient over it) under the sea's root.</summary>
    public static GameObject Build(Transform parent)
    {
        const float width = 60f;
        float height = TopY - BottomY;
        var band = new GameObject("CalmWater");
        band.Transform.SetParent(parent, false);
        band.Transform.LocalPosition = new Vector3(0f, (TopY + BottomY) * 0.5f, 0f);
        band.Transform.LocalScale = new Vector3(width / 0.08f, height / 0.64f, 1f);
        var solid = WorldArt.Get("world/calm-water", () =>
        {
            var p = new VectorPicture(8, 64);
            p.FillRect(0, 0, 8, 64, ArtColors.White);
            return p;
        });
        // A solid band: the hills and sky behind it are not drawn there.
        solid.OpaqueUv = new Rect(0f, 0f, 1f, 1f);
        WorldArt.Show(band, solid, SortOrder.Shore - 10);
        var light = new GameObject("Light");
        light.Transform.SetParent(band.Transform, false);
        WorldArt.Show(light, WorldArt.Get("world/calm-water-light", () =>
        {
            // Lighter near the shore, as the strip was drawn before: 18 % towards white at the top, none at the bottom.
            var p = new VectorPicture(8, 64);
            p.FillRect(0, 0, 8, 64, Paint.Vertical(0, 64, ArtColors.White.WithAlpha(0.18f), ArtColors.White.WithAlpha(0f)));
            return p;
        }), SortOrder.Shore - 9);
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
