using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// The bones of a runner: switches for their ground sensors and colliders, and a periodic
/// re-seating that puts every bone back at its start offset from its parent (rotations stay free).
/// </summary>
public sealed class ControllerBones : Component
{
    public float spedCheck = 4f;
    public SceneObject?[] bones = [];
    [RuntimeState] public List<Vector3> bonesPosition = [];
    [RuntimeState] public List<Vector3> bonesRotation = [];
    public float timerCheck;

    [RuntimeState] private List<RigidBody>? bodies;

    protected override void OnEnabled()
    {
        if (bonesPosition.Count > 0) return;
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i]?.Transform;
            bonesPosition.Add(t?.LocalPosition ?? Vector3.Zero);
            bonesRotation.Add(t?.LocalEulerAngles ?? Vector3.Zero);
        }
    }

    protected override void OnUpdate()
    {
        if (timerCheck < 1f)
        {
            timerCheck += Time.DeltaTime * spedCheck;
            return;
        }
        timerCheck = 0f;
        int n = Math.Min(bones.Length, bonesPosition.Count);
        for (int i = 0; i < n; i++)
        {
            var t = bones[i]?.Transform;
            // Moving a piece drops its contacts; one that sits where it should is left alone.
            if (t != null && t.LocalPosition != bonesPosition[i]) t.LocalPosition = bonesPosition[i];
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
