using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>The close-up camera of the damage zoom: it stands at a fixed offset from the hit bone and looks at it.</summary>
public sealed class CameraZoom : GameComponent
{
    public SceneObject? target;

    /// <summary>Sideways offset (along world x), despite its name.</summary>
    public float angle;
    public float height;
    public float distance;

    protected override void OnUpdate()
    {
        if (target is not { IsDestroyed: false }) return;
        var at = target.Transform.Position;
        var t = Transform;
        t.Position = at + new Vector3(angle, height, -distance);
        t.Rotation = CameraFollow.LookAlong(at - t.Position);
    }
}
