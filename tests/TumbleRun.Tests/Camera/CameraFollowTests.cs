/*
 * Pins down how the CameraFollow rig glides. The rig object moves and turns towards its target,
 * while the camera, its child, moves to a local offset made of side, height and distance and turns
 * to aim just above the target. Several tests call Follow with a chosen step, so the outcome rests
 * on numbers given here; the last two step a TestWorld, to see what the engine's own calls do. A
 * step of h seconds closes min(1, 2h) of the position gaps, which is where the expected positions
 * come from.
 */
using TumbleRun.Cameras;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Cameras;

public sealed class CameraFollowTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly CameraFollow rig;
    private readonly SceneObject cam;
    private readonly SceneObject target;

    public CameraFollowTests()
    {
        rig = world.Spawn<CameraFollow>(CameraFollow.ObjectName);
        cam = new SceneObject("Main Camera", world.Scene, rig.Transform);
        target = world.Spawn("HeroBody");
        rig.cam = cam;
        rig.target = target;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The result is not wrapped to 0–360: from 10 to 350 the shorter way is −20, which gives −10,
    /// and from 350 to 10 it is +20, which gives 370.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, 1f, -10f)]     // the short way through 0, not 340 degrees round
    [InlineData(350f, 10f, 1f, 370f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 180f, 1f, 180f)]      // exactly half a turn goes the positive way
    [InlineData(-40f, 320f, 1f, -40f)]    // the same heading written another way does not move
    [InlineData(0f, 90f, 2f, 90f)]        // the fraction is clamped
    [InlineData(0f, 90f, -1f, 0f)]
    public void Angle_step_takes_the_shorter_way(float from, float to, float t, float expected) =>
        Assert.Equal(expected, CameraFollow.StepAngle(from, to, t), 3);

    [Fact]
    public void Rig_heading_of_10_written_350_turns_through_20_degrees()
    {
        rig.Transform.EulerAngles = new Vector3(0, 10, 0);
        rig.angle = 350;
        float turned = 0, last = 10;
        // Thirty seconds of steps, enough for the gap to die out. The turns are summed without
        // sign, so the long way round would add up to 340, and swinging back would show as well.
        for (int i = 0; i < 1500; i++)
        {
            rig.Follow(0.02f);
            var y = rig.Transform.EulerAngles.Y;
            turned += MathF.Abs(Euler.DeltaAngle(last, y));
            last = y;
        }
        Assert.Equal(350f, last, 1);
        Assert.InRange(turned, 19.9f, 20.1f);
        // pitch and roll of the rig stay zero whatever it does
        Assert.Equal(0f, rig.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, rig.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void One_step_closes_a_fraction_of_every_gap()
    {
        target.Transform.Position = new Vector3(0, 0, 10);
        rig.side = 1; rig.height = 2.6f; rig.distance = 8;
        rig.Follow(0.02f);
        Assert.Equal(0.4f, rig.Transform.Position.Z, 4);          // 10 × clamp(2h)
        // The camera starts at the rig's origin, so it has gone 0.04 of the way on each axis: 1 ×
        // 0.04, 2.6 × 0.04 and −8 × 0.04. Distance counts backwards along z.
        var lp = cam.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(0.04f, 0.104f, -0.32f), lp) < 1e-5f, $"{lp}");   // each axis 4 % of the way

        // a step of half a second or more arrives at once: the fraction never overshoots
        rig.Follow(0.6f);
        Assert.Equal(10f, rig.Transform.Position.Z, 4);
        Assert.True(Vector3.Distance(new Vector3(1, 2.6f, -8), cam.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void Camera_settles_aiming_just_above_the_target()
    {
        target.Transform.Position = new Vector3(0, 1, 20);
        rig.Transform.Position = target.Transform.Position;
        rig.angle = -40; rig.height = 2.6f; rig.distance = 8;
        for (int i = 0; i < 3000; i++) rig.Follow(0.02f);
        var ct = cam.Transform;
        var aim = target.Transform.Position + new Vector3(0, CameraFollow.AimAbove, 0);
        var toAim = Vector3.Normalize(aim - ct.Position);
        Assert.True(Vector3.Dot(ct.Forward, toAim) > 0.9999f, $"forward {ct.Forward} aim {toAim}");
        Assert.Equal(320f, rig.Transform.EulerAngles.Y, 1);
        // the camera stands behind the target along the rig's heading, 2.6 up and 8 back
        var expected = target.Transform.Position + Vector3.Transform(new Vector3(0, 2.6f, -8), Euler.ToQuaternion(0, -40, 0));
        Assert.True(Vector3.Distance(expected, ct.Position) < 1e-3f, $"camera at {ct.Position}, expected {expected}");
    }

    [Fact]
    public void Pitch_settles_about_five_times_more_slowly_than_yaw()
    {
        // Starting at its final offset, the camera moves only because the rig does, and both its
        // angles start at zero.
        cam.Transform.LocalPosition = new Vector3(0, 2.6f, -8);
        rig.height = 2.6f; rig.distance = 8;
        target.Transform.Position = new Vector3(6, -3, 0);   // off to the side and below: both angles must move
        rig.Follow(0.02f);
        var want = Euler.FromQuaternion(CameraFollow.LookAlong(target.Transform.Position + new Vector3(0, 0.5f, 0) - cam.Transform.Position));
        var got = cam.Transform.EulerAngles;
        float pitchGap = MathF.Abs(Euler.DeltaAngle(got.X, want.X));
        float yawGap = MathF.Abs(Euler.DeltaAngle(got.Y, want.Y));
        // Readings above 180 are small negative turns: 358 stands for −2, whose size is 2.
        float pitchDone = MathF.Abs(got.X is > 180 ? got.X - 360 : got.X);
        float yawDone = MathF.Abs(got.Y is > 180 ? got.Y - 360 : got.Y);
        // Both angles began at 0, so done / (done + gap) is the share of the way covered. The yaw
        // share over the pitch share has to come to 5 at one decimal.
        Assert.Equal(5f, (yawDone / (yawDone + yawGap)) / (pitchDone / (pitchDone + pitchGap)), 1);
    }

    [Fact]
    public void A_camera_on_its_target_keeps_a_level_look()
    {
        target.Transform.Position = Vector3.Zero;
        // Target, height and distance are chosen so that the camera stays on the aim point,
        // leaving no direction to look along.
        cam.Transform.Position = new Vector3(0, CameraFollow.AimAbove, 0);
        cam.Transform.EulerAngles = new Vector3(30, 0, 0);
        rig.height = CameraFollow.AimAbove; rig.distance = 0;
        rig.Follow(0.02f);   // zero direction: the identity rotation is the aim
        Assert.True(cam.Transform.EulerAngles.X < 30f);
    }

    [Fact]
    public void Start_copies_the_scene_framing_and_sett_def_brings_it_back()
    {
        var w = new TestWorld();
        var r = w.Spawn<CameraFollow>();
        r.angle = -20; r.side = 0.5f; r.height = 3; r.distance = 9;
        // The first step runs Start, which stores the framing set above; the values changed
        // afterwards do not touch that copy.
        w.Step();
        r.angle = -8; r.side = 0; r.height = 7; r.distance = 10;   // the robot arm's shot
        r.SettDefParamsCam();
        Assert.Equal((-20f, 0.5f, 3f, 9f), (r.angle, r.side, r.height, r.distance));
        w.Dispose();
    }

    [Fact]
    public void The_glide_runs_in_the_physics_step_and_follows_slow_motion()
    {
        target.Transform.Position = new Vector3(0, 0, 100);
        world.Step();                                      // one frame: one 0.02 s step (at most)
        float normal = rig.Transform.Position.Z;
        // Only the rig's position is put back; the engine's step count runs on, which is why the
        // last check takes one off.
        rig.Transform.Position = Vector3.Zero;
        world.Engine.Time.TimeScale = 0.1f;
        world.Step(60);                                    // a real second in slow motion: 50 steps of 0.002 s
        float slow = rig.Transform.Position.Z;
        Assert.InRange(normal, 0f, 4.01f);
        // A step of 0.002 s closes 0.004 of the gap, so 0.996 to the power n is left after n
        // steps: 50 steps bring the rig to about 18.2 of 100.
        Assert.Equal(100f * (1f - MathF.Pow(1f - 0.004f, world.Engine.Time.StepCount - 1)), slow, 0);
    }
}
