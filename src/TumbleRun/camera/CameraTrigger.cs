using TumbleRun.Platform;

namespace TumbleRun.Cameras;

/// <summary>
/// A marker along the course: once the hero's body reaches the marker's z, the follow camera
/// switches to this framing (its sideways offset stays). Fires once per run.
/// </summary>
public sealed class CameraTrigger : Component
{
    public const string HeroTag = "Hero";

    public float angle;
    public float height;
    public float distance;
    public CameraFollow? cameraFollowScript;
    public SceneObject? hero;
    public bool active;

    protected override void OnStart() => FindParts();

    private void FindParts()
    {
        hero = Engine.FindWithTag(HeroTag);
        cameraFollowScript = Engine.Find(CameraFollow.ObjectName)?.GetComponent<CameraFollow>();
    }

    protected override void OnUpdate()
    {
        if (active) return;
        // the hero may come alive after the marker (the loader activates it after placing the course)
        if (hero is null or { IsDestroyed: true } || cameraFollowScript is null or { IsDestroyed: true })
        {
            FindParts();
            if (hero == null || cameraFollowScript == null) return;
        }
        if (hero.Transform.Position.Z < Transform.Position.Z) return;
        active = true;
        cameraFollowScript.angle = angle;
        cameraFollowScript.height = height;
        cameraFollowScript.distance = distance;
    }
}
