/*
 * Stores a box's full local width and height and halves them along the projected world axes when
 * the shape is built; a new size only marks the cached shape stale, so the next refresh rebuilds
 * it.
 */
namespace Tidefray.Engine;

/// <summary>A rectangle of <see cref="Size"/> (local units) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y) || value.X < 0f || value.Y < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), $"A box size must not be negative (got {value}).");
            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape2D BuildShape(Vector2 centre, Vector2 axisX, Vector2 axisY) =>
        Shape2D.Box(centre, axisX * (_size.X * 0.5f), axisY * (_size.Y * 0.5f));
}
