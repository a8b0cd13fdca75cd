/*
 * Plays small scenes through the engine and checks what the physics does to bodies, triggers,
 * contacts, rays, joints and shadows. A test builds its own TestWorld, fills it with Box, Ground
 * or MeshGround, attaches recording components before time passes, then advances whole frames with
 * Run or takes a single exact step with Physics.Step. The recorders keep what arrived, so tests
 * can check how often something was reported as well as that it was. Heights follow from the
 * ground's top at y = 0: a unit box at rest has its centre at 0.5.
 */
namespace TumbleRun.Tests.Platform;

public sealed class PhysicsTests
{
    /// <summary>Records the physics notifications its object receives.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// The lists only grow and are not cleared between runs, so a count covers the whole life
        /// of the recorder. A repeated begin or enter shows up as a second entry.
        /// </summary>
        public readonly List<Contact> Contacts = new();
        public readonly List<Collider> Enters = new();
        public readonly List<Collider> Exits = new();
        protected override void OnContactBegin(Contact contact) => Contacts.Add(contact);
        protected override void OnTriggerEnter(Collider other) => Enters.Add(other);
        protected override void OnTriggerExit(Collider other) => Exits.Add(other);
    }

    private static void Run(Engine e, float seconds)
    {
        // Rounds to the nearest whole frame. A plain cast would cut a quotient that falls just
        // short of a whole number, and lose a frame.
        int frames = (int)MathF.Round(seconds / TestWorld.Frame);
        for (int i = 0; i < frames; i++) e.Frame(TestWorld.Frame);
    }

    /// <summary>
    /// A mass of zero adds no RigidBody, which makes the box a static collider. Callers that ask
    /// for the object's RigidBody must therefore pass a mass above zero. The position is set before
    /// the components are added, so they start out in the right place.
    /// </summary>
    private static SceneObject Box(Engine e, string name, Vector3 position, Vector3 size, float mass = 0f, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name, e.ActiveScene) { Layer = layer };
        o.Transform.Position = position;
        if (mass > 0f) o.AddComponent<RigidBody>().Mass = mass;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// One unit thick and centred at y = -0.5, so the top lies at y = 0 and the edges at 10 units
    /// from the middle in x and z.
    /// </summary>
    private static SceneObject Ground(Engine e) => Box(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>A flat grid of unit cells at y = 0, two triangles a cell, facing up.</summary>
    private static SceneObject MeshGround(Engine e, int cells = 10)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Shifts the grid so that it is centred on the origin. With 10 cells it runs from -5 to 5,
        // and one of its 121 vertices lies exactly at (0, 0, 0).
        float h = cells / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) verts.Add(new Vector3(x - h, 0, z - h));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Vertices are stored row by row, cells + 1 to a row, so b is the vertex one row
                // further in z than a. With 10 cells, the cell x = 2, z = 1 has a = 13 and b = 24.
                int a = z * (cells + 1) + x, b = a + cells + 1;
                // The winding decides which way the surface faces: from a, the edge to b runs
                // along +z and the edge to a + 1 along +x, and z cross x is +y. Swapping two
                // indices would turn the triangle face down.
                tris.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var o = new SceneObject("Ground", e.ActiveScene);
        o.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());
        return o;
    }

    /// <summary>Writes every notification of a scene's objects, in the order they arrive, into one log.</summary>
    private sealed class OrderLog : Component
    {
        /// <summary>
        /// Null until the caller assigns the shared list after adding the component; whatever
        /// arrives before that is dropped by the null-conditional calls.
        /// </summary>
        public List<string>? Log;
        /// <summary>
        /// An entry starts with the step number, as in "42 contact Ground Box3", so comparing two
        /// logs checks the step of each notification along with its place in the order.
        /// </summary>
        protected override void OnContactBegin(Contact contact) => Log?.Add($"{Engine.Physics.StepCount} contact {SceneObject.Name} {contact.OtherObject.Name}");
        protected override void OnTriggerEnter(Collider other) => Log?.Add($"{Engine.Physics.StepCount} enter {SceneObject.Name} {other.SceneObject.Name}");
        protected override void OnTriggerExit(Collider other) => Log?.Add($"{Engine.Physics.StepCount} exit {SceneObject.Name} {other.SceneObject.Name}");
    }

    // Boxes dropped side by side through one zone onto the ground: contacts, enters and exits
    // arrive many to a step. Pieces far off, made first, shift the physics library's own numbering
    // and so the order in which it finds pairs; what the game hears must not follow it.
    private static List<string> DropInOrder(int farPieces)
    {
        using var w = new TestWorld();
        var e = w.Engine;
        // These have no mass and stand some 500 units away, so they touch nothing in the test and
        // carry no OrderLog. They only use up numbers in the library before the pieces under test
        // are made.
        for (int i = 0; i < farPieces; i++) Box(e, "Far", new Vector3(500 + 3 * i, 0, 500), Vector3.One);
        var log = new List<string>();
        Ground(e).AddComponent<OrderLog>().Log = log;
        Box(e, "Zone", new Vector3(0, 3, 0), new Vector3(12, 1, 3), trigger: true).AddComponent<OrderLog>().Log = log;
        // Centres run from -5.25 to 5.25 in steps of 1.5, which leaves 0.5 between neighbours. The
        // outer faces at 5.75 stay within the zone's half width of 6, so all eight boxes pass
        // through it at the same height.
        for (int i = 0; i < 8; i++)
            Box(e, $"Box{i}", new Vector3(-5.25f + 1.5f * i, 5, 0), Vector3.One, mass: 1f).AddComponent<OrderLog>().Log = log;
        Run(e, 2f);
        return log;
    }

    [Fact]
    public void Notifications_of_one_step_arrive_in_the_same_order_whatever_the_library_numbered()
    {
        var plain = DropInOrder(0);
        // Guards the comparison below: two logs that were empty or lacked exits would also be
        // equal. The next line asks likewise for one ground contact per box.
        Assert.Contains(plain, l => l.Contains(" exit Zone "));
        Assert.Equal(8, plain.Count(l => l.Contains(" contact Ground ")));
        foreach (int far in new[] { 1, 7, 40 }) Assert.Equal(plain, DropInOrder(far));
    }

    // A teleport with a new velocity is one move of the library's body; it must land where the two
    // setters would, awake and findable at once, a sleeping body and a continuous one alike.
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void A_teleport_with_a_velocity_plays_on_as_setting_position_and_velocity_does(CollisionDetectionMode mode)
    {
        (Vector3 p, Vector3 v) Play(bool teleport)
        {
            using var w = new TestWorld();
            var e = w.Engine;
            Ground(e);
            var rb = Box(e, "Box", new Vector3(0, 0.5f, 0), Vector3.One, mass: 2f).GetComponent<RigidBody>()!;
            rb.CollisionDetection = mode;
            Run(e, 3f);
            // The box must be asleep before it is moved, or the run would not show that both ways
            // of moving wake it.
            Assert.True(rb.IsSleeping);
            var to = new Vector3(4f, 3f, -2f);
            var speed = new Vector3(0f, 1f, 6f);
            if (teleport) rb.Teleport(to, speed);
            else { rb.Position = to; rb.Velocity = speed; }
            // Cast before any frame runs, so the box is found at its new place only if the move
            // reached the ray query at once. The ray starts straight above the target, and the
            // ground below would be hit instead if the box were missing.
            Assert.True(e.Physics.Raycast(new Vector3(4f, 10f, -2f), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out var hit));
            Assert.Equal("Box", hit.Collider.SceneObject.Name);
            Run(e, 1.5f);
            return (rb.Position, rb.Velocity);
        }
        var set = Play(teleport: false);
        // Starting from z = -2 with a speed of 6 along z, a box that really woke has crossed zero
        // after 1.5 s. Without this check two boxes that both stayed put would pass as equal.
        Assert.True(set.p.Z > 0f, "the box did not move on");
        // Compares position and velocity exactly, with no tolerance: the two ways must lead to the
        // same numbers after bouncing or sliding on the ground.
        Assert.Equal(set, Play(teleport: true));
    }

    [Fact]
    public void Falling_box_enters_a_trigger_once_and_leaves_once()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        Ground(e);
        // Spans y from 4 to 6, while the box starts with its underside at 8.5. It begins outside,
        // so the enter comes from the fall and not from the starting overlap.
        var zone = Box(e, "Zone", new Vector3(0, 5, 0), new Vector3(3, 2, 3), trigger: true);
        var box = Box(e, "Box", new Vector3(0, 9, 0), Vector3.One, mass: 5f);
        var zoneLog = zone.AddComponent<Recorder>();
        var boxLog = box.AddComponent<Recorder>();

        Run(e, 3f);

        Assert.Equal([box.GetComponent<Collider>()!], zoneLog.Enters);
        Assert.Equal([box.GetComponent<Collider>()!], zoneLog.Exits);
        Assert.Equal([zone.GetComponent<Collider>()!], boxLog.Enters);
        Assert.Single(boxLog.Exits);
        Assert.True(box.Transform.Position.Y < 1f, "the box fell through the zone onto the ground");
        Assert.Empty(zoneLog.Contacts); // a trigger never collides
    }

    [Fact]
    public void A_kinematic_trigger_reports_the_static_post_it_sweeps_through()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var post = Box(e, "Post", new Vector3(10, 1, 0), Vector3.One);
        var sweep = Box(e, "Sweep", new Vector3(6, 1, 0), new Vector3(1, 2, 2), mass: 10f, trigger: true);
        var rb = sweep.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        // Set after IsKinematic, since turning a body kinematic clears the velocity it had. From
        // then on the sweep moves at this speed: 6 + 4 * 2.5 = 16 is where it must end, well past
        // the post, with no slowing from the overlap.
        rb.Velocity = new Vector3(4, 0, 0);
        var postLog = post.AddComponent<Recorder>();
        var sweepLog = sweep.AddComponent<Recorder>();

        Run(e, 2.5f);

        Assert.Single(postLog.Enters);
        Assert.Single(postLog.Exits);
        Assert.Same(post.GetComponent<Collider>(), Assert.Single(sweepLog.Enters));
        Assert.Single(sweepLog.Exits);
        Assert.InRange(sweep.Transform.Position.X, 15.9f, 16.1f);
    }

    [Fact]
    public void A_body_asleep_in_a_trigger_stays_inside_until_its_collider_is_switched_off()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var ground = Ground(e);
        // Spans y from -1 to 2, so it overlaps the ground's top layer as well as the box. The box
        // starts inside it and is still inside when it comes to rest at 0.5.
        var zone = Box(e, "Zone", new Vector3(0, 0.5f, 0), new Vector3(4, 3, 4), trigger: true);
        var box = Box(e, "Box", new Vector3(0, 1.5f, 0), Vector3.One, mass: 5f);
        var zoneLog = zone.AddComponent<Recorder>();
        var groundLog = ground.AddComponent<Recorder>();

        Run(e, 6f);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Single(zoneLog.Enters);
        Assert.Empty(zoneLog.Exits);
        // Static against static: the zone overlaps the ground but nothing is reported.
        Assert.Empty(groundLog.Enters);

        // The box has not moved out, so the exit has to come from the collider going away, even
        // though the body is asleep.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Run(e, 0.1f);
        Assert.Single(zoneLog.Exits);
        // A further second shows that the exit is not repeated and that no new enter follows it.
        Run(e, 1f);
        Assert.Single(zoneLog.Enters);
        Assert.Single(zoneLog.Exits);
    }

    [Fact]
    public void Contact_begins_once_when_a_box_lands_and_reaches_the_body_and_its_child_shape()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        // The box comes down on a corner shared by eight triangles: still one contact.
        var ground = MeshGround(e);
        // Checks the mesh itself before anything lands on it: it must face up and lie at y = 0,
        // five units below the ray's start. The point (0.3, 0.2) is inside a triangle, as 0.3 +
        // 0.2 is less than 1, so the ray does not run along an edge.
        Assert.True(e.Physics.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var down));
        Assert.Equal(5f, down.Distance, 3);
        var body = new SceneObject("Body", e.ActiveScene);
        body.Transform.Position = new Vector3(0, 3, 0);
        body.AddComponent<RigidBody>().Mass = 10f;
        // The collider sits on a child without a body of its own, so it belongs to the parent's
        // body. That is why both recorders must hear of the one landing.
        var shape = new SceneObject("Shape", e.ActiveScene, body.Transform);
        shape.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        shape.AddComponent<BoxCollider>();
        var groundLog = ground.AddComponent<Recorder>();
        var bodyLog = body.AddComponent<Recorder>();
        var shapeLog = shape.AddComponent<Recorder>();

        Run(e, 3f);

        var c = Assert.Single(shapeLog.Contacts);
        Assert.Single(bodyLog.Contacts);
        Assert.Single(groundLog.Contacts);
        Assert.Same(shape.GetComponent<Collider>(), c.Collider);
        Assert.Same(ground, c.OtherObject);
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal} points from the ground to the box");
        // Relative velocity is the other side's as seen from the receiver. The ground stands still
        // and the box moves down, so the ground appears to come up and y is positive.
        Assert.True(c.RelativeVelocity.Y > 4f, $"the ground comes at the falling box: {c.RelativeVelocity}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f); // on the struck surface, give or take the penetration of the first step
        // The same touch told from the ground's side: Other is now the box's collider and the
        // normal points the opposite way.
        var g = groundLog.Contacts[0];
        Assert.Same(shape.GetComponent<Collider>(), g.Other);
        Assert.Equal(-c.Normal, g.Normal);
        // The body rests on its child's shape, one unit above the ground.
        Assert.InRange(body.Transform.Position.Y, 0.95f, 1.02f);
    }

    [Fact]
    public void Ray_casts_keep_to_the_mask_the_length_and_triggers()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        Box(e, "Near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        Box(e, "Far", new Vector3(0, 0, 10), Vector3.One, layer: 0);
        // Stands nearer than both solid boxes and on layer 0, so a ray that fails to skip triggers
        // hits it first.
        Box(e, "Mist", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var physics = e.Physics;
        var from = Vector3.Zero;
        var along = new Vector3(0, 0, 7); // any length: it is made a direction

        Assert.True(physics.Raycast(from, along, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        // The near box is centred at z = 5 with half a unit on either side, so its front face is
        // at 4.5. By the same sum the far box's face is at 9.5, which is why a length of 9 misses
        // it further down and 4.4 misses the near one.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f);
        Assert.Null(hit.RigidBody);

        // Leaves out layer 3 alone, so the ray passes through the near box and reaches the far
        // one.
        Assert.True(physics.Raycast(from, along, 100f, ~(1 << 3), out hit));
        Assert.Equal("Far", hit.SceneObject.Name);
        Assert.False(physics.Raycast(from, along, 9f, ~(1 << 3), out _));
        Assert.False(physics.Raycast(from, along, 4.4f, PhysicsWorld.AllLayers, out _));
        Assert.True(physics.Raycast(from, along, float.PositiveInfinity, 1 << 0, out hit));
        Assert.Equal("Far", hit.SceneObject.Name);

        Assert.True(physics.Raycast(from, along, 100f, PhysicsWorld.AllLayers, out hit, hitTriggers: true));
        Assert.Equal("Mist", hit.SceneObject.Name);
        // A zero vector has no direction to normalize; the cast must answer false and not hit
        // something by chance.
        Assert.False(physics.Raycast(from, Vector3.Zero, 100f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void A_kinematic_body_ignores_impulses_and_moves_exactly_where_it_is_sent()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var o = Box(e, "Platform", new Vector3(1, 2, 3), Vector3.One, mass: 4f);
        var rb = o.GetComponent<RigidBody>()!;
        // Given while the body is still dynamic, so the zero velocity checked below also proves
        // that turning kinematic drops the motion it had.
        rb.Velocity = new Vector3(3, 0, 0);
        rb.IsKinematic = true; // freezes it
        rb.AddImpulse(new Vector3(0, 100, 0));
        rb.AddAngularImpulse(new Vector3(10, 0, 0));
        rb.AddForce(new Vector3(0, 1000, 0));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Run(e, 1f);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);

        rb.MovePosition(new Vector3(1, 2, 4));
        // Steps the physics directly: one step must carry the body the whole way to the target,
        // and the velocity must read zero afterwards, so it does not drift on.
        e.Physics.Step(0.02f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 4), o.Transform.Position) < 1e-3f, $"at {o.Transform.Position}");
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_it_over_the_mass_and_a_step_of_zero_does_nothing()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var o = Box(e, "Crate", new Vector3(0, 10, 0), Vector3.One, mass: 2.5f);
        var rb = o.GetComponent<RigidBody>()!;
        // Gravity and both dampings are off so that the impulses are the only thing to change the
        // velocity, and the sums below hold after a step too.
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.AngularDamping = 0f;

        rb.AddImpulse(new Vector3(1, 2, 3));
        // Impulse over mass: (1, 2, 3) / 2.5 = (0.4, 0.8, 1.2), readable at once without a step.
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0.8f, 1.2f), rb.Velocity) < 1e-5f, $"v = {rb.Velocity}");
        // A unit cube of 2.5 kg: I = m/6 about each axis.
        rb.AddAngularImpulse(new Vector3(0.5f, 0, 0));
        // With I = 2.5 / 6, about 0.417, an angular impulse of 0.5 gives 0.5 / 0.417 = 1.2 radians
        // a second.
        Assert.Equal(0.5f / (2.5f / 6f), rb.AngularVelocity.X, 2);

        long steps = e.Physics.StepCount;
        var before = rb.Position;
        e.Physics.Step(0f);
        // A step of zero must not count as a step, so code that goes by StepCount sees no time
        // pass.
        Assert.Equal(steps, e.Physics.StepCount);
        Assert.Equal(before, rb.Position);

        e.Physics.Step(0.02f);
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0.8f, 1.2f), rb.Velocity) < 1e-4f, $"v = {rb.Velocity}");
        Assert.True(Vector3.Distance(before + rb.Velocity * 0.02f, rb.Position) < 1e-4f);
    }

    [Fact]
    public void Switching_the_ground_collider_off_lets_a_resting_body_fall_through()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var ground = Ground(e);
        var box = Box(e, "Box", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        var log = box.AddComponent<Recorder>();
        Run(e, 3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Single(log.Contacts);

        // Reshaping the ground under the box keeps the touch: no second begin.
        ground.GetComponent<BoxCollider>()!.Size = new Vector3(21, 1, 21);
        Run(e, 1f);
        Assert.Single(log.Contacts);

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        Run(e, 1f);
        // A resting body may be asleep by now, so falling this far shows that losing the ground
        // woke it.
        Assert.True(box.Transform.Position.Y < -2f, $"y = {box.Transform.Position.Y}");

        // Back on: a dropped box lands on it again.
        ground.GetComponent<BoxCollider>()!.Enabled = true;
        var second = Box(e, "Second", new Vector3(3, 2, 0), Vector3.One, mass: 5f);
        Run(e, 2f);
        Assert.InRange(second.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Poses_go_to_transforms_and_moving_a_transform_teleports_the_body()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var root = new SceneObject("Root", e.ActiveScene);
        root.Transform.Position = new Vector3(0, 20, 0);
        var parent = Box(e, "Parent", Vector3.Zero, Vector3.One, mass: 3f);
        // Passing false keeps the local pose, so the parent moves from the origin up to the root's
        // (0, 20, 0). The child is hung on the same way and then set 3 units aside, which keeps
        // the two unit boxes from touching.
        parent.Transform.SetParent(root.Transform, false);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var child = Box(e, "Child", Vector3.Zero, Vector3.One, mass: 1f);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        var prb = parent.GetComponent<RigidBody>()!;
        var crb = child.GetComponent<RigidBody>()!;
        // Spin on the child alone makes its rotation part from the parent's, so a child that
        // merely followed its parent would fail the checks below.
        crb.AngularVelocity = new Vector3(0, 0, 2);

        Run(e, 0.5f);
        Assert.True(parent.Transform.Position.Y < 19f);
        Assert.True(Vector3.Distance(prb.Position, parent.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(crb.Position, child.Transform.Position) < 1e-4f, "the child keeps its own body's pose under a moving parent");
        // The absolute value is needed because q and -q stand for the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(crb.Rotation, child.Transform.Rotation)) > 0.99999f);

        // Moving the root from outside carries both bodies with it; they keep falling from there.
        var offset = child.Transform.Position - parent.Transform.Position;
        root.Transform.Position += new Vector3(100, 0, 0);
        // Read before any step: the bodies must already be at the new place when code asks for
        // their position right after moving a transform.
        Assert.True(Vector3.Distance(parent.Transform.Position, prb.Position) < 1e-4f);
        Assert.True(Vector3.Distance(parent.Transform.Position + offset, crb.Position) < 1e-3f);
        float vy = prb.Velocity.Y;
        // The fall speed survives the move, and the step below must add to it. A teleport that
        // cleared the velocity would fail here.
        Assert.True(vy < -3f);
        e.Physics.Step(0.02f);
        Assert.InRange(prb.Position.X, 99.9f, 100.1f);
        Assert.True(prb.Velocity.Y < vy);
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        Ground(e);
        var shelf = Box(e, "Shelf", new Vector3(0, 3, 0), new Vector3(4, 0.2f, 4), mass: 20f);
        // The shelf needs a body because IgnoreCollision takes two of them, and being kinematic it
        // hangs in the air in spite of its mass.
        shelf.GetComponent<RigidBody>()!.IsKinematic = true;
        var box = Box(e, "Box", new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        var other = Box(e, "Other", new Vector3(1.5f, 5, 0), Vector3.One, mass: 2f);
        e.Physics.IgnoreCollision(box.GetComponent<RigidBody>()!, shelf.GetComponent<RigidBody>()!);

        Run(e, 2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);   // through the shelf onto the ground
        // The shelf's top is at 3 + 0.1, so a unit box resting on it has its centre at 3.6. This
        // shows that only the named pair is ignored, not the shelf as a whole.
        Assert.InRange(other.Transform.Position.Y, 3.5f, 3.65f);  // still stopped by it
    }

    [Fact]
    public void Joints_hold_bodies_together_and_come_back_with_them()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var upper = Box(e, "Upper", new Vector3(0, 10, 0), new Vector3(0.2f, 1, 0.2f), mass: 5f);
        // No ConnectedBody is given, so the joint ties the body to the world: its upper end at 10
        // + 0.5 = 10.5 must stay there.
        var toWorld = upper.AddComponent<BallSocketJoint>();
        toWorld.Anchor = new Vector3(0, 0.5f, 0);
        var lower = Box(e, "Lower", new Vector3(0, 9, 0), new Vector3(0.2f, 1, 0.2f), mass: 3f);
        var knee = lower.AddComponent<HingeJoint>();
        knee.ConnectedBody = upper.GetComponent<RigidBody>();
        // The lower piece's top, 9 + 0.5, meets the upper piece's bottom, 10 - 0.5, so the hinge
        // starts without a gap to close.
        knee.Anchor = new Vector3(0, 0.5f, 0);
        knee.MinAngle = -120f;
        knee.MaxAngle = 0f;
        lower.AddComponent<ConeLimitJoint>().ConnectedBody = upper.GetComponent<RigidBody>();
        // Sets the lower piece swinging at 20 / 3, about 6.7 units a second, so the joints are
        // tested under load and not just hanging.
        lower.GetComponent<RigidBody>()!.AddImpulse(new Vector3(20, 0, 0));

        Run(e, 2f);
        Assert.True(toWorld.IsJoined && knee.IsJoined);
        Assert.True(Vector3.Distance(upper.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), new Vector3(0, 10.5f, 0)) < 0.02f);
        Assert.True(Vector3.Distance(upper.Transform.TransformPoint(new Vector3(0, -0.5f, 0)), lower.Transform.TransformPoint(new Vector3(0, 0.5f, 0))) < 0.02f);
        Assert.True(e.Physics.IsIgnoringCollision(upper.GetComponent<RigidBody>()!, lower.GetComponent<RigidBody>()!));

        lower.SetActive(false);
        // The joint must let go as soon as its object is switched off, before any frame runs.
        // After switching on again, half a second passes before the joint and the gap are checked.
        Assert.False(knee.IsJoined);
        lower.SetActive(true);
        Run(e, 0.5f);
        Assert.True(knee.IsJoined);
        Assert.True(Vector3.Distance(upper.Transform.TransformPoint(new Vector3(0, -0.5f, 0)), lower.Transform.TransformPoint(new Vector3(0, 0.5f, 0))) < 0.02f);
    }

    [Fact]
    public void Moving_bodies_cast_shadows_on_the_surface_below_them_fainter_and_wider_with_height()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        Ground(e);
        // a long bar turned 90 degrees: its shadow lies along the world's z
        var bar = Box(e, "Bar", new Vector3(0, 0.5f, 0), new Vector3(3, 0.4f, 0.4f), mass: 1f);
        bar.Transform.EulerAngles = new Vector3(0, 90, 0);
        bar.GetComponent<RigidBody>()!.IsKinematic = true;
        // a falling box over another one: its shadow falls past it, on the ground
        Box(e, "Low", new Vector3(5, 0.5f, 0), Vector3.One, mass: 1f);
        Box(e, "High", new Vector3(5, 4f, 0), Vector3.One, mass: 1f);
        // no shadow: a body over the void, a trigger, a static box
        Box(e, "Over the void", new Vector3(50, 1f, 0), Vector3.One, mass: 1f).GetComponent<RigidBody>()!.IsKinematic = true;
        Box(e, "Zone", new Vector3(-5, 1f, 0), Vector3.One, mass: 1f, trigger: true).GetComponent<RigidBody>()!.IsKinematic = true;
        Box(e, "Post", new Vector3(-8, 1f, 0), Vector3.One);
        // One frame only, so the loose boxes have hardly begun to fall and their heights are still
        // close to those given above.
        e.Frame(TestWorld.Frame);

        var shadows = new List<GroundShadow>();
        e.Physics.CollectShadows(shadows);
        // The bar, the low box and the high box; the three pieces that cast none must add nothing.
        Assert.Equal(3, shadows.Count);
        var under = shadows.Single(s => MathF.Abs(s.Point.X) < 0.01f);
        Assert.Equal(0f, under.Point.Y, 3);
        Assert.True(Vector3.Dot(under.Normal, Vector3.UnitY) > 0.99f);
        // The bar is 3 units long, so half its length is 1.5. A Major longer than 1.2 along z and
        // nearly zero in x shows that the shadow turned with the body.
        Assert.True(MathF.Abs(under.Major.Z) > 1.2f && MathF.Abs(under.Major.X) < 0.05f, $"the bar's shadow runs along {under.Major}, not along z");
        Assert.InRange(under.Minor.Length(), 0.1f, 0.4f);

        // Sorted from faint to dark, as both shadows lie at the same point and cannot be told
        // apart by place. The checks below then tie the fainter one to the wider shape.
        var atFive = shadows.Where(s => MathF.Abs(s.Point.X - 5) < 0.01f).OrderBy(s => s.Strength).ToList();
        Assert.Equal(2, atFive.Count);
        Assert.All(atFive, s => Assert.Equal(0f, s.Point.Y, 3)); // the high box's shadow passes the low box
        var (faint, dark) = (atFive[0], atFive[1]);
        Assert.True(faint.Major.Length() > dark.Major.Length(), "the higher body's shadow is not wider");
        // The order alone already makes the first no darker than the second, so a clear gap is
        // asked for: with a dark strength of 0.5 the faint one must stay below 0.4.
        Assert.True(dark.Strength > 0.3f && faint.Strength < dark.Strength * 0.8f, $"strengths {dark.Strength} and {faint.Strength}");
    }
}
