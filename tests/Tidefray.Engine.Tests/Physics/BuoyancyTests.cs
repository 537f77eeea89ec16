/*
 * Floats bodies in a trigger area with a buoyancy effector and checks where they settle and how
 * they dive, jump and drift. BuildWater and BuildBoat set the scene; the tests then step the
 * physics, often 300 steps first so the boat is at rest before it gets a new velocity. Sensors on
 * the boat report to the shared ContactProbe log, which must be emptied between phases to keep
 * their events apart.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

/// <summary>The landing rule of the boat's lower sensor: touching the water stops the boat.</summary>
public sealed class LandingBrake : Behaviour
{
    /// <summary>
    /// Only a fresh entry brakes the boat; a sensor already under water does not fire again. It
    /// must sit below an object with a Rigidbody2D.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Water")) GetComponentInParent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }
}

public class BuoyancyTests : PhysicsFixture
{
    // Water whose surface is y = 0: a 40 × 10 trigger area below it.
    private BuoyancyEffector2D BuildWater(float density = 2.5f, float damping = 4f)
    {
        var water = Make("water", 0f, 0f);
        water.Tag = "Water";
        var area = AddBox(water, 40f, 10f, trigger: true);
        // The box is 10 high, so shifting its centre down by 5 puts the top edge on y = 0.
        area.Offset = new Vector2(0f, -5f);
        var fx = water.AddComponent<BuoyancyEffector2D>();
        fx.Density = density;
        fx.LinearDamping = damping;
        return fx;
    }

    // A boat 1.6 wide and 0.5 high, its root turned 90° about z as the game's boat rests.
    private Rigidbody2D BuildBoat(float y, float mass = 1f)
    {
        var boat = Make("boat", 0f, y);
        boat.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Sizes are local: after the 90° turn the 0.5 side stands upright and the 1.6 side lies
        // along the water.
        AddBox(boat, 0.5f, 1.6f);
        var rb = AddBody(boat, RigidbodyType2D.Dynamic);
        rb.Mass = mass;
        rb.FreezeRotation = true;
        return rb;
    }

    [Theory]
    // mass, density: the boat floats where density × submerged area = mass (area 0.8)
    [InlineData(1f, 2.5f, 0f)]      // half under: centre on the surface
    [InlineData(0.6f, 2.5f, 0.1f)]  // 0.24 under of 0.5: centre 0.1 above
    [InlineData(1.5f, 2.5f, -0.125f)]
    public void ADroppedBoatSettlesAtItsFloatingLine(float mass, float density, float restY)
    {
        BuildWater(density);
        // Resting height is 0.25 minus the depth under water. For mass 1.5: 1.5 / 2.5 = 0.6 of
        // area, 0.6 / 1.6 = 0.375 deep, so the centre rests at -0.125.
        var rb = BuildBoat(2f, mass);
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            StepPhysics();
            lowest = MathF.Min(lowest, rb.Position.Y);
        }
        // Without this check a boat that merely crept down to its line would pass.
        Assert.True(lowest < restY - 0.05f, $"it should plunge below its line first (lowest {lowest})");
        Assert.InRange(rb.Position.Y, restY - 0.01f, restY + 0.01f);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.02f, $"still moving at {rb.Velocity.Y}");
    }

    [Fact]
    public void ADiveReturnsToTheSurfaceByItself()
    {
        BuildWater();
        var rb = BuildBoat(0f);
        StepPhysics(300);
        rb.Velocity = new Vector2(0f, -6f);
        float lowest = 0f;
        int surfacedAt = -1;
        for (int i = 0; i < 250; i++)
        {
            StepPhysics();
            lowest = MathF.Min(lowest, rb.Position.Y);
            // Keeps the first step at which the boat is back near the surface, and only once it
            // has been below -0.6; otherwise the start of the dive would count as surfacing.
            if (surfacedAt < 0 && lowest < -0.6f && rb.Position.Y > -0.05f) surfacedAt = i;
        }
        Assert.True(lowest < -0.6f, $"the dive should go well under (lowest {lowest})");
        Assert.InRange(surfacedAt, 10, 100); // back within two seconds
        Assert.Equal(0f, rb.Position.Y, 1);
    }

    [Fact]
    public void AJumpClearsTheWaterAndLandsBackAfloat()
    {
        BuildWater();
        var rb = BuildBoat(0f);
        StepPhysics(300);
        rb.Velocity = new Vector2(0f, 6f);
        float highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            StepPhysics();
            highest = MathF.Max(highest, rb.Position.Y);
        }
        // The position is the hull's centre, so its bottom is 0.25 lower.
        Assert.True(highest - 0.25f > 1f, $"the hull's bottom should rise a unit clear of the water (top {highest})");
        Assert.Equal(0f, rb.Position.Y, 1);
    }

    [Fact]
    public void SensorsSeeJumpAndDiveTheWayTheBoatNeedsThem()
    {
        var fx = BuildWater();
        var rb = BuildBoat(0f);
        Probe(fx.GameObject, "water");
        var fly = Make("FlyCheck", 0.5f, 0f, rb.Transform); // local x is up: the boat is turned 90°
        AddBox(fly, 0.1f, 0.1f, trigger: true);
        Probe(fly, "fly");
        // Its top edge is 0.25 below the boat's centre, so it leaves the water when the centre
        // rises past 0.25. The fly sensor's lower edge is 0.45 above the centre and gets wet only
        // when the centre sinks below -0.45.
        var swim = Make("SwimCheck", -0.3f, 0f, rb.Transform);
        AddBox(swim, 0.1f, 0.1f, trigger: true);
        Probe(swim, "swim");
        swim.AddComponent<LandingBrake>();
        StepPhysics(300);
        Read();

        rb.Velocity = new Vector2(0f, 6f);
        var jump = new List<string>();
        // The log is shared and cleared after each step, so an event is collected once; entries
        // with '~' are left out.
        for (int i = 0; i < 150; i++) { StepPhysics(); jump.AddRange(ContactProbe.Log.Where(l => !l.Contains('~'))); ContactProbe.Log.Clear(); }
        Assert.Contains("swim-water", jump);
        Assert.Contains("swim+water", jump);
        // The brake on the swim sensor takes away the falling speed at touchdown, so the boat does
        // not plunge deep enough to wet the upper sensor.
        Assert.DoesNotContain("fly+water", jump);

        rb.Velocity = new Vector2(0f, -6f);
        var dive = new List<string>();
        for (int i = 0; i < 150; i++) { StepPhysics(); dive.AddRange(ContactProbe.Log.Where(l => !l.Contains('~'))); ContactProbe.Log.Clear(); }
        // The upper sensor must start the dive dry, so its first event has to be an entry.
        Assert.Equal("fly+water", dive.First(l => l.StartsWith("fly")));
        Assert.Contains("fly-water", dive);
    }

    [Fact]
    public void TheMaskChoosesWhatFloatsAndFlowPushesAlong()
    {
        var fx = BuildWater();
        // Every layer but 9, the coin's, is affected by the water.
        fx.ColliderMask = ~(1 << 9);
        fx.FlowMagnitude = 5f;
        fx.FlowAngle = 0f;
        var rb = BuildBoat(0f);
        var coin = Make("coin", 3f, -1f);
        coin.Layer = 9;
        coin.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var coinBody = AddBody(coin, RigidbodyType2D.Dynamic);
        StepPhysics(100);
        Assert.True(coinBody.Position.Y < -5f, "a masked-out coin sinks");
        Assert.True(rb.Velocity.X > 0.5f, "the flow drives the floating boat");
    }
}
