/*
 * Keeps the bodies' joints and the table of body pairs that must not collide. Joints are listed
 * when switched on and jointsDirty asks for a building pass; TryJoin makes the constraints of one
 * joint and Teardown undoes them. Joints and IgnoreCollision share ignoredBodies, which counts the
 * reasons a pair is ignored, so a pair collides again only when the last reason is gone.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TumbleRun.Platform;

public sealed partial class PhysicsWorld
{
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

    /// <summary>
    /// Unlike JointOff, this leaves the joint in the list, so the dirty flag can get it built again
    /// with its present settings.
    /// </summary>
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
        // With no connected body the joint holds to the world's fixed null body.
        if (other == null) otherBody = world.NullBody;
        else
        {
            if (other.state == null || other == own) return;
            otherBody = other.state.Body;
        }
        try
        {
            using (new LibraryStorage.Numbering(ref numbers)) j.Create(world, own.state.Body, otherBody, j.constraints);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Create may throw after adding some constraints, so the partial set is taken out; no
            // ignore has been counted yet.
            RemoveConstraints(j);
            Log.Warning($"joint {j} was not made: {e.Message}");
            return;
        }
        // Remembers the bodies actually joined, so Teardown releases this same pair even if
        // ConnectedBody has changed since.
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

    /// <summary>
    /// Joints stay listed while their constraints go, so the loop's indices hold and the joints can
    /// be rebuilt later.
    /// </summary>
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
        // Id 0 means none given yet; without distinct ids, different pairs would share a key.
        if (a.id == 0) a.id = nextId++;
        if (b.id == 0) b.id = nextId++;
        long key = PairKey(a.id, b.id);
        // The set lets manual calls hold one count at most. With a joint also ignoring the pair
        // the count is 2; ignoring again adds nothing, and ignore = false leaves 1, so the pair
        // stays ignored.
        if (ignore) { if (manualIgnores.Add(key)) AddIgnore(a, b); }
        else if (manualIgnores.Remove(key)) RemoveIgnore(a, b);
    }

    /// <summary>Room for <paramref name="pairs"/> more ignored pairs, so ignoring them later in play takes no memory.</summary>
    public void ReserveIgnoredPairs(int pairs)
    {
        if (pairs <= 0 || disposed) return;
        ignoredBodies.EnsureCapacity(ignoredBodies.Count + pairs);
        manualIgnores.EnsureCapacity(manualIgnores.Count + pairs);
    }

    public bool IsIgnoringCollision(RigidBody a, RigidBody b) =>
        a.id != 0 && b.id != 0 && ignoredBodies.ContainsKey(PairKey(a.id, b.id));

    private void AddIgnore(RigidBody a, RigidBody b)
    {
        ref int n = ref CollectionsMarshal.GetValueRefOrAddDefault(ignoredBodies, PairKey(a.id, b.id), out _);
        // A new entry starts at 0, so only the first reason goes on to change the bodies;
        // ignoreRefs therefore counts pairs, not reasons.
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
        // The decrement writes straight into the table; at zero the entry must go, because
        // IsIgnoringCollision tests only for the key.
        if (--n > 0) return;
        ignoredBodies.Remove(key);
        a.ignoreRefs--;
        b.ignoreRefs--;
        a.state?.RefreshFlags();
        b.state?.RefreshFlags();
    }

    private void RemoveArbitersBetween(JBody a, JBody b)
    {
        // Collected first, since removing an arbiter changes the contact set being enumerated.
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
}
