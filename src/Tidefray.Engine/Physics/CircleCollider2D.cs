namespace Tidefray.Engine;

/// <summary>
/// A circle of <see cref="Radius"/> (local units) around <see cref="Collider2D.Offset"/>; the world radius uses
/// the larger of the object's x and y scale, so a circle stays a circle.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), $"A circle radius must not be negative (got {value}).");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Shape2D BuildShape(Vector2 centre, Vector2 axisX, Vector2 axisY) =>
        Shape2D.Circle(centre, _radius * MathF.Max(axisX.Magnitude, axisY.Magnitude));
}
