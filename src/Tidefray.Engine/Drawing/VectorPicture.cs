namespace Tidefray.Engine;

/// <summary>
/// A picture drawn by code: an ordered list of fill and stroke commands, painted back to front.
/// <para>
/// Coordinates: picture units with the origin at the top-left corner, x to the right and y downwards, the picture
/// covering (0, 0) to (<see cref="Width"/>, <see cref="Height"/>). One picture unit is one reference pixel: a
/// 720-pixel-high window shows it at one screen pixel when the sprite is drawn at its native size. Anything drawn
/// outside the rectangle is cut off when baked.
/// </para>
/// <para>
/// The builder methods return the picture, so a drawing reads as a chain. <see cref="Push(Affine2)"/> and
/// <see cref="Pop"/> place parts (translate, rotate, mirror); <see cref="PushOpacity"/> fades a group;
/// <see cref="PushClip"/> limits the following commands to a shape (used for highlights inside a body).
/// </para>
/// </summary>
public sealed class VectorPicture
{
    private readonly List<DrawCommand> _commands = new();
    private readonly Stack<Affine2> _transforms = new();
    private readonly Stack<float> _opacities = new();
    private readonly List<VectorPath> _clips = new();
    private readonly Stack<int> _clipMarks = new();
    private Affine2 _transform = Affine2.Identity;
    private float _opacity = 1f;
    private VectorPath[]? _clipSnapshot;

    public VectorPicture(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || float.IsInfinity(width) || float.IsInfinity(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive finite size, not {width}×{height}.");
        Width = width;
        Height = height;
    }

    public float Width { get; }
    public float Height { get; }
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The transform applied to the commands added now.</summary>
    public Affine2 CurrentTransform => _transform;

    // ---- State ----

    /// <summary>Applies <paramref name="m"/> to the following commands (inside the transforms already pushed) until <see cref="Pop"/>.</summary>
    public VectorPicture Push(Affine2 m)
    {
        _transforms.Push(_transform);
        _transform = m * _transform;
        return this;
    }

    public VectorPicture PushTranslate(float x, float y) => Push(Affine2.Translation(x, y));
    public VectorPicture PushRotate(float degrees, float cx, float cy) => Push(Affine2.Rotation(degrees, new Vector2(cx, cy)));
    public VectorPicture PushScale(float sx, float sy, float cx = 0f, float cy = 0f) =>
        Push(Affine2.Translation(-cx, -cy) * Affine2.Scaling(sx, sy) * Affine2.Translation(cx, cy));

    public VectorPicture Pop()
    {
        if (_transforms.Count == 0) throw new InvalidOperationException("Pop without a matching Push.");
        _transform = _transforms.Pop();
        return this;
    }

    /// <summary>Multiplies the opacity of the following commands by <paramref name="opacity"/> until <see cref="PopOpacity"/>.</summary>
    public VectorPicture PushOpacity(float opacity)
    {
        _opacities.Push(_opacity);
        _opacity *= Mathf.Clamp01(opacity);
        return this;
    }

    public VectorPicture PopOpacity()
    {
        if (_opacities.Count == 0) throw new InvalidOperationException("PopOpacity without a matching PushOpacity.");
        _opacity = _opacities.Pop();
        return this;
    }

    /// <summary>Limits the following commands to the inside of <paramref name="clip"/> (under the current transform) until <see cref="PopClip"/>.</summary>
    public VectorPicture PushClip(VectorPath clip)
    {
        _clipMarks.Push(_clips.Count);
        _clips.Add(clip.Transformed(_transform));
        _clipSnapshot = null;
        return this;
    }

    public VectorPicture PopClip()
    {
        if (_clipMarks.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        int mark = _clipMarks.Pop();
        _clips.RemoveRange(mark, _clips.Count - mark);
        _clipSnapshot = null;
        return this;
    }

    /// <summary>
    /// When the whole picture is one fill of a rectangle covering it, in a solid colour or a top-to-bottom linear
    /// gradient (a sky), its colours down the picture: stops at fractions of the height from the top, the first at
    /// 0 and the last at 1, with linear blends between them. Otherwise null. A renderer may draw such a picture as
    /// vertex-coloured bands rather than bake it.
    /// </summary>
    public GradientStop[]? VerticalBands()
    {
        if (_commands.Count != 1 || !(Height > 0f)) return null;
        var c = _commands[0];
        if (c.IsStroke || c.Clips.Count > 0 || c.Opacity < 1f || !CoversPicture(c.Path)) return null;
        var paint = c.Paint;
        if (paint.Kind == PaintKind.Solid) return [new GradientStop(0f, paint.Color), new GradientStop(1f, paint.Color)];
        var m = c.PaintTransform;
        if (paint.Kind != PaintKind.LinearGradient || m.M12 != 0f || m.M21 != 0f || paint.Start.X != paint.End.X) return null;
        // Where each offset of the gradient falls down the picture, as a fraction of its height.
        float y0 = (paint.Start.Y * m.M22 + m.Dy) / Height, y1 = (paint.End.Y * m.M22 + m.Dy) / Height;
        if (!(MathF.Abs(y1 - y0) > 1e-6f)) return null;
        var bands = new List<GradientStop> { new(0f, paint.ColorAt((0f - y0) / (y1 - y0))) };
        var stops = paint.Stops;
        for (int k = 0; k < stops.Count; k++)
        {
            // Stops in the order they fall down the picture.
            var stop = y1 > y0 ? stops[k] : stops[stops.Count - 1 - k];
            float f = y0 + stop.Offset * (y1 - y0);
            if (f > 0f && f < 1f && f > bands[^1].Offset) bands.Add(new GradientStop(f, paint.ColorAt(stop.Offset)));
        }
        bands.Add(new GradientStop(1f, paint.ColorAt((1f - y0) / (y1 - y0))));
        return bands.ToArray();
    }

    // An axis-aligned four-cornered path whose box holds the whole picture.
    private bool CoversPicture(VectorPath path)
    {
        var verbs = path.Verbs;
        if (verbs.Count is < 4 or > 5 || verbs[0] != PathVerb.MoveTo) return false;
        for (int i = 1; i < 4; i++) if (verbs[i] != PathVerb.LineTo) return false;
        if (verbs.Count == 5 && verbs[4] != PathVerb.Close) return false;
        var box = path.Bounds();
        if (box.X > 0f || box.Y > 0f || box.XMax < Width || box.YMax < Height) return false;
        var points = path.Points;
        for (int i = 0; i < 4; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % 4];
            if (a.X != b.X && a.Y != b.Y) return false;
        }
        return true;
    }

    // ---- Commands ----

    /// <summary>Fills the inside of <paramref name="path"/> (non-zero winding).</summary>
    public VectorPicture Fill(VectorPath path, Paint paint, float opacity = 1f)
    {
        Add(path, paint, opacity, false, 0f, LineCap.Round, LineJoin.Round);
        return this;
    }

    /// <summary>Draws the line of <paramref name="path"/> <paramref name="width"/> picture units wide, centred on the path.</summary>
    public VectorPicture Stroke(VectorPath path, Paint paint, float width, LineCap cap = LineCap.Round, LineJoin join = LineJoin.Round, float opacity = 1f)
    {
        if (!(width > 0f)) throw new ArgumentOutOfRangeException(nameof(width), width, "A stroke needs a positive width.");
        Add(path, paint, opacity, true, width * _transform.LengthScale, cap, join);
        return this;
    }

    /// <summary>Fills then outlines <paramref name="path"/>: the house style's basic shape.</summary>
    public VectorPicture FillOutlined(VectorPath path, Paint fill, Color outline, float outlineWidth)
    {
        Fill(path, fill);
        if (outlineWidth > 0f) Stroke(path, outline, outlineWidth);
        return this;
    }

    public VectorPicture FillCircle(float cx, float cy, float radius, Paint paint, float opacity = 1f) =>
        Fill(VectorPath.Circle(cx, cy, radius), paint, opacity);

    public VectorPicture FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float opacity = 1f) =>
        Fill(VectorPath.Ellipse(cx, cy, rx, ry), paint, opacity);

