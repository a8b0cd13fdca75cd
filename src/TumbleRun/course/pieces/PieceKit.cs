using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// Builds each course piece as a template: its model, colliders or trigger volumes, animation
/// clip and sounds, wired the way its component expects. Every builder returns a root object
/// standing at the local origin (the caller places and turns it). Animated solids follow the
/// animated pose through the physics (<see cref="KinematicFollow"/>), so they shove and carry
/// runners rather than teleport through them.
/// </summary>
public static class HazardsPrefabs
{
    public const string GroundTag = "Ground";
    public const string StuffTag = "Stuff";

    /// <summary>Half the width of a path: hazards beside it stand beyond this x.</summary>
    public const float PathHalfWidth = 3.5f;

    /// <summary>The layer of loose bits (shards) that no runner's ground ray should land on.</summary>
    public const int LooseLayer = PhysicsWorld.IgnoreRaycastLayer;

    // ---------------------------------------------------------------- helpers

    private static SceneObject Root(string name) => new(name);

    private static SceneObject Child(SceneObject parent, string name, Vector3 at = default, Vector3 angles = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = angles;
        return o;
    }

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? HazardsModels.Solid;
        return r;
    }

    private static SceneObject Drawn(SceneObject parent, string name, Mesh mesh, Vector3 at = default, Vector3 angles = default, Material? material = null)
    {
        var o = Child(parent, name, at, angles);
        Draw(o, mesh, material);
        return o;
    }

    private static RigidBody Kinematic(SceneObject o)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = 200f;
        rb.Friction = 0.6f;
        rb.CanSleep = false;
        return rb;
    }

    /// <summary>A kinematic body that follows <paramref name="pose"/>, starting where the pose starts.</summary>
    private static SceneObject Follower(SceneObject root, string name, SceneObject pose)
    {
        var o = Child(root, name, pose.Transform.LocalPosition, pose.Transform.LocalEulerAngles);
        Kinematic(o);
        o.AddComponent<KinematicFollow>().target = pose.Transform;
        return o;
    }

    private static SceneObject PoseAt(SceneObject root, AnimationClip clip, Vector3 offset = default)
    {
        var (p, a) = HazardsClips.StartPose(clip, HazardsClips.Pose);
        return Child(root, HazardsClips.Pose, p + offset, a);
    }

    private static Animator Animate(SceneObject o, AnimationClip clip)
    {
        var a = o.AddComponent<Animator>();
        a.AddState(clip.Name, clip);
        return a;
    }

    private static AudioSource Source(SceneObject o, float reach = 30f)
    {
        var s = o.AddComponent<AudioSource>();
        s.Spatial = true;
        s.MinDistance = 4f;
        s.MaxDistance = reach;
        return s;
    }

    /// <summary>An ambient loop on its own source, started with the piece when sound effects are on.</summary>
    private static void Ambient(SceneObject o, AudioClip clip, float volume, float reach = 18f)
    {
        var hum = Child(o, "Ambient");
        var s = Source(hum, reach);
        s.Clip = clip;
        s.Volume = volume;
        hum.AddComponent<FxAutoplay>()._audioSource = s;
    }

    private static BoxCollider Box(SceneObject o, Vector3 size, Vector3 center = default, bool trigger = false)
    {
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.Center = center;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A puff of dust that a clip's wired call plays (its "Play" operation).</summary>
    private static SceneObject Dust(SceneObject parent, Vector3 at, Color colour)
    {
        var o = new SceneObject("Dust");
        var burst = o.AddComponent<ParticleBurst>();
        burst.Preset = ParticlePreset.Debris;
        burst.PlayOnEnable = false;
        burst.StartColor = colour;
        burst.Count = 14;
        burst.SpeedMax = 4f;
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>A damage source with its hit sound on the collider's own object.</summary>
    private static void Harmful(SceneObject o, AudioClip sound)
    {
        var d = o.AddComponent<TriggerDamageSimple>();
        d.aSource = Source(o);
        d.hit_sound = sound;
    }

    // ---------------------------------------------------------------- saw

    /// <summary>
    /// A blade half sunk in a slot in the floor (the origin), spinning and running to and fro
    /// across x by <paramref name="travel"/>. Only the part above the floor hurts.
    /// </summary>
    public static SceneObject Saw(float radius, float speed, float travel, float phase)
    {
        var root = Root("Saw");
        var clip = HazardsClips.Saw(travel, phase);
        var animator = Animate(root, clip);
        Drawn(root, "Slot", HazardsModels.Slot(2f * (travel + radius * 0.9f) + 0.2f));
        var pose = PoseAt(root, clip);
        var blade = Follower(root, "Blade", pose);
        Box(blade, new Vector3(1.7f * radius, 0.95f * radius, 0.25f), new Vector3(0, 0.475f * radius, 0), trigger: true);
        var saw = blade.AddComponent<Saw>();
        saw.animator = animator;
        saw.speed = speed;
        Drawn(blade, "Disc", HazardsModels.Blade(radius));
        Ambient(blade, HazardsSounds.SawLoop, 0.35f);
        return root;
    }

    // ---------------------------------------------------------------- laser

    /// <summary>A beam across x, <paramref name="length"/> long, at the origin, between two posts standing <paramref name="height"/> lower.</summary>
    public static SceneObject Laser(float length, float height)
    {
        var root = Root("Laser");
        Box(root, new Vector3(length, 0.12f, 0.12f), trigger: true);
        root.AddComponent<AudioSource>();
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.07f;
        line.Color = HazardsModels.LaserRed;
        line.Glow = true;
        var laser = root.AddComponent<Laser>();
        laser.lr = line;
        laser.laser_sound = HazardsSounds.LaserZap;
        laser.heroBotLayer = 1 << 9;
        laser.target_start = Child(root, "From", new Vector3(-length / 2, 0, 0));
        laser.target = Child(root, "To", new Vector3(length / 2, 0, 0));
        var post = HazardsModels.LaserPost(height);
        Drawn(laser.target_start, "Post", post, new Vector3(0, -height, 0));
        Drawn(laser.target, "Post", post, new Vector3(0, -height, 0));
        Ambient(root, HazardsSounds.LaserHum, 0.25f, 12f);
        return root;
    }

    // ---------------------------------------------------------------- hammers

    /// <summary>
    /// A hammer hanging from its pivot (the origin) on a gantry beside the path, swinging across x
    /// by <paramref name="swing"/> degrees; <paramref name="height"/> is the pivot's height above the floor.
    /// </summary>
    public static SceneObject SwingHammer(float length, float swing, float speed, float height, float phase)
    {
        var root = Root("Hammer");
        var clip = HazardsClips.HammerSwing(swing, phase);
        var animator = Animate(root, clip);
        var molot = root.AddComponent<Molot>();
        molot.animator = animator;
        molot.speed = speed;
        Drawn(root, "Gantry", HazardsModels.Gantry(-(PathHalfWidth + 0.8f), height), new Vector3(0, -height, 0));
        var pose = PoseAt(root, clip);
        var arm = Follower(root, "Arm", pose);
        Draw(arm, HazardsModels.HangingHammer(length));
        var shaft = Child(arm, "Shaft");
        Box(shaft, new Vector3(0.14f, length - 0.5f, 0.14f), new Vector3(0, -(length - 0.5f) / 2, 0));
        var head = Child(arm, "Head", new Vector3(0, -length, 0));
        Box(head, new Vector3(0.9f, 0.9f, 1.1f));
        molot.molot_trigger = head.AddComponent<MolotTrigger>();
        return root;
    }

    /// <summary>
    /// A hammer that stands up beside the path on its pivot (the origin, head-height above the
    /// floor) and smashes down across it, reaching <paramref name="length"/> along +x.
    /// </summary>
    public static SceneObject SmashHammer(float length, float speed, float phase)
    {
        const float pivotHeight = 0.4f;
        var root = Root("Smash hammer");
        var clip = HazardsClips.HammerSmash(phase);
        var animator = Animate(root, clip);
        var molot = root.AddComponent<Molot>();
        molot.animator = animator;
        molot.speed = speed;
        var events = root.AddComponent<AnimationEvents>();
        events.aSource = Source(root, 40f);
        events.hit_sound = HazardsSounds.Thump;
        Drawn(root, "Base", HazardsModels.SmashBase(pivotHeight), new Vector3(0, -pivotHeight, 0));
        var pose = PoseAt(root, clip);
        var arm = Follower(root, "Arm", pose);
        Draw(arm, HazardsModels.SmashHammer(length));
        var handle = Child(arm, "Handle");
        Box(handle, new Vector3(length - 0.5f, 0.18f, 0.18f), new Vector3((length - 0.5f) / 2, 0, 0));
        var head = Child(arm, "Head", new Vector3(length, 0, 0));
        Box(head, new Vector3(0.9f, 0.8f, 1.3f));
        molot.molot_trigger = head.AddComponent<MolotTrigger>();
        // Dust where the head lands.
        Dust(head, new Vector3(0, -0.4f, 0), new Color(0.75f, 0.72f, 0.68f));
        events.OtherFunctions = [new WiredCall("Arm/Head/Dust", nameof(ParticleBurst.Play))];
        return root;
    }

    // ---------------------------------------------------------------- gun

    /// <summary>A turret standing on the floor (the origin), firing along +z at <paramref name="height"/>.</summary>
    public static SceneObject Gun(float fireSpeed, float firePower, float height, float startDelay)
    {
        var root = Root("Gun");
        Draw(root, HazardsModels.Turret(height));
        Source(root, 35f);
        var gun = root.AddComponent<Gun>();
        gun.fireSpeed = fireSpeed;
        gun.firePower = firePower;
        gun.timerFire = Math.Clamp(fireSpeed - startDelay, 0f, fireSpeed);
        gun.gun_sound = HazardsSounds.GunShot;
        gun.startpoint = Child(root, "Muzzle", new Vector3(0, height, 1.25f)).Transform;
        gun.bullet1 = Bullet(root, "Bullet1", height);
        gun.bullet2 = Bullet(root, "Bullet2", height);
        return root;
    }

    private static SceneObject Bullet(SceneObject gun, string name, float height)
    {
        var b = Child(gun, name, new Vector3(0, height, 1.25f));
        var rb = b.AddComponent<RigidBody>();
        rb.Mass = 2.5f;
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.CanSleep = false;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        b.AddComponent<SphereCollider>().Radius = HazardsModels.BulletRadius;
        Draw(b, HazardsModels.Bullet());
        Harmful(b, HazardsSounds.BulletHit);
        return b;
    }

    // ---------------------------------------------------------------- glass

    /// <summary>
    /// A glass pane closing the path: its bottom centre is the origin when closed; it turns on a
    /// hinge at +x, waiting upright beside the path until the hero comes near.
    /// </summary>
    public static SceneObject GlassPane(Vector3 size, int seed)
    {
        var root = Root("Glass");
        Drawn(root, "Hinge", HazardsModels.PaneHinge(size.Y), new Vector3(size.X / 2, 0, 0));
        var pane = Child(root, "Pane", new Vector3(size.X / 2, 0, 0));
        Box(pane, new Vector3(size.X, size.Y, Math.Max(size.Z, 0.3f)), new Vector3(-size.X / 2, size.Y / 2, 0), trigger: true);
        pane.AddComponent<AudioSource>();
        var glass = pane.AddComponent<Glass>();
        glass.glass_sound = HazardsSounds.GlassShatter;

        var whole = Child(pane, "Whole");
        Draw(whole, HazardsModels.PaneFrame(size));
        Drawn(whole, "Sheet", HazardsModels.PaneGlass(size), material: HazardsModels.Glass);
        glass.glass_ok = whole;

        var shards = Child(pane, "Shards");
        shards.SetActive(false);
        var random = new Random(seed);
        int nx = Math.Max(2, (int)(size.X / 1.1f)), ny = Math.Max(2, (int)(size.Y / 1.1f));
        float sx = size.X / nx, sy = size.Y / ny;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                var at = new Vector3(-sx * (i + 0.5f), sy * (j + 0.5f), 0);
                var shard = Child(shards, "Shard", at, new Vector3(0, 0, random.Next(0, 360)));
                shard.Layer = LooseLayer;
                float s = Math.Min(sx, sy) * (0.6f + 0.3f * (float)random.NextDouble());
                Draw(shard, HazardsModels.Shard(MathF.Round(s, 1)), HazardsModels.Glass);
                Box(shard, new Vector3(s, s * 0.7f, 0.05f));
                var rb = shard.AddComponent<RigidBody>();
                rb.Mass = 0.4f;
                rb.Velocity = new Vector3(((float)random.NextDouble() - 0.5f) * 3f, (float)random.NextDouble() * 2f, ((float)random.NextDouble() - 0.3f) * 4f);
                rb.AngularVelocity = new Vector3((float)random.NextDouble() * 8f, (float)random.NextDouble() * 8f, 0);
                shard.AddComponent<DestroyDelay>().delay = 2f + 0.8f * (float)random.NextDouble();
            }
        glass.glass_broken = shards;
        return root;
    }

    // ---------------------------------------------------------------- turning pieces

    /// <summary>
    /// A post on the floor (the origin) with one or two bars turning on it at <paramref name="height"/>:
    /// about <paramref name="axis"/>, clockwise or not; harmful bars are damage sources.
    /// </summary>
    public static SceneObject Sweeper(float length, float speed, float height, Vector3 axis, bool clockwise, int arms, bool harmful)
    {
        var root = Root("Sweeper");
        Drawn(root, "Post", HazardsModels.SweeperPost(height));
        var bars = Child(root, "Bars", new Vector3(0, height, 0));
        Kinematic(bars);
        var r = bars.AddComponent<Rotator>();
        r.speed = speed;
        r.rotation_vector = axis;
        r.directionRight = clockwise;
        Draw(bars, HazardsModels.SweeperBars(length, arms));
        for (int i = 0; i < arms; i++)
        {
            var arm = Child(bars, "Arm" + i, default, new Vector3(0, 90 * i, 0));
            Box(arm, new Vector3(length, 0.28f, 0.28f));
            if (harmful) Harmful(arm, HazardsSounds.Thump);
        }
        Ambient(root, HazardsSounds.Rumble, 0.2f, 12f);
        return root;
    }

    /// <summary>A square platform turning about y, its top at the origin; runners can stand and push off it.</summary>
    public static SceneObject Turntable(float size, float speed, float thickness)
    {
        var root = Root("Turntable");
        var plate = Child(root, "Plate");
        plate.Tag = GroundTag;
        Kinematic(plate);
        Box(plate, new Vector3(size, thickness, size), new Vector3(0, -thickness / 2, 0));
        Draw(plate, HazardsModels.MovingPlatform(new Vector3(size, thickness, size), HazardsModels.Cream));
        Drawn(plate, "Hub", HazardsModels.Turntable(size * 0.12f, 0.06f), new Vector3(0, 0.03f, 0));
        Drawn(root, "Column", HazardsModels.SweeperPost(3f), new Vector3(0, -3f - thickness, 0));
        var spin = root.AddComponent<Rotator_o>();
        spin.object_rot = plate;
        spin.speed = speed;
        return root;
    }

    /// <summary>A drum lying across the path, its axle at the origin, <paramref name="height"/> above the floor, rolling about x.</summary>
    public static SceneObject Drum(float radius, float length, float speed, bool forward, float height)
    {
        var root = Root("Drum");
        Drawn(root, "Stands", HazardsModels.DrumStands(length, height));
        var drum = Child(root, "Roller");
        drum.Tag = StuffTag;
        Kinematic(drum);
        var c = drum.AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.X;
        c.Radius = radius;
        c.Height = length + 2 * radius * 0.3f;
        Draw(drum, HazardsModels.Drum(radius, length));
        var ribs = Child(drum, "Ribs");
        Draw(ribs, HazardsModels.DrumRibs(radius, length));
        var gear = ribs.AddComponent<Gear>();
        gear.speed = speed;
        gear.forward = forward;
        gear.VectorRotation = new Vector3(1, 0, 0);
        gear.parent = true;
        Ambient(root, HazardsSounds.Rumble, 0.25f, 12f);
        return root;
    }

    // ---------------------------------------------------------------- moving platforms

    /// <summary>A lift whose top rests at the origin and rises by <paramref name="rise"/>; it starts its cycle going up or, at the top, going down.</summary>
    public static SceneObject Elevator(Vector3 size, float rise, float speed, bool moveUp, float phase)
    {
        var root = Root("Elevator");
        var (up, down) = HazardsClips.Elevator(rise, phase);
        var animator = root.AddComponent<Animator>();
        animator.AddState(Course.Elevator.UpState, up);
        animator.AddState(Course.Elevator.DownState, down);
        animator.DefaultState = moveUp ? Course.Elevator.UpState : Course.Elevator.DownState;
        var e = root.AddComponent<Course.Elevator>();
        e.animator = animator;
        e.speed = speed;
        e.move_up = moveUp;
        var pose = PoseAt(root, moveUp ? up : down);
        var lift = Follower(root, "Lift", pose);
        lift.Tag = GroundTag;
        Box(lift, size, new Vector3(0, -size.Y / 2, 0));
        Draw(lift, HazardsModels.MovingPlatform(size, HazardsModels.Sky));
        Drawn(root, "Rails", HazardsModels.LiftRails(size, -size.Y - 2f, rise + 0.8f));
        return root;
    }

    /// <summary>A launch plate flush with the floor (its top at the origin) that snaps up by <paramref name="rise"/>.</summary>
    public static SceneObject LaunchPlate(Vector3 size, float rise, float speed, float phase)
    {
        var root = Root("Launch plate");
        var clip = HazardsClips.PushUp(rise, phase);
        var animator = Animate(root, clip);
        var p = root.AddComponent<PushUP>();
        p.animator = animator;
        p.speed = speed;
        var events = root.AddComponent<AnimationEvents>();
        events.aSource = Source(root);
        events.push_back_sound = HazardsSounds.Spring;
        Drawn(root, "Pit", HazardsModels.PlatePit(size));
        var pose = PoseAt(root, clip);
        var plate = Follower(root, "Plate", pose);
        plate.Tag = GroundTag;
        Box(plate, size, new Vector3(0, -size.Y / 2, 0));
        Draw(plate, HazardsModels.LaunchPlate(size));
        // A puff from the pit as the plate snaps up.
        Dust(root, new Vector3(0, 0.05f, 0), new Color(0.85f, 0.82f, 0.78f));
        events.OtherFunctions = [new WiredCall("Dust", nameof(ParticleBurst.Play))];
        return root;
    }

    /// <summary>A block standing on the floor (the origin) that shoves out along +z by <paramref name="reach"/> from its housing.</summary>
    public static SceneObject Pusher(Vector3 size, float reach, bool harmful, float phase)
    {
        var root = Root("Pusher");
        var clip = HazardsClips.Pusher(reach, phase);
        Animate(root, clip);
        root.AddComponent<Push_s>();
        var events = root.AddComponent<AnimationEvents>();
        events.aSource = Source(root);
        events.push_back_sound = HazardsSounds.PushBack;
        Drawn(root, "Housing", HazardsModels.PusherHousing(size, size.Y / 2), new Vector3(0, size.Y / 2, 0));
        // The clip moves the pose along z from the floor; the block's shape sits half its height up.
        var pose = PoseAt(root, clip);
        var block = Follower(root, "Block", pose);
        Box(block, size, new Vector3(0, size.Y / 2, size.Z / 2));
        Drawn(block, "Face", HazardsModels.PusherBlock(size), new Vector3(0, size.Y / 2, 0));
        if (harmful) Harmful(block, HazardsSounds.Thump);
        return root;
    }

    /// <summary>A door panel filling an opening of <paramref name="size"/> on the floor (the origin); it lifts by <paramref name="rise"/> and drops shut.</summary>
    public static SceneObject Door(Vector3 size, float rise, float speed, float phase)
    {
        var root = Root("Door");
        var clip = HazardsClips.Door(rise, phase);
        var animator = Animate(root, clip);
        var a = root.AddComponent<AnimationSpeedSimple>();
        a.animator = animator;
        a.speed = speed;
        var frame = Child(root, "Frame");
        Draw(frame, HazardsModels.DoorFrame(size, rise));
        float h = size.Y + rise + 0.3f;
        foreach (var sx in new[] { -1f, 1f })
            Box(Child(frame, sx < 0 ? "Left post" : "Right post"), new Vector3(0.3f, h, size.Z + 0.3f), new Vector3(sx * (size.X / 2 + 0.15f), h / 2, 0));
        var pose = PoseAt(root, clip);
        var panel = Follower(root, "Panel", pose);
        panel.Tag = StuffTag;
        Box(panel, size, new Vector3(0, size.Y / 2, 0));
        Draw(panel, HazardsModels.DoorPanel(size));
        return root;
    }

    // ---------------------------------------------------------------- blades and balls

    /// <summary>
    /// A slicing blade half sunk in a slot (the origin): it spins, runs across x by
    /// <paramref name="travel"/> and bobs up by <paramref name="bob"/>, each motion at its own pace.
    /// </summary>
    public static SceneObject Slicer(float radius, float travel, float bob, float speedSpin, float speedRun, float speedBob, float phase)
    {
        var root = Root("Slicer");
        Drawn(root, "Slot", HazardsModels.Slot(2f * (travel + radius * 0.9f) + 0.2f));
        var bobClip = HazardsClips.SliceBob(bob, phase);
        var runClip = HazardsClips.SliceRun(travel, phase);
        var bobbing = Child(root, "Bob", HazardsClips.StartPose(bobClip, "").position);
        var animBob = Animate(bobbing, bobClip);
        var running = Child(bobbing, "Run", HazardsClips.StartPose(runClip, "").position);
        var animRun = Animate(running, runClip);
        var blade = Child(root, "Blade", bobbing.Transform.LocalPosition + running.Transform.LocalPosition);
        Kinematic(blade);
        blade.AddComponent<KinematicFollow>().target = running.Transform;
        Box(blade, new Vector3(1.6f * radius, 1.6f * radius, 0.12f));
        Harmful(blade, HazardsSounds.BladeHit);
        var disc = Child(blade, "Disc");
        Draw(disc, HazardsModels.Blade(radius));
        var animSpin = Animate(disc, HazardsClips.SliceSpin());
        var s = root.AddComponent<Slising>();
        s.speed_o = speedSpin;
        s.speed_l = speedRun;
        s.speed_updown = speedBob;
        s.animator_o = animSpin;
        s.animator_l = animRun;
        s.animator_updown = animBob;
        Ambient(blade, HazardsSounds.SawLoop, 0.3f);
        return root;
    }

    /// <summary>A wrecking ball hanging from a gantry beside the path at −x (its pivot at the origin, <paramref name="height"/> above the floor), swinging across x.</summary>
    public static SceneObject Pendulum(float length, float radius, float swing, float speed, float height, bool harmful, float phase)
    {
        var root = Root("Pendulum");
        var clip = HazardsClips.Swing("pendulum", swing, 2.6f, phase);
        var animator = Animate(root, clip);
        var a = root.AddComponent<AnimationSpeedSimple>();
        a.animator = animator;
        a.speed = speed;
        Drawn(root, "Gantry", HazardsModels.Gantry(-(PathHalfWidth + 0.8f), height), new Vector3(0, -height, 0));
        var pose = PoseAt(root, clip);
        var arm = Follower(root, "Arm", pose);
        Draw(arm, HazardsModels.Pendulum(length, radius));
        var ball = arm.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.Center = new Vector3(0, -length, 0);
        if (harmful) Harmful(arm, HazardsSounds.Thump);
        return root;
    }

    /// <summary>A plate of spikes on the floor (the origin); landing on it hurts.</summary>
    public static SceneObject Spikes(Vector3 size)
    {
        var root = Root("Spikes");
        root.Tag = StuffTag;
        Draw(root, HazardsModels.Spikes(size));
        Box(root, new Vector3(size.X, 0.08f + size.Y * 0.7f, size.Z), new Vector3(0, (0.08f + size.Y * 0.7f) / 2, 0));
        Harmful(root, HazardsSounds.BladeHit);
        return root;
    }

    // ---------------------------------------------------------------- tubes and portals

    public static readonly Material TubeGlass = new("Tube", Material.LitShader) { Color = new Color(0.85f, 0.95f, 1f, 0.45f), Transparent = true, DoubleSided = true };

    /// <summary>Tube sections are wide and flat, so that every lane fits in.</summary>
    public const float TubeWidthScale = 2.2f;

    /// <summary>One tube section: its trigger volume (at the origin) and the point a carried body is drawn to.</summary>
    public static SceneObject TubeSection(Vector3 triggerSize, Vector3 point)
    {
        var root = Root("Tube");
        Box(root, triggerSize, trigger: true);
        var tube = root.AddComponent<TubeMove>();
        tube.pointTube = Child(root, "Point", point);
        return root;
    }

    /// <summary>A pipe from <paramref name="from"/> to <paramref name="to"/> (world points on the course), wide across x.</summary>
    public static SceneObject Pipe(float radius, Vector3 from, Vector3 to, Color colour)
    {
        var d = to - from;
        float length = d.Length();
        var o = Root("Pipe");
        o.Transform.LocalPosition = new Vector3(0, from.Y, from.Z);
        // Turn +y onto the run of the pipe about x only, so its width stays across the lanes.
        float pitch = MathF.Atan2(d.Z, d.Y) * Euler.Rad2Deg;
        o.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        o.Transform.LocalScale = new Vector3(TubeWidthScale, 1, 1);
        Draw(o, HazardsModels.Pipe(radius, MathF.Max(length, 0.1f), colour), TubeGlass);
        return o;
    }

    /// <summary>The open mouth of a tube at a point, opening along <paramref name="outward"/>.</summary>
    public static SceneObject TubeMouth(float radius, Vector3 at, Vector3 outward, Color colour)
    {
        var o = Root("Mouth");
        o.Transform.LocalPosition = new Vector3(0, at.Y, at.Z);
        // The mouth opens along −y: turn −y onto the outward direction about x.
        float pitch = MathF.Atan2(-outward.Z, -outward.Y) * Euler.Rad2Deg;
        o.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        o.Transform.LocalScale = new Vector3(TubeWidthScale, 1, 1);
        Draw(o, HazardsModels.Mouth(radius, colour), TubeGlass);
        return o;
    }

    /// <summary>The name of the object that carries a portal's <see cref="Course.Portal"/>, at the middle of its ring.</summary>
    public const string PortalGate = "Gate";

    /// <summary>
    /// A portal standing on the floor (the origin), facing z. Its <see cref="Course.Portal"/> sits on a
    /// child at the ring's middle, so a runner sent to this portal comes out there and drops.
    /// </summary>
    public static SceneObject Portal(float radius, Color colour)
    {
        var root = Root("Portal");
        Draw(root, HazardsModels.PortalFrame(radius, colour));
        var gate = Child(root, PortalGate, new Vector3(0, radius, 0));
        Box(gate, new Vector3(Math.Max(2f * radius, 2f * 1.7f + 1.2f), 2f * radius, 0.8f), trigger: true);
        var portal = gate.AddComponent<Portal>();
        Drawn(gate, "Sheet", HazardsModels.PortalDisc(radius), material: new Material(HazardsModels.PortalSheet) { Color = colour.WithAlpha(0.55f) });
        var fx = new SceneObject("Burst");
        var burst = fx.AddComponent<ParticleBurst>();
        burst.Preset = ParticlePreset.Sparks;
        burst.PlayOnEnable = false;
        burst.StartColor = colour;
        burst.Count = 60;
        burst.Radius = radius * 0.6f;
        fx.Transform.SetParent(gate.Transform, false);
        portal.particles = burst;
        return root;
    }

    // ---------------------------------------------------------------- finish field and triggers

    /// <summary>
    /// A row of <paramref name="count"/> bonus lines, <paramref name="spacing"/> apart along +z from
    /// the origin, each labelled by its place in the row and lighting up in <paramref name="lit"/>.
    /// </summary>
    public static SceneObject BonusLines(int count, float spacing, float width, Color lit)
    {
        var root = Root("Bonus lines");
        var dim = new Material(HazardsModels.Glow) { Color = new Color(0.55f, 0.55f, 0.6f) };
        var mesh = HazardsModels.BonusStripe(width);
        for (int i = 0; i < count; i++)
        {
            var line = Child(root, "Bonus line " + i, new Vector3(0, 0, i * spacing));
            var stripe = Child(line, "Stripe");
            var r = stripe.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterials = [HazardsModels.Solid, dim];
            var label = Child(line, "Label", new Vector3(-width / 2 + 0.9f, 0.9f, 0));
            var text = label.AddComponent<TextMesh>();
            text.CharacterSize = 0.8f;
            text.Color = HazardsModels.Cream;
            text.Outline = 0.12f;
            var b = line.AddComponent<BonusLine>();
            b.activeColor = lit;
            b.text = text;
        }
        return root;
    }

    /// <summary>The plane a falling hero restarts the level at (its height is the origin's).</summary>
    public static SceneObject RestartPlane()
    {
        var root = Root("Restart plane");
        root.AddComponent<RestartTrigger>();
        return root;
    }
}
