/*
 * Checks particle systems through a headless host: emission, bursts, playback controls, motion,
 * drawing and collision queries. Most tests build a system with Make, advance it by host frames of
 * 1/60 s or by Simulate, and compare particle counts with rate times elapsed time. Drawing is read
 * back from a capturing renderer, and collisions go to a fake world put in a static slot. That
 * slot is shared by later tests, so Dispose puts the real physics back.
 */
using Tidefray.Engine;
using Tidefray.Engine.Tests.Meshes;

namespace Tidefray.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    private readonly TriangleCapture _capture = new();
    private readonly GameHost _host;

    public ParticleSystemTests()
    {
        _host = new GameHost(new HostOptions { Renderer = _capture });
        _host.World.RethrowCallbackExceptions = true;
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Half the view height is 5 units, so ten units fill the height; the drawing tests count
        // 72 pixels per unit from a centre at (640, 360).
        cam.AddComponent<Camera>().OrthographicSize = 5f;
    }

    public void Dispose()
    {
        // The collision world is static and outlives the host, so a fake left here would answer
        // for the next test's systems.
        ParticleCollisions.World = PhysicsParticleCollisions.Instance;
        _host.Dispose();
    }

    /// <summary>A system set up before it becomes active (as a scene builder does): points, still, long-lived.</summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.StartLifetime = 10f;
        ps.StartSpeed = 0f;
        ps.EmissionRate = 0f;
        // Runs after the defaults so a test can override them, and before activation so
        // PlayOnAwake and the bursts are in place when the system starts.
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    // rate per second, frames of 1/60 s → particles
    [InlineData(20f, 31, 10)]
    [InlineData(20f, 1, 0)]
    [InlineData(60f, 10, 10)]
    [InlineData(0f, 100, 0)]
    public void RateEmitsItsShare(float rate, int frames, int expected)
    {
        var ps = Make(p => p.EmissionRate = rate);
        // Only whole particles appear: 20 × 31/60 = 10.33 gives 10, and 20 × 1/60 = 0.33 gives
        // none yet.
        _host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireAtTheirTimesOncePerCycle()
    {
        var once = Make(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 2f;
            p.Bursts.Add(new ParticleBurst(0f, 25));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
            // Three cycles of two particles, at 0.6, 0.7 and 0.8 s, add six in total.
            p.Bursts.Add(new ParticleBurst(0.6f, 2, Cycles: 3, Interval: 0.1f));
        });
        var looping = Make(p =>
        {
            p.Duration = 1f;
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        _host.Step(1);
        Assert.Equal(25, once.ParticleCount);
        // Now at 41 frames, 0.683 s: 25 + 5 and the first cycle of 2 make 32.
        _host.Step(40);
        Assert.Equal(32, once.ParticleCount);
        // At 61 frames, 1.017 s, the remaining two cycles bring it to 36, and the one-second
        // duration is over, so emission has ended.
        _host.Step(20);
        Assert.Equal(36, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying);      // still has particles
        // At 181 frames, 3.017 s, even the particles born at 0.8 s have passed their 2 s life.
        _host.Step(120);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsAlive);
        Assert.False(once.IsPlaying);
        Assert.Equal(20, looping.ParticleCount);   // bursts at 0, 1, 2 and 3 s
    }

    [Fact]
    public void StopLetsLiveParticlesFinish()
    {
        var ps = Make(p => { p.EmissionRate = 100f; p.StartLifetime = 1f; });
        // Half a second at 100 per second gives about 50; the range leaves room for rounding at
        // the frame edges.
        _host.Step(30);
        int live = ps.ParticleCount;
        Assert.InRange(live, 49, 51);
        ps.Stop();
        // A stopped system no longer counts as playing even with live particles, unlike one that
        // simply reached the end of its duration.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // 70 frames are 1.167 s, so particles born in the first 0.167 s are gone and roughly two
        // thirds remain.
        _host.Step(40);
        Assert.InRange(ps.ParticleCount, 1, live - 1);   // the oldest have died, nothing new came
        // 71 frames after the stop are 1.183 s, longer than the 1 s life of the youngest particle.
        _host.Step(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        _host.Step(10);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void SimulateAdvancesByTheGivenTime()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.EmissionRate = 10f; p.StartSpeed = 1f; });
        _host.Step(10);
        Assert.Equal(0, ps.ParticleCount);
        ps.Simulate(0.55f);                       // not playing: starts, then advances
        // 10 per second × 0.55 s = 5.5, so five are out and the half is carried into the next
        // advance.
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // Paused game: frames do not move it, the owner advances it by the real frame time.
        Time.TimeScale = 0f;
        var where = ps.ParticlePosition(0);
        _host.Step(30);
        Assert.Equal(where, ps.ParticlePosition(0));
        // Thirty real frames add 0.5 s: 1.05 s × 10 = 10.5, so ten. The Step in the loop adds
        // nothing to the system, because scaled time stands still.
        for (int i = 0; i < 30; i++) { ps.Simulate(Time.UnscaledDeltaTime); _host.Step(); }
        Assert.Equal(10, ps.ParticleCount);

        // Time runs again: it carries on by itself.
        Time.TimeScale = 1f;
        // 31 frames bring the system's time to about 1.567 s, hence 15.
        _host.Step(31);
        Assert.Equal(15, ps.ParticleCount);

        // Paused, it moves only by hand.
        ps.Pause();
        _host.Step(30);
        Assert.Equal(15, ps.ParticleCount);
        // Simulate works on a paused system too: 1.767 s × 10 = 17.67, so 17.
        ps.Simulate(0.2f);
        Assert.Equal(17, ps.ParticleCount);
        ps.Play();
        Assert.False(ps.IsPaused);

        // A restart drops the 17 particles and the elapsed time, so only 0.3 s × 10 = 3 remain.
        ps.Simulate(0.3f, restart: true);
        Assert.Equal(3, ps.ParticleCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Simulate(-1f));
    }

    [Fact]
    public void ControlsReachTheSystemsBelowUnlessToldOtherwise()
    {
        var trail = Make(p => { p.EmissionRate = 30f; p.StartLifetime = 0.5f; });
        var sparksGo = new GameObject("Sparks", trail.Transform);
        // Set up inactive like the parent, which Make has already activated; otherwise the child
        // would start with its default settings.
        sparksGo.SetActive(false);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Point;
        sparks.EmissionRate = 30f;
        sparks.StartLifetime = 0.5f;
        sparksGo.SetActive(true);
        _host.Step(20);
        Assert.True(sparks.ParticleCount > 0);

        trail.Stop(withChildren: false);
        Assert.False(trail.IsEmitting);
        Assert.True(sparks.IsEmitting);
        // 40 frames are 0.667 s, past the 0.5 s life, so the trail itself is empty. IsAliveSelf
        // looks at this system alone, while IsAlive also counts those below it.
        _host.Step(40);
        Assert.False(trail.IsAliveSelf);
        Assert.True(trail.IsAlive);                  // its sparks still run

        // Without an argument the call reaches the children, so the sparks stop as well and die
        // out in the next 40 frames.
        trail.Stop();
        Assert.False(sparks.IsEmitting);
        _host.Step(40);
        Assert.False(trail.IsAlive);

        trail.Play(withChildren: false);
        Assert.True(trail.IsEmitting);
        Assert.False(sparks.IsEmitting);
        trail.Simulate(0.5f);
        Assert.True(sparks.IsAliveSelf is false);   // stopped: Simulate only moves its (no) particles
        sparks.Play();
        trail.Clear();
        Assert.Equal(0, sparks.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 10)]
    public void UnscaledSystemsRunAtTimeScaleZero(bool unscaled, int expected)
    {
        var ps = Make(p => { p.EmissionRate = 20f; p.UseUnscaledTime = unscaled; });
        Time.TimeScale = 0f;
        // Unscaled time still runs at scale zero: 20 × 31/60 = 10.33 gives 10, while the scaled
        // system gets no time at all.
        _host.Step(31);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeStartsOverOnEveryActivation()
    {
        var ps = Make(p => { p.Looping = false; p.Bursts.Add(new ParticleBurst(0f, 8)); });
        _host.Step(5);
        Assert.Equal(8, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        _host.Step(5);
        ps.GameObject.SetActive(true);
        // Activation clears the eight old particles and rewinds the clock. The burst at time 0
        // waits for the next step, so the count goes 0, then 8, and never 16.
        Assert.Equal(0, ps.ParticleCount);
        _host.Step();
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        // The burst asks for 50 but there is room for 7; the surplus is dropped, not emitted in
        // later frames.
        var ps = Make(p => { p.MaxParticles = 7; p.Bursts.Add(new ParticleBurst(0f, 50)); });
        _host.Step(3);
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void GravityAndDampingMoveParticles()
    {
        var falling = Make(p => { p.PlayOnAwake = false; p.GravityModifier = 1f; });
        // Zero cone angle and radius make the throw run straight along y, so one coordinate is
        // enough to check. Speed 3 over damping 2 gives a travel of 1.5.
        var damped = Make(p => { p.PlayOnAwake = false; p.VelocityDamping = 2f; p.StartSpeed = 3f; p.Shape = ParticleShape.Cone; p.ShapeAngle = 0f; p.ShapeRadius = 0f; });
        falling.Emit(1);
        damped.Emit(1);
        falling.Simulate(1f);
        damped.Simulate(10f);
        // Stepped at 1/30 s: just over the exact g/2.
        Assert.InRange(falling.ParticlePosition(0).Y, -5.1f, -4.9f);
        Assert.Equal(0f, falling.ParticlePosition(0).X, 4);
        // A damped throw comes to rest near speed / damping.
        Assert.InRange(damped.ParticlePosition(0).Y, 1.4f, 1.6f);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhereTheyWereBornAndKeepGoingWhenDetached()
    {
        var shell = new GameObject("shell");
        var trailGo = new GameObject("trail", shell.Transform);
        var trail = trailGo.AddComponent<ParticleSystem>();
        trail.Shape = ParticleShape.Point;
        trail.SimulationSpace = ParticleSpace.World;
        trail.StartSpeed = 0f;
        trail.StartLifetime = 10f;
        trail.EmissionRate = 0f;
        trail.PlayOnAwake = false;
        // Both systems hang under the shell and emit at the origin; they differ in simulation
        // space, which decides whether moving the shell carries the particle.
        var local = Make(p => { p.PlayOnAwake = false; }) ;
        local.Transform.SetParent(shell.Transform);
        trail.Emit(1);
        local.Emit(1);
        shell.Transform.Position = new Vector3(3f, 0f, 0f);
        _host.Step();
        // Turns the drawn particles into their horizontal centres in pixels, sorted so that the
        // one left behind comes first whatever the drawing order.
        var drawn = _capture.Last.Select(TriangleCapture.Bounds).Select(b => b.X + b.Width / 2f).OrderBy(x => x).ToArray();
        Assert.Equal(640f, drawn[0], 1);              // world: where it was born
        Assert.Equal(640f + 3f * 72f, drawn[1], 1);   // local: carried along

        // Detached before the shell is destroyed, since a child goes down with its parent. The
        // stopped trail must then keep its particle.
        trailGo.Transform.SetParent(null);
        trail.Stop();
        EngineObject.Destroy(shell);
        _host.Step();
        Assert.Equal(1, trail.ParticleCount);
        Assert.True(trail.IsAlive);
    }

    [Theory]
    [InlineData(ParticleLook.Circle)]
    [InlineData(ParticleLook.Square)]
    [InlineData(ParticleLook.SoftDot)]
    public void ParticlesDrawAtTheirSizeAndFadeWithTheGradient(ParticleLook look)
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Look = look;
            p.StartSize = 2f;
            p.StartLifetime = 1f;
            p.StartColor = Color.Red;
            p.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            p.SortingOrder = 3;
        });
        ps.Emit(1);
        _host.Step();
        var b = TriangleCapture.Bounds(_capture.AllVertices);
        // Two units are 144 pixels; a shape may fall up to 5% short of that but hardly exceed it.
        Assert.InRange(b.Width, 2f * 72f * 0.95f, 2f * 72f * 1.001f);
        var first = _capture.Last[0][0].Color;
        Assert.Equal(1f, first.R);
        // After one frame of a 1 s life the alpha is 1 - 1/60 = 0.983.
        Assert.InRange(first.A, 0.97f, 1f);
        _host.Step(30);
        // 31 frames in, the alpha is 1 - 31/60 = 0.483.
        Assert.InRange(_capture.Last[0][0].Color.A, 0.45f, 0.5f);
    }

    [Fact]
    public void SpriteParticlesDrawTheirPictureAtTheirSize()
    {
        var drop = Sprite.Create("drop", new VectorPicture(50, 100));
        var ps = Make(p => { p.PlayOnAwake = false; p.Look = ParticleLook.Sprite; p.Sprite = drop; p.StartSize = 2f; p.StartColor = Color.Blue; });
        ps.Emit(1);
        _host.Step();
        // The matrix maps the unit square to the screen, so transforming (0, 0) and (1, 1) yields
        // the picture's corners.
        var (sprite, m, tint) = Assert.Single(_capture.LastSprites);
        Assert.Same(drop, sprite);
        Assert.Equal(Color.Blue, tint);
        var topLeft = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, m);
        var bottomRight = System.Numerics.Vector2.Transform(System.Numerics.Vector2.One, m);
        // StartSize is the height here: 2 units tall and, at 50 × 100, 1 unit wide, so the corners
        // lie 36 and 72 pixels from the centre.
        Assert.Equal(640f - 72f * 0.5f, topLeft.X, 2);   // half as wide as tall, like the picture
        Assert.Equal(360f - 72f, topLeft.Y, 2);
        Assert.Equal(640f + 72f * 0.5f, bottomRight.X, 2);
        Assert.Equal(360f + 72f, bottomRight.Y, 2);
        // Sprites go to the renderer as pictures, so no triangles may be drawn for them.
        Assert.Empty(_capture.Last);
    }

    /// <summary>
    /// Stands in for the physics with a wall that fills everything right of x = 1 on layer 3, and
    /// records the queries it gets.
    /// </summary>
    private sealed class FakePhysics : IParticleCollisionWorld
    {
        public readonly List<(string system, Vector2 at)> Calls = new();
        public bool Collide(GameObject system, Vector2 point, float radius, int layerMask)
        {
            // Logged before the answer is worked out, so misses are counted too.
            Calls.Add((system.Name, point));
            return point.X > 1f && (layerMask & 1 << 3) != 0;
        }
    }

    [Fact]
    public void CollidingSystemsAskThePhysicsEachStep()
    {
        var physics = new FakePhysics();
        ParticleCollisions.World = physics;
        var flame = Make(p =>
        {
            p.PlayOnAwake = false;
            p.CollisionEnabled = true;
            p.CollidesWith = 1 << 3;
            p.KillOnCollision = true;
        });
        flame.GameObject.Name = "flame";
        // Collisions are left off here, so its three particles must cause no queries.
        var quiet = Make(p => p.PlayOnAwake = false);
        quiet.Emit(3);
        flame.Emit(2);
        flame.Transform.Position = new Vector3(2f, 0f, 0f);   // local particles move with it, into the "collider"
        _host.Step(3);  // 3 frames of 1/60 s: at least one physics step
        Assert.NotEmpty(physics.Calls);
        Assert.All(physics.Calls, c => Assert.Equal("flame", c.system));
        Assert.Equal(2f, physics.Calls[0].at.X, 3);
        Assert.Equal(0, flame.ParticleCount);
        // One query per particle: both were killed on the first physics step, so later steps had
        // nothing left to ask about.
        Assert.Equal(2, physics.Calls.Count);

        Time.TimeScale = 0f;   // no physics steps, no contacts
        flame.Emit(2);
        _host.Step(10);
        Assert.Equal(2, flame.ParticleCount);
        Assert.Equal(2, physics.Calls.Count);
    }
}
