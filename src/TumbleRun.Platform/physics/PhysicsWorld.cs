using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JArbiter = Jitter2.Dynamics.Arbiter;

namespace TumbleRun.Platform;

/// <summary>
/// The engine's physics: one world, stepped single-threaded and deterministically in every fixed
/// step (after the physics-step hooks). After each step the bodies' poses go to their transforms,
/// then contact-begin and trigger enter/exit notifications are delivered to the components of the
/// objects involved (the collider's object and, if different, its rigid body's object).
/// Trigger notifications need a rigid body (kinematic counts) on at least one side.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    private readonly World world;

    // this world's own count of the library's numbers (see LibraryStorage.Numbering)
    private ulong numbers = LibraryStorage.FirstNumber;
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    private readonly Dictionary<ulong, Collider> shapeOwners = new(512);
    private readonly List<RigidBody> bodies = new(64);
    private readonly List<Collider> dirty = new(64);
    private readonly List<BodyState> massQueue = new(16);
    private readonly List<PhysicsJoint> joints = new(64);
    private readonly List<RigidBody> moves = new(16);
    private readonly Dictionary<long, Touch> contactPairs = new(256);
    private readonly Dictionary<long, TriggerPair> triggerPairs = new(64);
    private readonly Dictionary<long, int> ignoredBodies = new(64);
    private readonly HashSet<long> manualIgnores = new();
    private readonly List<PendingEvent> events = new(64);
    private readonly List<long> keyBuffer = new(32);
    private readonly List<JArbiter> arbiterBuffer = new(8);

    private int nextId = 1;
    private int parkedCount, preparedShapeCount;
    private long stepIndex;
    private float dampingStep = -1f;
    private bool disposed, jointsDirty, bodiesUnsorted, dispatching, carriedTouches;
    private int rayMask;
    private bool rayTriggers;

    internal PhysicsWorld()
    {
        using (new LibraryStorage.Numbering(ref numbers)) world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 3,
            SolverIterations = (4, 2),
            Gravity = new JVector(0f, -9.81f, 0f),
            // One discovery pass catches what the runners and bullets need; the library's four
            // cost a tenth of the step for nothing seen in play.
            CcdIterations = 1,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        LibraryStorage.Reserve(world);
        rayFilter = RayAccepts;
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Substeps of each fixed step (stability of joints under hard hits).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
    }

    /// <summary>Enabled rigid bodies.</summary>
    public int RigidBodyCount => bodies.Count;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount => stepIndex;

    internal World Jitter => world;

    // ------------------------------------------------------------------ stepping

    /// <summary>Stopwatch ticks spent inside the physics library's own steps (the benchmark compares the game's frame with them).</summary>
    public long LibraryStepTicks { get; private set; }

    /// <summary>One fixed step of <paramref name="dt"/> seconds; the engine calls it. A step of 0 does nothing.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (int i = 0; i < bodies.Count; i++) ApplyDamping(bodies[i]);
        }
        if (bodiesUnsorted) SortBodies();
        StartMoves(dt);
        stepIndex++;
        int queued = events.Count;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        if (carriedTouches) DropCarriedTouches();
        EndMoves();
        WriteBack();
        ScanTriggers();
        SortEvents(queued);
        Dispatch();
    }

    private void StartMoves(float dt)
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var body = rb.Body;
            if (body == null || !rb.IsKinematic) continue;
            rb.heldVelocity = body.Velocity.ToN();
            rb.heldAngularVelocity = body.AngularVelocity.ToN();
            if (rb.hasMoveTarget) body.Velocity = ((rb.moveTarget - body.Position.ToN()) / dt).ToJ();
            if (rb.hasRotateTarget)
            {
                var d = rb.rotateTarget * Quaternion.Conjugate(body.Orientation.ToN());
                if (d.W < 0f) d = -d;
                float half = MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                float s = MathF.Sin(half);
                var w = s > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / s * (2f * half / dt) : Vector3.Zero;
                body.AngularVelocity = w.ToJ();
            }
        }
    }

    private void EndMoves()
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var body = rb.Body;
            if (body != null && rb.IsKinematic)
            {
                body.Velocity = rb.heldVelocity.ToJ();
                body.AngularVelocity = rb.heldAngularVelocity.ToJ();
            }
            rb.queuedMove = rb.hasMoveTarget = rb.hasRotateTarget = false;
        }
        moves.Clear();
    }

    private void WriteBack()
    {
        // Parents before children: a child's local pose is worked out from its parent's new pose.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.state!.Body;
            bool active = body.IsActive;
            var parent = rb.parentBody;
            bool carried = rb.nested && (parent == null || parent.state == null || parent.writtenStep == stepIndex);
            if (active || rb.wasActive || carried)
            {
                var pos = body.Position.ToN();
                var rot = body.Orientation.ToN();
                if (parent?.state != null && rb.unitParentScale)
                {
                    // The parent's pose is its body's: no walk up the tree, no matrix inverse.
                    var inv = Quaternion.Conjugate(parent.state.Body.Orientation.ToN());
                    rb.Transform.SetLocalPoseSilently(Vector3.Transform(pos - parent.state.Body.Position.ToN(), inv), inv * rot);
                }
                else rb.Transform.SetWorldPoseSilently(pos, rot);
                rb.writtenStep = stepIndex;
            }
            rb.wasActive = active;
        }
    }

    private void SortBodies()
    {
        bodiesUnsorted = false;
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    // ------------------------------------------------------------------ lifetime

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < bodies.Count; i++) bodies[i].state = null;
        bodies.Clear();
        dirty.Clear();
        massQueue.Clear();
        joints.Clear();
        moves.Clear();
        events.Clear();
        contactPairs.Clear();
        triggerPairs.Clear();
        shapeOwners.Clear();
        world.Dispose();
    }
}
