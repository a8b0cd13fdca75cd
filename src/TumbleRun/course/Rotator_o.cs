using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Turns another object about the world y axis every frame (turntables).</summary>
public sealed class Rotator_o : GameComponent
{
    public float speed;
    public SceneObject? object_rot;

    [RuntimeState] private Quaternion turned;
    [RuntimeState] private bool begun;
    [RuntimeState] private RigidBody? body;

    protected override void OnUpdate()
    {
        if (object_rot == null || object_rot.IsDestroyed) return;
        if (!begun)
        {
            begun = true;
            turned = object_rot.Transform.Rotation;
            body = PieceMotion.DrivenBody(object_rot);
        }
        // Adding to the Euler y angle is a turn about world y, since yaw is applied last. The
        // rotation is carried here because a driven body reaches it only in the next physics step.
        float degrees = Time.DeltaTime * speed * 50f;
        turned = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.Deg2Rad) * turned);
        PieceMotion.Turn(object_rot.Transform, body, turned);
    }
}
