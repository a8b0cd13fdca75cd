using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Turns its object in every physics step about its world Euler angles (spinning bars and sweepers).</summary>
public sealed class Rotator : GameComponent
{
    public bool directionRight = true;
    public float speed;
    public Vector3 rotation_vector = new(0, 1, 0);

    // The angles are kept here rather than read back each step: read back from the rotation they
    // fold at 90° of pitch, and a bar spun about x would stop there.
    [RuntimeState] private Vector3 angles;
    [RuntimeState] private bool begun;
    [RuntimeState] private RigidBody? body;

    protected override void OnPhysicsStep()
    {
        if (!begun)
        {
            begun = true;
            angles = Transform.EulerAngles;
            body = PieceMotion.DrivenBody(SceneObject);
        }
        float k = directionRight ? 50f : -50f;
        angles = PieceMotion.Wrap(angles + rotation_vector * (Time.DeltaTime * speed * k));
        PieceMotion.Turn(Transform, body, Euler.ToQuaternion(angles));
    }
}
