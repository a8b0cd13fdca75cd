/*
 * Times the same ragdoll scene in the engine's physics and in a bare Jitter world, then runs a
 * plain engine loop for allocation and speed. The dummy, start and piece tables, together with the
 * push, spin, wave and restart rules, are static and shared, so both scenes are built from and
 * driven by the same numbers. A step counter is the sole clock of that motion: a scene's Drive is
 * called with the step number just before the physics step it prepares. Run warms both worlds,
 * times them in alternating blocks and compares the means; EngineLoop then builds a second engine
 * whose Driver component calls Drive from inside the frame.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2;
using TumbleRun.Platform;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace TumbleRun.Tools;

/// <summary>
/// Physics figures on a test world: three ragdolls of twelve bodies (ball sockets and cone limits)
/// tumbling over 200 static and kinematic pieces (a few of them trigger zones), pushed every 0.7 s,
/// each runner's root part swept by continuous detection with the game's settings.
/// The same bodies stepped in a bare library world give the platform's overhead as a ratio; a
/// headless engine loop gives the bytes allocated per steady frame and the simulation speed.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Length of a physics step in seconds, 0.02 going by the push interval below (35 steps are 0.7
    /// s). Both worlds, the waves and the damping use it, so a change alters all of them together.
    /// </summary>
    private const float Step = Clock.FixedUnscaledStep;
    private const int PushEvery = 35; // steps: 0.7 s
    /// <summary>
    /// The warm-up needs both this many steps and WarmSeconds of wall time; whichever is reached
    /// last ends it.
    /// </summary>
    private const int WarmSteps = 400;
    private const double WarmSeconds = 2.0;
    /// <summary>
    /// Taken in whole blocks: 1500 / 50 gives 30 pairs. A count that is no multiple of Block would
    /// be rounded up to the next one.
    /// </summary>
    private const int MeasuredSteps = 1500;
    private const int Block = 50;
    private const int WarmFrames = 300;
    private const int LoopFrames = 600;

    /// <summary>
    /// A lazy iterator: no work starts until the caller enumerates. The first figure comes after
    /// the whole timed comparison, and EngineLoop runs once the caller asks for more than the step
    /// ratio.
    /// </summary>
    public static IEnumerable<(string name, double value)> Run()
    {
        using var engine = new Engine();
        var scene = new BenchScene(engine);
        using var bare = new BareScene();
        try
        {
            // Warm up long enough in wall time for the runtime to finish compiling the hot code.
            int warm = 0;
            long warmStart = Stopwatch.GetTimestamp();
            while (warm < WarmSteps || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < WarmSeconds)
            {
                // The two sides get the same step number, so pushes fall on the same steps and the
                // moving pieces follow the same waves.
                scene.Drive(warm);
                engine.Physics.Step(Step);
                bare.Drive(warm);
                // Passing false keeps the bare step on the calling thread.
                bare.World.Step(Step, false);
                warm++;
            }

            // Interleaved blocks, so that a noisy neighbour hurts both sides alike.
            var ours = new List<double>(MeasuredSteps);
            var theirs = new List<double>(MeasuredSteps);
            // Milliseconds in one stopwatch tick.
            double tick = 1000.0 / Stopwatch.Frequency;
            for (int done = 0; done < MeasuredSteps; done += Block)
            {
                for (int k = 0; k < Block; k++)
                {
                    // Step numbers carry on from the warm-up, so the push rhythm and the waves run
                    // on without a jump.
                    int n = warm + done + k;
                    scene.Drive(n);
                    // The clock starts after Drive, which leaves pushes, restarts and piece moves
                    // out of the measured time.
                    long t0 = Stopwatch.GetTimestamp();
                    engine.Physics.Step(Step);
                    ours.Add((Stopwatch.GetTimestamp() - t0) * tick);
                }
                for (int k = 0; k < Block; k++)
                {
                    // The same numbers as the block above: the bare world now goes through the
                    // steps the engine has just done.
                    int n = warm + done + k;
                    bare.Drive(n);
                    long t0 = Stopwatch.GetTimestamp();
                    bare.World.Step(Step, false);
                    theirs.Add((Stopwatch.GetTimestamp() - t0) * tick);
                }
            }

            double mean = ours.Average(), bareMean = theirs.Average();
            // Sorted for the percentile and the maximum: with 1500 samples the index is 1485,
            // which leaves 14 slower steps above it, and the last entry is the slowest.
            ours.Sort();
            yield return ("physics_step_ms_mean", mean);
            yield return ("physics_step_ms_p99", ours[(int)(ours.Count * 0.99)]);
            yield return ("physics_step_ms_max", ours[^1]);
            yield return ("bare_jitter_step_ms_mean", bareMean);
            yield return ("physics_step_ratio", mean / bareMean);
        }
        finally { bare.World.Dispose(); }

        // Comes after the finally block, so the bare world is already disposed when the loop is
        // timed.
        var (alloc, speed) = EngineLoop();
        yield return ("alloc_bytes_per_frame", alloc);
        yield return ("sim_seconds_per_wall_second", speed);
    }

    /// <summary>A steady headless loop of whole frames, with the pushes and moves done by components.</summary>
    private static (double allocPerFrame, double simPerWall) EngineLoop()
    {
        using var engine = new Engine();
        var scene = new BenchScene(engine);
        // Scene is assigned after the component has been added, which is why Driver holds it as
        // nullable and does nothing while it is null.
        new SceneObject("Driver", engine.ActiveScene).AddComponent<Driver>().Scene = scene;
        const float frame = 1f / 60f;
        for (int i = 0; i < WarmFrames; i++) engine.Frame(frame);
        // Counts the calling thread's allocations; memory taken on other threads does not show in
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < LoopFrames; i++) engine.Frame(frame);
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 600 frames of 1/60 s are 10 s of game time, so a loop that takes 0.5 s of wall time
        // gives 20.
        return ((double)bytes / LoopFrames, LoopFrames * frame / wall);
    }

    private sealed class Driver : Component
    {
        public BenchScene? Scene;
        private int step;
        /// <summary>
        /// Counts physics steps from zero on its own, so the pushes keep to the engine's steps and
        /// not to its frames.
        /// </summary>
        protected override void OnPhysicsStep() => Scene?.Drive(step++);
    }

    /// <summary>Counts what the physics tells a ragdoll part, as game code would.</summary>
    private sealed class Listener : Component
    {
        public int Contacts, Entries, Exits;
        protected override void OnContactBegin(Contact contact) => Contacts++;
        protected override void OnTriggerEnter(Collider other) => Entries++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    // ------------------------------------------------------------------ the test world, described once

    private enum Shape { Box, Sphere, Capsule }

    /// <summary>
    /// Parent is an index into Dummy, -1 for the root, and must be lower than the part's own,
    /// because the builders look the parent up while filling the array. Position and Anchor are
    /// both measured in the standing dummy's space, not from the parent. Cone is in degrees.
    /// </summary>
    private readonly record struct Part(string Name, int Parent, Shape Shape, Vector3 Size, Vector3 Position, float Mass, Vector3 Anchor, float Cone);

    // Standing at the origin, feet on y = 0. Size: box extents, or (radius, height) for capsules and spheres.
    private static readonly Part[] Dummy =
    [
        new("pelvis", -1, Shape.Box, new(0.35f, 0.2f, 0.22f), new(0, 1.0f, 0), 12f, default, 0f),
        new("belly", 0, Shape.Box, new(0.32f, 0.2f, 0.2f), new(0, 1.2f, 0), 10f, new(0, 1.1f, 0), 30f),
        new("chest", 1, Shape.Box, new(0.4f, 0.28f, 0.24f), new(0, 1.44f, 0), 15f, new(0, 1.3f, 0), 30f),
        new("head", 2, Shape.Sphere, new(0.12f, 0, 0), new(0, 1.72f, 0), 5f, new(0, 1.6f, 0), 45f),
        new("arm_l", 2, Shape.Capsule, new(0.05f, 0.32f, 0), new(-0.27f, 1.38f, 0), 2.5f, new(-0.27f, 1.54f, 0), 80f),
        new("arm_r", 2, Shape.Capsule, new(0.05f, 0.32f, 0), new(0.27f, 1.38f, 0), 2.5f, new(0.27f, 1.54f, 0), 80f),
        new("forearm_l", 4, Shape.Capsule, new(0.045f, 0.3f, 0), new(-0.27f, 1.07f, 0), 1.5f, new(-0.27f, 1.22f, 0), 60f),
        new("forearm_r", 5, Shape.Capsule, new(0.045f, 0.3f, 0), new(0.27f, 1.07f, 0), 1.5f, new(0.27f, 1.22f, 0), 60f),
        new("thigh_l", 0, Shape.Capsule, new(0.07f, 0.45f, 0), new(-0.1f, 0.68f, 0), 7f, new(-0.1f, 0.9f, 0), 60f),
        new("thigh_r", 0, Shape.Capsule, new(0.07f, 0.45f, 0), new(0.1f, 0.68f, 0), 7f, new(0.1f, 0.9f, 0), 60f),
        new("shin_l", 8, Shape.Capsule, new(0.055f, 0.45f, 0), new(-0.1f, 0.23f, 0), 4f, new(-0.1f, 0.455f, 0), 60f),
        new("shin_r", 9, Shape.Capsule, new(0.055f, 0.45f, 0), new(0.1f, 0.23f, 0), 4f, new(0.1f, 0.455f, 0), 60f),
    ];

    /// <summary>
    /// The length of this array sets the number of dummies. Platform tops lie at y = -0.5 + 0.5 =
    /// 0, so a dummy starts with its feet 0.6 above them and drops.
    /// </summary>
    private static readonly Vector3[] Starts = [new(-2f, 0.6f, 2f), new(0f, 0.6f, 0f), new(2f, 0.6f, 2f)];

    /// <summary>
    /// Size is the full extent. The builders test Kind &lt; 2 to tell fixed pieces from moving
    /// ones, so the numbering matters.
    /// </summary>
    private readonly record struct Piece(Vector3 Position, Vector3 Size, Quaternion Rotation, int Kind); // 0 static, 1 trigger, 2 elevator, 3 slider

    /// <summary>
    /// Called once by each scene; the two lists must come out equal for the ratio to mean anything.
    /// </summary>
    private static List<Piece> Pieces()
    {
        var list = new List<Piece>(200);
        // The fixed seed gives both calls the same numbers. R draws the next one at every use, so
        // adding or reordering a call shifts all random pieces that follow.
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        // Platforms along the course, each with side walls: 3 × 30 = 90.
        for (int i = 0; i < 30; i++)
        {
            // Platforms are 4 long and 4 apart, so they join into one floor from z = -2 to 118.
            // The walls' inner faces are at x = ±4, flush with its edges.
            float z = i * 4f;
            list.Add(new(new(0, -0.5f, z), new(8, 1, 4), Quaternion.Identity, 0));
            list.Add(new(new(-4.25f, 0.5f, z), new(0.5f, 1, 4), Quaternion.Identity, 0));
            list.Add(new(new(4.25f, 0.5f, z), new(0.5f, 1, 4), Quaternion.Identity, 0));
        }
        // Ramps and blocks on the way: 62.
        for (int i = 0; i < 62; i++)
            list.Add(new(new(R(-3, 3), R(0.1f, 0.4f), R(6, 118)), new(R(0.4f, 1.5f), R(0.2f, 0.8f), R(0.4f, 1.5f)),
                Quaternion.CreateFromYawPitchRoll(R(-0.5f, 0.5f), R(-0.3f, 0.3f), R(-0.2f, 0.2f)), 0));
        // Trigger zones (camera triggers, bonus lines): 8.
        for (int i = 0; i < 8; i++) list.Add(new(new(0, 1.5f, 10 + i * 14f), new(8, 3, 1), Quaternion.Identity, 1));
        // Moving pieces: 20 elevators, 20 sliders.
        for (int i = 0; i < 20; i++) list.Add(new(new(R(-3, 3), 0.2f, 8 + i * 5.5f), new(1.2f, 0.3f, 1.2f), Quaternion.Identity, 2));
        for (int i = 0; i < 20; i++) list.Add(new(new(0, 0.6f, 10 + i * 5.5f), new(0.3f, 0.5f, 2.5f), Quaternion.Identity, 3));
        return list;
    }

    // Up and forward, and back towards the middle of the course.
    private static Vector3 Push(Vector3 at) => new(-40f * at.X, 260f, 140f);
    /// <summary>
    /// An angular impulse about x, turning up towards forward, so the dummy tumbles the way it is
    /// pushed.
    /// </summary>
    private static Vector3 Spin => new(30f, 0, 0);

    /// <summary>
    /// The offset of 12 staggers the dummies: the first is pushed at steps 0, 35, 70, the second at
    /// 23, 58, the third at 11, 46, so no two are pushed in the same step.
    /// </summary>
    private static bool PushNow(int step, int dummy) => (step + dummy * 12) % PushEvery == 0;

    /// <summary>Off the course (fallen, or past its end): the dummy starts again.</summary>
    private static bool Lost(Vector3 pelvis) => pelvis.Y < -3f || pelvis.Z > 115f;

    /// <summary>
    /// A sine from -1 to 1 that depends on nothing but its arguments. At speed 2 a cycle lasts
    /// about 3.14 s, or 157 steps; neighbouring pieces are 0.7 radians apart.
    /// </summary>
    private static float Wave(int step, int index, float speed) => MathF.Sin(step * Step * speed + index * 0.7f);

    // ------------------------------------------------------------------ on the platform

    private sealed class BenchScene
    {
        /// <summary>
        /// Runs parallel to dummies and Starts: index d means the same dummy in all three, and a
        /// body's index within its dummy matches its entry in Dummy.
        /// </summary>
        private readonly List<RigidBody> pelvises = new();
        private readonly List<RigidBody[]> dummies = new();
        private readonly List<(RigidBody body, Vector3 home)> elevators = new();
        private readonly List<(RigidBody body, Vector3 home)> sliders = new();

        public BenchScene(Engine engine)
        {
            var scene = engine.ActiveScene;
            foreach (var p in Pieces())
            {
                var o = new SceneObject("Piece", scene);
                o.Transform.SetPositionAndRotation(p.Position, p.Rotation);
                var box = o.AddComponent<BoxCollider>();
                box.Size = p.Size;
                box.IsTrigger = p.Kind == 1;
                // Static pieces and trigger zones stay as a collider without a rigid body;
                // elevators and sliders go on to get a kinematic one.
                if (p.Kind < 2) continue;
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 50f;
                rb.IsKinematic = true;
                (p.Kind == 2 ? elevators : sliders).Add((rb, p.Position));
            }
            for (int d = 0; d < Starts.Length; d++)
            {
                var root = new SceneObject($"Dummy{d}", scene);
                root.Transform.Position = Starts[d];
                var parts = new SceneObject[Dummy.Length];
                var bodies = new RigidBody[Dummy.Length];
                // The array is stored while still empty and filled by the loop below through the
                // same reference.
                dummies.Add(bodies);
                for (int i = 0; i < Dummy.Length; i++)
                {
                    var p = Dummy[i];
                    var o = new SceneObject(p.Name, scene, (i == 0 ? root : parts[p.Parent]).Transform);
                    // Start plus standing position, although the object hangs under its parent
                    // part; the parent's own position is not added here.
                    o.Transform.Position = Starts[d] + p.Position;
                    parts[i] = o;
                    var rb = o.AddComponent<RigidBody>();
                    rb.Mass = p.Mass;
                    bodies[i] = rb;
                    switch (p.Shape)
                    {
                        case Shape.Box: o.AddComponent<BoxCollider>().Size = p.Size; break;
                        case Shape.Sphere: o.AddComponent<SphereCollider>().Radius = p.Size.X; break;
                        default:
                            var c = o.AddComponent<CapsuleCollider>();
                            c.Radius = p.Size.X;
                            c.Height = p.Size.Y;
                            break;
                    }
                    // as in the game: the root part of a runner is swept
                    if (i == 0) rb.CollisionDetection = CollisionDetectionMode.Continuous;
                    // The pelvis and the chest listen, so the engine has contact and trigger
                    // callbacks to deliver.
                    if (i == 0 || i == 2) o.AddComponent<Listener>();
                    // The root has nothing to be joined to; its body is kept as the one that is
                    // pushed and checked for restarts.
                    if (p.Parent < 0) { pelvises.Add(rb); continue; }
                    var parentBody = parts[p.Parent].GetComponent<RigidBody>();
                    var socket = o.AddComponent<BallSocketJoint>();
                    socket.ConnectedBody = parentBody;
                    // The joint point relative to the part's centre, which needs no rotation as
                    // parts are built upright. For the head: 1.6 - 1.72 = -0.12, the bottom of its
                    // sphere.
                    socket.Anchor = p.Anchor - p.Position;
                    var cone = o.AddComponent<ConeLimitJoint>();
                    cone.ConnectedBody = parentBody;
                    cone.Axis = Vector3.UnitY;
                    cone.MaxAngle = p.Cone;
                }
            }
        }

        /// <summary>
        /// Call once before a physics step, with numbers rising by one. Any change here needs its
        /// twin in BareScene.Drive, or the two worlds stop doing the same work.
        /// </summary>
        public void Drive(int step)
        {
            for (int d = 0; d < pelvises.Count; d++)
            {
                var at = pelvises[d].Position;
                if (Lost(at))
                {
                    // Parents first: each part's pose is set under its parent's new one.
                    var parts = dummies[d];
                    for (int i = 0; i < parts.Length; i++)
                    {
                        parts[i].Position = Starts[d] + Dummy[i].Position;
                        parts[i].Rotation = Quaternion.Identity;
                        // Without clearing both velocities the dummy would start again with the
                        // speed of its fall.
                        parts[i].Velocity = Vector3.Zero;
                        parts[i].AngularVelocity = Vector3.Zero;
                    }
                    // A dummy that restarts gets no push in that step, even if one was due.
                    continue;
                }
                if (!PushNow(step, d)) continue;
                pelvises[d].AddImpulse(Push(at));
                pelvises[d].AddAngularImpulse(Spin);
            }
            // A speed, not a position: 1.5 · sin(2t) integrates to a travel of 1.5, so the first
            // elevator moves between its home height and about 1.5 above it.
            for (int i = 0; i < elevators.Count; i++)
                elevators[i].body.Velocity = new Vector3(0, 1.5f * Wave(step, i, 2f), 0);
            // Uses step + 1 because the target is where the slider should be when the coming step
            // ends; it swings 2.5 to either side of home.
            for (int i = 0; i < sliders.Count; i++)
                sliders[i].body.MovePosition(sliders[i].home + new Vector3(2.5f * Wave(step + 1, i, 1.5f), 0, 0));
        }
    }

    // ------------------------------------------------------------------ the same bodies, bare

    private sealed class BareScene : IDisposable
    {
        public readonly World World;
        private readonly List<JBody> pelvises = new();
        private readonly List<JBody[]> dummies = new();
        private readonly List<(JBody body, Vector3 home)> elevators = new();
        private readonly List<(JBody body, Vector3 home)> sliders = new();

        public void Dispose() => World.Dispose();

        public BareScene()
        {
            // Solver settings, gravity and sweep iterations are written out by hand here. They
            // have to match those of the engine's world, or the ratio would measure the difference
            // in settings as well.
            World = new World
            {
                SolveMode = SolveMode.Deterministic,
                SubstepCount = 3,
                SolverIterations = (4, 2),
                Gravity = new JVector(0, -9.81f, 0),
                CcdIterations = 1,
            };
            var filter = new BareFilter();
            World.BroadPhaseFilter = filter;
            // Turns decay rates per second into the share lost in one step: 1 - e^(-0.1 · 0.02) is
            // about 0.002, and about 0.005 for the angular rate.
            float lin = 1f - MathF.Exp(-0.1f * Step), ang = 1f - MathF.Exp(-0.25f * Step);
            foreach (var p in Pieces())
            {
                var b = World.CreateRigidBody();
                var shape = new BoxShape(J(p.Size));
                b.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                b.Position = J(p.Position);
                b.Orientation = new JQuaternion(p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W);
                // The shape is registered, not the body, since the filter is handed shapes.
                if (p.Kind == 1) filter.Triggers.Add(shape);
                if (p.Kind < 2) { b.MotionType = JMotion.Static; continue; }
                b.SetMassInertia(50f);
                b.MotionType = JMotion.Kinematic;
                b.Damping = (lin, ang);
                (p.Kind == 2 ? elevators : sliders).Add((b, p.Position));
            }
            for (int d = 0; d < Starts.Length; d++)
            {
                var parts = new JBody[Dummy.Length];
                dummies.Add(parts);
                for (int i = 0; i < Dummy.Length; i++)
                {
                    // A capsule's Size.Y is its height with both caps, while CapsuleShape takes
                    // the straight part: an arm of 0.32 with radius 0.05 gives 0.22. The clamp
                    // keeps that length from going negative.
                    var p = Dummy[i];
                    var b = World.CreateRigidBody();
                    RigidBodyShape shape = p.Shape switch
                    {
                        Shape.Box => new BoxShape(J(p.Size)),
                        Shape.Sphere => new SphereShape(p.Size.X),
                        _ => new CapsuleShape(p.Size.X, Math.Max(0f, p.Size.Y - 2f * p.Size.X)),
                    };
                    // Preserve skips the mass update on adding the shape. SetMassInertia below
                    // then works out the inertia from the attached shape for the given mass, so
                    // the shape has to be added first.
                    b.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                    b.Position = J(Starts[d] + p.Position);
                    b.SetMassInertia(p.Mass);
                    b.Damping = (lin, ang);
                    b.EnableCcd = i == 0;
                    parts[i] = b;
                    if (p.Parent < 0) { pelvises.Add(b); continue; }
                    var parent = parts[p.Parent];
                    // Anchor and cone axis are given in world space and tied to the bodies'
                    // current poses, so both bodies must already stand in place.
                    World.CreateConstraint<BallSocket>(b, parent).Initialize(J(Starts[d] + p.Anchor));
                    World.CreateConstraint<ConeLimit>(b, parent).Initialize(JVector.UnitY, AngularLimit.FromDegree(0, p.Cone));
                    // Joined parts touch or overlap at rest: a thigh's top is at 0.905 and the
                    // pelvis's underside at 0.9. Contacts between them would work against the
                    // joint.
                    filter.Ignored.Add(Key(b, parent));
                }
            }
        }

        public void Drive(int step)
        {
            for (int d = 0; d < pelvises.Count; d++)
            {
                var b = pelvises[d];
                var at = new Vector3(b.Position.X, b.Position.Y, b.Position.Z);
                if (Lost(at))
                {
                    var parts = dummies[d];
                    // The order is free here, as these bodies are not nested under one another.
                    for (int i = 0; i < parts.Length; i++)
                    {
                        parts[i].Position = J(Starts[d] + Dummy[i].Position);
                        parts[i].Orientation = JQuaternion.Identity;
                        parts[i].Velocity = JVector.Zero;
                        parts[i].AngularVelocity = JVector.Zero;
                    }
                    continue;
                }
                if (!PushNow(step, d)) continue;
                var j = J(Push(at));
                b.ApplyImpulse(j);
                // An angular impulse by hand: the change in spin is the world-space inverse
                // inertia times the impulse.
                b.AngularVelocity += JVector.Transform(J(Spin), b.Data.InverseInertiaWorld);
                // Wakes the body in case it had come to rest and been put to sleep.
                b.SetActivationState(true);
            }
            for (int i = 0; i < elevators.Count; i++)
                elevators[i].body.Velocity = new JVector(0, 1.5f * Wave(step, i, 2f), 0);
            for (int i = 0; i < sliders.Count; i++)
            {
                var b = sliders[i].body;
                var target = sliders[i].home + new Vector3(2.5f * Wave(step + 1, i, 1.5f), 0, 0);
                var at = new Vector3(b.Position.X, b.Position.Y, b.Position.Z);
                // The speed that covers the remaining distance in exactly one step; at mid-swing
                // that is about 0.075 in 0.02 s, or 3.75 per second.
                b.Velocity = J((target - at) / Step);
            }
        }

        private static long Key(JBody a, JBody b)
        {
            // Smaller id in the high half, larger in the low, so the order of the bodies does not
            // matter: ids 3 and 7 give 12884901895 either way round.
            ulong x = Math.Min(a.RigidBodyId, b.RigidBodyId), y = Math.Max(a.RigidBodyId, b.RigidBodyId);
            return (long)((x << 32) ^ y);
        }

        /// <summary>What a hand-written world needs for the same scene: neighbouring limbs apart, trigger zones tested for overlap.</summary>
        private sealed class BareFilter : IBroadPhaseFilter
        {
            public readonly HashSet<long> Ignored = new();
            public readonly HashSet<RigidBodyShape> Triggers = new();

            /// <summary>
            /// Returning true lets a pair go on to collide, false drops it. Pairs that are not both
            /// body shapes pass untouched.
            /// </summary>
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            {
                if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
                if (Triggers.Contains(a) || Triggers.Contains(b))
                {
                    // The overlap result is not used; the test is made so that the bare world pays
                    // for it too. Two static bodies skip it, and returning false keeps zones from
                    // ever producing contacts.
                    var ba = a.RigidBody; var bb = b.RigidBody;
                    if (ba.MotionType != JMotion.Static || bb.MotionType != JMotion.Static)
                        NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
                    return false;
                }
                return !Ignored.Contains(Key(a.RigidBody, b.RigidBody));
            }
        }
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}
