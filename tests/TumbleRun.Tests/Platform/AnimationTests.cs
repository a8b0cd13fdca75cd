/*
 * Checks that an Animator poses a small object tree from clips and calls clip events on a
 * component beside it. xUnit builds the class anew for each test and theory row, so each gets its
 * own engine with piece, Arm and Grip nested in that order. Tests describe states through Make, or
 * on a template of their own, then advance time by hand with Frames. Poses are read back from the
 * transforms, and events from the Receiver's Calls list in firing order.
 */
namespace TumbleRun.Tests.Platform;

public sealed class AnimationTests : IDisposable
{
    /// <summary>Receives the events, like a hammer or a robot arm would.</summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public Animator? SwitchTo;

        public void Pow() => Calls.Add("Pow");
        /// <summary>
        /// The literals for "hit" and "arm" need no concatenation, so the "hit" event in the
        /// allocation test adds no string of its own.
        /// </summary>
        public void PlaySound(string name) => Calls.Add(name switch { "hit" => "sound:hit", "arm" => "sound:arm", _ => "sound:" + name });
        public void Step(int n) => Calls.Add("step:" + n);

        public void GoDown()
        {
            Calls.Add("GoDown");
            SwitchTo?.Play("down");
        }
    }

    private readonly Engine engine = new();
    private readonly SceneObject piece;
    private readonly Transform arm;

    public AnimationTests()
    {
        piece = new SceneObject("piece", engine.ActiveScene);
        arm = new SceneObject("Arm", engine.ActiveScene, piece.Transform).Transform;
        _ = new SceneObject("Grip", engine.ActiveScene, arm);
    }

    public void Dispose() => engine.Dispose();

    private void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    /// <summary>
    /// The arm's height is twice the clip time: 0.5 s gives Y = 1.
    /// </summary>
    private static AnimationClip Lift(bool loop) => Clip("lift", 1f, loop, c =>
        c.Track("Arm").Position(0f, Vector3.Zero).Position(1f, new Vector3(0, 2, 0)));

    private static AnimationClip Clip(string name, float length, bool loop, Action<AnimationClip> build)
    {
        var c = new AnimationClip(name, length, loop);
        build(c);
        return c;
    }

    /// <summary>
    /// States go in before the first frame, because that is when the animator enters its default
    /// state. If DefaultState is not set, the first state added is the one that plays.
    /// </summary>
    private (Animator anim, Receiver rx) Make(Action<Animator> states)
    {
        var rx = piece.AddComponent<Receiver>();
        var anim = piece.AddComponent<Animator>();
        states(anim);
        return (anim, rx);
    }

    [Fact]
    public void Clips_interpolate_keys_on_child_paths_and_loop_or_hold()
    {
        var spin = Clip("spin", 1f, true, c =>
        {
            // As quaternions both keys are the same orientation, so the blend has to work on the
            // angles: 0.2 × 360 = 72 degrees.
            c.Track("Arm/Grip").Euler(0f, Vector3.Zero).Euler(1f, new Vector3(0, 360, 0));
            // Track() without a path drives the animator's own object. At 0.2 s the scale is 1 + 2
            // × 0.2 / 0.5 = 1.8 and the turn is 0.2 × 90 = 18 degrees.
            c.Track().Scale(0f, Vector3.One).Scale(0.5f, new Vector3(3)).Rotation(0f, Quaternion.Identity).Rotation(1f, Euler.ToQuaternion(0, 0, 90));
        });
        var (anim, _) = Make(a =>
        {
            a.AddState("spin", spin);
            a.AddState("lift", Lift(false));
        });
        var grip = arm.Find("Grip")!;

        Frames(2); // 0.2 s
        Assert.Equal(72f, grip.LocalEulerAngles.Y, 2); // Euler keys: a full turn, not a standstill
        Assert.Equal(new Vector3(1.8f), piece.Transform.LocalScale, new Vector3Comparer());
        Assert.Equal(18f, piece.Transform.LocalEulerAngles.Z, 2);
        Frames(4); // past the scale's last key: it holds
        Assert.Equal(new Vector3(3), piece.Transform.LocalScale, new Vector3Comparer());
        Frames(6); // 1.2 s: the loop went round
        Assert.Equal(72f, grip.LocalEulerAngles.Y, 2);
        // Clip time wraps to 0.2 s, but NormalizedTime keeps the finished passes and reads 1.2.
        Assert.Equal(1.2f, anim.NormalizedTime, 3);

        anim.Play("lift");
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
        Frames(5);
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition, new Vector3Comparer());
        Frames(10);
        // The held pose is the last key itself, so this comparison needs no tolerance.
        Assert.Equal(new Vector3(0, 2, 0), arm.LocalPosition);
        Assert.True(anim.IsFinished);
        Assert.Equal(1f, anim.NormalizedTime);
        arm.LocalPosition = new Vector3(5, 0, 0); // a finished clip no longer writes
        Frames(1);
        Assert.Equal(new Vector3(5, 0, 0), arm.LocalPosition);
    }

    [Fact]
    public void States_switch_by_name_carry_on_when_replayed_and_hold_without_a_clip()
    {
        var down = Clip("down", 1f, false, c => c.Track("Arm").Position(0f, new Vector3(0, 2, 0)).Position(1f, Vector3.Zero));
        var (anim, _) = Make(a =>
        {
            a.AddState("idle");
            a.AddState("up", Lift(false));
            a.AddState("down", down);
            a.DefaultState = "up";
        });
        Assert.Null(anim.CurrentState);
        Frames(5);
        Assert.Equal("up", anim.CurrentStateName);
        // A restart here would read 0.1 after the next frame instead of 0.6.
        anim.Play("up"); // still playing: no restart
        Frames(1);
        Assert.Equal(0.6f, anim.NormalizedTime, 3);

        anim.Play("down");
        Assert.True(anim.IsInState("down"));
        // Play writes the new clip's first pose at once: "up" had left the arm at 1.2, and it
        // stands at 2 before any frame runs.
        Assert.Equal(new Vector3(0, 2, 0), arm.LocalPosition);
        Frames(3);
        Assert.Equal(1.4f, arm.LocalPosition.Y, 3);

        using (var log = Log.Capture())
        {
            anim.Play("sideways");
            Assert.Contains(log.Lines, l => l.Contains("sideways"));
        }
        Assert.Equal("down", anim.CurrentStateName);

        anim.Play("idle");
        var held = arm.LocalPosition;
        Frames(5);
        Assert.Equal(held, arm.LocalPosition);
        Assert.Equal(0f, anim.NormalizedTime);

        Frames(20);
        anim.Play("down");
        // Two seconds outlast the clip and leave the arm at zero, so finding it at 2 after Play
        // shows a real restart.
        Frames(20);
        anim.Play("down"); // finished: plays again from the start
        Assert.Equal(new Vector3(0, 2, 0), arm.LocalPosition);
    }

    /// <summary>
    /// The clip time reached is 4.1 × speed: 0.41, 1.435 and 10.25. None of these lies on an event
    /// or a pass end, so rounding in the summed frame times cannot tip a count.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]   // ten frames a pass
    [InlineData(0.35f)]  // one frame steps over one event and lands past another
    [InlineData(2.5f)]   // one frame spans two and a half passes
    public void Events_fire_once_per_pass_whatever_the_frame_step(float speed)
    {
        var clip = Clip("swing", 1f, true, c => c
            .AddEvent(0f, "Step", 0)
            .AddEvent(0.5f, "Pow")
            .AddEvent(0.5f, "PlaySound", "hit")
            .AddEvent(1f, "Step", 1));
        var (anim, rx) = Make(a => a.AddState("swing", clip));
        anim.Speed = speed;

        // Real frames stop at 0.1 s; speed makes the big steps. 41 frames × 0.1 s × speed of clip time.
        Frames(41);
        float played = 4.1f * speed;
        // The event at 0 fires as a pass begins and the one at 1 as it ends, so 10.25 passes give
        // 11 and 10.
        int passesStarted = (int)MathF.Floor(played) + 1, passesDone = (int)MathF.Floor(played);
        // Strike k comes at k − 0.5, so adding a half before the floor counts them: 1.435 gives 1,
        // 10.25 gives 10.
        int strikesPassed = (int)MathF.Floor(played + 0.5f);
        Assert.Equal(passesStarted, rx.Calls.Count(c => c == "step:0"));
        Assert.Equal(passesDone, rx.Calls.Count(c => c == "step:1"));
        Assert.Equal(strikesPassed, rx.Calls.Count(c => c == "Pow"));
        Assert.Equal(strikesPassed, rx.Calls.Count(c => c == "sound:hit"));
        Assert.True(MathF.Abs(played - anim.NormalizedTime) < 1e-3f, $"normalized time {anim.NormalizedTime}");
    }

    [Fact]
    public void A_once_clip_fires_its_events_once_even_in_one_huge_step()
    {
        var clip = Clip("play", 2f, false, c => c.AddEvent(0.4f, "PlaySound", "arm").AddEvent(1.2f, "Pow").AddEvent(2f, "Step", 9));
        var (anim, rx) = Make(a => a.AddState("play", clip));
        // A frame is now worth 0.1 × 50 = 5 s of clip time, so the first one crosses all three
        // events and the end at 2 s. The other nine show that nothing fires again.
        anim.Speed = 50f;
        Frames(10);
        Assert.Equal(new[] { "sound:arm", "Pow", "step:9" }, rx.Calls);
        Assert.True(anim.IsFinished);
    }

    [Fact]
    public void An_event_that_switches_state_ends_the_old_clips_events_for_that_frame()
    {
        // Both events fall inside the first frame's span, so Pow would fire too if the switch made
        // by GoDown did not drop the rest.
        var swing = Clip("swing", 1f, true, c => c.AddEvent(0.2f, "GoDown").AddEvent(0.3f, "Pow"));
        var down = Clip("down", 1f, true, c => c.AddEvent(0.4f, "Step", 2));
        var (anim, rx) = Make(a =>
        {
            a.AddState("swing", swing);
            a.AddState("down", down);
        });
        rx.SwitchTo = anim;
        anim.Speed = 5f; // one frame covers 0 … 0.5 of "swing"
        Frames(1);
        Assert.Equal(new[] { "GoDown" }, rx.Calls);
        Assert.Equal("down", anim.CurrentStateName);
        Frames(1);
        Assert.Equal(new[] { "GoDown", "step:2" }, rx.Calls);
    }

    /// <summary>
    /// expectedY is the fraction of the clip played, 1 s × 0.5 × speed × timeScale, and the arm
    /// stands at twice that. A zero in either factor stops playback.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_and_time_scale_multiply_playback(float speed, float timeScale, float expectedY)
    {
        var (anim, _) = Make(a => a.AddState("lift", Lift(false), stateSpeed: 0.5f));
        anim.Speed = speed;
        engine.Time.TimeScale = timeScale;
        Frames(10); // 1 s of real time, state speed 0.5
        Assert.Equal(expectedY * 2f, arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_children_and_a_disabled_animator_stands_still()
    {
        var template = new SceneObject("hammer");
        var head = new SceneObject("Head");
        head.Transform.SetParent(template.Transform, false);
        var a = template.AddComponent<Animator>();
        a.AddState("lift", Clip("lift", 1f, true, c => c.Track("Head").Position(0f, Vector3.Zero).Position(1f, new Vector3(0, 2, 0))));
        var one = engine.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        var two = engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // Set on the second copy alone, so 0.3 s puts one head at 0.6 and the other at 1.2. The
        // template stands outside a scene and its head stays put.
        two.GetComponent<Animator>()!.Speed = 2f;
        Frames(3);
        Assert.Equal(0.6f, one.Transform.Find("Head")!.LocalPosition.Y, 3);
        Assert.Equal(1.2f, two.Transform.Find("Head")!.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, head.Transform.LocalPosition);

        one.GetComponent<Animator>()!.Enabled = false;
        Frames(3);
        Assert.Equal(0.6f, one.Transform.Find("Head")!.LocalPosition.Y, 3);
        engine.Destroy(two);
        Frames(3); // a destroyed animator is off the frame
    }

    [Fact]
    public void The_steady_frame_of_animators_and_their_events_allocates_nothing()
    {
        var clip = Clip("saw", 0.25f, true, c =>
        {
            c.Track().Euler(0f, Vector3.Zero).Euler(0.25f, new Vector3(0, 0, 360));
            c.Track("Arm").Position(0f, Vector3.Zero).Position(0.1f, Vector3.One).Position(0.25f, Vector3.Zero);
            c.AddEvent(0.1f, "Pow").AddEvent(0.2f, "PlaySound", "hit");
        });
        var (anim, rx) = Make(a => a.AddState("saw", clip));
        Frames(20, 1 / 60f); // both events resolved their receivers
        // Room for the coming calls, since a list that grew inside the measured frames would count
        // as an allocation.
        rx.Calls.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60, 1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a pass with nothing running: the warm-up accounts for two calls, so at
        // least six came from the measured second.
        Assert.True(rx.Calls.Count >= 8);
        Assert.Equal(0, allocated);
    }
}
