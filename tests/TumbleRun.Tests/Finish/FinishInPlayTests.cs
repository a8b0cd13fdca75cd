/*
 * Runs the finish inside the full play scene instead of the cut-down fixture, to check what
 * depends on the real camera, course and input. Each test starts a run, uses CarryPastTheLine to
 * skip the course, and then steps frames. Two of them let an Autoplayer play and ask a RunWatcher
 * after each frame for the report that ends the loop; the camera test calls GarGo itself and
 * watches the arm through ArmInView.
 */
using TumbleRun.Finish;
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.Run;

namespace TumbleRun.Tests.Finish;

/// <summary>The finish in the real play scene, played by the autoplayer from the line to the results.</summary>
public sealed class FinishInPlayTests
{
    /// <summary>
    /// Moves the hero to one unit past the finish. The same shift goes to each rigid body under the
    /// hero, so the parts keep their places relative to one another.
    /// </summary>
    private static void CarryPastTheLine(PlaySceneFixture play)
    {
        var shift = new Vector3(0, 0, play.Ui.finishScript!.Transform.Position.Z + 1f - play.Ui.heroScript!.bodyHero!.Position.Z);
        foreach (var body in play.Ui.hero!.GetComponentsInChildren<RigidBody>()) body.Position += shift;
    }

    [Fact]
    public void The_autoplayer_taps_the_meter_once_and_presses_skip_on_a_reached_car()
    {
        // One point short of the need, and the weakest launch earns one point, so the car is
        // reached whatever power the autoplayer gets.
        using var play = new PlaySceneFixture(PublicParam => { PublicParam.car_points = 49; PublicParam.car_next = 3; }); // car 3 needs 50
        // A fixed seed makes the autoplayer's choices repeatable.
        var auto = new Autoplayer(play.Input, new RandomSource(9));
        var PublicParam = play.PublicParam;
        play.Engine.InputSource = auto;
        play.Step(4);
        Assert.True(play.Ui.RunStarted);
        CarryPastTheLine(play);

        var meter = play.Ui.HitLine!.GetComponent<HitLine>()!;
        var points = play.Ui.finishScript!.carPointProgress!.GetComponent<IndicatorCar>()!;
        var watcher = new RunWatcher(play.Engine);
        RunReport? report = null;
        bool offered = false;
        // Gives the run up to 25 seconds at 60 frames a second and stops at the first report.
        for (int i = 0; i < 60 * 25 && report == null; i++)
        {
            play.Step();
            // Remembered over the frames, because the button is hidden again once skip has been
            // pressed.
            offered |= points.getCarBtn!.ActiveSelf;
            report = watcher.AfterFrame();
        }

        Assert.True(meter.Tapped);
        Assert.False(meter.run);
        Assert.InRange(play.Ui.finishScript.PowerMove, 0.1f, 1f);
        Assert.True(offered, "a reached car is offered");
        Assert.NotNull(report);
        Assert.Equal(RunOutcome.Finished, report!.Outcome);
        // The report carries what this launch earned, not the total, which the skip has already
        // set to 0.
        Assert.Equal(TumbleRun.Finish.Finish.CarPointsOf(play.Ui.finishScript.PowerMove), report.CarPoints);
        Assert.Equal((4, 0), (PublicParam.car_next, PublicParam.car_points)); // skipped: collecting for the following car
        Assert.Equal(0, PublicParam.car);
        Assert.Equal(0, play.Store.LoadInt("car_points", -1));
    }

