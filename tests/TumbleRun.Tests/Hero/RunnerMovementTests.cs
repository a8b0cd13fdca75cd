/*
 * Drives the hero and the bots through pushes, ground sensing, lane hold, timed hits and handing
 * over, and checks their state between steps. Several tests start from Landed, which settles the
 * hero, activates it and waits until it lies still; the others build their own world to catch an
 * earlier state. Fields such as grounded, groundLayer and checkBugJump are set by hand to shut out
 * all but the mechanism under test. Haptic pulses serve as the tally, Light for pushes and Medium
 * for hits, so their count has to be known before a test begins.
 */
using TumbleRun.Hero;

namespace TumbleRun.Tests.Hero;

public sealed class RunnerMovementTests
{
    /// <summary>A hero lying on the course after its first push, still and grounded.</summary>
    private static RunnerWorld Landed(int seed = 7)
    {
        var w = new RunnerWorld(seed);
        var h = w.AddHero();
        // Long enough to settle, yet well before the moment, about 1.5 s after the start, when a
        // runner left alone turns kinematic.
        w.Run(0.5f);
        h.ActivateHero();
        // still for a quarter of a second: a tumble can pause at the top of a roll and go on
        int still = 0;
        // The condition counts as it tests: a moving or ungrounded frame sets the count back to
        // zero, so 14 still frames and one restless one start it afresh. It relies on RunUntil
        // asking once per step.
        Assert.True(w.RunUntil(() => (still = w.Body.Velocity.Length() < 0.05f && h.grounded ? still + 1 : 0) >= 15, 6f), "the hero came to rest");
        // Activation has already left a Light pulse; without this the tests would count one push
        // too many.
        w.Engine.Haptics.Clear();
        return w;
    }

    [Fact]
    public void Presses_in_the_top_of_the_screen_never_push_but_presses_below_do_even_in_the_air()
    {
        using var w = Landed();
        var h = w.Hero;
        var z = w.Body.Position.Z;

        // The edge itself belongs to the top zone: 0.7 does nothing here, while 0.69 pushes below.
        foreach (var y in new[] { 0.7f, 0.85f, 0.99f })
        {
            w.Tap(y);
            Assert.True(h.grounded);
            Assert.Equal(0, w.Pulses(HapticPulse.Light));
        }
        w.Run(0.5f);
        Assert.InRange(w.Body.Position.Z, z - 0.05f, z + 0.05f);

        w.Tap(0.69f);
        Assert.Equal(1, w.Pulses(HapticPulse.Light));
        Assert.False(h.grounded);
        // Kept short so that the next tap still finds the hero in the air.
        w.Run(0.1f);
        w.Tap(0.05f); // in the air: the extra push
        Assert.Equal(2, w.Pulses(HapticPulse.Light));
        Assert.True(h.boubleJump);
    }

