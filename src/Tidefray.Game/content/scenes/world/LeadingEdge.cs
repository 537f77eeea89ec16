using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The soft leading edge of a new stage's first shore or hills piece: a short strip of the piece's own look,
/// fading in from clear, that sits just left of the piece and lies over the old stage's piece while the new one
/// first scrolls in, so the old and new colours blend instead of meeting at a hard line. It is shown when the
/// piece's map set switches on and put away once it has gone past the screen's left side; later loops of the
/// piece join their own twin, which needs no blend.
/// </summary>
public sealed class LeadingEdge : Behaviour
{
    /// <summary>The edge strip (a child of the piece).</summary>
    public GameObject? edge;

    /// <summary>x of the edge's right end, relative to the piece's position (world units).</summary>
    public float reach;

    protected override void OnEnable()
    {
        if (edge != null && !edge.ActiveSelf) edge.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (edge == null || !edge.ActiveSelf) return;
        var cam = Camera.Main;
        if (cam == null) return;
        float half = cam.OrthographicSize * Screen.Width / Math.Max(1f, Screen.Height);
        if (Transform.Position.X + reach < cam.Transform.Position.X - half) edge.SetActive(false);
    }

    /// <summary>Hangs <paramref name="sprite"/> (pivot at its right end) at the left end of a piece's picture.</summary>
    public static LeadingEdge Attach(GameObject piece, Sprite sprite, float pictureHalfWidth, int order)
    {
        float reach = -pictureHalfWidth + StageScenery.EdgeInset;
        var strip = WorldArt.SpriteChild("LeadingEdge", piece.Transform, sprite, new Vector3(reach, 0f, 0f), order);
        var lead = piece.AddComponent<LeadingEdge>();
        lead.edge = strip;
        lead.reach = reach;
        return lead;
    }
}
