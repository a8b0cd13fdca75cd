/*
 * Checks the engine's core: component hooks and the frame clock, delayed calls and routines, then
 * object copies, scene loads and rotations. Small probe components are put in a TestWorld and
 * count or record what the engine does to them. Time moves as a test calls Step for a number of
 * frames or Run for a number of seconds. The created, enabled and disabled hooks run inside the
 * call that causes them, while start, update, destruction and scene switches wait for a frame.
 */
namespace TumbleRun.Tests.Platform;

/// <summary>
/// Logs its hooks in the order they run. Update and physics step are logged only the first time, so
/// the list stays short enough to compare whole, while Frames and Steps go on counting.
/// </summary>
public sealed class HookRecorder : Component
{
    public List<string> Events = new();
    public int Steps, Frames;

    protected override void OnCreated() => Events.Add("created");
    protected override void OnEnabled() => Events.Add("enabled");
    protected override void OnStart() => Events.Add("start");
    protected override void OnUpdate() { if (Frames++ == 0) Events.Add("update"); }
    protected override void OnPhysicsStep() { if (Steps++ == 0) Events.Add("step"); }
    protected override void OnDisabled() => Events.Add("disabled");
    protected override void OnDestroyed() => Events.Add("destroyed");
}

public class FrameTests
{
    [Fact]
    public void Hooks_run_in_their_order_and_destroy_happens_at_end_of_frame()
    {
        using var w = new TestWorld();
        var r = w.Spawn<HookRecorder>();
        Assert.Equal(new[] { "created", "enabled" }, r.Events);
        w.Step(2); // the first 1/60 s frame holds no 0.02 s step yet
        Assert.Equal(new[] { "created", "enabled", "start", "update", "step" }, r.Events);
        // Switching off and on runs disabled and enabled at once, but neither created nor start a
        // second time.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        r.Destroy(r.SceneObject);
        // Destroy only marks the object. Its disabled and destroyed hooks run when the next frame
        // ends.
        Assert.False(r.IsDestroyed);
        w.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "update", "step", "disabled", "enabled", "disabled", "destroyed" }, r.Events);
        Assert.Null(w.Engine.Find("Object"));
    }

    [Fact]
    public void Template_runs_no_hooks_until_placed()
    {
        using var w = new TestWorld();
        // An object made without a scene is a template. Adding it to a scene is what runs its
        // hooks.
        var template = new SceneObject("T");
        var r = template.AddComponent<HookRecorder>();
        Assert.Empty(r.Events);
        w.Scene.Add(template);
        Assert.Equal(new[] { "created", "enabled" }, r.Events);
    }

    [Fact]
    public void Inactive_object_is_created_only_when_first_activated()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Lazy");
        // Switched off before it enters the scene, so even created is held back until the first
        // activation, three frames later.
        o.SetActive(false);
        var r = o.AddComponent<HookRecorder>();
        w.Scene.Add(o);
        w.Step(3);
        Assert.Empty(r.Events);
        o.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, r.Events);
    }

    /// <summary>
    /// A real second holds 1 / 0.02 = 50 steps. Since the step shrinks along with the time scale,
    /// slow motion keeps that count; only a scale of zero stops the steps. One step either way is
    /// allowed for rounding in the sum of sixty frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 50)]  // the fixed step shrinks with the time scale
    [InlineData(0.1f, 50)]
    [InlineData(0f, 0)]
    public void Physics_steps_per_real_second(float timeScale, int expectedSteps)
    {
        using var w = new TestWorld();
        var r = w.Spawn<HookRecorder>();
        w.Engine.Time.TimeScale = timeScale;
        w.Step(60);
        Assert.InRange(r.Steps, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(60, r.Frames);
        // Sixty frames are one real second, so the scaled time equals the scale itself.
        Assert.Equal(timeScale, (float)w.Engine.Time.ScaledTime, 3);
    }

    /// <summary>
    /// A frame of 2 s counts as 0.1 s and runs no more than Clock.MaxStepsPerFrame steps, so one
    /// slow frame cannot cause a long run of physics that makes the next one slow too.
    /// </summary>
    [Fact]
    public void Long_frames_are_clamped_and_steps_capped()
    {
        using var w = new TestWorld();
        var r = w.Spawn<HookRecorder>();
        w.Step(1, seconds: 2f);
        Assert.Equal(0.1f, w.Engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(Clock.MaxStepsPerFrame, r.Steps);
    }

    [Fact]
    public void Delta_time_inside_a_physics_step_is_the_fixed_step()
    {
        using var w = new TestWorld();
        var probe = w.Spawn<StepProbe>();
        w.Engine.Time.TimeScale = 0.5f;
        w.Step(10);
        // At half speed the step is 0.02 × 0.5 = 0.01 s of game time. A component reading
        // DeltaTime in its physics hook gets this and not the frame's length, while the unscaled
        // step stays 0.02.
        Assert.Equal(0.01f, probe.Seen, 5);
        Assert.Equal(0.02f, probe.SeenUnscaled, 5);
    }

    public sealed class StepProbe : Component
    {
        public float Seen, SeenUnscaled;
        protected override void OnPhysicsStep() { Seen = Time.DeltaTime; SeenUnscaled = Clock.FixedUnscaledDeltaTime; }
    }

    [Fact]
    public void Paused_engine_stands_still()
    {
        using var w = new TestWorld();
        var r = w.Spawn<HookRecorder>();
        w.Engine.Paused = true;
        w.Step(30);
        Assert.Equal(0, r.Frames);
        Assert.Equal(0, w.Engine.Time.ScaledTime);
    }
}

public sealed class Timed : Component
{
    public int Calls, RoutineSteps;
    public List<float> StepTimes = new();

    public void Ping() => Calls++;

    /// <summary>
    /// Each yielded value is the number of seconds to wait. The part before the first yield runs
    /// inside StartRoutine itself.
    /// </summary>
    public IEnumerator<float> Tick()
    {
        while (true)
        {
            RoutineSteps++;
            StepTimes.Add(Time.TimeSinceStart);
            yield return 0.5f;
        }
    }

    /// <summary>
    /// Replaces itself after 0.25 s. The stop has to come before the start: both go by name, so the
    /// other way round the new run would be stopped as well.
    /// </summary>
    public IEnumerator<float> Restarting()
    {
        RoutineSteps++;
        yield return 0.25f;
        StopRoutine(nameof(Restarting));
        StartRoutine(nameof(Restarting));
    }
}

public class SchedulerTests
{
    [Fact]
    public void Delayed_call_runs_once_on_scaled_time_and_cancels_by_name()
    {
        using var w = new TestWorld();
        var t = w.Spawn<Timed>();
        t.Invoke(nameof(Timed.Ping), 1f);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        // Changed after the call was scheduled, and it still counts, because the delay is used up
        // on scaled time. Half speed makes 1 s take 2 s: 1.9 s reaches 0.95 and 2.1 s reaches
        // 1.05.
        w.Engine.Time.TimeScale = 0.5f;
        w.Run(1.9f);
        Assert.Equal(0, t.Calls);
        w.Run(0.2f);
        Assert.Equal(1, t.Calls);
        w.Run(3f);
        Assert.Equal(1, t.Calls);

        // Scheduled through a delegate but cancelled by name, so both forms share the method's
        // name as their key.
        t.Invoke(t.Ping, 0.5f);
        t.CancelInvoke(nameof(Timed.Ping));
        Assert.False(t.IsInvoking(nameof(Timed.Ping)));
        w.Run(2f);
        Assert.Equal(1, t.Calls);
    }

    /// <summary>
    /// Delayed calls belong to the component and not to its active state, unlike routines, which
    /// end when the object is switched off. Destroying the object drops them.
    /// </summary>
    [Fact]
    public void Delayed_calls_survive_deactivation_but_not_destruction()
    {
        using var w = new TestWorld();
        var t = w.Spawn<Timed>();
        t.Invoke(nameof(Timed.Ping), 0.5f);
        t.SceneObject.SetActive(false);
        w.Run(1f);
        Assert.Equal(1, t.Calls);

        t.SceneObject.SetActive(true);
        t.Invoke(nameof(Timed.Ping), 0.5f);
        w.Engine.Destroy(t.SceneObject);
        w.Run(1f);
        Assert.Equal(1, t.Calls);
    }

    [Fact]
    public void Repeating_call_repeats_until_cancelled()
    {
        using var w = new TestWorld();
        var t = w.Spawn<Timed>();
        t.InvokeRepeating(nameof(Timed.Ping), 0.1f, 0.25f);
        w.Run(1.05f); // 0.1, 0.35, 0.6, 0.85
        // The fifth call would be due at 1.1 s, just after the run ends.
        Assert.Equal(4, t.Calls);
        t.CancelInvoke(nameof(Timed.Ping));
        w.Run(1f);
        Assert.Equal(4, t.Calls);
    }

    [Fact]
    public void Routine_runs_at_once_then_waits_its_seconds_and_stops_by_name()
    {
        using var w = new TestWorld();
        var t = w.Spawn<Timed>();
        t.StartRoutine(nameof(Timed.Tick));
        Assert.Equal(1, t.RoutineSteps);
        w.Run(1.01f);
        // Steps at 0, 0.5 and 1 s. The extra 0.01 s keeps rounding from pushing the third one out
        // of the run.
        Assert.Equal(3, t.RoutineSteps);
        t.StopRoutine(nameof(Timed.Tick));
        w.Run(2f);
        Assert.Equal(3, t.RoutineSteps);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_deactivated()
    {
        using var w = new TestWorld();
        var t = w.Spawn<Timed>();
        var r = t.StartRoutine(nameof(Timed.Tick));
        t.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        // Switching the object on again does not resume the routine, so the count stays at the one
        // step made at the start.
        t.SceneObject.SetActive(true);
        w.Run(2f);
        Assert.Equal(1, t.RoutineSteps);
    }

    [Fact]
    public void Routine_restarting_itself_keeps_one_instance()
    {
        using var w = new TestWorld();
        var t = w.Spawn<Timed>();
        t.StartRoutine(nameof(Timed.Restarting));
        w.Run(1.01f);
        // A new run begins at 0, 0.25, 0.5, 0.75 and 1 s, each adding one step. The old run has
        // ended each time, so a single routine is left.
        Assert.Equal(5, t.RoutineSteps);
        Assert.Equal(1, w.Engine.Scheduler.RunningRoutines);
    }
}

/// <summary>
/// Has one field for each kind of value a copy must handle: references to an object, a component
/// and a transform, a list, arrays and a plain number.
/// </summary>
public sealed class Holder : Component
{
    public SceneObject? Target;
    public Holder? Peer;
    public Transform? Point;
    public List<SceneObject> Items = new();
    public SceneObject[] Slots = new SceneObject[2];
    public int Power = 3;
    public float[] Curve = { 1, 2 };
    /// <summary>
    /// The attribute marks state that belongs to one running object, so a copy starts from zero and
    /// not from the template's value.
    /// </summary>
    [RuntimeState] public int Hits;
}

public class ObjectTests
{
    /// <summary>
    /// Builds a two-level tree whose fields point both inside it and at the given outside object.
    /// Copying must redirect the first kind and leave the second alone. Power is set to 7 because
    /// its initial 3 would not show whether the value was copied.
    /// </summary>
    private static SceneObject BuildTemplate(SceneObject outside)
    {
        var root = new SceneObject("Root") { Tag = "Hero", Layer = 5 };
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.Target = child;
        h.Peer = hc;
        h.Point = child.Transform;
        h.Items.Add(child);
        h.Items.Add(outside);
        h.Slots[0] = root;
        h.Slots[1] = outside;
        h.Power = 7;
        h.Hits = 9;
        hc.Target = outside;
        return root;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_inner_references()
    {
        using var w = new TestWorld();
        var outside = w.Spawn("Outside");
        var template = BuildTemplate(outside);
        var copy = w.Engine.Instantiate(template, new Vector3(5, 0, 0), Euler.ToQuaternion(0, 90, 0));

        var h = copy.GetComponent<Holder>()!;
        var child = copy.Transform.Find("Child")!.SceneObject;
        Assert.Equal("Hero", copy.Tag);
        Assert.Equal(5, copy.Layer);
        Assert.Same(child, h.Target);
        Assert.Same(child.GetComponent<Holder>(), h.Peer);
        Assert.Same(child.Transform, h.Point);
        Assert.Equal(new[] { child, outside }, h.Items);
        Assert.Same(copy, h.Slots[0]);
        Assert.Same(outside, h.Slots[1]);
        Assert.Same(outside, child.GetComponent<Holder>()!.Target);
        Assert.Equal(7, h.Power);
        Assert.Equal(0, h.Hits);
        // The list and the array are new ones, so changing a copy's items or curve leaves the
        // template as it was.
        Assert.NotSame(template.GetComponent<Holder>()!.Items, h.Items);
        Assert.NotSame(template.GetComponent<Holder>()!.Curve, h.Curve);
        // The child sits straight above the root, on the axis of the 90 degree yaw, so the turn
        // does not move it: (5, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), child.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
        Assert.True(template.IsTemplate);
        // The template carries the same tag but is in no scene, so the search finds only the copy.
        Assert.Same(copy, w.Engine.FindWithTag("Hero"));
    }

    [Fact]
    public void Single_mode_load_replaces_the_scene_and_keeps_persistent_objects()
    {
        using var w = new TestWorld();
        int builds = 0;
        w.Engine.Scenes.Register("Level", s => { builds++; _ = new SceneObject("Fresh", s); });
        var kept = w.Spawn<HookRecorder>("Kept");
        w.Engine.KeepAcrossLoads(kept.SceneObject);
        var gone = w.Spawn<HookRecorder>("Gone");

        w.Engine.Scenes.Load("Level");
        Assert.NotNull(w.Engine.Find("Gone")); // the switch waits for the end of the frame
        w.Step();
        Assert.Equal(1, builds);
        Assert.Contains("destroyed", gone.Events);
        Assert.DoesNotContain("destroyed", kept.Events);
        Assert.Same(kept.SceneObject, w.Engine.Find("Kept"));
        Assert.NotNull(w.Engine.Find("Fresh"));
        Assert.Null(w.Engine.Find("Gone"));

        // Loading the scene that is already active builds it again.
        w.Engine.Scenes.Load("Level");
        w.Step();
        Assert.Equal(2, builds);
        Assert.Equal("Level", w.Engine.ActiveScene.Name);
        // The single root is the new "Fresh": the earlier one went with its scene, and the kept
        // object is not among this scene's roots.
        Assert.Single(w.Engine.ActiveScene.Roots);
    }

    [Fact]
    public void Async_load_reports_progress_over_frames()
    {
        using var w = new TestWorld();
        static IEnumerable<float> Prepare() { yield return 0.25f; yield return 0.5f; yield return 0.75f; }
        w.Engine.Scenes.Register("Level", s => _ = new SceneObject("Fresh", s), Prepare);
        var load = w.Engine.Scenes.LoadAsync("Level");
        var seen = new List<float>();
        while (!load.IsDone) { w.Step(); seen.Add(load.Progress); }
        // Without a budget set, each frame runs one preparation step and shows the value it
        // yielded. The fourth frame switches scenes and reports 1.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen);
        Assert.NotNull(w.Engine.Find("Fresh"));
    }

    [Fact]
    public void Async_load_with_a_budget_runs_steps_until_it_is_spent_and_switches_on_a_frame_of_its_own()
    {
        using var w = new TestWorld();
        int stepsRun = 0;
        IEnumerable<float> Prepare()
        {
            for (int i = 1; i <= 10; i++)
            {
                stepsRun++;
                yield return i / 10f;
            }
        }
        w.Engine.Scenes.Register("Level", s => _ = new SceneObject("Fresh", s), Prepare);
        // An hour cannot be used up by these steps, so the result does not depend on the speed of
        // the machine.
        w.Engine.Scenes.StepBudget = TimeSpan.FromHours(1);
        var load = w.Engine.Scenes.LoadAsync("Level");
        w.Step();
        // every step fits the budget: all ran in the first frame, the switch waits for the next
        Assert.Equal(10, stepsRun);
        Assert.False(load.IsDone);
        Assert.Null(w.Engine.Find("Fresh"));
        w.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(w.Engine.Find("Fresh"));

        // a spent budget still lets one step a frame through
        stepsRun = 0;
        w.Engine.Scenes.StepBudget = TimeSpan.Zero;
        // A new load calls Prepare again, so its steps start over at 0.1.
        load = w.Engine.Scenes.LoadAsync("Level");
        w.Step();
        Assert.Equal(1, stepsRun);
        Assert.Equal(0.1f, load.Progress, 3);
    }

    [Fact]
    public void Host_work_runs_after_the_scenes_own_preparation_and_fills_the_end_of_the_bar()
    {
        using var w = new TestWorld();
        var order = new List<string>();
        IEnumerable<float> Prepare()
        {
            order.Add("own");
            yield return 0.5f;
            order.Add("own done");
            yield return 1f;
        }
        IEnumerable<float> Host()
        {
            order.Add("host");
            yield return 0.5f;
            yield return 1f;
        }
        w.Engine.Scenes.Register("Level", s => { order.Add("build"); _ = new SceneObject("Fresh", s); }, Prepare);
        // Asked by scene name; null means the host has nothing to prepare for that scene.
        w.Engine.Scenes.HostPreparation = name => name == "Level" ? Host() : null;
        var load = w.Engine.Scenes.LoadAsync("Level");
        var seen = new List<float>();
        while (!load.IsDone) { w.Step(); seen.Add(load.Progress); }
        Assert.Equal(["own", "own done", "host", "build"], order);
        float own = SceneLoader.OwnShare;
        // The scene's own progress is scaled to OwnShare and the host's fills the rest. The host's
        // final 1 shows as 0.99, because a full bar is kept for the frame in which the scene has
        // been built.
        Assert.Equal(new[] { 0.5f * own, own, own + 0.5f * (1 - own), 0.99f, 1f }, seen.Select(p => MathF.Round(p, 4)));
        // the bar never goes back
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
    }

    [Fact]
    public void Find_skips_inactive_objects_and_parenting_keeps_world_pose()
    {
        using var w = new TestWorld();
        var a = w.Spawn("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = w.Spawn("B");
        b.Transform.Position = new Vector3(1, 2, 4);
        // Without the second argument SetParent keeps the world pose and works out a new local
        // one. Passing false, as the templates do, keeps the local values instead.
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new Vector3(1, 2, 4), b.Transform.Position);
        Assert.Equal(-1f, b.Transform.LocalPosition.X, 4); // +z in the world is -x under a yaw of 90
        a.SetActive(false);
        // B itself was not switched off. Its inactive parent is enough to hide it from the search.
        Assert.Null(w.Engine.Find("B"));
        Assert.False(b.ActiveInHierarchy);
    }

    /// <summary>
    /// Angles read back in the range from 0 up to 360, so 350 returns as 350 and not as −10.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var e = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Yaw_turns_forward_towards_plus_x_and_look_rotation_reads_pitch_and_yaw()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        var look = Euler.FromQuaternion(Euler.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY));
        // A positive pitch looks down: one unit down for each unit forward is 45 degrees.
        Assert.Equal(new Vector3(45, 0, 0), look, new Vec3Eq(0.01f));
    }
}

/// <summary>
/// Equal means no further apart than tol in a straight line, not per axis. The constant hash keeps
/// close vectors from being told apart by their hash.
/// </summary>
public sealed class Vec3Eq(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    public int GetHashCode(Vector3 v) => 0;
}
