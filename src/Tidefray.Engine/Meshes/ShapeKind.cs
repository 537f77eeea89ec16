namespace Tidefray.Engine;

public enum ShapeKind
{
    /// <summary>A filled polygon through <see cref="ShapeRenderer.Points"/> (any simple polygon, either winding).</summary>
    Polygon,

    /// <summary>A disc of <see cref="ShapeRenderer.Radius"/>, or a ring when <see cref="ShapeRenderer.InnerRadius"/> is above 0.</summary>
    Circle,

    /// <summary>A pie slice from <see cref="ShapeRenderer.StartAngle"/> over <see cref="ShapeRenderer.SweepAngle"/> degrees.</summary>
    Sector,
}
