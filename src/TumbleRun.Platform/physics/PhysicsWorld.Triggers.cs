/*
 * Decides which shape pairs may go on to make contacts, and turns overlaps with trigger colliders
 * into enter and exit events. During the world step PairFilter sends flagged bodies to FilterSlow,
 * which rejects ignored pairs and hands trigger pairs to TestTrigger, where each overlap is
 * stamped with stepIndex. After the step ScanTriggers ends the pairs whose stamp is old. The
 * methods that collect keys share keyBuffer, so none may run inside another's use of it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace TumbleRun.Platform;

public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ filtering and triggers

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// PairKey puts the smaller id in the high half: ids 3 and 7 give (3 &lt;&lt; 32) | 7 in either
    /// order, so both halves must be checked.
    /// </summary>
    private static bool Involves(long key, int id) => (int)(key >> 32) == id || (int)(uint)key == id;

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            // Unsafe.As checks no type, so the Tag of a shape's body must be a BodyState or null.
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
        // An ignored pair raises ignoreRefs on both bodies, so the flag must be set on both before
        // the lookup is worth its cost. One trigger side is enough below, hence the OR there.
        if ((ba.Flags & bb.Flags & BodyState.FlagIgnore) != 0
            && ignoredBodies.ContainsKey(PairKey(ba.Component!.id, bb.Component!.id))) return false;
        if (((ba.Flags | bb.Flags) & BodyState.FlagTrigger) == 0) return true;
        // A body with a single collider needs no lookup; with more, the shape id tells which
        // collider was met.
        var ca = ba.Colliders.Count == 1 ? ba.Colliders[0] : shapeOwners.GetValueOrDefault(sa.ShapeId);
        var cb = bb.Colliders.Count == 1 ? bb.Colliders[0] : shapeOwners.GetValueOrDefault(sb.ShapeId);
        if (ca == null || cb == null) return true;
        // The flag covers the whole body, so two of its solid colliders' partners may still meet
        // here and collide as usual.
        if (!ca.builtTrigger && !cb.builtTrigger) return true;
        // Two sides without a rigid body component raise no events, yet the pair is still
        // rejected.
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
        // Only the stamp is renewed, through the ref into the table, so a lasting overlap raises
        // Enter once.
        if (known) { pair.Seen = stepIndex; return; }
        // The body objects are kept from the moment of entry, so the exit names the same ones even
        // if the colliders are attached elsewhere by then.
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
            // A pair last seen in step 10 is stale in step 11 and ends if either side is awake.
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
            // Over the pairs, not the keys: the key view is made on first use.
            foreach (var kv in contactPairs)
                if (Involves(kv.Key, c.id)) keyBuffer.Add(kv.Key);
            for (int i = 0; i < keyBuffer.Count; i++) contactPairs.Remove(keyBuffer[i]);
        }
        if (triggerPairs.Count > 0)
        {
            keyBuffer.Clear();
            foreach (var kv in triggerPairs)
                if (Involves(kv.Key, c.id)) keyBuffer.Add(kv.Key);
            // Marks where this collider's exits begin, since they are queued in dictionary order
            // and still need sorting.
            int queued = events.Count;
            for (int i = 0; i < keyBuffer.Count; i++)
                if (triggerPairs.Remove(keyBuffer[i], out var p)) QueueExit(p);
            SortEvents(queued);
        }
        keyBuffer.Clear();
    }
}
