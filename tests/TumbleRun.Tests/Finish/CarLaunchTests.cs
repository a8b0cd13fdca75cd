/*
 * Plays the finish from the line to the turn towards the next car, one stage per test: the arm's
 * pick-up, the car's acceleration, the crash with its reported events, and the hero's flight. Each
 * test builds a FinishFixture, moves bodies or starts the car directly, and steps frames until a
 * condition holds or a time limit runs out. The stages depend on each other, so the crash test
 * first goes through ToTheMeter, while the acceleration test skips the arm and calls GarGo itself.
 * The last two tests cover a lost run, which must report nothing, and the pedestal's turning.
 */
using TumbleRun.Finish;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Tests.Finish;

public sealed class CarLaunchTests
{
    /// <summary>Plays the finish up to the power meter: the hero crosses, the arm loads it into the car.</summary>
    private static void ToTheMeter(FinishFixture f)
    {
        // StartRun has to come before the move, because it makes the hero alive and controlled and
        // starts the timer. The 30 frames give half a second of running before the crossing.
        f.StartRun();
        f.Step(30);
        FinishFixture.Put(f.HeroBody, FinishFixture.LineZ + 0.4f);
        Assert.True(f.RunUntil(() => f.Hud.Meter.ActiveSelf, 5f), "the power meter never came up");
    }

