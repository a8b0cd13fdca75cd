using System.Numerics;
using Jitter2.LinearMath;
using JMotion = Jitter2.Dynamics.MotionType;

namespace TumbleRun.Platform;

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousSpeculative }

/// <summary>
/// A simulated body. Colliders on its object and on descendants without a rigid body of their own
/// form its shape. The body exists while the component is enabled and active; the physics writes
/// its pose to the transform after every step, and setting the transform from outside teleports it.
/// The body's origin is its object's origin. All vectors are in world axes.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool canSleep = true;
    private float linearDamping = 0.1f;
    private float angularDamping = 0.25f;
    private float friction = 0.2f;
    private float restitution;
    private CollisionDetectionMode collisionDetection;

    [RuntimeState] internal PhysicsWorld? world;
    [RuntimeState] internal BodyState? state;
    [RuntimeState] internal int id;
    [RuntimeState] internal int ignoreRefs;
    [RuntimeState] internal int depth;
    [RuntimeState] internal bool nested, unitParentScale, wasActive, queuedMove, hasMoveTarget, hasRotateTarget;
    [RuntimeState] internal RigidBody? parentBody;
    [RuntimeState] internal long writtenStep = -1;
    [RuntimeState] internal Vector3 moveTarget, heldVelocity, heldAngularVelocity;
    [RuntimeState] internal Quaternion rotateTarget;
    [RuntimeState] private Vector3 pendingVelocity, pendingAngularVelocity;
    [RuntimeState] internal Action<Transform>? onMoved;
    [RuntimeState] internal BodyState? parked;

    internal Jitter2.Dynamics.RigidBody? Body => state?.Body;

    /// <summary>Mass in kilograms; the inertia follows the shape of the colliders.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is a positive number of kilograms");
            mass = value;
            if (state != null) PhysicsWorld.UpdateMass(state);
        }
    }

    /// <summary>A kinematic body is moved only by its velocity or <see cref="MovePosition"/>; forces, impulses and hits do not move it. Switching it on stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (state != null) PhysicsWorld.SetKinematic(this, value);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (state != null) state.Body.AffectedByGravity = value; }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest.</summary>
    public bool CanSleep
    {
        get => canSleep;
        set { canSleep = value; if (state != null) PhysicsWorld.ApplySleep(this, state.Body); }
    }

    /// <summary>Rate (per second) at which velocity is lost, whatever the step length.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Max(0f, value); if (state != null) world!.ApplyDamping(this); }
    }

    /// <summary>Rate (per second) at which angular velocity is lost.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Max(0f, value); if (state != null) world!.ApplyDamping(this); }
    }

    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); if (state != null) state.Body.Friction = friction; }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(value, 0f, 1f); if (state != null) state.Body.Restitution = restitution; }
    }

    /// <summary>Discrete, or continuous (sweeps so that fast bodies do not pass through thin geometry).</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (state != null) state.Body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    public Vector3 Velocity
    {
        get => state != null ? state.Body.Velocity.ToN() : pendingVelocity;
        set
        {
            if (state == null) { pendingVelocity = value; return; }
            state.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => state != null ? state.Body.AngularVelocity.ToN() : pendingAngularVelocity;
        set
        {
            if (state == null) { pendingAngularVelocity = value; return; }
            state.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's position; setting it teleports the body (and its transform).</summary>
    public Vector3 Position
    {
        get => state != null ? state.Body.Position.ToN() : Transform.Position;
        set
        {
            if (state == null) { Transform.Position = value; return; }
            state.Body.Position = value.ToJ();
            Transform.SetWorldPoseSilently(value, state.Body.Orientation.ToN());
        }
    }

    /// <summary>
    /// Teleports a dynamic body to <paramref name="position"/> moving at <paramref name="velocity"/>:
    /// the same as setting both, with one update of the library's broadphase instead of two (a
    /// continuous body's bounds follow its velocity, so each setter alone makes its own).
    /// </summary>
    public void Teleport(Vector3 position, Vector3 velocity)
    {
        if (state == null || isKinematic)
        {
            Position = position;
            Velocity = velocity;
            return;
        }
        // the move that follows bounds the body with this velocity and wakes it
        state.Body.Data.Velocity = velocity.ToJ();
        Position = position;
    }

    /// <summary>The body's rotation; setting it turns the body (and its transform) at once.</summary>
    public Quaternion Rotation
    {
        get => state != null ? state.Body.Orientation.ToN() : Transform.Rotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (state == null) { Transform.Rotation = q; return; }
            state.Body.Orientation = q.ToJ();
            Transform.SetWorldPoseSilently(state.Body.Position.ToN(), q);
        }
    }

    public bool IsSleeping => state != null && state.Body.MotionType != JMotion.Static && !state.Body.IsActive;

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next physics step, pushing what
    /// is in the way and carrying what rides on it. A dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (state == null || !isKinematic) { Position = position; return; }
        moveTarget = position;
        hasMoveTarget = true;
        world!.QueueMove(this);
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next physics step. A dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (state == null || !isKinematic) { Rotation = rotation; return; }
        rotateTarget = Quaternion.Normalize(rotation);
        hasRotateTarget = true;
        world!.QueueMove(this);
    }

    /// <summary>Adds an impulse through the centre: the velocity changes by J / mass. Does nothing to kinematic bodies.</summary>
    public void AddImpulse(Vector3 worldImpulse)
    {
        if (state == null || isKinematic) return;
        var j = worldImpulse.ToJ();
        state.Body.ApplyImpulse(j);
    }

    /// <summary>Adds an impulse at a world point: changes both velocity and spin.</summary>
    public void AddImpulseAtPosition(Vector3 worldImpulse, Vector3 worldPoint)
    {
        if (state == null || isKinematic) return;
        world!.Sync();
        var j = worldImpulse.ToJ();
        var p = worldPoint.ToJ();
        state.Body.ApplyImpulse(j, p);
    }

    /// <summary>Adds an angular impulse about world axes: the angular velocity changes by I⁻¹·J.</summary>
    public void AddAngularImpulse(Vector3 worldAngularImpulse)
    {
        if (state == null || isKinematic) return;
        world!.Sync();
        var body = state.Body;
        var j = worldAngularImpulse.ToJ();
        var dw = JVector.Transform(j, body.Data.InverseInertiaWorld);
        body.AngularVelocity += dw;
        body.SetActivationState(true);
    }

    /// <summary>Adds a force (newtons) for the next physics step.</summary>
    public void AddForce(Vector3 worldForce)
    {
        if (state == null || isKinematic) return;
        var f = worldForce.ToJ();
        state.Body.AddForce(f);
    }

    /// <summary>Adds a torque (newton metres, world axes) for the next physics step.</summary>
    public void AddTorque(Vector3 worldTorque)
    {
        if (state == null || isKinematic) return;
        state.Body.Torque += worldTorque.ToJ();
        state.Body.SetActivationState(true);
    }

    public void Sleep() => state?.Body.SetActivationState(false);
    public void WakeUp() => state?.Body.SetActivationState(true);

    /// <summary>
    /// Makes the body (and the shapes of the colliders on its own object) now, while its object is
    /// still switched off, so that switching it on in play builds nothing: it then starts exactly
    /// as a body made at that moment. A body already on, or prepared, is left as it is.
    /// </summary>
    public void Prepare() => (world = Engine.Physics).Prepare(this);

    protected override void OnEnabled() => (world = Engine.Physics).BodyOn(this);
    protected override void OnDisabled() => world?.BodyOff(this);
    protected override void OnDestroyed() => world?.BodyOff(this);

    // a body made ahead for an object that never came alive (a loose part never knocked off)
    internal override void Discarded() => world?.BodyOff(this);

    internal void OnTransformMoved(Transform _) => world?.TeleportFromTransform(this);

    internal (Vector3 velocity, Vector3 angular) TakePending()
    {
        var v = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        return v;
    }
}
