using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// The bones of a runner: switches for their ground sensors and colliders, and a periodic
/// re-seating that puts every bone back at its start offset from its parent (rotations stay free).
/// A bone's local position is its origin, the joint, seen from the body it hangs from (the next
/// rigid body above its own); re-seating moves the bone's body, with everything below it, so
/// that the joint is back where it started. It undoes what the lane hold and hard knocks pull
/// apart.
/// </summary>
public sealed class ControllerBones : GameComponent
{
    public float spedCheck = 4f;
    public SceneObject?[] bones = [];
    [RuntimeState] public List<Vector3> bonesPosition = [];
    [RuntimeState] public List<Vector3> bonesRotation = [];
    public float timerCheck;

    /// <summary>How far a joint may drift before its bone is put back; closer than this it is left alone.</summary>
    public const float SeatTolerance = 0.005f;

    [RuntimeState] private List<RigidBody>? bodies;

    protected override void OnEnabled()
    {
        if (bonesPosition.Count > 0) return;
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i]?.Transform;
            bonesPosition.Add(t != null ? Frame(t).InverseTransformPoint(t.Position) : Vector3.Zero);
            bonesRotation.Add(t?.LocalEulerAngles ?? Vector3.Zero);
        }
    }

    /// <summary>The frame a bone's local position is taken in: the body it hangs from.</summary>
    private static Transform Frame(Transform bone)
    {
        var own = Carrier(bone);
        var above = own.Parent;
        for (var p = above; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<RigidBody>() != null) return p;
        return above ?? own;
    }

    /// <summary>The object of the rigid body that carries a bone (the bone's own when it has none).</summary>
    private static Transform Carrier(Transform bone)
    {
        for (var p = bone; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<RigidBody>() != null) return p;
        return bone;
    }

    protected override void OnUpdate()
    {
        if (timerCheck < 1f)
        {
            timerCheck += Time.DeltaTime * spedCheck;
            return;
        }
        timerCheck = 0f;
        Reseat();
    }

    /// <summary>Puts every bone whose joint has drifted back at its recorded offset, parents first.</summary>
    public void Reseat()
    {
        int n = Math.Min(bones.Length, bonesPosition.Count);
        bool moved = false;
        for (int i = 0; i < n; i++)
        {
            var t = bones[i]?.Transform;
            if (t == null) continue;
            var delta = Frame(t).TransformPoint(bonesPosition[i]) - t.Position;
            if (delta.LengthSquared() < SeatTolerance * SeatTolerance) continue;
            var carrier = Carrier(t);
            carrier.Position += delta;
            moved = true;
        }
        if (!moved) return;
        // Moving a body drops its contacts and they begin again on the next step: that is no landing.
        long quietUntil = Engine.Physics.StepCount + 1;
        for (int i = 0; i < bones.Length; i++)
        {
            var g = bones[i]?.GetComponent<CheckGround>();
            if (g != null) g.quietUntilStep = quietUntil;
        }
    }

    public void StopCheckGround() => SetCheck(false);

    public void StartCheckGround() => SetCheck(true);

    private void SetCheck(bool value)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var g = bones[i]?.GetComponent<CheckGround>();
            if (g != null) g.check = value;
        }
    }

    public void ColliderOff() => SetColliders(false);

    public void ColliderOn() => SetColliders(true);

    private void SetColliders(bool value)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var c = bones[i]?.GetComponent<Collider>();
            if (c != null) c.Enabled = value;
        }
    }

    /// <summary>Kept for the callers that stop a runner; the bones keep their own motion.</summary>
    public void ZeroVelocity() { }

    /// <summary>The rigid bodies that carry the bones.</summary>
    public IReadOnlyList<RigidBody> Bodies()
    {
        if (bodies == null)
        {
            bodies = new List<RigidBody>(bones.Length);
            for (int i = 0; i < bones.Length; i++)
            {
                var rb = bones[i]?.GetComponentInParent<RigidBody>();
                if (rb != null && !bodies.Contains(rb)) bodies.Add(rb);
            }
        }
        return bodies;
    }
}
