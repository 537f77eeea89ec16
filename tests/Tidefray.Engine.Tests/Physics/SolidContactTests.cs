/*
 * Tests solid contacts: how dynamic bodies are stopped and held out by colliders, which pairs
 * collide at all, and when OnCollisionEnter2D is sent. The scenes run for many fixed steps of
 * 0.02, and then positions and velocities are compared with values worked out from box sizes.
 * Results are checked with small tolerances, because a resting body is only near its exact place.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

public class SolidContactTests : PhysicsFixture
{
    // The screen-edge walls: unit boxes scaled (1, 8) at the sides and (0.5, 13) turned 90° at the bottom.
    private void BuildWalls()
    {
        var camera = Make("camera", 0f, 0f);
        // With the camera at the origin, the inner faces of the side walls lie at x = ±5.5. The
        // turned bottom box is 0.5 high around y = -4, so its top is at -3.75.
        var right = Make("RightPrevent", 6f, 0f, camera.Transform);
        right.Transform.LocalScale = new Vector3(1f, 8f, 1f);
        AddBox(right, 1f, 1f);
        var left = Make("LeftPrevent", -6f, 0f, camera.Transform);
        left.Transform.LocalScale = new Vector3(1f, 8f, 1f);
        AddBox(left, 1f, 1f);
        var bottom = Make("BottomPrevent", 0f, -4f, camera.Transform);
        bottom.Transform.LocalScale = new Vector3(0.5f, 13f, 1f);
        bottom.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        AddBox(bottom, 1f, 1f);
    }

    [Theory]
    // start x/y, velocity, resting coordinate checked ("x" or "y"), its expected value, cut velocity component
    [InlineData(4f, 0f, 10f, 0f, "x", 5.5f - 0.8f)]     // into the right wall: stops with its right edge on x = 5.5
    [InlineData(-4f, 0f, -10f, 0f, "x", -5.5f + 0.8f)]
    [InlineData(0f, -2f, 0f, -10f, "y", -3.75f + 0.25f)] // onto the floor, top at y = -3.75
    public void DynamicBodyStopsAtSolidWalls(float x, float y, float vx, float vy, string axis, float rest)
    {
        BuildWalls();
        var boat = Make("boat", x, y);
        AddBox(boat, 1.6f, 0.5f);
        // Gravity acts only in the floor case. In the side cases it would pull the boat down and
        // mix a second contact into the result.
        var rb = AddBody(boat, RigidbodyType2D.Dynamic, axis == "y" ? 1f : 0f);
        rb.Velocity = new Vector2(vx, vy);
        // 100 steps are 2 seconds. The boat's edge starts 0.7 from the side wall and at speed 10
        // arrives within 4 steps, so the rest of the time tests that it stays there.
        StepPhysics(100);
        float at = axis == "x" ? boat.Transform.Position.X : boat.Transform.Position.Y;
        Assert.Equal(rest, at, 2);
        Assert.Equal(0f, axis == "x" ? rb.Velocity.X : rb.Velocity.Y, 2);
    }

    [Fact]
    public void PushingIntoAWallEveryFrameKeepsTheBodyOutAndSlidingFree()
    {
        BuildWalls();
        var boat = Make("boat", 4f, 0f);
        boat.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f); // the boat rests turned 90°
        // Turned by 90°, this box is 1.6 wide and 0.5 high in the world, the same outline as the
        // unturned boat in the test above.
        AddBox(boat, 0.5f, 1.6f);
        var rb = AddBody(boat, RigidbodyType2D.Dynamic, 0f);
        for (int i = 0; i < 100; i++)
        {
            rb.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
            // Only Y is replaced. Passing X back in keeps what the solver and the pushes made of
            // it, so the body goes on pressing against the wall.
            rb.Velocity = new Vector2(rb.Velocity.X, 1f);
            StepPhysics();
            // Checked after each step, because a body that sinks in and is pushed out later would
            // pass a check made only at the end.
            Assert.True(boat.GetComponent<Collider2D>()!.Bounds.XMax <= 5.5f + 1e-3f);
        }
        Assert.Equal(1f, rb.Velocity.Y, 3);
        // 100 steps of 0.02 at speed 1 make 2 units, so the wall must not slow the sliding at all.
        Assert.Equal(2f, boat.Transform.Position.Y, 2);
    }

    [Theory]
    // what the mover is, passes through the wall
    [InlineData("solid", false)]
    [InlineData("trigger", true)]
    [InlineData("ignored layer", true)]
    [InlineData("kinematic", true)]
    public void OnlyIntendedPairsCollideSolidly(string mover, bool passes)
    {
        // The rule is set for every row, but only the "ignored layer" row puts the coin on layer
        // 9, so the other rows are not affected by it.
        Physics2D.IgnoreLayerCollision(9, 10);
        var wall = Make("wall", 2f, 0f);
        wall.Layer = 10;
        AddBox(wall, 1f, 8f);
        var coin = Make("coin", 0f, 0f);
        coin.Layer = mover == "ignored layer" ? 9 : 0;
        var circle = coin.AddComponent<CircleCollider2D>();
        circle.Radius = 0.2f;
        circle.IsTrigger = mover == "trigger";
        AddBody(coin, mover == "kinematic" ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic, 0f).Velocity = new Vector2(5f, 0f);
        StepPhysics(50);
        // At speed 5 a free coin ends near x = 5, while a stopped one rests near 1.3, the wall's
        // face at 1.5 less the radius 0.2. The limit 3 separates the two clearly.
        Assert.Equal(passes, coin.Transform.Position.X > 3f);
    }

    [Fact]
    public void CollisionEnterIsSentOnceWhenAContactBegins()
    {
        var floor = Make("floor", 0f, -1f);
        AddBox(floor, 10f, 1f);
        Probe(floor);
        var crate = Make("crate", 0f, 1f);
        crate.AddComponent<CircleCollider2D>().Radius = 0.5f;
        AddBody(crate, RigidbodyType2D.Dynamic);
        Probe(crate);
        StepPhysics(100);
        // The floor is older and is told first. A contact that broke and began again while the
        // crate settled would add more entries here.
        Assert.Equal("floor!crate crate!floor", Read());
        Assert.Equal(0f, crate.Transform.Position.Y, 2); // resting: circle bottom on the floor's top (y = -0.5)
    }

    [Fact]
    public void TwoDynamicBodiesMeetingHeadOnStopEachOther()
    {
        var a = Make("a", -2f, 0f);
        AddBox(a, 1f, 1f);
        var ra = AddBody(a, RigidbodyType2D.Dynamic, 0f);
        ra.Velocity = new Vector2(3f, 0f);
        var b = Make("b", 2f, 0f);
        AddBox(b, 1f, 1f);
        var rb = AddBody(b, RigidbodyType2D.Dynamic, 0f);
        rb.Velocity = new Vector2(-3f, 0f);
        // The gap between the facing edges is 3 and closes at speed 6, so the boxes meet after
        // about 25 steps; the remaining steps check that they neither bounce apart nor sink in.
        StepPhysics(100);
        Assert.Equal(0f, ra.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.X, 3);
        // Two half widths of 0.5 mean that the centres must stay at least 1 apart.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 1f - 1e-3f);
    }
}