    [Fact]
    public void The_second_push_in_the_air_is_weaker_and_the_third_adds_nothing_but_keeps_sensing_off()
    {
        using var w = Landed();
        var h = w.Hero;
        var body = w.Body;

        // All three in one frame, so the body's pose (and so its turning inertia) is the same for each.
        var v0 = body.Velocity; var w0 = body.AngularVelocity;
        h.PushHero();
        var dv1 = body.Velocity - v0; var dw1 = body.AngularVelocity - w0;
        // No step runs between these pushes, so the airborne state is set by hand.
        h.grounded = false;
        v0 = body.Velocity; w0 = body.AngularVelocity;
        h.PushHero();
        var dv2 = body.Velocity - v0; var dw2 = body.AngularVelocity - w0;
        v0 = body.Velocity; w0 = body.AngularVelocity;
        h.PushHero();
        var dv3 = body.Velocity - v0; var dw3 = body.AngularVelocity - w0;

        // The push acts on the torso's body alone, so the gain in speed is the force divided by
        // the torso's mass, not by that of the whole dummy.
        Assert.Equal(Dummy.ForceUp / DummyFrame.TorsoMass, dv1.Y, 3);
        Assert.Equal(Dummy.ForceFront / DummyFrame.TorsoMass, dv1.Z, 3);
        // The two parts shrink differently: a gain of 5 units a second becomes 2, while a turn of
        // 5 becomes 2.5.
        Assert.True(Vector3.Distance(dv1 / 2.5f, dv2) < 1e-3f, $"{dv2} is not {dv1 / 2.5f}");
        Assert.True(Vector3.Distance(dw1 * 0.5f, dw2) < 1e-3f, $"{dw2} is not {dw1 * 0.5f}");
        Assert.True(dw1.X > 1f);
        Assert.Equal(Vector3.Zero, dv3);
        Assert.Equal(Vector3.Zero, dw3);
        Assert.Equal(2, w.Pulses(HapticPulse.Light));

        // The third push starts another half second without ground sensing.
        w.Run(0.3f);
        h.PushHero();
        // This is 0.65 s after the first three pushes, so sensing would be back on if the later
        // push had not started the wait again. The next 0.2 s brings it to 0.55 s after that push,
        // past its own half second.
        w.Run(0.35f);
        Assert.All(w.HeroRig!.Frame.Bones, b => Assert.False(b.GetComponent<CheckGround>()!.check));
        w.Run(0.2f);
        Assert.All(w.HeroRig!.Frame.Bones, b => Assert.True(b.GetComponent<CheckGround>()!.check));
    }

    [Fact]
    public void The_first_push_comes_from_activation_with_grounded_still_true()
    {
        using var w = new RunnerWorld();
        var h = w.AddHero();
        w.Run(0.5f);
        Assert.True(h.die);
        h.ActivateHero();
        Assert.True(h.grounded);
        Assert.False(h.die);
        Assert.True(h.controled);
        Assert.False(w.Body.IsKinematic);
        Assert.Equal(1, w.Pulses(HapticPulse.Light));
        // Activation has to cancel the pending call. The two seconds that follow run well past the
        // time at which an idle runner freezes, so a call left behind would show.
        Assert.False(h.IsInvoking(nameof(HeroController.StopKinamatic)));
        w.Run(2f);
        Assert.False(w.Body.IsKinematic);
    }

    [Fact]
    public void A_runner_left_alone_freezes_after_settling()
    {
        using var w = new RunnerWorld();
        w.AddHero();
        var bot = w.AddBot(1, 1.5f);
        // The two runs bracket the freeze between 1.4 and 1.6 s. The bot takes part although its
        // script has not been enabled.
        w.Run(1.4f);
        Assert.False(w.Body.IsKinematic);
        Assert.False(bot.Frame.BodyRigidBody.IsKinematic);
        w.Run(0.2f);
        Assert.True(w.Body.IsKinematic);
        Assert.True(bot.Frame.BodyRigidBody.IsKinematic);
    }

    /// <summary>Counts the ground contacts that begin on its bone.</summary>
    private sealed class GroundContacts : Component
    {
        /// <summary>
        /// Kept apart from CheckGround, so a test can show that a bone did touch the ground while
        /// the runner ignored it.
        /// </summary>
        public int Count;
        protected override void OnContactBegin(Contact contact)
        {
            if (contact.OtherObject.CompareTag("Ground")) Count++;
        }
    }

    /// <summary>Throws the whole dummy straight up so that every piece leaves the ground for about 0.3 s.</summary>
    private static void LiftAll(RunnerWorld w)
    {
        // Scaling by mass gives each piece the same 1.5 units a second, so the dummy rises as one
        // and the joints are not strained. Under ordinary gravity the flight lasts 2 * 1.5 / 9.81,
        // about 0.31 s.
        foreach (var b in w.HeroRig!.Frame.SlotBodies) b.AddImpulse(new Vector3(0, 1.5f * b.Mass, 0));
    }

