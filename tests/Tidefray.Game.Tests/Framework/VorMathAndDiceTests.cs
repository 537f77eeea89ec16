/*
 * Checks the number helpers VorDice, VorMath and VorColor at their edges, and the behaviour base
 * VorObject through the small subclass Mover. Most of these are pure calls with a table of inputs.
 * The seeded list and the behaviour base need a running host, as they touch the engine's random
 * generator and a game object's transform.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class VorMathAndDiceTests
{
    /// <summary>
    /// The end is exclusive even for r = 1, where 0 + 1 * 3 would give 3 but 2 is expected. An
    /// empty or reversed range returns its start. The case of 100,000,000 matters because a float
    /// cannot hold 99,999,999, so arithmetic in floats would round up to the end.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1f, 2)]
    [InlineData(0, 3, 0f, 0)]
    [InlineData(5, 5, 0.7f, 5)]
    [InlineData(5, 2, 0.7f, 5)]
    [InlineData(0, 100_000_000, 1f, 99_999_999)]
    [InlineData(-10, 10, 1f, 9)]
    public void Integer_range_never_reaches_its_end(int start, int end, float r, int expected) =>
        Assert.Equal(expected, VorDice.Range(start, end, r));

    /// <summary>
    /// Floats near 1e8 are 8 apart and those just below 16777216 are 1 apart, so rounding can
    /// easily land on the end. With r = 0 the start comes back exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, 1e8f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(2f, 2.0005f, 1f)]
    [InlineData(-1f, 16777216f, 1f)]
    public void Real_range_stays_below_its_end(float start, float end, float r)
    {
        float v = VorDice.Range(start, end, r);
        Assert.True(v < end, $"{v} is not below {end}");
        Assert.True(v >= start);
        Assert.Equal(start, VorDice.Range(start, end, 0f));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, MathF.PI / 2f)]
    [InlineData(0f, -1f, MathF.PI)]
    [InlineData(-1f, 0f, 3f * MathF.PI / 2f)]
    public void Directions_are_clockwise_from_up(float x, float y, float expected)
    {
        Assert.Equal(expected, VorMath.DirectionFromPosition(Vector2.Zero, new Vector2(x, y)), 5);
        // The same offset from another origin must give the same angle, and the differing z values
        // must not count.
        Assert.Equal(expected, VorMath.DirectionFromPosition(new Vector3(3f, 3f, 9f), new Vector3(3f + x, 3f + y, -4f)), 5);
        Assert.Equal(expected, VorMath.DirectionFromVector(x, y), 5);
    }

    [Theory]
    [InlineData(-0.5f, VorMath.CIRCLE - 0.5f)]
    [InlineData(7f, 7f - VorMath.CIRCLE)]
    [InlineData(VorMath.CIRCLE, 0f)]
    [InlineData(-3f * VorMath.CIRCLE - 1f, VorMath.CIRCLE - 1f)]
    [InlineData(1f, 1f)]
    public void TreatAngle_brings_an_angle_into_one_turn(float angle, float expected)
    {
        float a = VorMath.TreatAngle(angle);
        Assert.Equal(expected, a, 4);
        Assert.InRange(a, 0f, VorMath.CIRCLE);
        // InRange accepts its upper bound, so this line rules out a full turn, which has to come
        // back as 0.
        Assert.True(a < VorMath.CIRCLE);
    }

    [Theory]
    [InlineData(255, 0, 128, "FF0080")]
    [InlineData(0, 0, 0, "000000")]
    [InlineData(18, 171, 205, "12ABCD")]
    public void Colours_round_trip_through_hex(byte r, byte g, byte b, string hex)
    {
        // The alpha of 7 is not written to the text, and reading the text back gives 255.
        Assert.Equal(hex, VorColor.ColorToHex(Color.FromBytes(r, g, b, 7)));
        var back = VorColor.HexToColor(hex);
        Assert.Equal(Color.FromBytes(r, g, b, 255), back);
        Assert.Equal(hex, VorColor.ColorToHex(back));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("FF00")]
    [InlineData("GG0080")]
    public void Bad_hex_is_opaque_black(string? hex) => Assert.Equal(Color.Black, VorColor.HexToColor(hex));

    [Fact]
    public void Convergence_segments_and_factors_behave_at_their_edges()
    {
        float v = 1f;
        Assert.Equal(1.5f, VorMath.ConvergeToTarget(ref v, 2f, 0.5f, 0.01f));
        v = 1.995f;
        Assert.Equal(2f, VorMath.ConvergeToTarget(ref v, 2f, 0.5f, 0.01f));
        float z = 0.004f;
        Assert.Equal(0f, VorMath.ConvergeToZero(ref z, 0.5f, 0.01f));
        int n = 12;
        Assert.Equal(10, VorMath.Cap(ref n, 0, 10));
        var a = new Vector2(1f, 1f);
        // A segment of zero length returns its own point; projecting onto it would otherwise
        // divide by zero. Below, a point past the end is clamped to that end.
        Assert.Equal(a, VorMath.GetClosestPointToSegment2D(a, a, new Vector2(5f, 5f)));
        Assert.Equal(new Vector2(2f, 0f), VorMath.GetClosestPointToSegment2D(Vector2.Zero, new Vector2(4f, 0f), new Vector2(2f, 3f)));
        Assert.Equal(new Vector2(4f, 0f), VorMath.GetClosestPointToSegment2D(Vector2.Zero, new Vector2(4f, 0f), new Vector2(9f, 3f)));
        // A second argument of 0 yields 0 instead of a division by zero; with 3 and 4 the
        // difference of 1 over 4 is 0.25.
        Assert.Equal(0f, VorMath.DifferenceFactor(3f, 0f));
        Assert.Equal(0.25f, VorMath.DifferenceFactor(3f, 4f));
    }

    [Fact]
    public void The_seeded_list_replays_and_leaves_the_engines_generator_alone()
    {
        using var h = new FrameworkHost();
        // Notes the first draw for seed 42 and seeds again, so that the same draw after the list
        // work proves the engine's sequence was left where it was.
        Random.InitState(42);
        float expectedDraw = Random.Value;
        Random.InitState(42);

        VorDice.SetListForSeed(5, 4);
        // Eight draws from a list of four go round twice, in the order 1, 2, 3, 0. Setting the
        // list again restarts both the values and the position.
        var first = Enumerable.Range(0, 8).Select(_ => VorDice.NextValue).ToArray();
        VorDice.SetListForSeed(5, 4);
        var again = Enumerable.Range(0, 8).Select(_ => VorDice.NextValue).ToArray();
        Assert.Equal(first, again);
        Assert.Equal(first[..4], first[4..]); // a cycle of four, starting at entry 1
        Assert.Equal(VorDice.seedList[1], first[0]);
        Assert.Equal(VorDice.seedList[0], first[3]);

        Assert.Equal(expectedDraw, Random.Value); // the engine's sequence did not move or get re-seeded
        Assert.Throws<ArgumentOutOfRangeException>(() => VorDice.SetListForSeed(1, 0));
        Assert.Equal(0, VorDice.TrueRandomIndexOf(new[] { "only" }));
        var list = new List<int> { 1, 2, 3 };
        int member = VorDice.SeededRandomMemberOf(list, removeAfterCheck: true);
        Assert.DoesNotContain(member, list);
        Assert.Equal(2, list.Count);
    }

    /// <summary>
    /// Lets the test switch _AutoProjection from outside the behaviour.
    /// </summary>
    private sealed class Mover : VorObject
    {
        public void Auto(bool on) => _AutoProjection = on;
    }

    [Fact]
    public void The_behaviour_base_caches_until_projected_and_reads_its_turn_back()
    {
        using var h = new FrameworkHost();
        var go = new GameObject("mover");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var m = go.AddComponent<Mover>();
        Assert.Equal(new Vector3(1f, 2f, 3f), m.Position);
        // Without auto projection a write changes the cached value, and the transform keeps its
        // old 1 until Project copies it over.
        m.x = 9f;
        Assert.Equal(1f, go.Transform.LocalPosition.X);
        m.Project();
        Assert.Equal(new Vector3(9f, 2f, 3f), go.Transform.LocalPosition);
        m.Auto(true);
        m.y = -4f;
        Assert.Equal(-4f, go.Transform.LocalPosition.Y);
        m.Scale = 2f;
        Assert.Equal(new Vector3(2f, 2f, 2f), go.Transform.LocalScale);
        // Angles beyond half a turn, such as 4, and negative ones must come back as they were
        // given, not wrapped into another range.
        foreach (float radians in new[] { 0.5f, 1f, 3f, 4f, -2f })
        {
            m.RotationByRadians = radians;
            Assert.Equal(radians, m.RotationByRadians, 5);
        }
        m.RotationByRadians = MathF.PI / 2f;
        // DeltaAngle is used because 270 and -90 degrees are the same turn, and the transform may
        // report either.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, go.Transform.LocalEulerAngles.Z), 3); // positive radians turn clockwise
    }
}
