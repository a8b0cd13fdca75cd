using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Run;

// The damage zoom and slow motion, and the power meter's pop-in.
public sealed partial class CameraUI
{
    /// <summary>Time scale while a hit is shown in slow motion.</summary>
    public const float SlowTimeScale = 0.1f;

    /// <summary>How fast the time scale moves to its target, per unscaled second.</summary>
    public const float TimeScaleRamp = 10f;

    /// <summary>
    /// The zoom window's height on the HUD (anchor units from the top edge's anchor), normal and
    /// large: under the level badge and the race bar, which it used to cover.
    /// </summary>
    public const float ZoomY = 5.9f, ZoomWideY = 4.6f;

    public SceneObject? camraZoomWindow;
    public SceneObject? camraZoom;
    public SceneObject? HitLine;
    public bool enable_zoom;
    public bool zoomScaled;
    public float slowOut = 0.9f;
    public bool stopZoomTimeScale = true;
    public float targetTimeScale;
    public float saveTime;
    public float unTime;
    public bool slooow;
    public bool slowMotion;

    // The zoom window's pops, made once and replayed, so that a hit in play makes no garbage.
    [RuntimeState] private Tween? zoomIn, zoomInWide, zoomOut;

    private void MakeZoomTweens()
    {
        if (camraZoomWindow == null) return;
        var w = camraZoomWindow.Transform;
        zoomIn = PopIn(w, 1f);
        zoomInWide = PopIn(w, 1.9f);
        zoomOut = PopOut(w);
        zoomIn.Cancel();
        zoomInWide.Cancel();
        zoomOut.Cancel();
    }

    private Tween PopIn(Transform w, float scale) => this.TweenScale(w, scale, 0.1f).SetEase(Ease.OutBack);

    private Tween PopOut(Transform w) => this.TweenScale(w, 0.2f, 0.1f).SetEase(Ease.Linear).OnComplete(HideZoom2);

    /// <summary>Hits shown this run, and the bone of the last one.</summary>
    public int ZoomsShown { get; private set; }
    public SceneObject? LastZoomBone { get; private set; }

    /// <summary>A suit or body part came off: show the hit bone close up and slow time for a moment.</summary>
    public void ShowZoom(SceneObject? randomBone)
    {
        ZoomsShown++;
        LastZoomBone = randomBone;
        if (enable_zoom && camraZoomWindow != null)
        {
            camraZoomWindow.SetActive(true);
            camraZoomWindow.Transform.LocalScale = new Vector3(0.5f);
            var zoom = camraZoom?.GetComponent<CameraZoom>();
            if (zoom != null) zoom.target = randomBone;
        }
        if (camraZoomWindow != null)
        {
            // applied even while the window stays hidden
            var w = camraZoomWindow.Transform;
            Engine.Tweens.CancelAll(w);
            if (!zoomScaled)
            {
                if (zoomIn != null) zoomIn.Restart();
                else PopIn(w, 1f);
                w.LocalPosition = new Vector3(ZoomViewX(randomBone), ZoomY, 2f);
            }
            else
            {
                if (zoomInWide != null) zoomInWide.Restart();
                else PopIn(w, 1.9f);
                w.LocalPosition = new Vector3(ZoomViewX(randomBone), ZoomWideY, 2f);
            }
        }
        slooow = true;
        unTime = 0f;
    }

    /// <summary>With the window split between players, the zoom opens over the view of the player hit (x in the zoom anchor's units).</summary>
    private float ZoomViewX(SceneObject? bone)
    {
        if (views == null || bone == null) return 0f;
        var runner = bone.Transform.Root.SceneObject.GetComponent<HeroController>();
        return runner == null ? 0f : views.CentreX(runner.player) / Hud.PixelsPerUnit;
    }

    public void HideZoom()
    {
        targetTimeScale = 1f;
        if (camraZoomWindow == null) return;
        var w = camraZoomWindow.Transform;
        Engine.Tweens.CancelAll(w);
        if (zoomOut != null) zoomOut.Restart();
        else PopOut(w);
    }

    public void HideZoom2() => camraZoomWindow?.SetActive(false);

    /// <summary>Every frame: runs the slow-motion clock and moves the time scale towards its target.</summary>
    public void TimeScaleProcess()
    {
        var clock = Time;
        if (slooow)
        {
            // counted in real fixed steps once per frame, so slow motion lasts the same whatever the frame rate
            unTime += Clock.FixedUnscaledStep;
            if (unTime >= 0.02f && !slowMotion)
            {
                Log.Record(unTime);
                targetTimeScale = SlowTimeScale;
                slowMotion = true;
            }
            if (unTime >= slowOut && slowMotion)
            {
                HideZoom();
                slowMotion = false;
                slooow = false;
            }
        }

        if (stopZoomTimeScale)
        {
            float c = clock.TimeScale;
            float t = targetTimeScale;
            float d = clock.UnscaledDeltaTime * TimeScaleRamp;
            float next = MathF.Abs(t - c) <= d ? t : t >= c ? c + d : c - d;
            if (next != saveTime)
            {
                saveTime = next;
                // the fixed step is 0.02 s × the time scale on our clock, so it follows by itself
                clock.TimeScale = next;
            }
        }
    }

    /// <summary>The car is loaded: pop the power meter in.</summary>
    public void ShowHitLine()
    {
        if (HitLine == null) return;
        HitLine.SetActive(true);
        HitLine.Transform.LocalScale = new Vector3(0.5f);
        this.TweenScale(HitLine.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void HideHitLine()
    {
        if (HitLine == null) return;
        this.TweenScale(HitLine.Transform, 0.2f, 0.3f).SetEase(Ease.InCubic).OnComplete(HideHitLine2);
    }

    public void HideHitLine2() => HitLine?.SetActive(false);

    /// <summary>Hands the launch power to the finish (for a control bound in the scene).</summary>
    public void GoCar(float power) => finishScript?.GarGo(power);
}
