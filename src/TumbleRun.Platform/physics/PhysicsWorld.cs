using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Jitter2;
using JArbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;
using MassMode = Jitter2.Dynamics.MassInertiaUpdateMode;

namespace TumbleRun.Platform;

/// <summary>What a ray cast hit. <see cref="RigidBody"/> is null for a static collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, RigidBody? RigidBody)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// The engine's physics: one world, stepped single-threaded and deterministically in every fixed
/// step (after the physics-step hooks). After each step the bodies' poses go to their transforms,
/// then contact-begin and trigger enter/exit notifications are delivered to the components of the
/// objects involved (the collider's object and, if different, its rigid body's object).
/// Trigger notifications need a rigid body (kinematic counts) on at least one side.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    private readonly World world;
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    private readonly Dictionary<ulong, Collider> shapeOwners = new(512);
    private readonly List<RigidBody> bodies = new(64);
    private readonly List<Collider> dirty = new(64);
    private readonly List<BodyState> massQueue = new(16);
    private readonly List<PhysicsJoint> joints = new(64);
    private readonly List<RigidBody> moves = new(16);
    private readonly Dictionary<long, Touch> contactPairs = new(256);
    private readonly Dictionary<long, TriggerPair> triggerPairs = new(64);
    private readonly Dictionary<long, int> ignoredBodies = new(64);
    private readonly HashSet<long> manualIgnores = new();
    private readonly List<PendingEvent> events = new(64);
    private readonly List<long> keyBuffer = new(32);
    private readonly List<JArbiter> arbiterBuffer = new(8);

    private int nextId = 1;
    private long stepIndex;
    private float dampingStep = -1f;
    private bool disposed, jointsDirty, bodiesUnsorted, dispatching, carriedTouches;
    private int rayMask;
    private bool rayTriggers;

    internal PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 3,
            SolverIterations = (4, 2),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.BroadPhaseFilter = new PairFilter(this);
        LibraryStorage.Reserve(world);
        rayFilter = RayAccepts;
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Substeps of each fixed step (stability of joints under hard hits).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
    }

    /// <summary>Enabled rigid bodies.</summary>
    public int RigidBodyCount => bodies.Count;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount => stepIndex;

    internal World Jitter => world;

    // ------------------------------------------------------------------ stepping

    /// <summary>One fixed step of <paramref name="dt"/> seconds; the engine calls it. A step of 0 does nothing.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (int i = 0; i < bodies.Count; i++) ApplyDamping(bodies[i]);
        }
        if (bodiesUnsorted) SortBodies();
        StartMoves(dt);
        stepIndex++;
        world.Step(dt, false);
        if (carriedTouches) DropCarriedTouches();
        EndMoves();
        WriteBack();
        ScanTriggers();
        Dispatch();
    }

    private void StartMoves(float dt)
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var body = rb.Body;
            if (body == null || !rb.IsKinematic) continue;
            rb.heldVelocity = body.Velocity.ToN();
            rb.heldAngularVelocity = body.AngularVelocity.ToN();
            if (rb.hasMoveTarget) body.Velocity = ((rb.moveTarget - body.Position.ToN()) / dt).ToJ();
            if (rb.hasRotateTarget)
            {
                var d = rb.rotateTarget * Quaternion.Conjugate(body.Orientation.ToN());
                if (d.W < 0f) d = -d;
                float half = MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                float s = MathF.Sin(half);
                var w = s > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / s * (2f * half / dt) : Vector3.Zero;
                body.AngularVelocity = w.ToJ();
            }
        }
    }

    private void EndMoves()
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var body = rb.Body;
            if (body != null && rb.IsKinematic)
            {
                body.Velocity = rb.heldVelocity.ToJ();
                body.AngularVelocity = rb.heldAngularVelocity.ToJ();
            }
            rb.queuedMove = rb.hasMoveTarget = rb.hasRotateTarget = false;
        }
        moves.Clear();
    }

    private void WriteBack()
    {
        // Parents before children: a child's local pose is worked out from its parent's new pose.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.state!.Body;
            bool active = body.IsActive;
            var parent = rb.parentBody;
            bool carried = rb.nested && (parent == null || parent.state == null || parent.writtenStep == stepIndex);
            if (active || rb.wasActive || carried)
            {
                var pos = body.Position.ToN();
                var rot = body.Orientation.ToN();
                if (parent?.state != null && rb.unitParentScale)
                {
                    // The parent's pose is its body's: no walk up the tree, no matrix inverse.
                    var inv = Quaternion.Conjugate(parent.state.Body.Orientation.ToN());
                    rb.Transform.SetLocalPoseSilently(Vector3.Transform(pos - parent.state.Body.Position.ToN(), inv), inv * rot);
                }
                else rb.Transform.SetWorldPoseSilently(pos, rot);
                rb.writtenStep = stepIndex;
            }
            rb.wasActive = active;
        }
    }

    private void SortBodies()
    {
        bodiesUnsorted = false;
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    // ------------------------------------------------------------------ structure

    /// <summary>Brings the library's bodies and shapes in line with the components (before a step or a query).</summary>
    internal void Sync()
    {
        if (disposed) return;
        if (dirty.Count > 0)
        {
            for (int i = 0; i < dirty.Count; i++)
            {
                var c = dirty[i];
                c.dirty = false;
                Resolve(c);
            }
            dirty.Clear();
        }
        if (massQueue.Count > 0)
        {
            for (int i = 0; i < massQueue.Count; i++)
            {
                var st = massQueue[i];
                st.MassQueued = false;
                if (st.Component?.state == st) UpdateMass(st);
            }
            massQueue.Clear();
        }
        if (jointsDirty)
        {
            jointsDirty = false;
            for (int i = 0; i < joints.Count; i++)
                if (joints[i].constraints.Count == 0) TryJoin(joints[i]);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty || disposed) return;
        c.dirty = true;
        dirty.Add(c);
    }

    internal void ColliderOn(Collider c)
    {
        if (disposed) return;
        if (c.id == 0) c.id = nextId++;
        c.onMoved ??= c.OnTransformMoved;
        c.Transform.Moved -= c.onMoved;
        c.Transform.Moved += c.onMoved;
        MarkDirty(c);
    }

    internal void ColliderOff(Collider c)
    {
        if (c.onMoved != null) c.Transform.Moved -= c.onMoved;
        if (!disposed) DetachCollider(c);
    }

    private static RigidBody? FindOwner(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.state != null) return rb;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        if (!c.IsActiveAndEnabled || c.IsDestroyed) { DetachCollider(c); return; }
        var owner = FindOwner(c.Transform);
        Vector3 pos;
        Quaternion rot;
        if (owner != null) { pos = owner.Transform.Position; rot = owner.Transform.Rotation; }
        else { pos = c.Transform.Position; rot = c.Transform.Rotation; }

        var st = c.attached;
        if (st != null && st.Component == owner)
        {
            var m = JitterMath.RelativeTo(c.Transform, pos, rot);
            if (c.builtVersion == c.version && c.builtTrigger == c.IsTrigger && JitterMath.NearlyEqual(m, c.builtMatrix))
            {
                if (owner == null && (pos != c.builtPosition || rot != c.builtRotation))
                {
                    // A static collider moved with its transform.
                    st.Body.Position = pos.ToJ();
                    st.Body.Orientation = rot.ToJ();
                    c.builtPosition = pos;
                    c.builtRotation = rot;
                }
                return;
            }
        }
        DetachCollider(c, rebuilding: true);
        AttachCollider(c, owner, pos, rot);
    }

    private void AttachCollider(Collider c, RigidBody? owner, Vector3 pos, Quaternion rot)
    {
        BodyState st;
        if (owner != null) st = owner.state!;
        else
        {
            var body = world.CreateRigidBody();
            LibraryStorage.Presize(body, 16, 0);
            body.MotionType = JMotion.Static;
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            st = new BodyState(this, body, null, c);
        }

        var m = JitterMath.RelativeTo(c.Transform, pos, rot);
        try { c.CreateShapes(m, c.shapes); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            c.shapes.Clear();
            Log.Error($"collider {c} has no usable shape: {e.Message}");
        }
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var s = c.shapes[i];
            st.Body.AddShape(s, MassMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }
        c.builtMatrix = m;
        c.builtVersion = c.version;
        c.builtTrigger = c.IsTrigger;
        c.builtPosition = pos;
        c.builtRotation = rot;
        c.attached = st;
        st.Colliders.Add(c);
        if (c.builtTrigger) st.TriggerCount++;
        st.RefreshFlags();
        if (owner != null) QueueMass(st);
    }

    /// <summary>Takes the collider's shapes out. A collider that is only rebuilt keeps its touches and overlaps.</summary>
    private void DetachCollider(Collider c, bool rebuilding = false)
    {
        var st = c.attached;
        if (st == null) return;
        if (rebuilding) CarryTouches(c);
        else PurgePairs(c);
        bool ownBody = st.StaticCollider == c;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var s = c.shapes[i];
            shapeOwners.Remove(s.ShapeId);
            if (!ownBody) st.Body.RemoveShape(s, MassMode.Preserve);
        }
        c.shapes.Clear();
        c.attached = null;
        c.builtVersion = -1;
        st.Colliders.Remove(c);
        if (ownBody) world.Remove(st.Body);
        else
        {
            if (c.builtTrigger) st.TriggerCount--;
            st.RefreshFlags();
            // The removed shape's contacts must not linger on the body.
            st.Body.ClearContactCache();
        }
    }

    private void QueueMass(BodyState st)
    {
        if (st.MassQueued) return;
        st.MassQueued = true;
        massQueue.Add(st);
    }

    /// <summary>Mass as set, inertia from the shapes with volume (the library's own sums, scaled to the mass).</summary>
    internal static void UpdateMass(BodyState st)
    {
        var rb = st.Component!;
        float mass = rb.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < st.Colliders.Count; i++)
        {
            var c = st.Colliders[i];
            if (!c.HasVolume) continue;
            for (int k = 0; k < c.shapes.Count; k++)
            {
                c.shapes[k].CalculateMassInertia(out var si, out _, out var sm);
                inertia += si;
                volume += sm;
            }
        }
        if (volume > 1e-12f) inertia = inertia * (mass / volume);
        if (!(volume > 1e-12f) || !(inertia.Determinant() > 1e-20f) || !float.IsFinite(inertia.Determinant()))
            inertia = JSymmetricMatrix.Identity * mass;
        st.Body.SetMassInertia(inertia, mass);
    }

    // ------------------------------------------------------------------ bodies

    internal void BodyOn(RigidBody rb)
    {
        if (disposed || rb.state != null) return;
        if (rb.id == 0) rb.id = nextId++;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        LibraryStorage.Presize(body, 16, 64);
        var st = new BodyState(this, body, rb, null);
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = rb.IsKinematic ? JMotion.Kinematic : JMotion.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        body.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        ApplySleep(rb, body);
        rb.state = st;
        ApplyDamping(rb);
        body.SetMassInertia(rb.Mass);
        var (v, w) = rb.TakePending();
        if (v != Vector3.Zero) body.Velocity = v.ToJ();
        if (w != Vector3.Zero) body.AngularVelocity = w.ToJ();
        st.RefreshFlags();

        Place(rb);
        rb.wasActive = true;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > rb.depth) at--;
        bodies.Insert(at, rb);

        rb.onMoved ??= rb.OnTransformMoved;
        t.Moved -= rb.onMoved;
        t.Moved += rb.onMoved;

        // Bodies below this one may now be carried by it.
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i] != rb && bodies[i].Transform.IsChildOf(t)) Place(bodies[i]);

        MarkColliders(t);
        jointsDirty = true;
        Sync();
    }

    internal void BodyOff(RigidBody rb)
    {
        var st = rb.state;
        if (st == null) return;
        if (rb.onMoved != null) rb.Transform.Moved -= rb.onMoved;
        if (disposed) { rb.state = null; return; }
        TeardownJointsOf(rb);
        for (int i = st.Colliders.Count - 1; i >= 0; i--)
        {
            var c = st.Colliders[i];
            DetachCollider(c);
            // Still switched on: it becomes static or joins a body further up.
            if (c.IsActiveAndEnabled) MarkDirty(c);
        }
        if (rb.queuedMove) moves.Remove(rb);
        rb.queuedMove = rb.hasMoveTarget = rb.hasRotateTarget = false;
        bodies.Remove(rb);
        world.Remove(st.Body);
        rb.state = null;
    }

    /// <summary>Marks the colliders that may now belong to a body at <paramref name="t"/>.</summary>
    private void MarkColliders(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsActiveAndEnabled) MarkDirty(c);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var rb = child.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.state != null) continue;
            MarkColliders(child);
        }
    }

    /// <summary>Where a body sits in the tree, for the order and the shortcut of the write-back.</summary>
    private static void Place(RigidBody rb)
    {
        var t = rb.Transform;
        int depth = 0;
        bool nested = false;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
            if (!nested && p.SceneObject.GetComponent<RigidBody>() != null) nested = true;
        }
        rb.depth = depth;
        rb.nested = nested;
        rb.parentBody = t.Parent?.SceneObject.GetComponent<RigidBody>();
        var s = t.Parent?.LossyScale ?? Vector3.One;
        rb.unitParentScale = MathF.Abs(s.X - 1f) < 1e-6f && MathF.Abs(s.Y - 1f) < 1e-6f && MathF.Abs(s.Z - 1f) < 1e-6f;
    }

    internal void TeleportFromTransform(RigidBody rb)
    {
        var st = rb.state;
        if (st == null || disposed) return;
        var t = rb.Transform;
        st.Body.Position = t.Position.ToJ();
        st.Body.Orientation = t.Rotation.ToJ();
        int depth = rb.depth;
        Place(rb);
        if (rb.depth != depth) bodiesUnsorted = true;
    }

    internal void QueueMove(RigidBody rb)
    {
        if (rb.queuedMove) return;
        rb.queuedMove = true;
        moves.Add(rb);
    }

    internal static void SetKinematic(RigidBody rb, bool kinematic)
    {
        var body = rb.state!.Body;
        if (kinematic)
        {
            body.MotionType = JMotion.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = JMotion.Dynamic;
            UpdateMass(rb.state);
            body.SetActivationState(true);
        }
    }

    internal void ApplyDamping(RigidBody rb)
    {
        var body = rb.state?.Body;
        if (body == null) return;
        float dt = dampingStep > 0f ? dampingStep : Clock.FixedUnscaledStep;
        float lin = Math.Clamp(1f - MathF.Exp(-rb.LinearDamping * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-rb.AngularDamping * dt), 0f, 1f);
        body.Damping = (lin, ang);
    }

    internal static void ApplySleep(RigidBody rb, JBody body) =>
        body.DeactivationTime = rb.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(36500);

    // ------------------------------------------------------------------ joints and ignored pairs

    internal void JointOn(PhysicsJoint j)
    {
        if (disposed) return;
        if (!joints.Contains(j)) joints.Add(j);
        jointsDirty = true;
    }

    internal void JointOff(PhysicsJoint j)
    {
        if (disposed) return;
        Teardown(j);
        joints.Remove(j);
    }

    internal void RebuildJoint(PhysicsJoint j)
    {
        if (disposed) return;
        Teardown(j);
        jointsDirty = true;
    }

    private void TryJoin(PhysicsJoint j)
    {
        var own = j.SceneObject.GetComponent<RigidBody>();
        if (own?.state == null) return;
        var other = j.ConnectedBody;
        JBody otherBody;
        if (other == null) otherBody = world.NullBody;
        else
        {
            if (other.state == null || other == own) return;
            otherBody = other.state.Body;
        }
        try { j.Create(world, own.state.Body, otherBody, j.constraints); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            RemoveConstraints(j);
            Log.Warning($"joint {j} was not made: {e.Message}");
            return;
        }
        j.liveOwn = own;
        j.liveOther = other;
        if (!j.EnableCollision && other != null)
        {
            AddIgnore(own, other);
            j.ignoring = true;
        }
    }

    private void Teardown(PhysicsJoint j)
    {
        RemoveConstraints(j);
        if (j.ignoring && j.liveOwn != null && j.liveOther != null) RemoveIgnore(j.liveOwn, j.liveOther);
        j.ignoring = false;
        j.liveOwn = j.liveOther = null;
    }

    private void RemoveConstraints(PhysicsJoint j)
    {
        for (int i = 0; i < j.constraints.Count; i++)
            if (j.constraints[i].IsValid) world.Remove(j.constraints[i]);
        j.constraints.Clear();
    }

    private void TeardownJointsOf(RigidBody rb)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.liveOwn == rb || j.liveOther == rb)
            {
                Teardown(j);
                jointsDirty = true;
            }
        }
    }

    /// <summary>Stops (or resumes) collisions between two bodies, such as neighbouring limbs.</summary>
    public void IgnoreCollision(RigidBody a, RigidBody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b || disposed) return;
        if (a.id == 0) a.id = nextId++;
        if (b.id == 0) b.id = nextId++;
        long key = PairKey(a.id, b.id);
        if (ignore) { if (manualIgnores.Add(key)) AddIgnore(a, b); }
        else if (manualIgnores.Remove(key)) RemoveIgnore(a, b);
    }

    public bool IsIgnoringCollision(RigidBody a, RigidBody b) =>
        a.id != 0 && b.id != 0 && ignoredBodies.ContainsKey(PairKey(a.id, b.id));

    private void AddIgnore(RigidBody a, RigidBody b)
    {
        ref int n = ref CollectionsMarshal.GetValueRefOrAddDefault(ignoredBodies, PairKey(a.id, b.id), out _);
        if (n++ > 0) return;
        a.ignoreRefs++;
        b.ignoreRefs++;
        a.state?.RefreshFlags();
        b.state?.RefreshFlags();
        // A filter only keeps new contacts from forming: end the standing ones.
        if (a.state != null && b.state != null) RemoveArbitersBetween(a.state.Body, b.state.Body);
    }

    private void RemoveIgnore(RigidBody a, RigidBody b)
    {
        long key = PairKey(a.id, b.id);
        ref int n = ref CollectionsMarshal.GetValueRefOrNullRef(ignoredBodies, key);
        if (Unsafe.IsNullRef(ref n)) return;
        if (--n > 0) return;
        ignoredBodies.Remove(key);
        a.ignoreRefs--;
        b.ignoreRefs--;
        a.state?.RefreshFlags();
        b.state?.RefreshFlags();
    }

    private void RemoveArbitersBetween(JBody a, JBody b)
    {
        arbiterBuffer.Clear();
        foreach (var arb in a.Contacts)
            if (arb.Body1 == b || arb.Body2 == b) arbiterBuffer.Add(arb);
        for (int i = 0; i < arbiterBuffer.Count; i++)
        {
            ArbiterEnded(arbiterBuffer[i]);
            world.Remove(arbiterBuffer[i]);
        }
        arbiterBuffer.Clear();
    }

    // ------------------------------------------------------------------ filtering and triggers

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Involves(long key, int id) => (int)(key >> 32) == id || (int)(uint)key == id;

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var ba = Unsafe.As<BodyState>(sa.RigidBody.Tag);
            var bb = Unsafe.As<BodyState>(sb.RigidBody.Tag);
            if (ba == null || bb == null) return true;
            int flags = ba.Flags | bb.Flags;
            if (flags == 0) return true;
            return owner.FilterSlow(sa, sb, ba, bb);
        }
    }

    private bool FilterSlow(RigidBodyShape sa, RigidBodyShape sb, BodyState ba, BodyState bb)
    {
        if ((ba.Flags & bb.Flags & BodyState.FlagIgnore) != 0
            && ignoredBodies.ContainsKey(PairKey(ba.Component!.id, bb.Component!.id))) return false;
        if (((ba.Flags | bb.Flags) & BodyState.FlagTrigger) == 0) return true;
        var ca = ba.Colliders.Count == 1 ? ba.Colliders[0] : shapeOwners.GetValueOrDefault(sa.ShapeId);
        var cb = bb.Colliders.Count == 1 ? bb.Colliders[0] : shapeOwners.GetValueOrDefault(sb.ShapeId);
        if (ca == null || cb == null) return true;
        if (!ca.builtTrigger && !cb.builtTrigger) return true;
        if (ba.Component != null || bb.Component != null) TestTrigger(ca, cb, sa, sb, ba.Body, bb.Body);
        return false;
    }

    private void TestTrigger(Collider ca, Collider cb, RigidBodyShape sa, RigidBodyShape sb, JBody a, JBody b)
    {
        long key = PairKey(ca.id, cb.id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
        bool known = !Unsafe.IsNullRef(ref pair);
        if (known && pair.Seen == stepIndex) return; // another shape of the same two colliders already overlapped
        var qa = a.Orientation;
        var qb = b.Orientation;
        var pa = a.Position;
        var pb = b.Position;
        if (!NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb)) return;
        if (known) { pair.Seen = stepIndex; return; }
        var p = new TriggerPair
        {
            A = ca, B = cb,
            BodyA = ca.attached?.Component?.SceneObject,
            BodyB = cb.attached?.Component?.SceneObject,
            Seen = stepIndex,
        };
        triggerPairs.Add(key, p);
        events.Add(new PendingEvent { Kind = EventKind.Enter, A = ca, B = cb, BodyA = p.BodyA, BodyB = p.BodyB });
    }

    /// <summary>Pairs not seen overlapping in this step have ended, unless neither side moved (asleep or static).</summary>
    private void ScanTriggers()
    {
        if (triggerPairs.Count == 0) return;
        keyBuffer.Clear();
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.Seen == stepIndex) continue;
            if (!IsAwake(p.A) && !IsAwake(p.B)) continue;
            keyBuffer.Add(kv.Key);
        }
        for (int i = 0; i < keyBuffer.Count; i++)
            if (triggerPairs.Remove(keyBuffer[i], out var p)) QueueExit(p);
        keyBuffer.Clear();
    }

    private static bool IsAwake(Collider c)
    {
        var body = c.attached?.Body;
        return body != null && body.MotionType != JMotion.Static && body.IsActive;
    }

    private void QueueExit(in TriggerPair p) =>
        events.Add(new PendingEvent { Kind = EventKind.Exit, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB });

    /// <summary>A collider leaves the world: its trigger overlaps end (with exits), its contacts are forgotten.</summary>
    private void PurgePairs(Collider c)
    {
        if (contactPairs.Count > 0)
        {
            keyBuffer.Clear();
            foreach (var key in contactPairs.Keys)
                if (Involves(key, c.id)) keyBuffer.Add(key);
            for (int i = 0; i < keyBuffer.Count; i++) contactPairs.Remove(keyBuffer[i]);
        }
        if (triggerPairs.Count > 0)
        {
            keyBuffer.Clear();
            foreach (var key in triggerPairs.Keys)
                if (Involves(key, c.id)) keyBuffer.Add(key);
            for (int i = 0; i < keyBuffer.Count; i++)
                if (triggerPairs.Remove(keyBuffer[i], out var p)) QueueExit(p);
        }
        keyBuffer.Clear();
    }

    // ------------------------------------------------------------------ contacts

    /// <summary>Arbiters touching a collider pair; a touch carried over a rebuild waits one step for its new arbiter.</summary>
    private struct Touch
    {
        public int Count;
        public long CarriedTo;
    }

    // The rebuilt shapes make new arbiters in the next step: those continue the touch instead of beginning one.
    private void CarryTouches(Collider c)
    {
        if (contactPairs.Count == 0) return;
        foreach (var key in contactPairs.Keys)
        {
            if (!Involves(key, c.id)) continue;
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(contactPairs, key);
            t.Count = 0;
            t.CarriedTo = stepIndex + 1;
            carriedTouches = true;
        }
    }

    private void DropCarriedTouches()
    {
        carriedTouches = false;
        keyBuffer.Clear();
        foreach (var kv in contactPairs)
        {
            if (kv.Value.Count > 0) continue;
            if (kv.Value.CarriedTo > stepIndex) carriedTouches = true;
            else keyBuffer.Add(kv.Key);
        }
        for (int i = 0; i < keyBuffer.Count; i++) contactPairs.Remove(keyBuffer[i]);
        keyBuffer.Clear();
    }

    internal void ArbiterBegan(JArbiter arb)
    {
        if (arb.Handle.IsZero) return;
        ref var cd = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        if (c1.attached?.Body != b1) (c1, c2) = (c2, c1);
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, PairKey(c1.id, c2.id), out bool known);
        if (known && touch.Count == 0 && touch.CarriedTo == stepIndex) { touch.Count = 1; return; } // rebuilt, still touching
        if (touch.Count++ > 0) return; // the pair already touches through another shape

        uint mask = cd.UsageMask;
        JVector r1, r2, normal;
        if ((mask & 1u) != 0) { r1 = cd.Contact0.RelativePosition1; r2 = cd.Contact0.RelativePosition2; normal = cd.Contact0.Normal; }
        else if ((mask & 2u) != 0) { r1 = cd.Contact1.RelativePosition1; r2 = cd.Contact1.RelativePosition2; normal = cd.Contact1.Normal; }
        else if ((mask & 4u) != 0) { r1 = cd.Contact2.RelativePosition1; r2 = cd.Contact2.RelativePosition2; normal = cd.Contact2.Normal; }
        else if ((mask & 8u) != 0) { r1 = cd.Contact3.RelativePosition1; r2 = cd.Contact3.RelativePosition2; normal = cd.Contact3.Normal; }
        else
        {
            var mid = (b1.Position + b2.Position) * 0.5f;
            r1 = mid - b1.Position;
            r2 = mid - b2.Position;
            var d = (b2.Position - b1.Position).ToN();
            normal = (d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY).ToJ();
        }
        // The point on the surface that was hit: on the body that does not move, when one does not.
        var point = b1.MotionType != JMotion.Dynamic || b2.MotionType == JMotion.Dynamic
            ? (b1.Position + r1).ToN()
            : (b2.Position + r2).ToN();
        var v1 = (b1.Velocity + JVector.Cross(b1.AngularVelocity, r1)).ToN();
        var v2 = (b2.Velocity + JVector.Cross(b2.AngularVelocity, r2)).ToN();
        events.Add(new PendingEvent
        {
            Kind = EventKind.Contact, A = c1, B = c2,
            BodyA = c1.attached?.Component?.SceneObject,
            BodyB = c2.attached?.Component?.SceneObject,
            Point = point, NormalB = normal.ToN(), RelativeB = v1 - v2,
        });
    }

    internal void ArbiterEnded(JArbiter arb)
    {
        if (arb.Handle.IsZero) return;
        ref var cd = ref arb.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        long key = PairKey(c1.id, c2.id);
        ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(contactPairs, key);
        if (Unsafe.IsNullRef(ref touch)) return;
        if (--touch.Count <= 0) contactPairs.Remove(key);
    }

    // ------------------------------------------------------------------ notifications

    private enum EventKind : byte { Contact, Enter, Exit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public SceneObject? BodyA, BodyB;
        public Vector3 Point, NormalB, RelativeB;
    }

    private struct TriggerPair
    {
        public Collider A, B;
        public SceneObject? BodyA, BodyB;
        public long Seen;
    }

    private void Dispatch()
    {
        if (dispatching || events.Count == 0) return;
        dispatching = true;
        try
        {
            // Handlers may switch colliders off, which adds exits: those go out in this pass too.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.Contact:
                        DeliverContact(e.A, e.BodyA, new Contact(e.A, e.B, e.Point, -e.NormalB, -e.RelativeB));
                        DeliverContact(e.B, e.BodyB, new Contact(e.B, e.A, e.Point, e.NormalB, e.RelativeB));
                        break;
                    case EventKind.Enter:
                        DeliverTrigger(e.A, e.BodyA, e.B, true);
                        DeliverTrigger(e.B, e.BodyB, e.A, true);
                        break;
                    case EventKind.Exit:
                        DeliverTrigger(e.A, e.BodyA, e.B, false);
                        DeliverTrigger(e.B, e.BodyB, e.A, false);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private static void DeliverContact(Collider self, SceneObject? bodyObject, in Contact contact)
    {
        var obj = self.SceneObject;
        if (!obj.IsDestroyed) ContactTo(obj, contact);
        if (bodyObject != null && bodyObject != obj && !bodyObject.IsDestroyed) ContactTo(bodyObject, contact);
    }

    private static void ContactTo(SceneObject obj, in Contact contact)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled) c.CallContactBegin(contact);
        }
    }

    private static void DeliverTrigger(Collider self, SceneObject? bodyObject, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        if (!obj.IsDestroyed) TriggerTo(obj, other, enter);
        if (bodyObject != null && bodyObject != obj && !bodyObject.IsDestroyed) TriggerTo(bodyObject, other, enter);
    }

    private static void TriggerTo(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.CallTriggerEnter(other);
            else c.CallTriggerExit(other);
        }
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/> world units (infinity for no limit) against the colliders on the
    /// layers of <paramref name="layerMask"/>; the nearest hit wins. A ray starting inside a shape hits it
    /// at distance 0. Triggers are skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Sync();
        var dir = direction / len;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), rayFilter, null, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, c, c.attached?.Component);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        if (c.builtTrigger && !rayTriggers) return false;
        return (rayMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // ------------------------------------------------------------------ lifetime

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < bodies.Count; i++) bodies[i].state = null;
        bodies.Clear();
        dirty.Clear();
        massQueue.Clear();
        joints.Clear();
        moves.Clear();
        events.Clear();
        contactPairs.Clear();
        triggerPairs.Clear();
        shapeOwners.Clear();
        world.Dispose();
    }
}

