/*
 * Retint runs every frame but rewrites the mesh colours only at the start or while a blend is
 * under way. _from and _to hold one colour per mesh row and _blend mixes them, so all three are
 * replaced together whenever _stage changes.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;
using Tidefray.Game.Run;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Colours the wave mesh by rows (crest, surface, depth) in the palette of the stage the run is in, blending
/// over a second when the stage changes.
/// </summary>
public sealed class WaterTint : Behaviour
{
    /// <summary>
    /// Written into the row colours as they are built, so a new value shows only from the next
    /// stage change.
    /// </summary>
    public float alpha = 1f;
    private int _stage = -1;
    private float _blend = 1f;
    private Color[] _from = Array.Empty<Color>();
    private Color[] _to = Array.Empty<Color>();

    protected override void Start() => Retint(force: true);

    protected override void Update() => Retint(force: false);

    private static int CurrentStage()
    {
        var lm = LevelManager.THIS;
        return lm == null ? 1 : MapLayout.StageOfSet(lm.level);
    }

    private void Retint(bool force)
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) return;
        int stage = CurrentStage();
        if (stage != _stage)
        {
            // Current() needs the old _to and _blend, so it runs before they are replaced; a
            // change in mid-blend then starts from the colours on screen.
            _from = force || _to.Length == 0 ? RowColours(stage) : Current();
            _to = RowColours(stage);
            _stage = stage;
            _blend = force ? 1f : 0f;
        }
        if (_blend >= 1f && !force) return;
        _blend = Mathf.Clamp01(_blend + Time.DeltaTime);
        var colors = mesh.EditColors();
        int perRow = colors.Length / Math.Max(1, _to.Length);
        for (int i = 0; i < colors.Length; i++)
        {
            // Vertices are taken as stored row by row, and any remainder of the division falls to
            // the last row.
            int row = Math.Min(_to.Length - 1, i / Math.Max(1, perRow));
            colors[i] = Color.Lerp(_from[row], _to[row], _blend);
        }
    }

    private Color[] Current() => _to.Length == 0 ? RowColours(_stage) : Enumerable.Range(0, _to.Length).Select(r => Color.Lerp(_from[r], _to[r], _blend)).ToArray();

    private Color[] RowColours(int stage)
    {
        var pal = StagePalette.ForStage(stage);
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        int rows = mesh is null ? 5 : mesh.VertexCount / (SeaBuilder.Columns + 1);
        var crest = ArtColors.Lighten(pal.SeaSurface, 0.45f);
        var result = new Color[rows];
        for (int r = 0; r < rows; r++)
        {
            // With 5 rows, rows 1 to 4 mix by 0, 1/3, 2/3 and 1.
            Color c = r == 0 ? crest : Color.Lerp(ArtColors.Lighten(pal.SeaSurface, 0.05f), pal.SeaDepth, (r - 1) / (float)Math.Max(1, rows - 2));
            result[r] = c.WithAlpha(alpha);
        }
        return result;
    }
}