    [Fact]
    public void Bone_contacts_within_half_a_second_of_a_push_do_not_ground_the_runner()
    {
        using var w = Landed();
        var h = w.Hero;
        h.groundLayer = 0; // no ray: only the bones' contacts can ground it here
        var counters = w.HeroRig!.Frame.Bones.Select(b => b.AddComponent<GroundContacts>()).ToList();
        h.force_up = h.force_front = h.force_torque = 0f;
        h.PushHero(); // a push of nothing: only its half second without sensing
        h.grounded = false;
        LiftAll(w);
        // 27 frames are about 0.45 s: longer than the flight, so the landing falls inside, and
        // just short of the half second, so sensing is still off.
        for (int i = 0; i < 27; i++)
        {
            h.checkBugJump = -10f; // keep the stand-still test out of it
            w.Step();
            Assert.False(h.grounded);
        }
        // Without a counted landing the loop above would pass even if no bone had come down.
        Assert.True(counters.Sum(c => c.Count) > 0, "the bones landed inside the half second");
        w.Run(0.1f);
        // Sensing is on again, but bones that already lie on the ground do not ground the runner;
        // it takes a fresh landing, which the second lift provides.
        Assert.False(h.grounded);
        Assert.All(w.HeroRig.Frame.Bones, b => Assert.True(b.GetComponent<CheckGround>()!.check));

        // Sensing is back: the same landing now counts.
        LiftAll(w);
        // The condition also holds the stand-still timer down before each step, so only the
        // landing can end the wait.
        Assert.True(w.RunUntil(() => { h.checkBugJump = -10f; return h.grounded; }, 1f));
    }

    [Fact]
    public void A_hero_lying_still_is_grounded_by_the_stand_still_test_within_a_second()
    {
        using var w = Landed();
        var h = w.Hero;
        h.groundLayer = 0;
        // With the ray and the bones' sensing both off, only the stand-still test is left to
        // ground the hero.
        foreach (var b in w.HeroRig!.Frame.Bones) b.GetComponent<CheckGround>()!.check = false;
        h.grounded = false;
        h.checkBugJump = 0f;
        Assert.True(w.RunUntil(() => h.grounded, 1.1f));
        // The timer starts over when the test fires, so it is found close to zero and not close to
        // one second.
        Assert.InRange(h.checkBugJump, 0f, 0.1f);

        // Moving sideways or up faster than half a unit a second is not standing still.
        h.grounded = false;
        w.Body.IsKinematic = true;
        w.Body.Velocity = new Vector3(0, 0.6f, 0);
        // Called directly, with no step in between, so it reads exactly the velocity set above.
        h.CheckFuckinBug();
        Assert.False(h.grounded);
        w.Body.Velocity = new Vector3(0.4f, -0.5f, 30f); // forward speed is not looked at
        h.CheckFuckinBug();
        Assert.True(h.grounded);
    }