    /// <summary>Whether any part of the arm above the finish's floor lies in the main camera's view (the floor hides what is below it).</summary>
    private static bool ArmInView(PlaySceneFixture play, TumbleRun.Finish.RoboArm arm)
    {
        // Samples a 5 by 5 by 5 grid over the world bounds of each mesh and projects the points
        // into the camera's view. One visible point is enough for true. The bounds are boxes
        // around the meshes, so empty space near a part can count as well.
        var cam = play.Ui.cameraFollowScript!.cam!.GetComponent<Camera>()!;
        float floor = arm.Transform.Parent!.Position.Y + FinishArea.GroundTop;
        foreach (var part in arm.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = part.WorldBounds;
            for (int i = 0; i <= 4; i++)
                for (int j = 0; j <= 4; j++)
                    for (int k = 0; k <= 4; k++)
                    {
                        // i / 2 - 1 runs through -1, -0.5, 0, 0.5 and 1, from one face of the box
                        // through its centre to the other.
                        var p = b.Center + b.Extents * new Vector3(i / 2f - 1f, j / 2f - 1f, k / 2f - 1f);
                        var v = cam.WorldToViewportPoint(p);
                        // A point counts when it is above the floor, beyond the near plane and
                        // strictly inside the 0 to 1 viewport. Without the depth test, points
                        // behind the camera could project into that range.
                        if (p.Y > floor && v.Z > cam.NearClip && v.X is > 0f and < 1f && v.Y is > 0f and < 1f) return true;
                    }
        }
        return false;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Once_the_meter_has_been_up_a_moment_the_arm_is_out_of_the_view_to_the_end_of_the_drive(int width, int height)
    {
        using var play = new PlaySceneFixture();
        // Set before the first step, so the whole run uses this shape: a tall screen, a wide one
        // and a very wide one.
        play.Engine.Screen.Width = width;
        play.Engine.Screen.Height = height;
        play.Key(Key.Space);
        play.Step(4);
        Assert.True(play.Ui.RunStarted);
        CarryPastTheLine(play);
        var finish = play.Ui.finishScript!;
        var arm = finish.arm!;
        var meter = play.Ui.HitLine!;
        for (int i = 0; i < 60 * 20 && !meter.ActiveSelf; i++) play.Step();
        Assert.True(meter.ActiveSelf, "the meter never came up");
        Assert.True(ArmInView(play, arm), "the arm is in view as the meter comes up (else this shows nothing)");

        // the player takes a moment over the meter, then the car drives to the barrier
        play.Step(75);
        Assert.False(ArmInView(play, arm), $"the arm is in the view of the meter at {width}x{height}");
        // Starts the car at full power without a tap, then checks the arm on each frame up to the
        // crash.
        finish.GarGo(1f);
        for (int i = 0; i < 60 * 5 && !finish.HeroFlying; i++)
        {
            play.Step();
            Assert.False(ArmInView(play, arm), $"the arm is in the view of the drive at {width}x{height}");
        }
        Assert.True(finish.HeroFlying);
    }

    [Fact]
    public void The_bonus_lines_over_the_landing_field_light_up_from_x0_as_the_thrown_hero_flies_over_them()
    {
        using var play = new PlaySceneFixture();
        // the row stands in the world, not in the course, which the finish hides at the crash
        var row = play.Engine.FindComponent<TumbleRun.Course.BonusRow>()!;
        Assert.Same(play.Loader.PlacedLevel, row.course);
        // Sorted by distance, so an index in the list is also the order in which the hero flies
        // over the lines.
        var lines = row.SceneObject.GetComponentsInChildren<TumbleRun.Course.BonusLine>().OrderBy(l => l.Transform.Position.Z).ToList();
        Assert.Equal(10, lines.Count);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"x{i}"), lines.Select(l => l.text!.Text));
        Assert.All(lines, l => Assert.True(l.Transform.Position.Z > play.Ui.finishScript!.Transform.Position.Z + FinishArea.DropZ));

        play.Engine.InputSource = new Autoplayer(play.Input, new RandomSource(9));
        play.Step(4);
        CarryPastTheLine(play);
        var watcher = new RunWatcher(play.Engine);
        RunReport? report = null;
        for (int i = 0; i < 60 * 25 && report == null; i++)
        {
            play.Step();
            report = watcher.AfterFrame();
        }
        Assert.Equal(RunOutcome.Finished, report!.Outcome);
        int lit = lines.Count(l => l.active);
        Assert.True(lit >= 2, $"{lit} lines lit");
        // lit from the first on, none skipped
        Assert.All(lines.Take(lit), l => Assert.True(l.active));
    }
}
