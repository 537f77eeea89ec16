namespace Tidefray.Engine;

/// <summary>Padding inside a layout group's rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    private float _left, _right, _top, _bottom;

    // A group's padding: a change counts for the layout pass (which runs only after one).
    public float Left { get => _left; set { _left = value; World.Current.LayoutChanged(); } }
    public float Right { get => _right; set { _right = value; World.Current.LayoutChanged(); } }
    public float Top { get => _top; set { _top = value; World.Current.LayoutChanged(); } }
    public float Bottom { get => _bottom; set { _bottom = value; World.Current.LayoutChanged(); } }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
