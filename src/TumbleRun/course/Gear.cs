using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Turns its object's parent (or itself) about its own local axes every frame (rolling drums, cogs).</summary>
public sealed class Gear : GameComponent
{
    public float speed;
    public bool forward = true;
    public Vector3 VectorRotation = new(1, 0, 0);
    public bool parent = true;

    [RuntimeState] private Transform? turning;
    [RuntimeState] private Quaternion turned;
    [RuntimeState] private RigidBody? body;

    protected override void OnUpdate()
    {
        if (turning == null)
        {
            turning = parent && Transform.Parent != null ? Transform.Parent : Transform;
            turned = turning.Rotation;
            body = PieceMotion.DrivenBody(turning.SceneObject);
        }
        if (turning.SceneObject.IsDestroyed) return;
        float k = forward ? 50f : -50f;
        var step = Euler.ToQuaternion(VectorRotation * (Time.DeltaTime * speed * k));
        // A local turn: the increment applies inside the current rotation.
        turned = Quaternion.Normalize(turned * step);
        PieceMotion.Turn(turning, body, turned);
    }
}
