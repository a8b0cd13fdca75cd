using TumbleRun.Platform;

// STAND-IN, NOT PART OF THE GAME: the run controller is being built on its own branch. This holds only
// the two calls the hero makes into it and records them, so the hero compiles and its tests can
// see the calls; the run controller's own files replace it.
namespace TumbleRun.Run;

public sealed partial class CameraUI : Component
{
    /// <summary>Every bone passed to <see cref="ShowZoom"/>, in order.</summary>
    public readonly List<SceneObject?> StandInZoomCalls = new();

    /// <summary>How many times <see cref="ShowWasted"/> was called.</summary>
    public int StandInWastedCalls;

    /// <summary>A part came off: zoom on the bone and slow time.</summary>
    public void ShowZoom(SceneObject? randomBone) => StandInZoomCalls.Add(randomBone);

    /// <summary>The hero lost its last body part: the defeat screen.</summary>
    public void ShowWasted() => StandInWastedCalls++;
}
