using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;
using JArbiter = Jitter2.Dynamics.Arbiter;
using JMotion = Jitter2.Dynamics.MotionType;

namespace TumbleRun.Platform;

public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ contacts

    /// <summary>Arbiters touching a collider pair; a touch carried over a rebuild waits one step for its new arbiter.</summary>
    private struct Touch
    {
        public int Count;
        public long CarriedTo;
    }

    // The rebuilt shapes make new arbiters in the next step: those continue the touch instead of beginning one.
    /// <summary>Keeps the collider's touches over its rebuild; false when it touches nothing.</summary>
    private bool CarryTouches(Collider c)
    {
        if (contactPairs.Count == 0) return false;
        bool any = false;
        // Over the pairs, not the keys: the key view is made on first use.
        foreach (var kv in contactPairs)
        {
            long key = kv.Key;
            if (!Involves(key, c.id)) continue;
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(contactPairs, key);
            t.Count = 0;
            t.CarriedTo = stepIndex + 1;
            carriedTouches = any = true;
        }
        return any;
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

    // The library finds pairs in an order of its own hashing, which differs from process to process;
    // the game hears of them in one fixed order (contacts, enters, exits; by collider pair), so a
    // run plays the same from its seed every time.
    private static bool Before(in PendingEvent x, in PendingEvent y) =>
        x.Kind != y.Kind ? x.Kind < y.Kind : PairKey(x.A.id, x.B.id) < PairKey(y.A.id, y.B.id);

    /// <summary>Puts the notifications queued from <paramref name="from"/> on into their fixed order.</summary>
    private void SortEvents(int from)
    {
        // A step brings a handful: an insertion sort, in place.
        var span = CollectionsMarshal.AsSpan(events);
        for (int i = from + 1; i < span.Length; i++)
        {
            var e = span[i];
            int j = i - 1;
            for (; j >= from && Before(e, span[j]); j--) span[j + 1] = span[j];
            span[j + 1] = e;
        }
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
}
