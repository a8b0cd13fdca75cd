using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// Turning and moving course pieces. A piece with a kinematic rigid body is driven through the
/// physics (it gets the velocity that takes it there, so it shoves and carries runners); anything
/// else is simply placed.
/// </summary>
internal static class PieceMotion
{
    public static RigidBody? DrivenBody(SceneObject obj)
    {
        var rb = obj.GetComponent<RigidBody>();
        return rb != null && rb.IsKinematic ? rb : null;
    }

    public static void Turn(Transform t, RigidBody? body, Quaternion rotation)
    {
        if (body != null && body.IsActiveAndEnabled && body.IsKinematic) body.MoveRotation(rotation);
        else t.Rotation = rotation;
    }

    /// <summary>Angles kept in 0…360 so that a piece that turns for an hour stays exact.</summary>
    public static Vector3 Wrap(Vector3 degrees) => new(Euler.Wrap(degrees.X), Euler.Wrap(degrees.Y), Euler.Wrap(degrees.Z));
}
