using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TumbleRun.Platform;

/// <summary>
/// Joins the <see cref="RigidBody"/> on this object to <see cref="ConnectedBody"/> (or to the world
/// when none). Anchors and axes are in this object's local space; the joint takes the bodies' poses
/// at the moment both exist as its rest pose, and is made again from the current poses whenever one
/// of them comes back (re-enabled). Joined bodies do not collide unless <see cref="EnableCollision"/>.
/// Several joints on one object combine (a ball socket with a cone limit and a twist limit is a
/// ragdoll shoulder or hip).
/// </summary>
public abstract class PhysicsJoint : Component
{
    private RigidBody? connectedBody;
    private bool enableCollision;

    [RuntimeState] internal PhysicsWorld? world;
    [RuntimeState] internal readonly List<Constraint> constraints = new();
    [RuntimeState] internal RigidBody? liveOwn, liveOther;
    [RuntimeState] internal bool ignoring;

    private protected PhysicsJoint() { }

    public RigidBody? ConnectedBody { get => connectedBody; set { connectedBody = value; Changed(); } }

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    /// <summary>Whether the joint currently holds its bodies together.</summary>
    public bool IsJoined => constraints.Count > 0;

    protected sealed override void OnEnabled() => (world = Engine.Physics).JointOn(this);
    protected sealed override void OnDisabled() => world?.JointOff(this);
    protected sealed override void OnDestroyed() => world?.JointOff(this);

    private protected void Changed()
    {
        if (world != null && IsActiveAndEnabled) world.RebuildJoint(this);
    }

    /// <summary>Creates the constraints between <paramref name="own"/> (body 1) and <paramref name="other"/>, both already posed.</summary>
    internal abstract void Create(World w, JBody own, JBody other, List<Constraint> into);

    private protected Vector3 WorldPoint(Vector3 local) => Transform.TransformPoint(local);

    private protected Vector3 WorldAxis(Vector3 local)
    {
        var a = Transform.TransformDirection(local);
        return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitY;
    }

    private protected static float Degrees(float value, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : max;
}

/// <summary>Keeps a point of both bodies together; they turn freely about it.</summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    private Vector3 anchor;

    public Vector3 Anchor { get => anchor; set { anchor = value; Changed(); } }

    internal override void Create(World w, JBody own, JBody other, List<Constraint> into)
    {
        var c = w.CreateConstraint<BallSocket>(own, other);
        c.Initialize(WorldPoint(anchor).ToJ());
        into.Add(c);
    }
}

/// <summary>Keeps the angle between the two bodies' copies of <see cref="Axis"/> within <see cref="MaxAngle"/> degrees.</summary>
public sealed class ConeLimitJoint : PhysicsJoint
{
    private Vector3 axis = Vector3.UnitY;
    private float maxAngle = 45f;

    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }

    /// <summary>Widest tilt in degrees, from just above 0 to just below 180.</summary>
    public float MaxAngle { get => maxAngle; set { maxAngle = value; Changed(); } }

    internal override void Create(World w, JBody own, JBody other, List<Constraint> into)
    {
        var c = w.CreateConstraint<ConeLimit>(own, other);
        // A cone of exactly 0° (or 180°) is refused by the library; the narrowest allowed stands in.
        c.Initialize(WorldAxis(axis).ToJ(), AngularLimit.FromDegree(0f, Degrees(maxAngle, 0.5f, 179.5f)));
        into.Add(c);
    }
}

/// <summary>Limits the twist of the bodies about <see cref="Axis"/> to <see cref="MinAngle"/>…<see cref="MaxAngle"/> degrees.</summary>
public sealed class TwistLimitJoint : PhysicsJoint
{
    private Vector3 axis = Vector3.UnitY;
    private float minAngle = -80f;
    private float maxAngle = 80f;

    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }
    public float MinAngle { get => minAngle; set { minAngle = value; Changed(); } }
    public float MaxAngle { get => maxAngle; set { maxAngle = value; Changed(); } }

    internal override void Create(World w, JBody own, JBody other, List<Constraint> into)
    {
        var a = WorldAxis(axis).ToJ();
        var c = w.CreateConstraint<TwistAngle>(own, other);
        c.Initialize(a, a, AngularLimit.FromDegree(Degrees(minAngle, -180f, 180f), Degrees(maxAngle, -180f, 180f)));
        into.Add(c);
    }
}

/// <summary>A hinge (knee, elbow): the bodies share <see cref="Anchor"/> and turn about <see cref="Axis"/> within the limits, in degrees from the rest pose.</summary>
public sealed class HingeJoint : PhysicsJoint
{
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private float minAngle = -90f;
    private float maxAngle = 90f;

    public Vector3 Anchor { get => anchor; set { anchor = value; Changed(); } }
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }
    public float MinAngle { get => minAngle; set { minAngle = value; Changed(); } }
    public float MaxAngle { get => maxAngle; set { maxAngle = value; Changed(); } }

    internal override void Create(World w, JBody own, JBody other, List<Constraint> into)
    {
        var socket = w.CreateConstraint<BallSocket>(own, other);
        socket.Initialize(WorldPoint(anchor).ToJ());
        into.Add(socket);
        var hinge = w.CreateConstraint<HingeAngle>(own, other);
        hinge.Initialize(WorldAxis(axis).ToJ(), AngularLimit.FromDegree(Degrees(minAngle, -180f, 180f), Degrees(maxAngle, -180f, 180f)));
        into.Add(hinge);
    }
}
