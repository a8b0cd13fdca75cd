using TumbleRun.Platform;

// STAND-IN, NOT PART OF THE GAME: the follow camera is being built on its own branch; the hero only
// holds a reference to it. The follow camera's own file replaces this one.
namespace TumbleRun.Cameras;

public sealed class CameraFollow : Component
{
    public SceneObject? cam;
    public SceneObject? target;
}
