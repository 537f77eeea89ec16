/*
 * Runs a two-state timer and paints its result over the camera's view. While `_t` is negative,
 * Update counts `_wait` down; at zero Strike builds a new bolt and sets `_t` to 0, and Update then
 * turns the elapsed time into Brightness. Draw only reads Brightness and `_bolt`, so it can run
 * any number of times per frame without moving the storm on. OnEnable and OnDisable pair the entry
 * in the world's drawables.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// The storm's lightning: every few seconds the sky flashes white twice and a jagged bolt strikes the sea
/// somewhere on the horizon. Drawn over the world, under the interface.
/// </summary>
public sealed class LightningFlash : Behaviour, IWorldDrawable
{
    public Vector2 interval = new(3f, 7f);
    public Color flashColor = new(0.85f, 0.9f, 1f, 0.6f);
    public Color boltColor = new(1f, 1f, 0.92f, 1f);

    /// <summary>
    /// A negative `_t` means no strike is running; otherwise it is the seconds since the strike
    /// began.
    /// </summary>
    private float _wait = 2f, _t = -1f;
    private readonly List<Vector2> _bolt = new();
    private uint _seed = 0x9e3779b9u;

    public int SortingLayerIndex => SortingLayers.IndexOf("Default");
    public int SortingOrder => SortOrder.Weather + 5;
    public float SortDepth => 0f;

    /// <summary>How bright the flash is now (0 = dark), for tests and for the bolt.</summary>
    public float Brightness { get; private set; }

    /// <summary>
    /// Xorshift step, then the low 24 bits over 2^24, which a float holds exactly, so the result is
    /// at least 0 and below 1. The seed must not be zero, or every later value would be zero too.
    /// </summary>
    private float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xffffff) / (float)0x1000000;
    }

    protected override void OnEnable()
    {
        _wait = 1f + Next() * 2f;
        _t = -1f;
        World.Current.Drawables.Add(this);
    }

    protected override void OnDisable() => World.Current.Drawables.Remove(this);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_t < 0f)
        {
            _wait -= dt;
            Brightness = 0f;
            // Brightness stays 0 for this frame; the first pulse shows from the next Update.
            if (_wait <= 0f) Strike();
            return;
        }
        _t += dt;
        // Two pulses: a bright one, a short gap, a weaker one, then a fade.
        Brightness = _t < 0.08f ? 1f : _t < 0.16f ? 0.15f : _t < 0.24f ? 0.7f : MathF.Max(0f, 0.7f - (_t - 0.24f) * 2.5f);
        // The fade reaches zero at 0.52 s (0.7 / 2.5 = 0.28 s after 0.24), so ending at 0.6 s cuts
        // off no visible light.
        if (_t > 0.6f)
        {
            _t = -1f;
            _wait = interval.X + Next() * (interval.Y - interval.X);
        }
    }

    private void Strike()
    {
        _t = 0f;
        _bolt.Clear();
        float x = -5f + Next() * 10f, y = 3.8f;
        _bolt.Add(new Vector2(x, y));
        // From 3.8 down to -0.6 in drops of 0.35 to 0.75 takes 6 to 13 steps. The last point is
        // clamped to end exactly at that height.
        while (y > MapLayout.WaterY + 0.3f)
        {
            y -= 0.35f + Next() * 0.4f;
            x += (Next() - 0.5f) * 0.9f;
            _bolt.Add(new Vector2(x, MathF.Max(y, MapLayout.WaterY + 0.3f)));
        }
    }

    private Vertex2D[] _verts = Array.Empty<Vertex2D>();

    public void Draw(RenderContext context)
    {
        if (Brightness <= 0f) return;
        var cam = context.Camera;
        float hh = cam != null ? cam.OrthographicSize : 5f, hw = hh * (cam != null ? cam.Aspect : 16f / 9f);
        var c0 = cam != null ? cam.Transform.Position : Vector3.Zero;
        var sky = flashColor.WithAlpha(flashColor.A * Brightness);
        var a = context.ToScreen(new Vector3(c0.X - hw, c0.Y + hh, 0f));
        var b = context.ToScreen(new Vector3(c0.X + hw, c0.Y + hh, 0f));
        var c = context.ToScreen(new Vector3(c0.X + hw, c0.Y - hh, 0f));
        var d = context.ToScreen(new Vector3(c0.X - hw, c0.Y - hh, 0f));
        Span<Vertex2D> quad = stackalloc Vertex2D[6];
        quad[0] = new Vertex2D(a, sky); quad[1] = new Vertex2D(b, sky); quad[2] = new Vertex2D(c, sky);
        quad[3] = new Vertex2D(a, sky); quad[4] = new Vertex2D(c, sky); quad[5] = new Vertex2D(d, sky);
        context.Renderer.DrawTriangles(quad);
        // The bolt shows in both pulses and until about 0.32 s, when the fade drops under 0.5; the
        // 0.15 gap hides it.
        if (Brightness < 0.5f || _bolt.Count < 2) return;
        // Kept between draws: a flash is drawn for several frames.
        if (_verts.Length < (_bolt.Count - 1) * 6) _verts = new Vertex2D[(_bolt.Count - 1) * 6];
        var verts = _verts;
        int n = 0;
        for (int i = 0; i + 1 < _bolt.Count; i++)
        {
            var p = _bolt[i]; var q = _bolt[i + 1];
            var dir = (q - p).Normalized;
            // Half the width: 0.08 at the top, narrowing with each segment but never under 0.02.
            float w = 0.06f * (1f - i / (float)_bolt.Count) + 0.02f;
            var s = new Vector2(-dir.Y, dir.X) * w;
            var p0 = context.ToScreen(new Vector3(p.X + s.X, p.Y + s.Y, 0f)); var p1 = context.ToScreen(new Vector3(p.X - s.X, p.Y - s.Y, 0f));
            var q0 = context.ToScreen(new Vector3(q.X + s.X, q.Y + s.Y, 0f)); var q1 = context.ToScreen(new Vector3(q.X - s.X, q.Y - s.Y, 0f));
            verts[n++] = new Vertex2D(p0, boltColor); verts[n++] = new Vertex2D(p1, boltColor); verts[n++] = new Vertex2D(q1, boltColor);
            verts[n++] = new Vertex2D(p0, boltColor); verts[n++] = new Vertex2D(q1, boltColor); verts[n++] = new Vertex2D(q0, boltColor);
        }
        // The buffer may be longer than this bolt needs, so only the part just written is drawn;
        // the rest can hold an older bolt.
        context.Renderer.DrawTriangles(verts.AsSpan(0, n));
    }
}
