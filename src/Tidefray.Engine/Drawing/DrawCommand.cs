namespace Tidefray.Engine;

/// <summary>
/// One step of a <see cref="VectorPicture"/>: fill or stroke a path with a paint. The path is already in picture
/// coordinates; <see cref="PaintTransform"/> maps the paint's own coordinates into picture coordinates.
/// </summary>
public sealed class DrawCommand
{
    internal DrawCommand(VectorPath path, Paint paint, Affine2 paintTransform, float opacity, bool stroke,
        float strokeWidth, LineCap cap, LineJoin join, IReadOnlyList<VectorPath>? clips)
    {
        Path = path;
        Paint = paint;
        PaintTransform = paintTransform;
        Opacity = opacity;
        IsStroke = stroke;
        StrokeWidth = strokeWidth;
        Cap = cap;
        Join = join;
        Clips = clips ?? Array.Empty<VectorPath>();
    }

    public VectorPath Path { get; }
    public Paint Paint { get; }
    public Affine2 PaintTransform { get; }

    /// <summary>0 to 1, multiplied into the paint's alpha.</summary>
    public float Opacity { get; }

    /// <summary>False: the inside of the path is filled (non-zero winding). True: the path's line is drawn.</summary>
    public bool IsStroke { get; }

    /// <summary>Line width in picture units (strokes only).</summary>
    public float StrokeWidth { get; }

    public LineCap Cap { get; }
    public LineJoin Join { get; }

    /// <summary>Shapes the command is clipped to (all of them: their intersection); empty when unclipped.</summary>
    public IReadOnlyList<VectorPath> Clips { get; }
}
