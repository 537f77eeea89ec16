/*
 * Tests the Physics2D overlap queries, the layer masks that filter them, and the world shape that
 * colliders take from their transforms. Scenes are built with the fixture's helpers and queried
 * directly, without running a physics step, so the queries must read the current transforms and
 * flags by themselves. Names flattens a result into a string, which makes the order of hits part
 * of what is asserted.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Keeps the order of the array, so a comparison fails on a wrong order as well as on a wrong
    /// set.
    /// </summary>
    private static string Names(Collider2D[] hits) => string.Join(",", hits.Select(h => h.Name));

    [Fact]
    public void OverlapCircleAllReturnsCollidersInCreationOrder()
    {
        // Created c, a, b; placed so that distance order and registration order both differ from creation order.
        var c = Make("c", 1.5f, 0f);
        AddBox(c, 1f, 1f);
        var a = Make("a", 0f, 0f);
        var circle = a.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        var b = Make("b", -1f, 0f);
        AddBox(b, 1f, 1f, trigger: true);
        AddBody(b, RigidbodyType2D.Kinematic);

        // Both wrong orders would read a,b,c: by distance a is at the centre, b's edge 0.5 away
        // and c's 1 away, and by registration c now comes last.
        c.SetActive(false);
        c.SetActive(true); // re-registered last: the order must not care

        Assert.Equal("c,a,b", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 2f)));
        // The same query again: a repeat with nothing changed must not disturb the order.
        Assert.Equal("c,a,b", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 2f)));
        Assert.Equal("c", Physics2D.OverlapCircle(Vector2.Zero, 2f)!.Name);
        // The circle covers x -0.9 to -0.1. It reaches a, which ends at -0.5, and b, which begins
        // there going left, but not c, which starts at 1.
        Assert.Equal("a,b", Names(Physics2D.OverlapCircleAll(new Vector2(-0.5f, 0f), 0.4f)));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(0f, 5f), 1f));
    }

    [Theory]
    // mask, expected hits (objects on layers 0, 2 "Ignore Raycast", 8 and 9; the one on 9 is a trigger)
    [InlineData(-1, "d,ignore,eight,nine")]
    [InlineData(Physics2D.DefaultRaycastLayers, "d,eight,nine")]
    [InlineData(1 << 8, "eight")]
    [InlineData((1 << 8) | (1 << 9), "eight,nine")]
    [InlineData(0, "")]
    public void LayerMasksSelectTheLayersSearched(int mask, string expected)
    {
        foreach (var (name, layer) in new[] { ("d", 0), ("ignore", 2), ("eight", 8), ("nine", 9) })
        {
            // The four boxes lie on the same spot, so the mask alone decides what is found, and
            // the creation order gives the order of the names. Bit n of the mask stands for layer
            // n: 1 << 8 selects layer 8 only, -1 has all bits set, and 0 selects nothing.
            var go = Make(name, 0f, 0f);
            go.Layer = layer;
            AddBox(go, 1f, 1f, trigger: layer == 9);
        }
        Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, mask)));
        // The point query must filter and order exactly as the circle query does.
        Assert.Equal(expected, Names(Physics2D.OverlapPointAll(Vector2.Zero, mask)));
    }

    [Fact]
    public void NamedLayersMakeMasks()
    {
        LayerMask.Define(8, "Enemy");
        LayerMask.Define(9, "Coin");
        Assert.Equal(8, LayerMask.NameToLayer("Enemy"));
        // "Water" was not defined by this test, so layer 4 carries that name from the start.
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        // An unknown name must add no bit. Shifting by its index -1 would set bit 31 in C#, so the
        // -1 from NameToLayer cannot simply be used as a shift count.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Enemy", "Coin", "Nothing"));
        LayerMask.Define(10, "Coin"); // a name lives on one layer only
        Assert.Equal("", LayerMask.LayerToName(9));
        Assert.Equal(10, LayerMask.NameToLayer("Coin"));
        // Layers run from 0 to 31, one for each bit of an int mask; 32 and -1 are the first values
        // outside on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Define(32, "Bad"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(-1, 3));
    }

    [Fact]
    public void QueriesSkipWhatTakesNoPartAndSeeMovesAtOnce()
    {
        // The first four objects cover the origin but are each out of play for a different reason:
        // disabled collider, inactive object, pending destruction, and a body that is not
        // simulated.
        var off = Make("off", 0f, 0f);
        AddBox(off, 1f, 1f).Enabled = false;
        var hidden = Make("hidden", 0f, 0f);
        AddBox(hidden, 1f, 1f);
        hidden.SetActive(false);
        var dying = Make("dying", 0f, 0f);
        AddBox(dying, 1f, 1f);
        // No frame runs in this test, so the object still exists when the queries run and must be
        // skipped because of its mark alone.
        EngineObject.Destroy(dying);
        var frozen = Make("frozen", 0f, 0f);
        AddBox(frozen, 1f, 1f);
        AddBody(frozen, RigidbodyType2D.Static).Simulated = false;
        var trigger = Make("trigger", 0f, 0f);
        AddBox(trigger, 1f, 1f, trigger: true);
        var mover = Make("mover", 5f, 0f);
        AddBox(mover, 1f, 1f);

        Assert.Equal("trigger", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f)));
        // The box now spans x -0.2 to 0.8 and covers the origin. Being created after the trigger,
        // it is listed second.
        mover.Transform.Position = new Vector3(0.3f, 0f, 0f); // no step in between
        Assert.Equal("trigger,mover", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f)));
        // Switching this off hides triggers from the circle query and the point query alike, so
        // the mover is all that remains.
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal("mover", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f)));
        Assert.Equal("mover", Physics2D.OverlapPoint(Vector2.Zero)!.Name);
    }

    [Fact]
    public void NonAllocatingQueriesFillAListAndRejectBadRadii()
    {
        var a = Make("a", 0f, 0f);
        AddBox(a, 1f, 1f);
        // The list starts out holding the collider that the query will find. Appending instead of
        // refilling would leave two entries, and Assert.Single would fail.
        var results = new List<Collider2D> { a.GetComponent<Collider2D>()! };
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 1f, results));
        Assert.Single(results);
        // A query without hits must still empty the list, or a caller would read the results of
        // the previous one.
        Assert.Equal(0, Physics2D.OverlapPointNonAlloc(new Vector2(3f, 3f), results));
        Assert.Empty(results);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(Vector2.Zero, -1f));
        // NaN needs its own check, because a comparison such as radius < 0 is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(Vector2.Zero, float.NaN));
    }

    // The world shape follows the transform: scale, turns about z, mirroring about y, tilts about x, parents.
    [Theory]
    // shape, euler x/y/z, scale x/y, offset x, point x/y, inside
    [InlineData("box", 0, 0, 90, 0.5f, 13, 0, 6.4f, 0.2f, true)]   // a unit box scaled (0.5, 13) turned 90°: a floor 13 wide, 0.5 high
    [InlineData("box", 0, 0, 90, 0.5f, 13, 0, 0f, 0.3f, false)]
    [InlineData("box", 0, 0, 90, 0.5f, 13, 0, 6.6f, 0f, false)]
    [InlineData("box", 0, 0, 0, 1, 8, 0, 0.4f, 3.9f, true)]        // a wall 1 wide, 8 high
    [InlineData("box", 0, 0, 0, 1, 8, 0, 0.6f, 0f, false)]
    [InlineData("box", 0, 0, 45, 1, 1, 0, 0.68f, 0f, true)]        // a diamond reaches √2/2 along x
    [InlineData("box", 0, 0, 45, 1, 1, 0, 0.45f, 0.45f, false)]
    [InlineData("box", 0, 180, 0, 1, 1, 2, -2f, 0f, true)]         // y = 180 mirrors the offset to the left
    [InlineData("box", 0, 180, 0, 1, 1, 2, 2f, 0f, false)]
    [InlineData("box", 60, 0, 0, 1, 1, 0, 0f, 0.2f, true)]         // tilted 60° about x: half as high
    [InlineData("box", 60, 0, 0, 1, 1, 0, 0f, 0.3f, false)]
    [InlineData("circle", 0, 0, 0, 2, 1, 0, 0f, 0.95f, true)]      // radius 0.5 scaled by the larger scale
    [InlineData("circle", 0, 0, 0, 2, 1, 0, 0f, 1.05f, false)]
    [InlineData("circle", 0, 180, 30, 1, 1, 1, -0.866f, 0.5f, true)]  // turned 30° about z, then mirrored
    [InlineData("circle", 0, 180, 30, 1, 1, 1, -0.866f, -0.5f, false)]
    public void WorldShapeFollowsTheTransform(string shape, float ex, float ey, float ez, float sx, float sy, float offsetX, float px, float py, bool inside)
    {
        // Position stays at the origin, so the expected point follows from rotation, scale and
        // offset alone. In the 45° rows (0.45, 0.45) lies within the bounds of ±0.707 but outside
        // the diamond, as 0.45 + 0.45 exceeds 0.707; testing against the bounds would wrongly
        // accept it.
        var go = Make("s", 0f, 0f);
        go.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        go.Transform.LocalScale = new Vector3(sx, sy, 1f);
        Collider2D col = shape == "box" ? AddBox(go, 1f, 1f) : go.AddComponent<CircleCollider2D>();
        // The offset is in local space and turns with the object: (1, 0) turned 30° about z is
        // (0.866, 0.5), and y = 180 then mirrors it to (-0.866, 0.5).
        col.Offset = new Vector2(offsetX, 0f);
        var point = new Vector2(px, py);
        // Three routes must agree: the collider's own test, the world's point query, and a circle
        // query of radius 0, which is valid and acts as a point.
        Assert.Equal(inside, col.OverlapPoint(point));
        Assert.Equal(inside, Physics2D.OverlapPoint(point) is not null);
        Assert.Equal(inside, Physics2D.OverlapCircleAll(point, 0f).Length == 1);
    }

    [Fact]
    public void ChildColliderUnderAMovedScaledParentFollowsIt()
    {
        var parent = Make("parent", 10f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = Make("child", 1f, 0f, parent.Transform);
        var box = AddBox(child, 1f, 1f);
        // The child's local x of 1 is doubled and added to 10, giving a centre at 12; its unit box
        // grows to 2 × 2, hence x 11 to 13.
        Assert.Equal(Rect.MinMax(11f, -1f, 13f, 1f), box.Bounds);
        parent.Transform.Position = new Vector3(0f, 0f, 0f);
        Assert.Equal(Rect.MinMax(1f, -1f, 3f, 1f), box.Bounds);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Turning the parent by 90° swings the child from (2, 0) to (0, 2), so the box covers y 1
        // to 3. The comparison is rounded to 4 places, since the rotation leaves small float
        // errors.
        var b = box.Bounds;
        Assert.Equal(-1f, b.XMin, 4);
        Assert.Equal(1f, b.YMin, 4);
        Assert.Equal(3f, b.YMax, 4);
    }
}
