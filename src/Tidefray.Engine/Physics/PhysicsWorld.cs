/*
 * Runs the 2D simulation step over registered components, and answers overlap queries and particle
 * hit reports from the same collider list. FixedStep first stores body, participation and shape on
 * the colliders, and the later stages read them. BuildSweep orders the colliders, FindCandidates
 * and SortCandidates turn them into pairs in key order, and MergePairs needs that order to compare
 * them with the last step before Dispatch makes the calls. Callbacks can remove colliders in the
 * middle of this, so EndPairsOf marks pairs instead of deleting them.
 */
namespace Tidefray.Engine;

/// <summary>
/// The 2D physics of one world: the live bodies, colliders and water areas, the layer collision matrix and the
/// contact pairs between steps. Added to the world when the first physics component goes live.
/// </summary>
/// <remarks>
/// A step, after FixedUpdate:
/// 1. every collider finds its body and refreshes its world shape; water areas add their lift and damping;
/// 2. bodies move: dynamic ones by gravity × scale, forces, lift, drag and velocity; kinematic ones by velocity;
/// 3. a sort-and-sweep on x finds the pairs whose bounds overlap; solid pairs (both solid, one at least on a
///    dynamic body, layers colliding) are pushed apart along the axis of least overlap and lose the velocity
///    that drove them together; trigger pairs (one at least a trigger, one at least with a body) are tested;
/// 4. the pairs touching now are compared with those of the last step: first the exits, then in pair order the
///    enters (first step of a pair) and stays (later steps). Pairs are ordered by the creation order of their
///    two colliders (older collider first). Each side's callbacks go to the live behaviours of the collider's
///    object and, when different, of its body's object, in component order, with the other collider.
/// Objects waiting for destruction take no part from the next step on and receive no calls.
/// Nothing in a steady step allocates: lists are reused, sorting is by hand.
/// </remarks>
internal sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>
    /// Largest gap at which a solid candidate still counts as touching, though only real overlap is
    /// pushed apart: a depth of -0.003 is a contact, -0.006 is not.
    /// </summary>
    private const float ContactSkin = 0.005f;

    public int Order => -100;

    public Vector2 Gravity = new(0f, -9.81f);
    public bool QueriesHitTriggers = true;
    /// <summary>
    /// Entry n is the mask of layers that collide with layer n. Both entries of a pair are changed
    /// together, because LayersCollide reads only one of them.
    /// </summary>
    private readonly int[] _collides = CreateMatrix();

    /// <summary>
    /// A collider's RegistryIndex is its position here. Removal moves the last one into the gap, so
    /// this list is not in creation order.
    /// </summary>
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<BuoyancyEffector2D> _effectors = new();
    /// <summary>
    /// Keeps its order from step to step, which is what makes the insertion sort in BuildSweep
    /// cheap; InSweep on a collider tells whether it is listed.
    /// </summary>
    private readonly List<Collider2D> _sweep = new();
    private Bounds[] _bounds = new Bounds[64]; // the sweep's boxes, packed for the inner loop
    private List<Candidate> _candidates = new();
    private List<Candidate> _sortedCandidates = new();
    private long[] _sortKeys = new long[64];
    private int[] _sortIndex = new int[64];
    /// <summary>
    /// Touching pairs of the latest step in ascending key order; MergePairs swaps this list with
    /// _nextPairs.
    /// </summary>
    private List<Pair> _pairs = new();
    private List<Pair> _nextPairs = new();
    private readonly List<Pair> _exits = new();
    private readonly List<Collider2D> _queryScratch = new();
    /// <summary>
    /// The (system, receiver) keys already served during the step in _particleStep.
    /// </summary>
    private readonly HashSet<long> _particleCalls = new();
    private int _particleStep = -1;

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    private enum PairKind : byte { Trigger, Solid }

    private enum Call : byte { Enter, Stay, Exit, CollisionEnter }

    private struct Bounds
    {
        public float MinX, MaxX, MinY, MaxY;
    }

    private struct Candidate
    {
        public long Key;
        public Collider2D A;
        public Collider2D B;
        public PairKind Kind;
        /// <summary>
        /// Set by the solid pass only; trigger candidates are tested afterwards and leave it false.
        /// </summary>
        public bool Hit;
    }

    private struct Pair
    {
        public long Key;
        public Collider2D A;
        public Collider2D B;
        public PairKind Kind;
        /// <summary>
        /// False until Dispatch has announced the pair; a trigger pair that ends before that gets
        /// no exit.
        /// </summary>
        public bool Entered;
        /// <summary>
        /// Set in place of removing the entry, so the indexes of a loop running over the list stay
        /// valid.
        /// </summary>
        public bool Removed;
    }

    private static int[] CreateMatrix()
    {
        var m = new int[LayerMask.LayerCount];
        Array.Fill(m, ~0);
        return m;
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
        else
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_collides[a] & (1 << b)) == 0;
    }

    /// <summary>The mask of layers that collide with this one.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return _collides[layer];
    }

    private static void CheckLayer(int layer, string name)
    {
        // The cast turns a negative layer into a large number, so one comparison rejects both ends
        // of the range.
        if ((uint)layer >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(name, $"Layers are 0 to {LayerMask.LayerCount - 1}; {layer} is not one.");
    }

    /// <summary>
    /// Only the low five bits of a layer count, which keeps the index in range: 33 is read as 1.
    /// </summary>
    private bool LayersCollide(int a, int b) => (_collides[a & 31] & (1 << (b & 31))) != 0;

    // ---- registration ----

    public void AddCollider(Collider2D c)
    {
        if (c.RegistryIndex >= 0) return;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        int i = c.RegistryIndex;
        if (i >= 0)
        {
            // The last collider fills the gap: of five, removing index 1 moves index 4 there. When
            // c is itself the last, moved is c, so its index must be reset to -1 after moved gets
            // its own.
            int last = _colliders.Count - 1;
            var moved = _colliders[last];
            _colliders[i] = moved;
            moved.RegistryIndex = i;
            _colliders.RemoveAt(last);
            c.RegistryIndex = -1;
        }
        // The collider may still be in _sweep; this flag makes the next BuildSweep drop it. Pairs
        // end last because their callbacks can run game code, which then finds the registry
        // already consistent.
        c.Participates = false;
        EndPairsOf(c);
    }

    public void AddBody(Rigidbody2D b)
    {
        if (b.RegistryIndex >= 0) return;
        b.RegistryIndex = _bodies.Count;
        _bodies.Add(b);
    }

    public void RemoveBody(Rigidbody2D b)
    {
        int i = b.RegistryIndex;
        if (i < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[i] = moved;
        moved.RegistryIndex = i;
        _bodies.RemoveAt(last);
        b.RegistryIndex = -1;
        // Forces and targets not yet used are dropped, so they cannot act if the body is
        // registered again.
        b.PendingForce = Vector2.Zero;
        b.HasMoveTarget = false;
        b.HasRotationTarget = false;
    }

    public void AddEffector(BuoyancyEffector2D e)
    {
        if (e.RegistryIndex >= 0) return;
        e.RegistryIndex = _effectors.Count;
        _effectors.Add(e);
    }

    public void RemoveEffector(BuoyancyEffector2D e)
    {
        int i = e.RegistryIndex;
        if (i < 0) return;
        // Later effectors shift down and are renumbered, so the list keeps its registration order,
        // unlike colliders and bodies.
        _effectors.RemoveAt(i);
        for (int k = i; k < _effectors.Count; k++) _effectors[k].RegistryIndex = k;
        e.RegistryIndex = -1;
    }

    /// <summary>
    /// A collider left the simulation (deactivated, destroyed or disabled): its touching trigger pairs end now
    /// with an exit to both sides' live behaviours; pairs not reported yet end silently.
    /// </summary>
    private void EndPairsOf(Collider2D c)
    {
        // Held to notice a swap: MergePairs replaces _pairs when a callback leads to another step.
        var pairs = _pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Removed || (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c))) continue;
            // Marked and written back before the calls, so a callback that removes either collider
            // again cannot send a second exit.
            p.Removed = true;
            pairs[i] = p;
            if (p.Entered && p.Kind == PairKind.Trigger)
            {
                // The body is looked up afresh, since the stored Body dates from the start of a
                // step and the hierarchy may have changed.
                Deliver(p.A, p.A.FindBody(), p.B, Call.Exit);
                Deliver(p.B, p.B.FindBody(), p.A, Call.Exit);
            }
            if (!ReferenceEquals(pairs, _pairs)) return; // a step began inside a callback: nothing left to do here
        }
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        // Counting first opens a new round for particle reports, which are limited per step count.
        StepCount++;
        var g = Gravity;

        // 1. bodies and shapes as they stand after FixedUpdate (teleports included)
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // These four are sums that the collider loop and AccumulateBuoyancy build up anew in
            // every step.
            b.SolidArea = 0f;
            b.BuoyancyForce = Vector2.Zero;
            b.FluidDamping = 0f;
            b.FluidAngularDamping = 0f;
        }
        // This loop must finish before buoyancy is added: a body's SolidArea is the divisor there
        // and needs all its solid colliders.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.FindBody();
            c.Body = body;
            c.Participates = c.ComputeParticipates(body);
            if (!c.Participates) continue;
            c.RefreshShape();
            if (!c.IsTrigger && body is not null && body.BodyType == RigidbodyType2D.Dynamic) body.SolidArea += c.Shape.Area;
        }
        if (_effectors.Count > 0) AccumulateBuoyancy(g);

        // 2. motion
        for (int i = 0; i < _bodies.Count; i++) Integrate(_bodies[i], dt, g);

        // 3. broad phase, solid contacts, trigger overlaps
        BuildSweep();
        FindCandidates();
        SortCandidates();
        var candidates = _candidates;
        for (int i = 0; i < candidates.Count; i++)
        {
            var cand = candidates[i];
            if (cand.Kind != PairKind.Solid) continue;
            // Separating an earlier pair may have moved either body, so the shapes are refreshed
            // before this test. Pairs are solved in key order, and each one sees the pushes made
            // before it.
            cand.A.RefreshShape();
            cand.B.RefreshShape();
            float depth = NarrowPhase.Penetration(cand.A.Shape, cand.B.Shape, out var normal);
            if (depth <= -ContactSkin) continue;
            if (depth > 0f) Separate(cand.A.Body, cand.B.Body, normal, depth);
            cand.Hit = true;
            // Candidate is a struct, so the changed copy has to be stored back for the next loop
            // to see Hit.
            candidates[i] = cand;
        }
        // Triggers are tested only after all solid pushes, so they see the bodies where the step
        // leaves them. The candidates are sorted, so _nextPairs comes out in key order too.
        _nextPairs.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var cand = candidates[i];
            bool touching;
            if (cand.Kind == PairKind.Solid) touching = cand.Hit;
            else
            {
                cand.A.RefreshShape();
                cand.B.RefreshShape();
                // Strictly positive: shapes that only share an edge are not a trigger overlap
                // here, although Query accepts them.
                touching = cand.A.Shape.AabbOverlaps(cand.B.Shape) && NarrowPhase.Penetration(cand.A.Shape, cand.B.Shape, out _) > 0f;
            }
            if (touching) _nextPairs.Add(new Pair { Key = cand.Key, A = cand.A, B = cand.B, Kind = cand.Kind });
        }

        // 4. set difference with the last step, then the calls; behaviours woken during FixedUpdate start first,
        // so that Start always comes before a behaviour's first contact call
        MergePairs();
        // Runs after the merge, so a collider disabled by a Start is marked in the new _pairs and
        // Dispatch skips the pair.
        World.Current.Behaviours.RunPendingStarts();
        Dispatch();
    }

    private void AccumulateBuoyancy(Vector2 g)
    {
        for (int e = 0; e < _effectors.Count; e++)
        {
            var fx = _effectors[e];
            if (!fx.Live || fx.GameObject.IsPendingDestroy) continue;
            float surface = fx.SurfaceY;
            int mask = fx.ColliderMask;
            // Force per unit of submerged area. With gravity -9.81 and density 2 it is 19.62
            // upwards, so half a unit of area is lifted by 9.81.
            var lift = -g * fx.Density;
            float rad = fx.FlowAngle * Mathf.Deg2Rad;
            var flow = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * fx.FlowMagnitude;
            var areaComps = fx.GameObject.Components;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (!c.Participates || c.IsTrigger) continue;
                var body = c.Body;
                if (body is null || body.BodyType != RigidbodyType2D.Dynamic || body.SolidArea <= 0f) continue;
                if ((mask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
                if (c.Shape.MinY >= surface) continue;
                for (int k = 0; k < areaComps.Count; k++)
                {
                    // Water carried by a body does not act on that same body.
                    if (areaComps[k] is not Collider2D area || !area.Participates || ReferenceEquals(area.Body, body)) continue;
                    if (!area.Shape.AabbOverlaps(c.Shape) || NarrowPhase.Penetration(area.Shape, c.Shape, out _) <= 0f) continue;
                    // The area collider only decides whether the water acts; the amount is
                    // measured from the surface height alone.
                    float submerged = c.Shape.AreaBelow(surface);
                    if (submerged > 0f)
                    {
                        // Share of the whole body, not of this collider: with solid areas 1 and 3,
                        // submerging just the first gives 0.25. Flow and damping scale with it,
                        // while lift uses the area itself.
                        float share = submerged / body.SolidArea;
                        body.BuoyancyForce += lift * submerged + flow * share;
                        body.FluidDamping += fx.LinearDamping * share;
                        body.FluidAngularDamping += fx.AngularDamping * share;
                    }
                    // One overlapping area is enough; going on would count the same water again
                    // for an object with several colliders.
                    break;
                }
            }
        }
    }

    private static void Integrate(Rigidbody2D b, float dt, Vector2 g)
    {
        // An unsimulated body stays put and its requests are discarded, not saved for later.
        if (!b.Simulated || b.GameObject.IsPendingDestroy)
        {
            b.PendingForce = Vector2.Zero;
            b.HasMoveTarget = false;
            b.HasRotationTarget = false;
            return;
        }
        var t = b.Transform;
        switch (b.BodyType)
        {
            case RigidbodyType2D.Dynamic:
            {
                var v = b.LinearVelocity;
                // Gravity is an acceleration and ignores mass, while forces are divided by it: a
                // force of 10 on mass 2 over 0.02 s adds 0.1. Velocity is updated before the
                // position, so the move already uses the new value.
                v += (g * b.GravityScale + (b.PendingForce + b.BuoyancyForce) / b.Mass) * dt;
                // Dividing slows the body without ever reversing it, however large the drag: drag
                // 1 over 0.02 s gives v / 1.02.
                if (b.Drag > 0f) v /= 1f + b.Drag * dt;
                if (b.FluidDamping > 0f) v /= 1f + b.FluidDamping * dt;
                b.LinearVelocity = v;
                MoveBody(b, t, v, dt);
                if (!b.FreezeRotation)
                {
                    float w = b.Spin;
                    float damping = b.AngularDrag + b.FluidAngularDamping;
                    if (damping > 0f) w /= 1f + damping * dt;
                    b.Spin = w;
                }
                Turn(b, t, dt);
                break;
            }
            case RigidbodyType2D.Kinematic:
                // Kinematic bodies follow their velocity alone; a pending force is cleared below
                // without effect.
                MoveBody(b, t, b.LinearVelocity, dt);
                Turn(b, t, dt);
                break;
            default:
                // Other body types ignore velocity and spin and move only to an explicit target.
                if (b.HasMoveTarget) SetXY(t, b.MoveTarget);
                if (b.HasRotationTarget) SetAngle(t, b.RotationTarget);
                break;
        }
        // Forces and targets last for one step and must be requested again for the next.
        b.PendingForce = Vector2.Zero;
        b.HasMoveTarget = false;
        b.HasRotationTarget = false;
    }

    private static void MoveBody(Rigidbody2D b, Transform t, Vector2 v, float dt)
    {
        // A target replaces the velocity's move for this step but leaves the velocity as it is. A
        // resting body's transform is not written, so its colliders can keep their cached shapes.
        if (b.HasMoveTarget) SetXY(t, b.MoveTarget);
        else if (v.X != 0f || v.Y != 0f)
        {
            var p = t.Position;
            t.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        }
    }

    private static void Turn(Rigidbody2D b, Transform t, float dt)
    {
        // An explicit target wins even when rotation is frozen; FreezeRotation only blocks spin.
        if (b.HasRotationTarget) { SetAngle(t, b.RotationTarget); return; }
        if (b.FreezeRotation || b.Spin == 0f) return;
        t.Rotation = Quaternion.AngleAxis(b.Spin * dt, Vector3.Forward) * t.Rotation;
    }

    private static void SetXY(Transform t, Vector2 p) => t.Position = new Vector3(p.X, p.Y, t.Position.Z);

    private static void SetAngle(Transform t, float z)
    {
        // The x and y angles are kept, so an object mirrored by a y rotation stays mirrored.
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, e.Y, z);
    }

    private static void Separate(Rigidbody2D? a, Rigidbody2D? b, Vector2 normal, float depth)
    {
        // Inverse masses, with 0 for whatever cannot be pushed. For masses 1 and 3 they are 1 and
        // 1/3, so a depth of 0.4 moves a by 0.3 and b by 0.1, in opposite directions.
        float wa = a is not null && a.BodyType == RigidbodyType2D.Dynamic ? 1f / a.Mass : 0f;
        float wb = b is not null && b.BodyType == RigidbodyType2D.Dynamic ? 1f / b.Mass : 0f;
        float w = wa + wb;
        // With nothing dynamic there is nothing to move, and the divisions below would be by zero.
        if (w <= 0f) return;
        if (wa > 0f) Shift(a!.Transform, normal * (-depth * wa / w));
        if (wb > 0f) Shift(b!.Transform, normal * (depth * wb / w));
        var va = a?.Velocity ?? Vector2.Zero;
        var vb = b?.Velocity ?? Vector2.Zero;
        float closing = Vector2.Dot(vb - va, normal);
        // The normal points from a to b, so a value of zero or more means they are not approaching
        // and keep their velocities.
        if (closing >= 0f) return;
        // Just enough impulse to bring the closing speed to zero, without a bounce: closing at 2
        // against an immovable side, a body loses exactly 2 along the normal.
        float j = -closing / w;
        if (wa > 0f) a!.LinearVelocity -= normal * (j * wa);
        if (wb > 0f) b!.LinearVelocity += normal * (j * wb);
    }

    private static void Shift(Transform t, Vector2 d)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
    }

    private void BuildSweep()
    {
        var sweep = _sweep;
        int w = 0;
        // Compacts in place, dropping colliders that left while the rest keep last step's order.
        // Clearing InSweep lets a dropped one be added again later.
        for (int r = 0; r < sweep.Count; r++)
        {
            var c = sweep[r];
            if (c.Participates && c.RegistryIndex >= 0) sweep[w++] = c;
            else c.InSweep = false;
        }
        if (w < sweep.Count) sweep.RemoveRange(w, sweep.Count - w);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Participates && !c.InSweep)
            {
                c.InSweep = true;
                sweep.Add(c);
            }
        }
        // The bodies have moved since the shapes were first refreshed in this step.
        for (int i = 0; i < sweep.Count; i++) sweep[i].RefreshShape();
        // Insertion sort on the left edge: the order barely changes between steps, so this is nearly linear.
        for (int i = 1; i < sweep.Count; i++)
        {
            var c = sweep[i];
            float x = c.Shape.MinX;
            int j = i - 1;
            // Equal left edges fall back to the id, so the order does not depend on how the list
            // stood before.
            while (j >= 0 && (sweep[j].Shape.MinX > x || (sweep[j].Shape.MinX == x && sweep[j].InstanceId > c.InstanceId)))
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = c;
        }
        // The old boxes need no copying, since all entries in use are rewritten below.
        if (_bounds.Length < sweep.Count) _bounds = new Bounds[Math.Max(sweep.Count, _bounds.Length * 2)];
        for (int i = 0; i < sweep.Count; i++)
        {
            ref readonly var shape = ref sweep[i].Shape;
            _bounds[i] = new Bounds { MinX = shape.MinX, MaxX = shape.MaxX, MinY = shape.MinY, MaxY = shape.MaxY };
        }
    }

    private void FindCandidates()
    {
        _candidates.Clear();
        var sweep = _sweep;
        var bounds = _bounds;
        int n = sweep.Count;
        for (int i = 0; i < n; i++)
        {
            float maxX = bounds[i].MaxX, minY = bounds[i].MinY, maxY = bounds[i].MaxY;
            // Fetched only once some bounds overlap, so most comparisons stay within the packed
            // array.
            Collider2D? a = null;
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var bj = ref bounds[j];
                // The boxes are sorted by left edge, so no later one can reach back: if this box
                // ends at 2 and the next starts at 2.5, the search is over.
                if (bj.MinX > maxX) break;
                if (bj.MinY > maxY || bj.MaxY < minY) continue;
                a ??= sweep[i];
                var b = sweep[j];
                var ba = a.Body;
                var bb = b.Body;
                // Colliders that move with the same body never form a pair.
                if (ba is not null && ReferenceEquals(ba, bb)) continue;
                if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                PairKind kind;
                if (a.IsTrigger || b.IsTrigger)
                {
                    if (ba is null && bb is null) continue;
                    kind = PairKind.Trigger;
                }
                else
                {
                    bool dynamicA = ba is not null && ba.BodyType == RigidbodyType2D.Dynamic;
                    bool dynamicB = bb is not null && bb.BodyType == RigidbodyType2D.Dynamic;
                    if (!dynamicA && !dynamicB) continue;
                    kind = PairKind.Solid;
                }
                // Ordering by id gives a pair the same key whichever collider lies further left,
                // and MergePairs recognises it by that key.
                bool aFirst = a.InstanceId < b.InstanceId;
                var first = aFirst ? a : b;
                var second = aFirst ? b : a;
                _candidates.Add(new Candidate { Key = PairKey(first, second), A = first, B = second, Kind = kind });
            }
        }
    }

    /// <summary>
    /// The older id fills the high half, so sorting goes by the older collider, then the younger.
    /// Ids 3 and 7 give 3 × 2^32 + 7; the uint cast keeps a sign from spreading into the high half.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    private void SortCandidates()
    {
        // Sorting plain keys with an index beside them is several times faster than moving the candidates.
        var list = _candidates;
        int n = list.Count;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[Math.Max(n, _sortKeys.Length * 2)];
            _sortIndex = new int[_sortKeys.Length];
        }
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            _sortKeys[i] = list[i].Key;
            _sortIndex[i] = i;
            if (i > 0 && _sortKeys[i] < _sortKeys[i - 1]) sorted = false;
        }
        if (sorted) return;
        // Keys are unique because each collider is in the sweep once, so it does not matter that
        // this sort is unstable.
        Array.Sort(_sortKeys, _sortIndex, 0, n);
        var output = _sortedCandidates;
        output.Clear();
        for (int i = 0; i < n; i++) output.Add(list[_sortIndex[i]]);
        // The two lists trade places for reuse, so FixedStep must read _candidates only after this
        // call.
        _sortedCandidates = list;
        _candidates = output;
    }

    /// <summary>
    /// Walks both sorted lists side by side. With old keys 1, 2, 4 and new keys 2, 3, pairs 1 and 4
    /// end, 2 carries its Entered flag over and 3 starts as new.
    /// </summary>
    private void MergePairs()
    {
        var old = _pairs;
        var next = _nextPairs;
        _exits.Clear();
        int o = 0;
        for (int n = 0; n < next.Count; n++)
        {
            var p = next[n];
            while (o < old.Count && old[o].Key < p.Key)
            {
                var gone = old[o++];
                if (!gone.Removed && gone.Entered && gone.Kind == PairKind.Trigger) _exits.Add(gone);
            }
            if (o < old.Count && old[o].Key == p.Key)
            {
                var before = old[o++];
                // Only an unbroken pair of the same kind continues. If a collider was removed and
                // came back, or IsTrigger was switched, the pair counts as new; an old trigger
                // pair not yet ended gets its exit.
                if (!before.Removed && before.Kind == p.Kind) p.Entered = before.Entered;
                else if (!before.Removed && before.Entered && before.Kind == PairKind.Trigger) _exits.Add(before);
            }
            next[n] = p;
        }
        while (o < old.Count)
        {
            var gone = old[o++];
            if (!gone.Removed && gone.Entered && gone.Kind == PairKind.Trigger) _exits.Add(gone);
        }
        old.Clear();
        _nextPairs = old;
        _pairs = next;
    }

    private void Dispatch()
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            Deliver(p.A, p.A.Body, p.B, Call.Exit);
            Deliver(p.B, p.B.Body, p.A, Call.Exit);
        }
        _exits.Clear();
        var pairs = _pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            // Read afresh on each turn, since callbacks for earlier pairs may have marked this one
            // as removed.
            var p = pairs[i];
            if (p.Removed) continue;
            Call call;
            if (!p.Entered)
            {
                // Stored before the calls, so if a callback removes one of the colliders,
                // EndPairsOf knows that an exit is due.
                p.Entered = true;
                pairs[i] = p;
                // A solid pair is announced once; it gets no stay or exit calls.
                call = p.Kind == PairKind.Solid ? Call.CollisionEnter : Call.Enter;
            }
            else if (p.Kind == PairKind.Trigger) call = Call.Stay;
            else continue;
            Deliver(p.A, p.A.Body, p.B, call);
            if (pairs[i].Removed) continue; // the first side's callback ended the pair
            Deliver(p.B, p.B.Body, p.A, call);
        }
    }

    private static void Deliver(Collider2D self, Rigidbody2D? body, Collider2D other, Call call)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        DeliverTo(go, other, call);
        // Skipped when the body sits on the collider's own object, which would otherwise be called
        // twice.
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go)) DeliverTo(body.GameObject, other, call);
    }

    private static void DeliverTo(GameObject go, Collider2D other, Call call)
    {
        // An object going inactive is not told (its components may not all have heard of it yet).
        if (go.IsDestroyed || go.IsPendingDestroy || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The Triggers flag decides for all four calls, OnCollisionEnter2D included.
            if (comps[i] is not Behaviour b || !b.Live || b.IsDestroyed || !b.Hooks.Triggers) continue;
            // Checked again before each call, because the previous behaviour may have deactivated
            // or destroyed the object.
            if (go.IsPendingDestroy || !go.ActiveInHierarchy) return;
            try
            {
                switch (call)
                {
                    case Call.Enter: b.OnTriggerEnter2D(other); break;
                    case Call.Stay: b.OnTriggerStay2D(other); break;
                    case Call.Exit: b.OnTriggerExit2D(other); break;
                    default: b.OnCollisionEnter2D(other); break;
                }
            }
            catch (Exception e)
            {
                World.Current.ReportException(e, $"{b.GetType().Name}.{CallName(call)} on \"{b.Name}\"");
            }
        }
    }

    private static string CallName(Call call) => call switch
    {
        Call.Enter => "OnTriggerEnter2D",
        Call.Stay => "OnTriggerStay2D",
        Call.Exit => "OnTriggerExit2D",
        _ => "OnCollisionEnter2D",
    };

    // ---- queries ----

    /// <summary>Colliders overlapping a circle (or containing a point when radius is negative), oldest first.</summary>
    public int Query(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        // A point query has a negative radius, so its probe for the bounds test is a circle of
        // radius 0.
        var probe = Shape2D.Circle(point, MathF.Max(radius, 0f));
        bool pointOnly = radius < 0f;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!QueriesHitTriggers && c.IsTrigger) continue;
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            // Cheap rejections first: particles query once per particle per step.
            c.RefreshShape();
            if (!probe.AabbOverlaps(c.Shape)) continue;
            bool hit = pointOnly ? c.Shape.Contains(point) : NarrowPhase.Penetration(probe, c.Shape, out _) >= 0f;
            // Participation is worked out now, not read from the step's flag, so changes since the
            // last step count. It comes last because FindBody climbs the ancestors.
            if (hit && c.ComputeParticipates(c.FindBody())) results.Add(c);
        }
        // Removals disturb the registry's order, so the hits are sorted by id to put the oldest
        // first.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].InstanceId > c.InstanceId)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
        return results.Count;
    }

    public Collider2D[] QueryAll(Vector2 point, float radius, int layerMask)
    {
        Query(point, radius, layerMask, _queryScratch);
        var array = _queryScratch.Count == 0 ? Array.Empty<Collider2D>() : _queryScratch.ToArray();
        // The scratch list is shared by queries, so the result is copied out first; clearing it
        // also lets go of the colliders.
        _queryScratch.Clear();
        return array;
    }

    public Collider2D? QueryFirst(Vector2 point, float radius, int layerMask)
    {
        Query(point, radius, layerMask, _queryScratch);
        var first = _queryScratch.Count > 0 ? _queryScratch[0] : null;
        _queryScratch.Clear();
        return first;
    }

    // ---- particle contacts ----

    /// <summary>Calls OnParticleCollision once per physics step for each (system, receiving object).</summary>
    public bool ReportParticleHit(GameObject system, Collider2D hit)
    {
        if (hit.IsDestroyed || !hit.Live || hit.GameObject.IsPendingDestroy) return false;
        // The first report after a new step empties the set; -1 matches no step count, so the very
        // first report does too.
        if (_particleStep != StepCount)
        {
            _particleCalls.Clear();
            _particleStep = StepCount;
        }
        var go = hit.GameObject;
        bool called = DeliverParticle(system, go);
        var body = hit.FindBody();
        // The |= operator always evaluates its right side, so the body's object is called even
        // when the collider's object was.
        if (body is not null && !ReferenceEquals(body.GameObject, go)) called |= DeliverParticle(system, body.GameObject);
        return called;
    }

    private bool DeliverParticle(GameObject system, GameObject receiver)
    {
        if (receiver.IsPendingDestroy || receiver.IsDestroyed || !receiver.ActiveInHierarchy) return false;
        long key = ((long)system.InstanceId << 32) | (uint)receiver.InstanceId;
        // Recorded before the calls, so a callback that reports the same hit again is turned away.
        // The result is true even if no behaviour listens.
        if (!_particleCalls.Add(key)) return false;
        var comps = receiver.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Live || b.IsDestroyed || !b.Hooks.Particles) continue;
            if (receiver.IsPendingDestroy) break;
            try { b.OnParticleCollision(system); }
            catch (Exception e) { World.Current.ReportException(e, $"{b.GetType().Name}.OnParticleCollision on \"{b.Name}\""); }
        }
        return true;
    }
}
