/*
 * Checks the overlap depth and contact normal between boxes and circles, and the area of a shape
 * below a horizontal level. Depth cases live in a table built once when the class is initialised;
 * xUnit receives only their names, and the test looks the shapes up by name. The area cases name a
 * shape that the test builds itself.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

public class NarrowPhaseTests
{
    /// <summary>
    /// Takes full width and height but passes on half-extent vectors turned by the angle. A zero
    /// height is allowed and yields a flat segment.
    /// </summary>
    private static Shape2D Box(float x, float y, float w, float h, float degrees = 0f)
    {
        float r = degrees * Mathf.Deg2Rad;
        var u = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (w / 2f);
        var v = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * (h / 2f);
        return Shape2D.Box(new Vector2(x, y), u, v);
    }

    private static Shape2D Circle(float x, float y, float r) => Shape2D.Circle(new Vector2(x, y), r);

    private static readonly Dictionary<string, (Shape2D A, Shape2D B, float Depth, Vector2 Normal)> Table = Build();

    public static IEnumerable<object[]> Cases() => Table.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The cells are boxed and unboxed by exact type, so a depth must be written as a float: an int
    /// or double would throw. Names must be unique, or ToDictionary throws.
    /// </summary>
    private static Dictionary<string, (Shape2D, Shape2D, float, Vector2)> Build() => new object[][]
    {
        // a, b, depth, normal from a to b
        new object[] { "boxes side by side", Box(0, 0, 2, 2), Box(1.5f, 0.2f, 2, 2), 0.5f, new Vector2(1, 0) },
        new object[] { "box below", Box(0, 0, 2, 2), Box(0.1f, -1.8f, 2, 2), 0.2f, new Vector2(0, -1) },
        new object[] { "boxes apart", Box(0, 0, 2, 2), Box(3f, 0, 2, 2), -1f, new Vector2(1, 0) },
        new object[] { "diamond corner into a box", Box(0, 0, 2, 2, 45), Box(1.9f, 0, 2, 2), MathF.Sqrt(2) + 1 - 1.9f, new Vector2(1, 0) },
        new object[] { "circles", Circle(0, 0, 1), Circle(0, 1.5f, 1), 0.5f, new Vector2(0, 1) },
        new object[] { "circle on a box's top", Circle(0.3f, 1.4f, 0.5f), Box(0, 0, 2, 2), 0.1f, new Vector2(0, -1) },
        new object[] { "circle off a box's corner", Circle(1.5f, 1.5f, 0.5f), Box(0, 0, 2, 2), 0.5f - MathF.Sqrt(0.5f), new Vector2(-1, -1).Normalized },
        new object[] { "circle centre inside a box", Circle(0.8f, 0.1f, 0.5f), Box(0, 0, 2, 2), 0.7f, new Vector2(-1, 0) },
        new object[] { "box against a circle", Box(0, 0, 2, 2), Circle(0, -1.3f, 0.5f), 0.2f, new Vector2(0, -1) },
        new object[] { "flat box crossing a circle", Box(0, 0, 4, 0), Circle(0, 0.3f, 0.5f), 0.2f, new Vector2(0, 1) },
    }.ToDictionary(r => (string)r[0], r => ((Shape2D)r[1], (Shape2D)r[2], (float)r[3], (Vector2)r[4]));

    [Theory]
    [MemberData(nameof(Cases))]
    public void PenetrationDepthAndNormal(string name)
    {
        var (a, b, depth, normal) = Table[name];
        // A negative depth is the gap. For a circle centred inside a box, depth is the distance to
        // the nearest face plus the radius: 0.2 + 0.5 = 0.7 at x = 0.8.
        float d = NarrowPhase.Penetration(a, b, out var n);
        Assert.True(MathF.Abs(d - depth) < 1e-4f, $"{name}: depth {d}, expected {depth}");
        // The direction is compared only for overlapping shapes; for separated ones just the gap
        // is checked.
        if (depth > 0f) Assert.True((n - normal).Magnitude < 1e-4f, $"{name}: normal {n}, expected {normal}");
    }

    [Theory]
    // shape, level, area below
    [InlineData("box", 0f, 2f)]
    [InlineData("box", 0.5f, 3f)]
    [InlineData("box", 5f, 4f)]
    [InlineData("box", -5f, 0f)]
    [InlineData("diamond", 0f, 2f)]
    [InlineData("diamond", -0.70710678f, 0.5f)] // the corner triangle below half its height
    [InlineData("circle", 0f, 1.5707963f)]
    [InlineData("circle", 1f, 3.1415927f)]
    [InlineData("circle", -0.5f, 0.6141848f)]  // segment of height 0.5: acos(0.5) - 0.5·√0.75
    public void AreaBelowALevel(string shape, float level, float expected)
    {
        var s = shape switch
        {
            "box" => Box(0, 0, 2, 2),
            "diamond" => Box(0, 0, 2, 2, 45),
            _ => Circle(0, 0, 1),
        };
        // Below 0.5 the box holds 2 × 1.5 = 3. Levels beyond the shape give its whole area or
        // zero, as 5 and -5 show.
        Assert.Equal(expected, s.AreaBelow(level), 4);
    }
}
