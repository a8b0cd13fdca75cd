using System.Numerics;
using TumbleRun.Course;
using TumbleRun.Platform;

namespace TumbleRun.Run;

public sealed partial class CameraUI : IFallBeat
{
    /// <summary>"FELL!" on the HUD, shown for the moment between a fall and the level's restart.</summary>
    public SceneObject? fellText;

    /// <summary>The hero fell off the course: the camera holds where it is, taps no longer push, "FELL!" pops in.</summary>
    public void ShowFell()
    {
        if (heroScript != null) heroScript.controled = false;
        if (cameraFollowScript != null) cameraFollowScript.Enabled = false;
        if (fellText == null) return;
        fellText.SetActive(true);
        var t = fellText.Transform;
        t.LocalScale = new Vector3(0.5f);
        this.TweenScale(t, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }
}
