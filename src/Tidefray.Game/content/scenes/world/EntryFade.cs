using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The leading piece of a new stage's backdrop layer (far silhouettes, hills): while it first scrolls in over the
/// old stage's layer its sprites fade from clear to solid as its left edge crosses the screen, so the new colours
/// blend in instead of a hard edge sliding across. Solid once the edge has reached the screen's left side (or
/// the piece is past it); then it stays solid for every later loop.
/// </summary>
public sealed class EntryFade : Behaviour
{
    /// <summary>Width of the piece in world units (its position is its centre).</summary>
    public float width;

    private SpriteRenderer[] _sprites = Array.Empty<SpriteRenderer>();
    private Color[] _base = Array.Empty<Color>();
    private bool _done;

    protected override void Awake()
    {
        _sprites = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _base = _sprites.Select(s => s.Color).ToArray();
    }

    protected override void OnEnable()
    {
        _done = false;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (!_done) Apply();
    }

    /// <summary>0 while the left edge is at or right of the screen's right side, 1 once it reaches the left side.</summary>
    public static float AlphaFor(float leftEdge, float cameraLeft, float cameraRight)
    {
        float span = Math.Max(0.01f, cameraRight - cameraLeft);
        float t = Mathf.Clamp01((cameraRight - leftEdge) / span);
        return t * t * (3f - 2f * t);
    }

    private void Apply()
    {
        var cam = Camera.Main;
        float alpha = 1f;
        if (cam != null)
        {
            float half = cam.OrthographicSize * Screen.Width / Math.Max(1f, Screen.Height);
            float cx = cam.Transform.Position.X;
            alpha = AlphaFor(Transform.Position.X - width * 0.5f, cx - half, cx + half);
        }
        if (alpha >= 1f) _done = true;
        for (int i = 0; i < _sprites.Length; i++)
            if (_sprites[i] != null) _sprites[i].Color = _base[i].WithAlpha(_base[i].A * alpha);
    }
}
