using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// The jointed frame of a runner dummy: the body (the torso, which the pushes act on) and ten
/// bones, each a rigid body of its own joined to its parent with a ball socket and cone and
/// twist limits (hinges at elbows and knees). Every bone is split in two objects: the rigid body,
/// whose origin is its centre of mass (the physics turns a body about its origin), and a child
/// "bone" object whose origin is the joint, carrying the collider, the ground sensor and the
/// pieces worn on it. The bones' joints are what the periodic re-seating keeps at their start
/// offsets from the bodies they hang from.
/// All sizes in metres, standing with the feet at the root's origin, facing +z.
/// </summary>
public static class DummyFrame
{
    /// <summary>The layer of every runner's bodies and bones; the downward ground ray leaves it out.</summary>
    public const int RunnerLayer = 9;

    /// <summary>Layers a runner may find ground on with its ray: the default layer, where courses lie.</summary>
    public const int GroundMask = 1 << 0;

    public enum Shape { Box, Sphere, Capsule }

    public enum JointKind { Ball, Hinge }

    /// <summary>One bone of the frame at rest.</summary>
    public sealed record BoneDef(
        int Slot, int ParentSlot, Vector3 Pivot, Vector3 Centre, Shape Shape, Vector3 Size, float Mass,
        JointKind Joint, float Cone, float TwistMin, float TwistMax, Vector3 Axis, float HingeMin = 0f, float HingeMax = 0f);

    // The torso is the body; its centre is the origin of the body object. It is a chunky block,
    // at least 0.54 across every way, so that lying flat its centre stays above the reach of the
    // hero's ground ray (0.25 below the centre): a push from lying is not taken back by the ray in
    // the frame of the push, before the body has moved.
    public static readonly Vector3 TorsoCentre = new(0, 1.12f, 0);
    public static readonly Vector3 TorsoSize = new(0.54f, 0.56f, 0.54f);
    public const float TorsoMass = 30f;

    private const float ShoulderX = 0.35f, HipX = 0.12f;

    /// <summary>
    /// The ten bones. Size: a box's extents, a sphere's radius in x, a capsule's (radius, length) in
    /// (x, y), upright. Cone and twist are degrees from the rest pose about <c>Axis</c> (the bone's
    /// own direction, pointing away from its parent); hinges turn about x, in degrees.
    /// </summary>
    public static readonly BoneDef[] Bones =
    [
        new(BodySlot.Head, BodySlot.Torso, new(0, 1.41f, 0), new(0, 1.59f, 0), Shape.Sphere, new(0.17f, 0, 0), 5f,
            JointKind.Ball, 40f, -45f, 45f, Vector3.UnitY),
        new(BodySlot.Pelvis, BodySlot.Torso, new(0, 0.85f, 0), new(0, 0.75f, 0), Shape.Box, new(0.44f, 0.20f, 0.32f), 10f,
            JointKind.Ball, 30f, -25f, 25f, -Vector3.UnitY),
        new(BodySlot.UpperArmLeft, BodySlot.Torso, new(-ShoulderX, 1.34f, 0), new(-ShoulderX, 1.18f, 0), Shape.Capsule, new(0.075f, 0.34f, 0), 2.5f,
            JointKind.Ball, 100f, -60f, 60f, -Vector3.UnitY),
        new(BodySlot.LowerArmLeft, BodySlot.UpperArmLeft, new(-ShoulderX, 1.02f, 0), new(-ShoulderX, 0.86f, 0), Shape.Capsule, new(0.07f, 0.36f, 0), 1.8f,
            JointKind.Hinge, 0, 0, 0, -Vector3.UnitY, -135f, 0f),
        new(BodySlot.UpperArmRight, BodySlot.Torso, new(ShoulderX, 1.34f, 0), new(ShoulderX, 1.18f, 0), Shape.Capsule, new(0.075f, 0.34f, 0), 2.5f,
            JointKind.Ball, 100f, -60f, 60f, -Vector3.UnitY),
        new(BodySlot.LowerArmRight, BodySlot.UpperArmRight, new(ShoulderX, 1.02f, 0), new(ShoulderX, 0.86f, 0), Shape.Capsule, new(0.07f, 0.36f, 0), 1.8f,
            JointKind.Hinge, 0, 0, 0, -Vector3.UnitY, -135f, 0f),
        new(BodySlot.UpperLegLeft, BodySlot.Pelvis, new(-HipX, 0.66f, 0), new(-HipX, 0.47f, 0), Shape.Capsule, new(0.095f, 0.44f, 0), 7f,
            JointKind.Ball, 70f, -30f, 30f, -Vector3.UnitY),
        new(BodySlot.LowerLegLeft, BodySlot.UpperLegLeft, new(-HipX, 0.28f, 0), new(-HipX, 0.145f, 0), Shape.Capsule, new(0.085f, 0.29f, 0), 4f,
            JointKind.Hinge, 0, 0, 0, -Vector3.UnitY, 0f, 130f),
        new(BodySlot.UpperLegRight, BodySlot.Pelvis, new(HipX, 0.66f, 0), new(HipX, 0.47f, 0), Shape.Capsule, new(0.095f, 0.44f, 0), 7f,
            JointKind.Ball, 70f, -30f, 30f, -Vector3.UnitY),
        new(BodySlot.LowerLegRight, BodySlot.UpperLegRight, new(HipX, 0.28f, 0), new(HipX, 0.145f, 0), Shape.Capsule, new(0.085f, 0.29f, 0), 4f,
            JointKind.Hinge, 0, 0, 0, -Vector3.UnitY, 0f, 130f),
    ];