/// <summary>What the physics keeps per library body: the component (or static collider) behind it.</summary>
internal sealed class BodyState
{
    public const int FlagTrigger = 1;
    public const int FlagIgnore = 2;

    public readonly PhysicsWorld World;
    public readonly JBody Body;
    public readonly RigidBody? Component;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new(2);
    public int TriggerCount;
    public int Flags;
    public bool MassQueued;

    public BodyState(PhysicsWorld world, JBody body, RigidBody? component, Collider? staticCollider)
    {
        World = world;
        Body = body;
        Component = component;
        StaticCollider = staticCollider;
        body.Tag = this;
        body.BeginCollide += Began;
        body.EndCollide += Ended;
    }

    public void RefreshFlags() =>
        Flags = (TriggerCount > 0 ? FlagTrigger : 0) | (Component != null && Component.ignoreRefs > 0 ? FlagIgnore : 0);

    // Both bodies of a pair raise the event; the first body's handler speaks for the pair.
    private void Began(JArbiter arb)
    {
        if (arb.Body1 == Body || arb.Body1.Tag is not BodyState) World.ArbiterBegan(arb);
    }

    private void Ended(JArbiter arb)
    {
        if (arb.Body1 == Body || arb.Body1.Tag is not BodyState) World.ArbiterEnded(arb);
    }
}
