using System.Buffers;

namespace Tidefray.Engine;

/// <summary>
/// Emits, moves and draws particles. A cycle lasts <see cref="Duration"/> seconds: particles are emitted at
/// <see cref="EmissionRate"/> per second plus the <see cref="Bursts"/>; a looping system starts the next cycle, one
/// that does not loop stops emitting and ends when its last particle dies.
/// <para>
/// <see cref="Stop"/> stops emitting and lets the live particles finish; <see cref="Clear"/> removes them;
/// <see cref="Simulate"/> advances by a given time on top of the frame's own advance (an effect shown
/// while the time scale is 0 is moved by hand with the real frame time, and carries on by itself once time runs
/// again; <see cref="Pause"/> it first to drive it by hand alone). With <see cref="PlayOnAwake"/> the
/// system starts over each time it becomes active. Systems advance after the animators, on scaled frame time or
/// real frame time (<see cref="UseUnscaledTime"/>), in steps of at most 1/30 s.
/// </para>
/// <para>
/// With <see cref="CollisionEnabled"/>, each physics step every live particle is tested against colliders on the
/// <see cref="CollidesWith"/> layers (a circle of its radius × <see cref="CollisionRadiusScale"/>); the hit objects
/// get <c>OnParticleCollision(this system's object)</c> at most once per step per system, however many particles hit.
/// </para>
/// Particles use the system's own random generator, so effects never disturb the game's random draws.
/// </summary>
public sealed class ParticleSystem : WorldRenderer
{
    private const float MaxStep = 1f / 30f;