    [Fact]
    public void Lane_hold_pulls_the_body_back_to_its_lane_in_every_state()
    {
        using var w = new RunnerWorld();
        var h = w.AddHero();
        var bot = w.AddBot(2, 1.6f);
        bot.Bot!.Enabled = true;
        w.Step();
        Assert.Equal(1.6f, bot.Bot.PosX);

        Assert.False(h.controled);
        var p = w.Body.Position;
        w.Body.Position = new Vector3(0.8f, p.Y, p.Z);
        var bp = bot.Frame.BodyRigidBody.Position;
        bot.Frame.BodyRigidBody.Position = new Vector3(0.5f, bp.Y, bp.Z);
        w.Step();
        // One step brings the body all the way back from 0.8. Height is compared to one decimal
        // only, because lane hold leaves it to the physics.
        Assert.Equal(0f, w.Body.Position.X, 3);
        Assert.Equal(p.Y, w.Body.Position.Y, 1);
        Assert.Equal(1.6f, bot.Frame.BodyRigidBody.Position.X, 3);

        h.ActivateHero();
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            // Once the hero is tumbling, contacts can nudge it within a step, so a small band
            // replaces the exact lane.
            Assert.InRange(w.Body.Position.X, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void A_high_speed_hit_comes_at_most_every_two_seconds_and_not_in_the_first_two()
    {
        using var w = new RunnerWorld(course: false);
        var h = w.AddHero();
        h.damagePower = 1;
        h.controled = true;
        h.die = false;
        w.Body.UseGravity = false;
        // Kinematic and free of gravity, the body keeps its 60 units a second for the whole run.
        // The flags above are set by hand because ActivateHero would add a push.
        w.Body.IsKinematic = true;
        w.Body.Velocity = new Vector3(0, 0, 60f);
        var hits = new List<double>();
        for (int i = 0; i < (int)(7f / RunnerWorld.Frame); i++)
        {
            int before = w.Pulses(HapticPulse.Medium);
            w.Step();
            if (w.Pulses(HapticPulse.Medium) > before) hits.Add(w.Engine.Time.ScaledTime);
        }
        // Hits fall at about 2, 4 and 6 s, and a fourth would need 8 s, more than the seven that
        // are run.
        Assert.True(hits.Count == 3, string.Join(", ", hits));
        Assert.True(hits[0] >= 2.0 - 1e-6, $"first hit at {hits[0]}");
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 2.0 - 0.02, 2.0 + 0.05);
        Assert.Equal(3, h.damage_count);

        // Below 50 the timer runs on, but nothing hits.
        w.Body.Velocity = new Vector3(0, 0, 49f);
        int count = w.Pulses(HapticPulse.Medium);
        // Three seconds are longer than the two between hits, so a hit would have had time to
        // come.
        w.Run(3f);
        Assert.Equal(count, w.Pulses(HapticPulse.Medium));
    }

    [Fact]
    public void A_bot_pushes_on_its_timer_but_never_in_custom_play_where_its_timers_and_lane_go_on()
    {
        using var w = new RunnerWorld();
        var free = w.AddBot(1, -1.6f);
        var replay = w.AddBot(2, 1.6f);
        w.Run(1.6f);
        float z0 = free.Frame.BodyRigidBody.Position.Z, r0 = replay.Frame.BodyRigidBody.Position.Z;
        foreach (var b in new[] { free, replay })
        {
            b.Bot!.Enabled = true;
            b.Bot.ActivateHero();
        }
        // Set after activation, so both bots are let go in the same way and differ only from here
        // on.
        replay.Bot!.customPlay = true;
        w.Step();
        Assert.InRange(free.Bot!.timeJump, 0.2f, 1f);

        var draws = new HashSet<float>();
        for (int i = 0; i < (int)(6f / RunnerWorld.Frame); i++)
        {
            w.Step();
            // timeJump keeps its value until the next draw, so the number of distinct values tells
            // how often the timer has gone round.
            draws.Add(replay.Bot.timeJump);
            Assert.InRange(replay.Frame.BodyRigidBody.Position.X, 1.55f, 1.65f);
        }
        Assert.True(draws.Count >= 3, "the replayed bot's timer keeps drawing");
        Assert.True(free.Frame.BodyRigidBody.Position.Z - z0 > 4f, "the free bot hopped along");
        // Let go from standing, it only slumps where it stood.
        Assert.InRange(replay.Frame.BodyRigidBody.Position.Z - r0, -1f, 1f);
        Assert.All(draws, d => Assert.InRange(d, 0.2f, Dummy.BotPushRange.Y));
    }

    [Fact]
    public void The_hero_plays_its_sounds_only_with_effects_on()
    {
        using var w = Landed();
        var h = w.Hero;
        var record = new TumbleRun.Platform.RecordingAudioBackend();
        w.Engine.Audio.Backend = record;
        h.PlaySound("jump");
        h.PlaySound("nothing");
        w.PublicParam.fx_on = false;
        h.PlaySound("hit");
        // One sound for three calls: the unknown name and the call with effects off must both stay
        // silent, and neither may throw.
        Assert.Single(record.Played);
        Assert.Contains(record.Played[0].ClipName, RunnerSounds.Jumps.Select(c => c.Name));
    }

    [Fact]
    public void Bones_pulled_off_their_joints_are_seated_back_within_a_quarter_second()
    {
        using var w = Landed();
        var bones = w.HeroRig!.Bones;
        var frame = w.HeroRig.Frame;
        var shin = frame.SlotBodies[BodySlot.LowerLegLeft];
        var thigh = frame.SlotBodies[BodySlot.UpperLegLeft];
        var knee = DummyFrame.DefOf(BodySlot.LowerLegLeft);
        // Gives the knee's world position as seen from one of its two bones; the distance between
        // the two answers is how far the joint has opened.
        Vector3 Knee(RigidBody b, Vector3 centre) => b.Transform.TransformPoint(knee.Pivot - centre);

        // Lying still, nothing has drifted: nothing is moved.
        var before = frame.SlotBodies.Select(b => b.Position).ToArray();
        bones.Reseat();
        // The comparison is exact, so even a tiny correction of a body that sits well would fail
        // it.
        Assert.Equal(before, frame.SlotBodies.Select(b => b.Position).ToArray());

        // The shift is about 0.32 units long, well clear of the 0.2 checked next. Nothing calls
        // Reseat after it: the running world has to close the joint by itself.
        shin.Position += new Vector3(0.25f, 0.2f, 0);
        Assert.True(Vector3.Distance(Knee(shin, knee.Centre), Knee(thigh, DummyFrame.DefOf(BodySlot.UpperLegLeft).Centre)) > 0.2f);
        w.Run(0.3f);
        Assert.True(Vector3.Distance(Knee(shin, knee.Centre), Knee(thigh, DummyFrame.DefOf(BodySlot.UpperLegLeft).Centre)) < 0.03f);
    }

    [Fact]
    public void Colliders_of_the_bones_switch_off_and_on_together()
    {
        using var w = new RunnerWorld();
        var h = w.AddHero();
        h.StopCollider();
        Assert.All(w.HeroRig!.Frame.Bones, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
        // The torso's collider is not part of the switch, so the body can still touch things while
        // the bones cannot.
        Assert.True(w.HeroRig.Frame.Body.GetComponent<Collider>()!.Enabled);
        h.StartCollider();
        Assert.All(w.HeroRig.Frame.Bones, b => Assert.True(b.GetComponent<Collider>()!.Enabled));
    }

    [Fact]
    public void Stopped_runners_are_handed_over_and_given_back()
    {
        using var w = new RunnerWorld();
        var h = w.AddHero();
        var bot = w.AddBot(1, 1.6f);
        w.Run(0.3f);
        h.ActivateHero();
        bot.Bot!.Enabled = true;
        bot.Bot.ActivateHero();
        w.Run(0.2f);

        h.StopControll();
        Assert.False(h.controled);
        Assert.True(w.Body.IsKinematic);
        Assert.Equal(Vector3.Zero, w.Body.Velocity);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, w.Body.CollisionDetection);
        h.ReturnControll();
        Assert.True(h.controled);
        Assert.False(w.Body.IsKinematic);
        // The collision mode changes together with the kinematic state, so ReturnControll has to
        // put back both.
        Assert.Equal(CollisionDetectionMode.Continuous, w.Body.CollisionDetection);

        var botBody = bot.Frame.BodyRigidBody;
        bot.Bot.StopControll();
        Assert.False(bot.Bot.controled);
        Assert.False(botBody.IsKinematic); // a bot keeps falling under physics
        // StopControll left the bot's body dynamic, so this gives ReturnControll something to
        // undo.
        botBody.IsKinematic = true;
        bot.Bot.StopControll(); // already stopped: nothing changes
        bot.Bot.ReturnControll();
        Assert.True(bot.Bot.controled);
        Assert.False(botBody.IsKinematic);

        h.HideMesh();
        Assert.False(h.bodyHeroGa!.ActiveSelf);
        h.ShowMesh();
        Assert.True(h.bodyHeroGa.ActiveSelf);
        w.Run(0.5f);
        var joints = w.HeroRig!.Root.GetComponentsInChildren<PhysicsJoint>();
        Assert.Equal(6 * 3 + 4, joints.Count);
        Assert.All(joints, j => Assert.True(j.IsJoined)); // the frame holds together again after being shown
    }
}
