using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// On the zoom window: the zoom camera draws only while the window is shown, so the close-up
/// costs nothing between hits.
/// </summary>
public sealed class ZoomPicture : GameComponent
{
    public Platform.Camera? zoomCamera;

    protected override void OnEnabled()
    {
        if (zoomCamera != null) zoomCamera.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (zoomCamera is { IsDestroyed: false }) zoomCamera.Enabled = false;
    }
}