    /// <summary>The rest pose of a slot's bone centre (the torso's for slot 0), from the root.</summary>
    public static Vector3 CentreOf(int slot) => slot == BodySlot.Torso ? TorsoCentre : DefOf(slot).Centre;

    public static BoneDef DefOf(int slot)
    {
        foreach (var b in Bones)
            if (b.Slot == slot) return b;
        throw new ArgumentOutOfRangeException(nameof(slot), slot, "the torso has no bone entry");
    }

    /// <summary>What <see cref="Build"/> made: the objects a runner's components are wired to.</summary>
    public sealed class Frame
    {
        public required SceneObject Root { get; init; }
        public required SceneObject Body { get; init; }
        public required RigidBody BodyRigidBody { get; init; }

        /// <summary>The ten bone objects (collider and ground sensor), parents before children.</summary>
        public required SceneObject[] Bones { get; init; }

        /// <summary>Per slot: the object the slot's pieces hang on (the body for the torso, else the bone, whose origin is its joint).</summary>
        public required SceneObject[] SlotBones { get; init; }

        /// <summary>Per slot: the rigid body that carries the slot.</summary>
        public required RigidBody[] SlotBodies { get; init; }

        /// <summary>Per slot: the attachment point of a worn suit part, at the bone's centre.</summary>
        public required SceneObject[] Places { get; init; }

        public IEnumerable<RigidBody> AllBodies => SlotBodies;
    }

    /// <summary>
    /// Builds the frame under a new root (not yet in a scene). <paramref name="bodyName"/> is
    /// "HeroBody" or "BotBody"; <paramref name="boneTag"/> tags the bones ("HeroPart" for the hero).
    /// </summary>
    public static Frame Build(string rootName, string bodyName, string bodyTag, string boneTag)
    {
        var root = new SceneObject(rootName);
        var body = new SceneObject(bodyName) { Tag = bodyTag, Layer = RunnerLayer };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = TorsoCentre;
        var bodyRb = body.AddComponent<RigidBody>();
        Tune(bodyRb, TorsoMass, torso: true);
        var box = body.AddComponent<BoxCollider>();
        box.Size = TorsoSize;

        var slotBones = new SceneObject[BodySlot.Count];
        var slotBodies = new RigidBody[BodySlot.Count];
        var places = new SceneObject[BodySlot.Count];
        var bones = new SceneObject[Bones.Length];
        slotBones[BodySlot.Torso] = body;
        slotBodies[BodySlot.Torso] = bodyRb;
        places[BodySlot.Torso] = Place(body, BodySlot.Torso);

        for (int i = 0; i < Bones.Length; i++)
        {
            var def = Bones[i];
            var parentBody = slotBodies[def.ParentSlot] ?? throw new InvalidOperationException($"bone {def.Slot} listed before its parent");
            var name = BodySlot.Name(def.Slot);

            var boneBody = new SceneObject(name) { Layer = RunnerLayer };
            boneBody.Transform.SetParent(parentBody.Transform, false);
            boneBody.Transform.LocalPosition = def.Centre - CentreOf(def.ParentSlot);
            var rb = boneBody.AddComponent<RigidBody>();
            Tune(rb, def.Mass, torso: false);
            Join(boneBody, parentBody, def);

            var bone = new SceneObject(name + "Bone") { Tag = boneTag, Layer = RunnerLayer };
            bone.Transform.SetParent(boneBody.Transform, false);
            bone.Transform.LocalPosition = def.Pivot - def.Centre;
            AddCollider(bone, def, def.Centre - def.Pivot);

            slotBones[def.Slot] = bone;
            slotBodies[def.Slot] = rb;
            places[def.Slot] = Place(bone, def.Slot);
            places[def.Slot].Transform.LocalPosition = def.Centre - def.Pivot;
            bones[i] = bone;
        }

        // Neighbours that touch at rest without a joint between them.
        IgnorePairs(root, slotBodies);

        return new Frame
        {
            Root = root, Body = body, BodyRigidBody = bodyRb, Bones = bones,
            SlotBones = slotBones, SlotBodies = slotBodies, Places = places,
        };
    }

