/*
 * Keeps a set of streak heads as offsets from the object's transform, with a speed factor for
 * each. OnEnable fills both arrays and adds the field to the world's drawables, Update moves and
 * wraps the offsets, and Draw turns every streak into two triangles from the same velocity and
 * factor. The two arrays share one index, so they must keep equal lengths.
 */
using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>
/// Falling or blowing streaks over the screen (rain, wind lines): thin quads moving at <see cref="velocity"/>,
/// each as long as its motion over <see cref="lengthSeconds"/>, wrapping round the area so the field never
/// thins out. Uses its own small generator so weather never disturbs the game's random draws.
/// </summary>
public sealed class StreakField : Behaviour, IWorldDrawable
{
    public int count = 120;
    public Vector2 area = new(16f, 9f);
    public Vector2 velocity = new(-3f, -14f);
    public float speedSpread = 0.3f;
    public float lengthSeconds = 0.035f;
    public float width = 0.025f;
    public Color color = new(0.85f, 0.9f, 1f, 0.55f);
    public int sortingOrder = SortOrder.Weather;

    private Vector2[] _p = Array.Empty<Vector2>();
    private float[] _speed = Array.Empty<float>();
    private uint _seed = 2463534242u;

    public int SortingLayerIndex => SortingLayers.IndexOf("Default");
    public int SortingOrder => sortingOrder;
    public float SortDepth => Transform.Position.Z;

    /// <summary>
    /// Xorshift generator: the low 24 bits divided by 2^24 give a value from 0 up to, but not
    /// including, 1. The state must not be set to zero, since shifts and xors of zero stay zero.
    /// </summary>
    private float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xffffff) / (float)0x1000000;
    }

    protected override void OnEnable()
    {
        // Streaks are scattered only when count differs from the array length, so switching the
        // field off and on resumes the old pattern, and a new count waits for the next enable.
        if (_p.Length != count)
        {
            _p = new Vector2[count];
            _speed = new float[count];
            for (int i = 0; i < count; i++)
            {
                _p[i] = new Vector2((Next() - 0.5f) * area.X, (Next() - 0.5f) * area.Y);
                // A spread of 0.3 gives factors from 0.7 to just under 1.3.
                _speed[i] = 1f + (Next() - 0.5f) * 2f * speedSpread;
            }
        }
        World.Current.Drawables.Add(this);
    }

    protected override void OnDisable() => World.Current.Drawables.Remove(this);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float hx = area.X / 2f, hy = area.Y / 2f;
        for (int i = 0; i < _p.Length; i++)
        {
            var p = _p[i] + velocity * (_speed[i] * dt);
            // Shifting by a whole area keeps the overshoot: at width 16, x = -8.1 becomes 7.9. One
            // shift per axis is enough while a frame's step is shorter than the area.
            if (p.X < -hx) p.X += area.X; else if (p.X > hx) p.X -= area.X;
            if (p.Y < -hy) p.Y += area.Y; else if (p.Y > hy) p.Y -= area.Y;
            _p[i] = p;
        }
    }

    private Vertex2D[] _buffer = Array.Empty<Vertex2D>();

    public void Draw(RenderContext context)
    {
        if (_p.Length == 0) return;
        var origin = Transform.Position;
        var dir = velocity.Normalized;
        var side = new Vector2(-dir.Y, dir.X) * (width / 2f);
        // One buffer kept for the field's life: the streaks are drawn every frame.
        if (_buffer.Length < _p.Length * 6) _buffer = new Vertex2D[_p.Length * 6];
        var buffer = _buffer;
        var tail = color.WithAlpha(0f);
        int n = 0;
        for (int i = 0; i < _p.Length; i++)
        {
            var head = new Vector2(origin.X + _p[i].X, origin.Y + _p[i].Y);
            // At the default values and factor 1 the tail lies about 0.5 units behind the head
            // (speed 14.3 times 0.035 s).
            var back = head - velocity * (lengthSeconds * _speed[i]);
            var a = context.ToScreen(new Vector3(head.X + side.X, head.Y + side.Y, 0f));
            var b = context.ToScreen(new Vector3(head.X - side.X, head.Y - side.Y, 0f));
            var c = context.ToScreen(new Vector3(back.X - side.X, back.Y - side.Y, 0f));
            var d = context.ToScreen(new Vector3(back.X + side.X, back.Y + side.Y, 0f));
            // a and b are the head's corners, c and d the tail's; triangles abc and acd fade to
            // clear towards the tail.
            buffer[n++] = new Vertex2D(a, color); buffer[n++] = new Vertex2D(b, color); buffer[n++] = new Vertex2D(c, tail);
            buffer[n++] = new Vertex2D(a, color); buffer[n++] = new Vertex2D(c, tail); buffer[n++] = new Vertex2D(d, tail);
        }
        // The buffer can be longer than this frame needs after the count has shrunk, so only the n
        // vertices just written are passed.
        context.Renderer.DrawTriangles(buffer.AsSpan(0, n));
    }
}
