/*
 * Checks what a hit does to time and to the close-up window. ShowZoom arms the effect, the next
 * frame turns it into slow motion, the time scale ramps down, and after about 45 frames the
 * controller goes idle and the scale ramps back. The tests step the shared scene and read the
 * controller's slooow and slowMotion flags, the engine's clock and the window's size and place on
 * the screen.
 */
using TumbleRun.Run;
using TumbleRun.State;
using static TumbleRun.Tests.Run.ScreenBoxes;

namespace TumbleRun.Tests.Run;

public sealed class SlowMotionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with its own scene at normal
    /// speed.
    /// </summary>
    private readonly PlaySceneFixture play = new();
    private CameraUI Ui => play.Ui;
    /// <summary>
    /// The hero object serves as the body part that was hit.
    /// </summary>
    private SceneObject Bone => Ui.hero!;

    public void Dispose() => play.Dispose();

    /// <summary>Frames from now until the slowed state ends (at most <paramref name="limit"/>).</summary>
    private int FramesUntilIdle(int limit = 200)
    {
        for (int f = 1; f <= limit; f++)
        {
            play.Step();
            if (!Ui.slooow && !Ui.slowMotion) return f;
        }
        // Never idle within the limit: -1 lies below the ranges asserted on the result, so it
        // fails them.
        return -1;
    }

    [Fact]
    public void A_hit_slows_time_from_the_next_frame_for_about_45_frames()
    {
        using var log = Log.Capture();
        Ui.ShowZoom(Bone);
        Assert.True(Ui.slooow);
        Assert.False(Ui.slowMotion);          // armed
        Assert.Equal(1f, Ui.targetTimeScale);
        play.Step();
        Assert.True(Ui.slowMotion);           // slowed
        Assert.Equal(CameraUI.SlowTimeScale, Ui.targetTimeScale);
        Assert.Contains("0.02", log.Lines);   // the slow-motion clock, logged once as it begins
        // The one added is the step already taken above, which makes this the count from the hit
        // itself.
        Assert.InRange(FramesUntilIdle() + 1, 44, 46);
        Assert.Equal(1f, Ui.targetTimeScale);
    }

    [Fact]
    public void The_time_scale_ramps_at_10_per_second_both_ways_and_the_step_follows()
    {
        Ui.ShowZoom(Bone);
        var scales = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            play.Step();
            scales.Add(play.Engine.Time.TimeScale);
        }
        // Ten per second over a frame of 1/60 s is a drop of about 0.167, so the first frame ends
        // at about 0.833.
        Assert.Equal(1f - 10f / 60f, scales[0], 4);
        // Five frames bring the scale to about 0.167 and the sixth is stopped at the slow value.
        // IndexOf compares exactly: a scale that only came near would give -1, hence 0 here.
        Assert.Equal(6, scales.IndexOf(CameraUI.SlowTimeScale) + 1);     // reached in the sixth frame
        // The physics step shrinks with the time scale, so the number of physics steps per frame
        // stays about the same in slow motion.
        Assert.Equal(0.02f * CameraUI.SlowTimeScale, play.Engine.Time.FixedDeltaTime, 6);

        FramesUntilIdle();
        int back = 0;
        // If the scale never returned to 1, the cap would leave 20 here, outside the range below.
        while (play.Engine.Time.TimeScale < 1f && back < 20) { play.Step(); back++; }
        Assert.InRange(back, 5, 7);
        Assert.Equal(0.02f, play.Engine.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_second_hit_while_slowed_extends_the_slow_motion()
    {
        Ui.ShowZoom(Bone);
        play.Step(10);
        Ui.ShowZoom(Bone);
        Assert.True(Ui.slowMotion);          // stays slowed, the clock starts over
        Assert.Equal(0f, Ui.unTime);
        // A full length again from the second hit; without the restart only about 35 frames would
        // be left.
        Assert.InRange(FramesUntilIdle(), 44, 46);
    }

    [Fact]
    public void The_zoom_window_opens_on_the_bone_small_or_large()
    {
        Ui.ShowZoom(Bone);
        var window = Ui.camraZoomWindow!;
        var zoomCamera = Ui.camraZoom!.GetComponent<TumbleRun.Platform.Camera>()!;
        Assert.True(window.ActiveSelf);
        Assert.True(zoomCamera.Enabled);          // the close-up draws only while it is shown
        Assert.Same(Bone, Ui.camraZoom!.GetComponent<CameraZoom>()!.target);
        play.Step(30);    // its 0.1 s pop-in runs on game time, slowed with everything else
        Assert.Equal(1f, window.Transform.LocalScale.X, 3);
        ClearOfTheBadgeAndTheBar(window);
        FramesUntilIdle();
        play.Step(10);
        Assert.False(window.ActiveSelf);      // closed by the end of its shrinking tween
        Assert.False(zoomCamera.Enabled);

        // Selects the larger window, which reaches further across the screen and so has its
        // clearance checked separately.
        Ui.zoomScaled = true;
        Ui.ShowZoom(Bone);
        play.Step(30);
        Assert.Equal(1.9f, window.Transform.LocalScale.X, 2);
        ClearOfTheBadgeAndTheBar(window);
    }

    /// <summary>The zoom window, open, covers neither the level badge (its disc and skulls) nor the race bar.</summary>
    private void ClearOfTheBadgeAndTheBar(SceneObject window)
    {
        // The half sizes are in each object's own units, and ScreenRect applies its scale, so the
        // same 1.4 serves the small and the large window. The badge's box is shifted down by 24 to
        // take in the skulls, reaching from -80 to 32 in height.
        var zoom = ScreenRect(window.Transform, new Vector2(1.4f, 1.4f));
        var hud = Ui.canvas!.Transform;
        var badge = ScreenRect(hud.FindDeep("level badge")!, new Vector2(80f, 56f), new Vector2(0f, -24f));
        var bar = ScreenRect(hud.FindDeep("race progress")!, new Vector2(380f, 20f));
        Assert.False(Overlap(zoom, badge), $"the zoom window {zoom} covers the level badge {badge}");
        Assert.False(Overlap(zoom, bar), $"the zoom window {zoom} covers the race bar {bar}");
    }

    private (Vector2 min, Vector2 max) ScreenRect(Transform t, Vector2 half, Vector2 offset = default)
    {
        var cam = Ui.thisUiCamera!;
        var a = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(offset - half, 0)));
        var b = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(offset + half, 0)));
        // Sorted per axis, because projection may swap which corner has the smaller coordinate,
        // and Overlap needs true minimum and maximum corners.
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    [Fact]
    public void Without_the_zoom_a_hit_still_slows_time_but_shows_no_window()
    {
        Ui.enable_zoom = false;
        Ui.ShowZoom(Bone);
        play.Step(6);
        Assert.False(Ui.camraZoomWindow!.ActiveSelf);
        Assert.Equal(CameraUI.SlowTimeScale, play.Engine.Time.TimeScale, 4);
    }

    [Fact]
    public void The_zoom_is_copied_from_the_remote_value_at_scene_start()
    {
        // A second scene is needed, as the shared one has already started without this remote
        // value.
        using var off = new PlaySceneFixture(remoteJson: """{ "B_ENABLE_ZOOM": false }""");
        var PublicParam = off.PublicParam;
        Assert.False(PublicParam.enable_zoom);
        Assert.False(off.Ui.enable_zoom);
    }

    [Fact]
    public void The_zoom_camera_looks_at_its_target_from_its_offset()
    {
        var zoom = Ui.camraZoom!.GetComponent<CameraZoom>()!;
        var target = new SceneObject("bone", play.Engine.ActiveScene);
        target.Transform.Position = new Vector3(1, 2, 30);
        zoom.target = target;
        play.Step();
        var t = zoom.Transform;
        // Despite its name, angle is used as a sideways offset: the camera stands at the target
        // plus angle in X and height in Y, and minus distance in Z.
        Assert.Equal(new Vector3(1 + zoom.angle, 2 + zoom.height, 30 - zoom.distance), t.Position);
        // The product of two unit vectors above 0.9999 allows less than one degree between the
        // view and the target.
        Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(target.Transform.Position - t.Position)) > 0.9999f);
    }
}