    public VectorPicture FillRect(float x, float y, float width, float height, Paint paint, float opacity = 1f) =>
        Fill(VectorPath.Rectangle(x, y, width, height), paint, opacity);

    public VectorPicture FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint, float opacity = 1f) =>
        Fill(VectorPath.RoundedRectangle(x, y, width, height, radius), paint, opacity);

    public VectorPicture FillPolygon(Paint paint, params Vector2[] points) => Fill(VectorPath.Polygon(points), paint);

    /// <summary>A thick line from <paramref name="a"/> to <paramref name="b"/>, round-capped unless told otherwise.</summary>
    public VectorPicture Line(Vector2 a, Vector2 b, float width, Paint paint, LineCap cap = LineCap.Round, float opacity = 1f) =>
        Stroke(VectorPath.Line(a, b), paint, width, cap, LineJoin.Round, opacity);

    public VectorPicture Line(float x0, float y0, float x1, float y1, float width, Paint paint, LineCap cap = LineCap.Round, float opacity = 1f) =>
        Line(new Vector2(x0, y0), new Vector2(x1, y1), width, paint, cap, opacity);

    public VectorPicture Polyline(float width, Paint paint, params Vector2[] points) =>
        Stroke(VectorPath.Polyline(points), paint, width);

    public VectorPicture StrokeCircle(float cx, float cy, float radius, float width, Paint paint) =>
        Stroke(VectorPath.Circle(cx, cy, radius), paint, width);

    /// <summary>Draws every command of <paramref name="other"/> into this picture under the current transform, opacity and clip.</summary>
    public VectorPicture Draw(VectorPicture other)
    {
        foreach (DrawCommand c in other._commands)
        {
            var clips = new List<VectorPath>();
            clips.AddRange(CurrentClips());
            foreach (VectorPath cp in c.Clips) clips.Add(cp.Transformed(_transform));
            _commands.Add(new DrawCommand(c.Path.Transformed(_transform), c.Paint, c.PaintTransform * _transform,
                c.Opacity * _opacity, c.IsStroke, c.StrokeWidth * _transform.LengthScale, c.Cap, c.Join,
                clips.Count == 0 ? null : clips.ToArray()));
        }
        return this;
    }

    private void Add(VectorPath path, Paint paint, float opacity, bool stroke, float width, LineCap cap, LineJoin join)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(paint);
        float o = Mathf.Clamp01(opacity) * _opacity;
        if (o <= 0f || path.IsEmpty) return;
        VectorPath placed = _transform == Affine2.Identity ? path.Transformed(Affine2.Identity) : path.Transformed(_transform);
        VectorPath[] clips = CurrentClips();
        _commands.Add(new DrawCommand(placed, paint, _transform, o, stroke, width, cap, join, clips.Length == 0 ? null : clips));
    }

    private VectorPath[] CurrentClips() => _clipSnapshot ??= _clips.ToArray();
}
