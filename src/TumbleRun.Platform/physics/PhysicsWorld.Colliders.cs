using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JMotion = Jitter2.Dynamics.MotionType;
using MassMode = Jitter2.Dynamics.MassInertiaUpdateMode;

namespace TumbleRun.Platform;

public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ structure

    /// <summary>Brings the library's bodies and shapes in line with the components (before a step or a query).</summary>
    internal void Sync()
    {
        if (disposed) return;
        if (dirty.Count > 0)
        {
            // Count is read again on each pass and the flag is cleared before Resolve, so a
            // collider marked again meanwhile is appended and handled in this same loop.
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
                // A body switched off since it was queued no longer holds this state and is
                // skipped.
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
        // Removing before adding keeps a single subscription however often this is called.
        c.Transform.Moved -= c.onMoved;
        c.Transform.Moved += c.onMoved;
        MarkDirty(c);
    }

    internal void ColliderOff(Collider c)
    {
        if (c.onMoved != null) c.Transform.Moved -= c.onMoved;
        if (disposed) return;
        DetachCollider(c);
        if (!c.IsDestroyed) return;
        // Gone for good: the shapes it kept when it was switched off are not taken again. Counted
        // on, they made the room reserved for shapes grow with every reload.
        if (c.preparedShapes != null)
        {
            preparedShapeCount -= c.preparedShapes.Count;
            c.preparedShapes = null;
            c.preparedFor = null;
        }
        if (c.keptStatic is { } kept)
        {
            c.keptStatic = null;
            Release(kept);
        }
    }

    /// <summary>Shapes made ahead or kept that colliders may still take (room is reserved for them).</summary>
    internal int PreparedShapeCount => preparedShapeCount;

    // Static bodies of colliders gone (a scene reloaded) wait, shapeless, for the next static collider.
    private const int StaticsKept = 2048;
    private readonly Stack<BodyState> spareStatics = new(256);

    private void Release(BodyState st)
    {
        st.StaticCollider = null;
        if (spareStatics.Count < StaticsKept) spareStatics.Push(st);
        else world.Remove(st.Body);
    }

    /// <summary>
    /// Nearest switched-on body, starting at the transform itself. One without state is passed
    /// over, so its colliders go to a body further up or become static.
    /// </summary>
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

        // For a static collider both Component and owner are null, so its own body counts as
        // unchanged.
        var st = c.attached;
        if (st != null && st.Component == owner)
        {
            var m = JitterMath.RelativeTo(c.Transform, pos, rot);
            if (c.builtVersion == c.version && c.builtTrigger == c.IsTrigger && JitterMath.NearlyEqual(m, c.builtMatrix))
            {
                // The matrix of a static collider is relative to its own pose, so moving it leaves
                // the shapes valid and only the body has to follow.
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
        using (new LibraryStorage.Numbering(ref numbers)) AttachNumbered(c, owner, pos, rot);
    }

    private void AttachNumbered(Collider c, RigidBody? owner, Vector3 pos, Quaternion rot)
    {
        BodyState st;
        if (owner != null) st = owner.state!;
        else if (c.keptStatic != null || spareStatics.Count > 0)
        {
            // its own body again, or one a gone collider left, numbered as a new one would be
            st = c.keptStatic ?? spareStatics.Pop();
            c.keptStatic = null;
            st.StaticCollider = c;
            LibraryStorage.Renumber(st.Body);
            st.Body.Position = pos.ToJ();
            st.Body.Orientation = rot.ToJ();
        }
        else
        {
            var body = world.CreateRigidBody();
            // A floor can touch every bone of every runner and a pane's worth of shards at once.
            LibraryStorage.Presize(body, 64, 0);
            body.MotionType = JMotion.Static;
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            st = new BodyState(this, body, null, c);
        }

        var m = JitterMath.RelativeTo(c.Transform, pos, rot);
        var ready = c.preparedShapes;
        var readyFor = c.preparedFor;
        c.preparedShapes = null;
        c.preparedFor = null;
        if (ready != null)
        {
            preparedShapeCount -= ready.Count;
            // Made ahead from the same geometry, set to this pose: the shapes a rebuild now would make.
            if (owner != readyFor || c.preparedVersion != c.version || c.preparedTrigger != c.IsTrigger
                || (c.preparedMatrix != m && !c.Refit(m, ready))) ready = null;
        }
        if (ready != null)
            for (int i = 0; i < ready.Count; i++)
            {
                LibraryStorage.Renumber(ready[i]);
                c.shapes.Add(ready[i]);
            }
        else try { c.CreateShapes(m, c.shapes); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            c.shapes.Clear();
            Log.Error($"collider {c} has no usable shape: {e.Message}");
        }
        if (ready == null && owner != null) MakeSpare(c);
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
        bool touching = false;
        if (rebuilding) touching = CarryTouches(c);
        else PurgePairs(c);
        bool ownBody = st.StaticCollider == c;
        // a static collider switched off or rebuilt keeps its own body, shapeless, to take again (or
        // for another); one rebuilt under something resting on it gets a new body, so the touch carries over
        bool keepBody = ownBody && !touching;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var s = c.shapes[i];
            shapeOwners.Remove(s.ShapeId);
            if (!ownBody || keepBody) st.Body.RemoveShape(s, MassMode.Preserve);
        }
        if (!c.IsDestroyed && c.shapes.Count > 0) Keep(c, st.Component);
        c.shapes.Clear();
        c.attached = null;
        c.builtVersion = -1;
        st.Colliders.Remove(c);
        if (keepBody)
        {
            st.TriggerCount = 0;
            st.RefreshFlags();
            st.Body.ClearContactCache();
            if (c.IsDestroyed) Release(st);
            else c.keptStatic = st;
        }
        else if (ownBody) world.Remove(st.Body);
        else
        {
            if (c.builtTrigger) st.TriggerCount--;
            st.RefreshFlags();
            // The removed shape's contacts must not linger on the body.
            st.Body.ClearContactCache();
        }
    }

    /// <summary>
    /// A collider leaving a body (switched off, or its body switched off or rebuilt) keeps its
    /// shapes, as if made ahead for that body (none: its own static one): joining it again (a
    /// runner shown again, the car thrown, a button shown again) uses them instead of making new
    /// ones, numbered as new ones would be.
    /// </summary>
    private void Keep(Collider c, RigidBody? body)
    {
        if (c.preparedShapes != null) preparedShapeCount -= c.preparedShapes.Count;
        c.kept.Clear();
        c.kept.AddRange(c.shapes);
        c.preparedShapes = c.kept;
        c.preparedFor = body;
        c.preparedMatrix = c.builtMatrix;
        c.preparedVersion = c.builtVersion;
        c.preparedTrigger = c.builtTrigger;
        preparedShapeCount += c.kept.Count;
    }

    /// <summary>A placing ahead of a body's one plain shape, numbered aside: a new one made now would take numbers from what is made next.</summary>
    private static void MakeSpare(Collider c)
    {
        if (c.spare != null || c.shapes.Count != 1 || c.shapes[0] is TransformedShape or TriangleShape) return;
        ulong count = LibraryStorage.CountNow();
        c.spare = new TransformedShape(c.shapes[0], JVector.Zero, JMatrix.Identity);
        LibraryStorage.CountBack(count);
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
        // Needs a state with a component, so never one made for a static collider.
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
        // The sums are at unit density, where mass equals volume. Shapes of volume 1 and 3 on a
        // body of mass 8 give a factor of 8 / 4 = 2.
        if (volume > 1e-12f) inertia = inertia * (mass / volume);
        // Written as negated comparisons so that NaN also lands here. Without usable volume, a
        // mass of 2 gives an inertia of 2 about each axis.
        if (!(volume > 1e-12f) || !(inertia.Determinant() > 1e-20f) || !float.IsFinite(inertia.Determinant()))
            inertia = JSymmetricMatrix.Identity * mass;
        st.Body.SetMassInertia(inertia, mass);
    }
}