    private static SceneObject Place(SceneObject on, int slot)
    {
        var p = new SceneObject("Place" + BodySlot.Name(slot)) { Layer = RunnerLayer };
        p.Transform.SetParent(on.Transform, false);
        return p;
    }

    private static void Tune(RigidBody rb, float mass, bool torso)
    {
        rb.Mass = mass;
        rb.Friction = 0.7f;
        rb.Restitution = 0.05f;
        rb.LinearDamping = 0.05f;
        rb.AngularDamping = torso ? 0.4f : 1.2f;
        rb.CollisionDetection = torso ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
    }

    private static void AddCollider(SceneObject bone, BoneDef def, Vector3 centre)
    {
        switch (def.Shape)
        {
            case Shape.Box:
                var box = bone.AddComponent<BoxCollider>();
                box.Size = def.Size;
                box.Center = centre;
                break;
            case Shape.Sphere:
                var sphere = bone.AddComponent<SphereCollider>();
                sphere.Radius = def.Size.X;
                sphere.Center = centre;
                break;
            case Shape.Capsule:
                var c = bone.AddComponent<CapsuleCollider>();
                c.Radius = def.Size.X;
                c.Height = def.Size.Y;
                c.Direction = CapsuleDirection.Y;
                c.Center = centre;
                break;
        }
    }

    private static void Join(SceneObject boneBody, RigidBody parent, BoneDef def)
    {
        var anchor = def.Pivot - def.Centre;
        if (def.Joint == JointKind.Hinge)
        {
            var hinge = boneBody.AddComponent<HingeJoint>();
            hinge.ConnectedBody = parent;
            hinge.Anchor = anchor;
            hinge.Axis = Vector3.UnitX;
            hinge.MinAngle = def.HingeMin;
            hinge.MaxAngle = def.HingeMax;
            return;
        }
        var ball = boneBody.AddComponent<BallSocketJoint>();
        ball.ConnectedBody = parent;
        ball.Anchor = anchor;
        var cone = boneBody.AddComponent<ConeLimitJoint>();
        cone.ConnectedBody = parent;
        cone.Axis = def.Axis;
        cone.MaxAngle = def.Cone;
        var twist = boneBody.AddComponent<TwistLimitJoint>();
        twist.ConnectedBody = parent;
        twist.Axis = def.Axis;
        twist.MinAngle = def.TwistMin;
        twist.MaxAngle = def.TwistMax;
    }

    private static void IgnorePairs(SceneObject root, RigidBody[] bodies)
    {
        var list = root.AddComponent<IgnoredCollisions>();
        list.pairs =
        [
            bodies[BodySlot.UpperLegLeft], bodies[BodySlot.UpperLegRight],
            bodies[BodySlot.Torso], bodies[BodySlot.UpperLegLeft],
            bodies[BodySlot.Torso], bodies[BodySlot.UpperLegRight],
        ];
    }
}
