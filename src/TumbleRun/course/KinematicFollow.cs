using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// Makes a kinematic body follow an animated pose object in every physics step. Clips write
/// transforms, which would teleport a body; following the pose through the physics instead gives
/// the body real velocity, so a swinging hammer knocks a runner and a rising lift carries one.
/// The pose must not be an ancestor of the body.
/// </summary>
public sealed class KinematicFollow : GameComponent
{
    public Transform? target;

    [RuntimeState] private RigidBody? body;

    protected override void OnStart() => body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || target == null || target.SceneObject.IsDestroyed) return;
        body.MovePosition(target.Position);
        body.MoveRotation(target.Rotation);
    }
}