    [Fact]
    public void The_arm_takes_the_hero_from_the_spot_into_the_car_and_the_meter_comes_up()
    {
        using var f = new FinishFixture();
        f.StartRun();
        FinishFixture.Put(f.HeroBody, FinishFixture.LineZ + 0.4f);
        // RunUntil tests the condition before each frame, so it returns as soon as the claw is the
        // parent, and the position checks below see the moment of the grab.
        Assert.True(f.RunUntil(() => f.HeroBody.Transform.Parent == f.Area.Arm.heroPlace!.Transform, 3f));
        Assert.True(Vector3.Distance(f.HeroBody.Transform.Position, f.Area.Arm.heroPlace!.Transform.Position) < 1e-3f);
        // The hero sits on the claw to within a millimetre-sized tolerance, but the claw itself
        // may be up to 0.15 from the spot.
        Assert.True(Vector3.Distance(f.HeroBody.Transform.Position, f.Area.HeroPlace.Transform.Position) < 0.15f, "the claw reaches down to the spot");
        Assert.True(f.HeroBody.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0f, f.HeroBody.Transform.Position.X, 3); // the claw keeps to the hero's lane

        Assert.True(f.RunUntil(() => f.Area.Arm.Loaded, 3f));
        Assert.Same(f.Area.Car.Transform, f.HeroBody.Transform.Parent);
        Assert.True(Vector3.Distance(f.Area.Arm.heroPlace!.Transform.Position, f.Area.Car.Transform.Position) < 1.6f, "the claw lowers the hero into the car");
        // From here the car is the parent and the body is switched off. The crash later has to
        // undo both before the hero can fly.
        Assert.False(f.HeroBody.ActiveSelf);
        Assert.Equal(new Vector3(1.2f), f.HeroBody.Transform.LocalScale);
        Assert.Same(f.Area.Car, f.Follow.target);
        Assert.Equal((-8f, 0f, 7f, 10f), (f.Follow.angle, f.Follow.side, f.Follow.height, f.Follow.distance));
        // the car dips under the weight and springs back
        Assert.True(f.Area.Car.Transform.LocalPosition.Y < FinishArea.CarStart.Y - 0.15f);
        Assert.False(f.Hud.Meter.ActiveSelf);
        // Steps 27 frames and then 6 more, which brackets the meter's appearance between 0.45 s
        // and 0.55 s after loading.
        f.Run(0.45f);
        Assert.False(f.Hud.Meter.ActiveSelf);
        f.Run(0.1f);
        Assert.True(f.Hud.Meter.ActiveSelf);
        f.Run(2f);
        Assert.Equal(FinishArea.CarStart.Y, f.Area.Car.Transform.LocalPosition.Y, 1);
        Assert.Equal(Vector3.One, f.Area.Car.Transform.LocalScale);
        Assert.True(f.Sound.CountPlayed("robot_arm") >= 1);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_car_gains_the_same_speed_every_frame_whatever_the_frame_rate(int fps)
    {
        using var f = new FinishFixture();
        f.Step(30);
        var car = f.Area.Car.GetComponent<RigidBody>()!;
        // Starts the car without the arm or the meter, so the speed gain is the one thing
        // measured.
        f.Finish.GarGo(0.5f);
        float before = car.Velocity.Z;
        for (int i = 0; i < 8; i++)
        {
            // Calls Engine.Frame directly because Step uses a fixed 1/60 s.
            f.Engine.Frame(1f / fps);
            float now = car.Velocity.Z;
            // At power 0.5 the gain is 0.5 * 2.3 = 1.15 a frame. Eight frames add 9.2 at either
            // rate, though they last twice as long at 30 fps.
            Assert.Equal(0.5f * 2.3f, now - before, 3);
            before = now;
        }
    }

    [Fact]
    public void The_car_crashes_at_local_z_40_and_a_finished_run_is_reported_once()
    {
        // Level 3 and offset 10 give the 13 expected in both event names below.
        using var f = new FinishFixture(PublicParam => { PublicParam.level = 3; PublicParam.level_ga = 10; });
        // another game in the same process, which must hear nothing of this one's finish
        using var other = new FinishFixture();
        var PublicParam = f.PublicParam;
        // Events logged before the finish are skipped by this count, so the checks see what the
        // finish itself sent.
        int eventsBefore = f.Events.Count;
        ToTheMeter(f);
        f.Ui.GoCar(0.35f);
        var car = f.Area.Car;
        float lastZ = 0f;
        Assert.True(f.RunUntil(() =>
        {
            // Records the car's position while the hero is not yet flying, so lastZ ends as the
            // value one frame before the crash. Together with the range check below it pins the
            // crash to the first frame at or past 40.
            if (!f.Finish.HeroFlying) lastZ = car.Transform.LocalPosition.Z;
            return f.Finish.HeroFlying;
        }, 6f));

        Assert.True(lastZ < 40f);
        Assert.InRange(car.Transform.LocalPosition.Z, 40f, 41.5f);
        Assert.True(car.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(f.Course.ActiveSelf);
        Assert.False(f.Bot1Body.ActiveSelf);
        Assert.False(f.Bot2Body.ActiveSelf);
        Assert.Null(f.HeroBody.Transform.Parent);
        Assert.True(f.HeroBody.ActiveInHierarchy);
        Assert.False(f.HeroBody.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(f.Finish.particles!.ActiveSelf);
        Assert.Same(f.HeroBody, f.Follow.target);
        Assert.Equal(HapticPulse.Medium, f.Engine.Haptics.Pulses[^1]);
        Assert.Equal(1, f.Sound.CountPlayed("crash"));

        var events = f.Events.Skip(eventsBefore).ToList();
        Assert.Equal(2, events.Count);
        Assert.Equal(("design", "Levels:Duration:13"), (events[0].Kind, events[0].Name));
        Assert.Equal(f.Finish.LevelTime, events[0].Value, 4);
        Assert.Equal(("progression", "Level 13", 0.0, (ProgressionStatus?)ProgressionStatus.Complete),
            (events[1].Kind, events[1].Name, events[1].Value, events[1].Status));

        // the hero flies towards its mark; two seconds on the camera turns to the next car
        float crashZ = f.HeroBody.Transform.Position.Z;
        // The mark lies 80 units times the power beyond bonue1Pos, here 28.
        float target = f.Finish.bonue1Pos!.Position.Z + 80f * 0.35f;
        Assert.True(f.RunUntil(() => f.Finish.Done, 2.1f));
        // Share of the way from the crash to the mark: 0 is the crash, 1 the mark. The range
        // allows a flight just short of it or slightly over.
        float flown = (f.HeroBody.Transform.Position.Z - crashZ) / (target - crashZ);
        Assert.InRange(flown, 0.9f, 1.02f);
        Assert.Same(f.Finish.nextCarContainer, f.Follow.target);
        Assert.Equal((-90f, 3f, 16f), (f.Follow.angle, f.Follow.height, f.Follow.distance));
        Assert.False(f.Ui.indicator_walk!.ActiveSelf);
        Assert.False(f.Ui.damageInformer!.ActiveSelf);
        Assert.Equal(1, f.Sound.CountPlayed("win"));
        // Power 0.35 times ten is 3.5, which rounds to the even 4.
        Assert.Equal(4, f.Finish.CarPointsEarned);
        Assert.Equal(4, PublicParam.car_points);

        f.Run(8f);
        Assert.Equal(2, f.Events.Count - eventsBefore);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void A_lost_run_reports_nothing()
    {
        using var f = new FinishFixture();
        int eventsBefore = f.Events.Count;
        f.StartRun();
        f.Step(20);
        // Set after StartRun, which would otherwise clear die and give control back.
        f.Hero.die = true; // wasted on the course
        f.Hero.controled = false;
        FinishFixture.Put(f.HeroBody, FinishFixture.LineZ + 1f);
        f.Run(12f);
        Assert.Equal(eventsBefore, f.Events.Count);
        Assert.False(f.Finish.HeroFlying);
    }

    [Fact]
    public void The_pedestal_turns_fifty_degrees_a_second_of_game_time()
    {
        using var f = new FinishFixture();
        var pedestal = f.Finish.postoment!.Transform;
        f.Step();
        float a0 = pedestal.LocalEulerAngles.Y;
        f.Run(1f);
        // Adding 360 before the remainder handles the wrap: from 350 to 40 degrees gives (40 - 350
        // + 360) % 360 = 50.
        Assert.InRange((pedestal.LocalEulerAngles.Y - a0 + 360f) % 360f, 49f, 51f);
        f.Ui.stopZoomTimeScale = false; // the run controller would ramp the time scale back
        f.Engine.Time.TimeScale = 0.5f;
        float a1 = pedestal.LocalEulerAngles.Y;
        // Still 60 frames, but at half the time scale they make half a second of game time, hence
        // about 25 degrees.
        f.Run(1f);
        Assert.InRange((pedestal.LocalEulerAngles.Y - a1 + 360f) % 360f, 24f, 26f);
    }
}
