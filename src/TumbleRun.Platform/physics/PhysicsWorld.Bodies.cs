using System.Numerics;
using Jitter2.LinearMath;
using JArbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;
using RigidBodyShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace TumbleRun.Platform;

public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ bodies

    internal void BodyOn(RigidBody rb)
    {
        if (disposed || rb.state != null) return;
        if (rb.id == 0) rb.id = nextId++;
        var t = rb.Transform;
        BodyState st;
        JBody body;
        var parked = rb.parked;
        bool reused = parked != null;
        if (parked != null)
        {
            // Made at load, asleep and still with no shapes: woken and set back to what a new body starts as.
            st = parked;
            rb.parked = null;
            parkedCount--;
            body = st.Body;
            LibraryStorage.Wake(world, body);
            using (new LibraryStorage.Numbering(ref numbers)) LibraryStorage.Renumber(body);
        }
        else
        {
            using (new LibraryStorage.Numbering(ref numbers)) body = world.CreateRigidBody();
            LibraryStorage.Presize(body, 16, 64);
            st = new BodyState(this, body, rb, null);
        }
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = rb.IsKinematic ? JMotion.Kinematic : JMotion.Dynamic;
        if (reused)
        {
            LibraryStorage.Rested(body);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
        }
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

    /// <summary>A body made ahead for <paramref name="rb"/>, switched off: shapeless and still, out of every contact.</summary>
    internal void Prepare(RigidBody rb)
    {
        if (disposed || rb.state != null || rb.parked != null) return;
        using (new LibraryStorage.Numbering(ref numbers)) PrepareNumbered(rb);
    }

    private void PrepareNumbered(RigidBody rb)
    {
        ulong count = LibraryStorage.CountNow();
        var body = world.CreateRigidBody();
        LibraryStorage.Presize(body, 16, 64);
        // Still: no shape, no gravity, no sleep; put to sleep at the end where this library release
        // allows it (a body woken the library's way misses the contacts of its first step).
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.FromDays(36500);
        rb.parked = new BodyState(this, body, rb, null);
        parkedCount++;
        rb.onMoved ??= rb.OnTransformMoved;
        if (bodies.Capacity < bodies.Count + parkedCount) bodies.Capacity = bodies.Count + parkedCount + 16;

        var t = rb.Transform;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c) continue;
            c.onMoved ??= c.OnTransformMoved;
            var m = JitterMath.RelativeTo(c.Transform, t.Position, t.Rotation);
            var shapes = new List<RigidBodyShape>(2);
            try { c.CreateShapes(m, shapes); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { continue; }
            c.preparedShapes = shapes;
            if (c.shapes.Capacity < shapes.Count) c.shapes.Capacity = shapes.Count;
            c.preparedMatrix = m;
            c.preparedVersion = c.version;
            c.preparedTrigger = c.IsTrigger;
            c.preparedFor = rb;
            preparedShapeCount += shapes.Count;
            LibraryStorage.Aside(shapes);
        }
        shapeOwners.EnsureCapacity(shapeOwners.Count + preparedShapeCount);
        // Numbered aside, and the library's count put back: what is made later, and this body
        // when it is switched on, get the numbers they would have got without it.
        LibraryStorage.Aside(body);
        LibraryStorage.CountBack(count);
        LibraryStorage.Sleep(world, body);
    }

    internal void BodyOff(RigidBody rb)
    {
        var st = rb.state;
        if (st == null)
        {
            if (rb.parked != null) Unpark(rb);
            return;
        }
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
        rb.state = null;
        world.Remove(st.Body);
    }

    /// <summary>
    /// A body made ahead whose component goes without ever being switched on leaves the library's
    /// world: asleep there, it held the whole object tree it was made for (a run's hero, its loose
    /// parts) for as long as the process lived.
    /// </summary>
    private void Unpark(RigidBody rb)
    {
        var st = rb.parked!;
        rb.parked = null;
        parkedCount--;
        var comps = rb.Transform.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { preparedShapes: { } shapes } c || c.preparedFor != rb) continue;
            preparedShapeCount -= shapes.Count;
            c.preparedShapes = null;
            c.preparedFor = null;
        }
        if (!disposed) world.Remove(st.Body);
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
        // the whole pose in one move of the library's body: each setter alone moves it again
        st.Body.Data.Orientation = t.Rotation.ToJ();
        st.Body.Position = t.Position.ToJ();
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
}

/// <summary>What the physics keeps per library body: the component (or static collider) behind it.</summary>
internal sealed class BodyState
{
    public const int FlagTrigger = 1;
    public const int FlagIgnore = 2;

    public readonly PhysicsWorld World;
    public readonly JBody Body;
    public readonly RigidBody? Component;
    public Collider? StaticCollider;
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