    // From the shared pool while it holds particles; handed back when the system is destroyed.
    [KeptOnReuse] private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private ParticleRandom _rng;
    private bool _seeded;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _stopRequested;
    private bool _cycleStart;
    private float _cycleTime;
    private float _delayLeft;
    private float _emitCarry;
    private int _maxParticles = 1000;
    private float _duration = 5f;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle cycle must last more than 0 seconds.");
            _duration = value;
        }
    }

    public bool Looping { get; set; } = true;

    /// <summary>Starts over every time the system becomes active (object activated or component enabled).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds from Play to the first emission.</summary>
    public float StartDelay { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Max particles cannot be negative.");
            _maxParticles = value;
            if (_count > value) _count = value;
        }
    }

    public bool UseUnscaledTime { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Seed of the system's own generator; 0 takes the next one handed out.</summary>
    public uint RandomSeed { get; set; }

    // ---- emission ----

    /// <summary>Particles per second during a cycle.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    // ---- start values ----

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector2 ShapeBoxSize { get; set; } = Vector2.One;

    /// <summary>Turns the emission axis (local up) by these degrees, counter-clockwise.</summary>
    public float ShapeRotation { get; set; }

    // ---- over life ----

    /// <summary>Multiplies world gravity (0 = no gravity).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of velocity lost per second (0 none, 1 about two thirds per second: v × e^(−damping × t)).</summary>
    public float VelocityDamping { get; set; }

    /// <summary>Multiplies each particle's colour over its life; null keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's size over its life; null keeps the start size.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    public ParticleLook Look { get; set; } = ParticleLook.Circle;

    /// <summary>The picture of <see cref="ParticleLook.Sprite"/> particles.</summary>
    public Sprite? Sprite { get; set; }

    // ---- collision ----

    public bool CollisionEnabled { get; set; }

    /// <summary>Layer mask of the colliders particles hit.</summary>
    public int CollidesWith { get; set; } = ~0;

    /// <summary>Collision radius as a share of the particle's radius.</summary>
    public float CollisionRadiusScale { get; set; } = 1f;

    /// <summary>A particle that hits something dies.</summary>
    public bool KillOnCollision { get; set; }

    // ---- state ----

    public int ParticleCount => _count;

    /// <summary>Playing: emitting or waiting for its last particles, not stopped or paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsEmitting => _emitting && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Stopped (or never played) and without particles.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;

    /// <summary>Still emitting or with live particles, itself or any particle system below it.</summary>
    public bool IsAlive => IsAliveSelf || AnyChildAlive(Transform);

    /// <summary>Still emitting or with live particles, not counting the systems below it.</summary>
    public bool IsAliveSelf => _emitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Position of live particle <paramref name="index"/> in the simulation space (tests and tools).</summary>
    internal Vector2 ParticlePosition(int index) => _particles[index].Position;

    // ---- control ----
    // Like a composite effect expects, the controls act on the particle systems below this one too unless told
    // otherwise (a shell's trail with its sparks stops as one).

    /// <summary>Starts a cycle (the live particles stay), or resumes a paused system.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) Walk(Transform, Op.Play, 0f, false);
    }

    /// <summary>Stops emitting; the live particles go on until their life ends (or go at once with <paramref name="clear"/>).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) Walk(Transform, Op.Stop, 0f, clear);
    }

    /// <summary>Freezes emission and particles until Play.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) Walk(Transform, Op.Pause, 0f, false);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) Walk(Transform, Op.Clear, 0f, false);
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> now, paused or not; a system with nothing running (never played, or a
    /// finished cycle) starts a cycle first, one stopped by <see cref="Stop"/> only moves its live particles;
    /// <paramref name="restart"/> clears and starts over first.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Simulate needs 0 seconds or more.");
        SimulateSelf(seconds, restart);
        if (withChildren) Walk(Transform, Op.Simulate, seconds, restart);
    }

    private enum Op { Play, Stop, Pause, Clear, Simulate }

    private static void Walk(Transform t, Op op, float seconds, bool flag)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.IsDestroyed) continue;
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null)
            {
                switch (op)
                {
                    case Op.Play: ps.PlaySelf(); break;
                    case Op.Stop: ps.StopSelf(flag); break;
                    case Op.Pause: ps.PauseSelf(); break;
                    case Op.Clear: ps._count = 0; break;
                    default: ps.SimulateSelf(seconds, flag); break;
                }
            }
            Walk(child, op, seconds, flag);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.IsDestroyed) continue;
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null && ps.IsAliveSelf) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private void PlaySelf()
    {
        _stopRequested = false;
        if (_paused)
        {
            _paused = false;
            _playing = true;
            if (!_emitting && _count == 0) BeginCycle();
            return;
        }
        if (_emitting) return;
        BeginCycle();
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        _stopRequested = true;
        if (clear) _count = 0;
    }

    private void PauseSelf()
    {
        if (_emitting || _count > 0) _paused = true;
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            _count = 0;
            _stopRequested = false;
            BeginCycle();
        }
        else if (!_emitting && _count == 0 && !_stopRequested) BeginCycle();
        Advance(seconds);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whatever the emission state.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        for (int i = 0; i < count; i++) EmitOne();
    }

    // ---- engine ----

    internal override void EngineEnable()
    {
        base.EngineEnable();
        World.Current.GetOrAddSystem<ParticleSimulation>().Add(this);
        if (PlayOnAwake)
        {
            _count = 0;
            _paused = false;
            _stopRequested = false;
            BeginCycle();
        }
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        World.Current.GetSystem<ParticleSimulation>()?.Remove(this);
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_paused) return;
        if (!IsAliveSelf) { _playing = false; return; }
        Advance(UseUnscaledTime ? unscaledDelta : scaledDelta);
    }

    private void BeginCycle()
    {
        EnsureSeeded();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _cycleStart = true;
        _delayLeft = MathF.Max(0f, StartDelay);
        _emitCarry = 0f;
    }

    private void EnsureSeeded()
    {
        if (_seeded) return;
        uint seed = RandomSeed != 0 ? RandomSeed : World.Current.GetOrAddSystem<ParticleSimulation>().NextSeed();
        _rng = new ParticleRandom(seed);
        _seeded = true;
    }

    private void Advance(float seconds)
    {
        while (seconds > 0f)
        {
            float dt = MathF.Min(seconds, MaxStep);
            seconds -= dt;
            StepParticles(dt);
            if (_emitting) StepEmission(dt);
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void StepParticles(float dt)
    {
        var g = GravityModifier != 0f ? ParticleSimulation.Gravity * GravityModifier : Vector2.Zero;
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
        {
            // Gravity pulls down in the world, whichever way the object is turned.
            var local = Transform.InverseTransformDirection(new Vector3(g.X, g.Y, 0f));
            g = new Vector2(local.X, local.Y);
        }
        float damp = VelocityDamping > 0f ? MathF.Exp(-VelocityDamping * dt) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    private void StepEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            if (dt <= _delayLeft) { _delayLeft -= dt; return; }
            dt -= _delayLeft;
            _delayLeft = 0f;
        }
        float from = _cycleTime, to = _cycleTime + dt;
        bool inclusive = _cycleStart;
        _cycleStart = false;
        while (true)
        {
            float end = MathF.Min(to, _duration);
            EmitBetween(from, end, inclusive);
            if (to < _duration) { _cycleTime = to; return; }
            if (!Looping)
            {
                _cycleTime = _duration;
                _emitting = false;
                return;
            }
            // Next cycle: bursts at its start fire again.
            from = 0f;
            to -= _duration;
            inclusive = true;
            if (to <= 0f) { _cycleTime = 0f; _cycleStart = true; return; }
        }
    }

    private void EmitBetween(float from, float to, bool inclusive)
    {
        _emitCarry += MathF.Max(0f, EmissionRate) * (to - from);
        // A hair of slack so that rates landing on whole particles per frame do not lose one to rounding.
        int n = (int)(_emitCarry + 1e-4f);
        _emitCarry = MathF.Max(0f, _emitCarry - n);
        for (int i = 0; i < n; i++) EmitOne();

        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int k = 0; k < cycles; k++)
            {
                float t = burst.Time + k * MathF.Max(burst.Interval, 0f);
                if (t > to) break;
                if (t > _duration) break;
                if (inclusive ? t < from : t <= from) continue;
                for (int i = 0; i < burst.Count; i++) EmitOne();
            }
        }
    }

    // The particle store comes from a pool of the engine's own and goes back to it when it grows and when the system
    // is destroyed: effects are made and destroyed all fight long (a shell's trail, a boat's wake), and each would
    // otherwise make its arrays anew. Not the shared pool: that one lets go of its arrays at full collections (the
    // game collects after every kill), and the next stores were made again. Every field of a particle is written
    // when it is emitted.
    private static readonly ArrayPool<Particle> Stores = ArrayPool<Particle>.Create(maxArrayLength: 1 << 16, maxArraysPerBucket: 64);

    private void Grow()
    {
        var bigger = Stores.Rent(Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        Array.Copy(_particles, bigger, _count);
        if (_particles.Length > 0) Stores.Return(_particles);
        _particles = bigger;
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        _count = 0;
        // A copy of a template that reuses its copies keeps its store for the next time.
        if (GameObject.Copy is not null) return;
        if (_particles.Length > 0) Stores.Return(_particles);
        _particles = Array.Empty<Particle>();
    }

    private void EmitOne()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length) Grow();

        var (pos, dir) = ShapePoint();
        float speed = StartSpeed.At(_rng.Next());
        var velocity = dir * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            var wp = Transform.TransformPoint(new Vector3(pos.X, pos.Y, 0f));
            var wd = Transform.TransformVector(new Vector3(velocity.X, velocity.Y, 0f));
            pos = new Vector2(wp.X, wp.Y);
            velocity = new Vector2(wd.X, wd.Y);
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.At(_rng.Next()));
        p.Size = MathF.Max(0f, StartSize.At(_rng.Next()));
        p.Rotation = StartRotation.At(_rng.Next());
        p.AngularVelocity = AngularVelocity.At(_rng.Next());
        p.Color = StartColor.At(_rng.Next());
    }

    private (Vector2 position, Vector2 direction) ShapePoint()
    {
        float axisAngle = (90f + ShapeRotation) * Mathf.Deg2Rad;
        var axis = new Vector2(MathF.Cos(axisAngle), MathF.Sin(axisAngle));
        switch (Shape)
        {
            case ParticleShape.Point:
            {
                float a = _rng.Next() * 2f * MathF.PI;
                return (Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
            case ParticleShape.Circle:
            {
                float a = _rng.Next() * 2f * MathF.PI;
                float r = ShapeRadius * MathF.Sqrt(_rng.Next());
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                return (d * r, d);
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                var right = new Vector2(axis.Y, -axis.X);
                var p = right * ((_rng.Next() - 0.5f) * s.X) + axis * ((_rng.Next() - 0.5f) * s.Y);
                return (p, axis);
            }
            default:
            {
                float spread = (_rng.Next() * 2f - 1f) * ShapeAngle * Mathf.Deg2Rad;
                float a = axisAngle + spread;
                var right = new Vector2(axis.Y, -axis.X);
                return (right * ((_rng.Next() * 2f - 1f) * ShapeRadius), new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
    }

    /// <summary>Each physics step: tests the live particles against the physics.</summary>
    internal void Collide(IParticleCollisionWorld physics)
    {
        if (!CollisionEnabled || _count == 0) return;
        var go = GameObject;
        bool local = SimulationSpace == ParticleSpace.Local;
        var lossy = local ? Transform.LossyScale : Vector3.One;
        float scale = MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var at = p.Position;
            if (local)
            {
                var w = Transform.TransformPoint(new Vector3(at.X, at.Y, 0f));
                at = new Vector2(w.X, w.Y);
            }
            float radius = SizeAt(in p) * 0.5f * scale * MathF.Max(0f, CollisionRadiusScale);
            bool hit = physics.Collide(go, at, radius, CollidesWith);
            if (!IsActiveAndEnabled) return; // a callback switched the system off
            if (hit && KillOnCollision)
            {
                _particles[i] = _particles[--_count];
                i--;
            }
        }
    }

    private float SizeAt(in Particle p)
    {
        var curve = SizeOverLifetime;
        return curve is null ? p.Size : p.Size * curve.Evaluate(p.Age / p.Lifetime);
    }

    // ---- drawing ----

    public override void Draw(RenderContext context)
    {
        if (_count == 0) return;
        bool local = SimulationSpace == ParticleSpace.Local;
        var toScreen = local ? context.ObjectToScreen(Transform.LocalToWorldMatrix) : context.WorldToScreen;
        float scale = context.PixelsPerUnit;
        if (local)
        {
            var lossy = Transform.LossyScale;
            scale *= MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        }
        var look = Look;
        if (look == ParticleLook.Sprite)
        {
            if (Sprite is not null) { DrawSprites(context, Sprite, toScreen, scale); return; }
            look = ParticleLook.Circle;
        }
        int per = look switch { ParticleLook.Square => 6, ParticleLook.SoftDot => SoftSegments * 9, _ => CircleSegments * 3 };
        var buffer = DrawScratch.Vertices(_count * per);
        var tint = Color;
        var gradient = ColorOverLifetime;
        int k = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            var c = p.Color * tint;
            if (gradient is not null) c *= gradient.Evaluate(life);
            if (c.A <= 0f) continue;
            float radius = SizeAt(in p) * 0.5f * scale;
            if (radius <= 0f) continue;
            var s = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.Position.X, p.Position.Y), toScreen);
            var centre = new Vector2(s.X, s.Y);
            switch (look)
            {
                case ParticleLook.Square:
                {
                    // Screen y runs down, so a counter-clockwise world turn is clockwise here.
                    float a = -p.Rotation * Mathf.Deg2Rad;
                    float cos = MathF.Cos(a) * radius, sin = MathF.Sin(a) * radius;
                    var ux = new Vector2(cos, sin);
                    var uy = new Vector2(-sin, cos);
                    var p0 = centre - ux - uy; var p1 = centre + ux - uy; var p2 = centre + ux + uy; var p3 = centre - ux + uy;
                    buffer[k++] = new Vertex2D(p0, c); buffer[k++] = new Vertex2D(p1, c); buffer[k++] = new Vertex2D(p2, c);
                    buffer[k++] = new Vertex2D(p0, c); buffer[k++] = new Vertex2D(p2, c); buffer[k++] = new Vertex2D(p3, c);
                    break;
                }
                case ParticleLook.SoftDot:
                    k = SoftDot(buffer, k, centre, radius, c);
                    break;
                default:
                    for (int j = 0; j < CircleSegments; j++)
                    {
                        buffer[k++] = new Vertex2D(centre, c);
                        buffer[k++] = new Vertex2D(centre + Ring[j] * radius, c);
                        buffer[k++] = new Vertex2D(centre + Ring[j + 1] * radius, c);
                    }
                    break;
            }
        }
        if (k > 0) context.Renderer.DrawTriangles(buffer.AsSpan(0, k));
    }

    private void DrawSprites(RenderContext context, Sprite sprite, System.Numerics.Matrix3x2 toScreen, float scale)
    {
        float aspect = sprite.Size.Y > 0f ? sprite.Size.X / sprite.Size.Y : 1f;
        var tint = Color;
        var gradient = ColorOverLifetime;
        var renderer = context.Renderer;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var c = p.Color * tint;
            if (gradient is not null) c *= gradient.Evaluate(p.Age / p.Lifetime);
            if (c.A <= 0f) continue;
            float h = SizeAt(in p) * scale;
            if (h <= 0f) continue;
            var s = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.Position.X, p.Position.Y), toScreen);
            float a = -p.Rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            // uv (0,0) is the picture's top-left: u runs along the particle's right, v down its height.
            var ux = new System.Numerics.Vector2(cos, sin) * (h * aspect);
            var uy = new System.Numerics.Vector2(-sin, cos) * h;
            var m = new System.Numerics.Matrix3x2(ux.X, ux.Y, uy.X, uy.Y, s.X - 0.5f * (ux.X + uy.X), s.Y - 0.5f * (ux.Y + uy.Y));
            renderer.DrawSprite(sprite, m, c);
        }
    }

    private const int CircleSegments = 10;
    private const int SoftSegments = CircleSegments;

    /// <summary>Unit circle points for particle discs (the last repeats the first), worked out once.</summary>
    private static readonly Vector2[] Ring = MakeRing(CircleSegments);

    private static Vector2[] MakeRing(int segments)
    {
        var r = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return r;
    }

    private static int SoftDot(Vertex2D[] buffer, int k, Vector2 centre, float radius, Color c)
    {
        var clear = c.WithAlpha(0f);
        float inner = radius * 0.5f;
        for (int i = 0; i < SoftSegments; i++)
        {
            var ia = centre + Ring[i] * inner; var ib = centre + Ring[i + 1] * inner;
            var oa = centre + Ring[i] * radius; var ob = centre + Ring[i + 1] * radius;
            buffer[k++] = new Vertex2D(centre, c); buffer[k++] = new Vertex2D(ia, c); buffer[k++] = new Vertex2D(ib, c);
            buffer[k++] = new Vertex2D(ia, c); buffer[k++] = new Vertex2D(oa, clear); buffer[k++] = new Vertex2D(ob, clear);
            buffer[k++] = new Vertex2D(ia, c); buffer[k++] = new Vertex2D(ob, clear); buffer[k++] = new Vertex2D(ib, c);
        }
        return k;
    }
}
