/*
 * Builds each piece by hand in a bare TestWorld and watches it over frames of a sixtieth of a
 * second. The gun, the pane, the rotators and the wired events are checked through transforms,
 * velocities and flags, and their sounds through a recording backend that replaces the engine's.
 * The last test registers a small scene of its own and counts how often it is built. The
 * constructor gives each test a fresh world with sound effects on, which the sound counts rely on.
 */
using TumbleRun.Course;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Course.Pieces;

/// <summary>The pieces that act without a runner: gun, glass pane, rotators, wired events, the restart plane.</summary>
public sealed class HazardPieceTests : IDisposable
{
    private readonly TestWorld w = new();
    private PublicParam PublicParam => PublicParam.Of(w.Engine);
    private readonly RecordingAudioBackend sound = new();
    private static readonly AudioClip Bang = ClipSynth.ToClip("bang", ClipSynth.Noise(0.05f));

    public HazardPieceTests()
    {
        PublicParam.Begin(null);
        PublicParam.fx_on = true;
        // Set before any piece exists, so each sound a test causes ends up in the recorder.
        w.Engine.Audio.Backend = sound;
    }

    public void Dispose()
    {
        w.Dispose();
    }

    /// <summary>
    /// Gravity is off so that a fired bullet keeps the velocity the gun gave it, which the test
    /// reads back.
    /// </summary>
    private static SceneObject Ball(string name, Transform parent)
    {
        var b = new SceneObject(name);
        b.Transform.SetParent(parent, false);
        var rb = b.AddComponent<RigidBody>();
        rb.UseGravity = false;
        b.AddComponent<SphereCollider>().Radius = 0.2f;
        return b;
    }

    [Fact]
    public void The_gun_fires_its_bullets_in_turn_starting_with_the_second()
    {
        var gun = w.Spawn("Gun");
        gun.Transform.Position = new Vector3(0, 1, 20);
        gun.Transform.EulerAngles = new Vector3(0, 180, 0); // facing back down the course
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        // With the gun turned round, 0.6 ahead of it is z 20 - 0.6 = 19.4.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        gun.AddComponent<AudioSource>();
        var g = gun.AddComponent<Gun>();
        g.startpoint = muzzle.Transform;
        g.bullet1 = Ball("Bullet1", gun.Transform);
        g.bullet2 = Ball("Bullet2", gun.Transform);
        g.fireSpeed = 0.5f;
        g.gun_sound = Bang;

        // The first frame hides both bullets, though they were built active.
        w.Step();
        Assert.False(g.bullet1.ActiveSelf);
        Assert.False(g.bullet2.ActiveSelf);

        var shots = new List<SceneObject?>();
        // A shot is noticed by currentBulet changing. That works because two shots in a row never
        // use the same bullet; the 200 frames only bound the wait.
        var last = g.currentBulet;
        for (int i = 0; i < 200 && shots.Count < 3; i++)
        {
            w.Step();
            if (g.currentBulet != last) shots.Add(last = g.currentBulet);
        }
        Assert.Equal([g.bullet2, g.bullet1, g.bullet2], shots);
        Assert.Equal(3, sound.CountPlayed("bang"));

        // The third shot took bullet 2 back from its flight: it starts again at the muzzle, heading along the gun's forward axis.
        var rb = g.bullet2.GetComponent<RigidBody>()!;
        // The loop stops in the very frame of the third shot, so the bullet can be no more than
        // about a frame's flight from the muzzle.
        Assert.True(Vector3.Distance(rb.Position, muzzle.Transform.Position) < 1f);
        var v = rb.Velocity;
        Assert.True(v.Z < -20f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");
        // Firing bullet 2 again must leave bullet 1 in the air.
        Assert.True(g.bullet1.ActiveSelf);
    }

    private (Glass glass, SceneObject hero) AddPane()
    {
        var hero = w.Spawn("HeroBody");
        hero.Tag = "Hero";
        hero.Transform.Position = new Vector3(0, 1, 0);
        var pane = w.Spawn("Pane");
        pane.Transform.Position = new Vector3(3, 0, 20);
        var box = pane.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 3, 0.1f);
        // The origin is the hinge at x 3, and the box lies to one side of it. Swung in, the pane
        // covers x -3 to 3 and y 0 to 3 across the path.
        box.Center = new Vector3(-3, 1.5f, 0);
        box.IsTrigger = true;
        pane.AddComponent<AudioSource>();
        var g = pane.AddComponent<Glass>();
        g.glass_ok = new SceneObject("Whole");
        g.glass_ok.Transform.SetParent(pane.Transform, false);
        g.glass_broken = new SceneObject("Shards");
        g.glass_broken.Transform.SetParent(pane.Transform, false);
        g.glass_broken.SetActive(false);
        g.glass_sound = Bang;
        return (g, hero);
    }

