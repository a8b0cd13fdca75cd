using TumbleRun.Platform;

namespace TumbleRun.Cameras;

/// <summary>
/// A trigger volume along the course: each time the hero's body enters it, the follow camera
/// switches to this framing (its sideways offset stays). The defaults are the run's framing.
/// </summary>
public sealed class CameraTrigger2 : GameComponent
{
    public float angle = -40f;
    public float height = 2.6f;
    public float distance = 8f;
    public CameraFollow? cameraFollowScript;

    protected override void OnStart() =>
        cameraFollowScript = Engine.Find(CameraFollow.ObjectName)?.GetComponent<CameraFollow>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(CameraTrigger.HeroTag)) return;
        cameraFollowScript ??= Engine.Find(CameraFollow.ObjectName)?.GetComponent<CameraFollow>();
        // with the window split, the camera of the player whose body it is
        var follow = (Hero.IRunner.OfBody(other.SceneObject) as Hero.HeroController)?._сameraFollow ?? cameraFollowScript;
        if (follow == null) return;
        follow.angle = angle;
        follow.height = height;
        follow.distance = distance;
    }
}
