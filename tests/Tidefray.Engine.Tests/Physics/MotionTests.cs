/*
 * Pins down how bodies move under gravity, forces, drag, velocity and direct placement, for the
 * body types that react differently. Each test creates its bodies through the fixture, sets them
 * up, advances a fixed number of 0.02 s steps and compares the result with a hand calculation.
 * Several assert before stepping as well, because some calls act at once and others wait for the
 * next step.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Physics;

public class MotionTests : PhysicsFixture
{
    [Fact]
    public void GravityIsWorldSettingResetWithANewHost()
    {
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.Gravity);
        Physics2D.Gravity = new Vector2(0f, -20f);
        Assert.Equal(-20f, Physics2D.Gravity.Y);
        // The world still has -20 when the inner host is created, so reading -9.81 shows that
        // creating a host resets it.
        using (new GameHost()) Assert.Equal(-9.81f, Physics2D.Gravity.Y);
    }

    [Theory]
    // body type, gravity scale, drag, steps, expected vy, expected y
    [InlineData(RigidbodyType2D.Dynamic, 1f, 0f, 50, -9.81f, -5.0031f)]   // semi-implicit: y = -g·dt²·n(n+1)/2
    [InlineData(RigidbodyType2D.Dynamic, 0.5f, 0f, 50, -4.905f, -2.50155f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 0f, 50, 0f, 0f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 0f, 50, 0f, 0f)]
    [InlineData(RigidbodyType2D.Static, 1f, 0f, 50, 0f, 0f)]
    public void FreeFall(RigidbodyType2D type, float gravityScale, float drag, int steps, float vy, float y)
    {
        var go = Make("b", 0f, 0f);
        var rb = AddBody(go, type, gravityScale);
        rb.Drag = drag;
        // 50 steps are 1 s. Velocity is updated before position, so the fall is 9.81 × 0.0004 ×
        // 1275 = 5.0031 rather than the exact 4.905.
        StepPhysics(steps);
        Assert.Equal(vy, rb.Velocity.Y, 3);
        Assert.Equal(y, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void ImpulseChangesVelocityAtOnceByImpulseOverMassAndForceActsOverAStep()
    {
        var rb = AddBody(Make("b", 0f, 0f), RigidbodyType2D.Dynamic, 0f);
        rb.Mass = 2f;
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // An impulse is divided by the mass straight away: 4 / 2 = 2, with no step needed.
        Assert.Equal(2f, rb.Velocity.X, 5);
        rb.AddForce(new Vector2(10f, 0f));
        // A plain force is only stored until the step, so the velocity has not changed yet.
        Assert.Equal(2f, rb.Velocity.X, 5);
        StepPhysics();
        // The force adds 10 / 2 × 0.02 = 0.1.
        Assert.Equal(2f + 10f / 2f * 0.02f, rb.Velocity.X, 5);
        StepPhysics(); // a force lasts one step
        Assert.Equal(2.1f, rb.Velocity.X, 5);

        var kinematic = AddBody(Make("k", 0f, 0f), RigidbodyType2D.Kinematic);
        kinematic.AddForce(new Vector2(5f, 0f), ForceMode2D.Impulse);
        // Impulses are ignored by a kinematic body; only a velocity set directly moves it.
        Assert.Equal(Vector2.Zero, kinematic.Velocity);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        var rb = AddBody(Make("b", 0f, 0f), RigidbodyType2D.Dynamic, 0f);
        rb.Drag = 2f;
        rb.Velocity = new Vector2(10f, 0f);
        StepPhysics(50);
        // Each step divides the speed by 1 + drag × dt = 1 + 2 × 0.02 = 1.04, which stays positive
        // however large the drag.
        Assert.Equal(10f / MathF.Pow(1.04f, 50), rb.Velocity.X, 3);
    }

    [Fact]
    public void KinematicMovesByVelocityAndStaticNeverMoves()
    {
        var k = AddBody(Make("k", 0f, 0f), RigidbodyType2D.Kinematic);
        k.Velocity = new Vector2(1f, 2f);
        var s = AddBody(Make("s", 0f, 0f), RigidbodyType2D.Static);
        s.Velocity = new Vector2(1f, 2f);
        StepPhysics(50);
        Assert.Equal(1f, k.Position.X, 3);
        Assert.Equal(2f, k.Position.Y, 3);
        Assert.Equal(Vector2.Zero, s.Position);
        // A velocity written to a static body does not remain, so it reads back as zero.
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void WritingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        var go = Make("b", 0f, 0f);
        go.Transform.Position = new Vector3(0f, 0f, 3f);
        var rb = AddBody(go, RigidbodyType2D.Dynamic, 0f);
        rb.Velocity = new Vector2(1f, 0f);
        StepPhysics();
        // Written between steps, this must win over the body's own position; the next step then
        // adds 1 × 0.02 to it, giving 100.02.
        go.Transform.Position = new Vector3(100f, 5f, 3f);
        StepPhysics();
        Assert.Equal(100.02f, go.Transform.Position.X, 4);
        Assert.Equal(5f, go.Transform.Position.Y, 4);
        Assert.Equal(3f, go.Transform.Position.Z); // depth is left alone
        Assert.Equal(1f, rb.Velocity.X);
    }

    [Fact]
    public void MovePositionAndMoveRotationApplyAtTheNextStep()
    {
        var rb = AddBody(Make("b", 0f, 0f), RigidbodyType2D.Kinematic);
        rb.Velocity = new Vector2(5f, 0f);
        rb.MovePosition(new Vector2(3f, 4f));
        rb.MoveRotation(30f);
        Assert.Equal(Vector2.Zero, rb.Position);
        StepPhysics();
        // The requested move replaces the velocity for this step: the body lands on exactly 3, not
        // 3.1.
        Assert.Equal(new Vector2(3f, 4f), rb.Position);
        Assert.Equal(30f, rb.Rotation, 3);
        StepPhysics(); // then velocity again
        // The request is used up, so the velocity of 5 adds 0.1.
        Assert.Equal(3.1f, rb.Position.X, 4);
    }

    [Fact]
    public void AngularVelocityTurnsTheBodyUnlessRotationIsFrozen()
    {
        var spinning = AddBody(Make("a", 0f, 0f), RigidbodyType2D.Dynamic, 0f);
        spinning.AngularDrag = 0f;
        spinning.AngularVelocity = 90f;
        var frozen = AddBody(Make("f", 0f, 0f), RigidbodyType2D.Dynamic, 0f);
        frozen.FreezeRotation = true;
        frozen.AngularVelocity = 90f;
        // Freezing blocks spin but not a turn written to the transform, so this body's 90° comes
        // from here, while the other one gets there by 90°/s over 1 s.
        frozen.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        StepPhysics(50);
        Assert.Equal(90f, spinning.Rotation, 2);
        Assert.Equal(90f, frozen.Rotation, 3);
        Assert.Equal(0f, frozen.AngularVelocity);
    }

    [Fact]
    public void UnsimulatedBodyStaysPut()
    {
        var rb = AddBody(Make("b", 0f, 0f), RigidbodyType2D.Dynamic);
        rb.Simulated = false;
        rb.Velocity = new Vector2(3f, 0f);
        StepPhysics(10);
        // Neither gravity nor the set velocity moves it while simulation is off.
        Assert.Equal(Vector2.Zero, rb.Position);
    }
}