    [Fact]
    public void A_pane_waits_turned_aside_and_swings_in_when_the_hero_comes_near()
    {
        var (g, hero) = AddPane();
        w.Step();
        // DeltaAngle makes 270 and -90 the same, whichever the Euler angles report.
        Assert.Equal(-90f, Euler.DeltaAngle(0, g.Transform.LocalEulerAngles.Z), 2);
        hero.Transform.Position = new Vector3(0, 1, 12.5f); // 7.6 from the hinge
        w.Step(5);
        Assert.False(g.active);
        // The gap along z drops from 7.5, which left the pane waiting, to 5.5, which sets it off.
        hero.Transform.Position = new Vector3(0, 1, 14.5f);
        w.Step();
        Assert.True(g.active);
        w.Run(0.5f);
        Assert.Equal(0f, Euler.DeltaAngle(0, g.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void A_pane_breaks_once_at_the_first_body_of_any_kind()
    {
        var (g, _) = AddPane();
        w.Step();
        // Not a runner: a crate thrown through it while it still stands aside, upright beside the path.
        var crate = w.Spawn("Crate");
        // Turned by -90 degrees, the box's centre moves from (-3, 1.5) to (1.5, 3) off the hinge,
        // so the pane stands at x 3 to 6 and the crate at x 4.5 meets it. At speed 10 it covers
        // the 3 units to the pane in 0.3 s of the 0.6 s run.
        crate.Transform.Position = new Vector3(4.5f, 1, 17);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = crate.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 10);
        w.Run(0.6f);
        Assert.True(g.hitGlass);
        Assert.False(g.glass_ok!.ActiveSelf);
        Assert.True(g.glass_broken!.ActiveSelf);

        // A second body through the same hole changes nothing.
        crate.Transform.Position = new Vector3(4.5f, 1, 17);
        rb.Velocity = new Vector3(0, 0, 10);
        w.Run(0.6f);
        // The bang is counted over both passes, so a pane that broke twice would show 2 here.
        Assert.Equal(1, sound.CountPlayed("bang"));
        Assert.True(g.glass_broken.ActiveSelf);
    }

    [Fact]
    public void A_rotator_about_x_turns_right_over_the_top_instead_of_sticking_at_90_degrees()
    {
        var bar = w.Spawn("Drum");
        var r = bar.AddComponent<Rotator>();
        r.rotation_vector = new Vector3(1, 0, 0);
        r.speed = 1f; // 50 degrees a second
        var turns = new List<float>();
        float total = 0f;
        var lastForward = bar.Transform.Forward;
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Step();
            var f = bar.Transform.Forward;
            // Adds up the angle between successive forward vectors instead of reading Euler
            // angles, which can flip near 90 degrees. Eight seconds at 50 degrees give 400, while
            // a drum stuck at a right angle would stay far below 380.
            total += MathF.Acos(Math.Clamp(Vector3.Dot(f, lastForward), -1f, 1f)) * Euler.Rad2Deg;
            lastForward = f;
        }
        Assert.InRange(total, 380f, 420f);
    }

    [Fact]
    public void A_spinning_bar_on_a_kinematic_body_shoves_what_it_sweeps()
    {
        var bar = w.Spawn("Sweeper");
        bar.Transform.Position = new Vector3(0, 0.5f, 0);
        bar.AddComponent<RigidBody>().IsKinematic = true;
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(bar.Transform, false);
        arm.AddComponent<BoxCollider>().Size = new Vector3(6, 0.3f, 0.3f);
        // Twice the speed of the drum above, so about 100 degrees within the second that is run.
        bar.AddComponent<Rotator>().speed = 2f;

        var crate = w.Spawn("Crate");
        // About 2.3 from the axis, within the arm's reach of 3, and clear of the arm at the start,
        // so its speed can only come from the sweep.
        crate.Transform.Position = new Vector3(2f, 0.5f, -1.2f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var rb = crate.AddComponent<RigidBody>();
        rb.UseGravity = false;
        w.Run(1f);
        Assert.True(rb.Velocity.Length() > 0.5f, $"crate velocity {rb.Velocity}");
    }

    /// <summary>
    /// Stands in for a piece's script: the wired call finds Pop by its name, and the count shows
    /// which copy was reached.
    /// </summary>
    private sealed class Counter : Component
    {
        public int calls;
        public void Pop() => calls++;
    }

    [Fact]
    public void Wired_calls_reach_the_copys_own_objects_and_sounds_follow_their_names()
    {
        var template = new SceneObject("Pusher");
        var events = template.AddComponent<AnimationEvents>();
        var puff = new SceneObject("Puff");
        puff.Transform.SetParent(template.Transform, false);
        puff.AddComponent<Counter>();
        // The same call is wired twice and must run twice, which is why the copy's counter reads
        // 2.
        events.OtherFunctions = [new WiredCall("Puff", nameof(Counter.Pop)), new WiredCall("Puff", nameof(Counter.Pop))];
        events.push_back_sound = Bang;

        // Two copies of one template, of which only the first is played. A call that kept pointing
        // at the template, or went to any object named Puff, would show up in the other counters.
        var a = w.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = w.Engine.Instantiate(template, Vector3.UnitZ, Quaternion.Identity);
        var ea = a.GetComponent<AnimationEvents>()!;
        ea.aSource = a.AddComponent<AudioSource>();
        w.Step();
        ea.PlayEvent();
        Assert.Equal(2, a.Transform.Find("Puff")!.SceneObject.GetComponent<Counter>()!.calls);
        Assert.Equal(0, b.Transform.Find("Puff")!.SceneObject.GetComponent<Counter>()!.calls);
        Assert.Equal(0, puff.GetComponent<Counter>()!.calls);

        ea.PlaySound("hit"); // no hit sound set
        ea.PlaySound("whoosh"); // not a sound name
        ea.PlaySound("push_back");
        // A known name without a clip and an unknown name both pass silently; the one sound
        // recorded is push_back.
        Assert.Single(sound.Played);
    }

    [Fact]
    public void Falling_below_the_restart_plane_reloads_the_level_once()
    {
        int builds = 0;
        // The builder runs on each load, so a reload makes a fresh hero at y 1 and raises the
        // count.
        w.Engine.Scenes.Register("Level", scene =>
        {
            builds++;
            var hero = new SceneObject("HeroBody", scene);
            hero.Transform.Position = new Vector3(0, 1, 0);
            var plane = new SceneObject("Restart", scene);
            plane.Transform.Position = new Vector3(0, -10, 0);
            plane.AddComponent<RestartTrigger>();
        });
        w.Engine.Scenes.LoadNow("Level");
        int loads = w.Engine.Scenes.LoadCount;
        w.Step(3);
        Assert.Equal(loads, w.Engine.Scenes.LoadCount);

        // Two below the plane at y -10, and 30 units along from it: only the height matters.
        w.Engine.Find("HeroBody")!.Transform.Position = new Vector3(0, -12, 30);
        w.Step(10);
        Assert.Equal(loads, w.Engine.Scenes.LoadCount);     // the beat of the fall first
        // The wait is FellSeconds in frames plus two to spare. The hero is below the plane in all
        // the frames before the reload, yet the load count may rise by one only.
        w.Step((int)(RestartTrigger.FellSeconds * 60) + 2);
        Assert.Equal(loads + 1, w.Engine.Scenes.LoadCount);
        Assert.Equal(2, builds);
        // Find returns the hero of the rebuilt scene, standing at its start height again.
        Assert.Equal(1f, w.Engine.Find("HeroBody")!.Transform.Position.Y);
    }
}
