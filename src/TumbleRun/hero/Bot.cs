using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// A rival runner: the same jointed dummy as the hero, pushing itself at random intervals. Bots
/// take no damage and have no extra push in the air. The component stays disabled until the run
/// controller enables it at the tap.
/// </summary>
public sealed class Bot : GameComponent, IRunner
{
    public int id;
    public bool controled = true;
    public float force_up;
    public float force_front;
    public float force_torque;
    public RigidBody? bodyHero;
    public bool grounded = true;
    public int groundLayer;
    public ControllerBones? bonesTrigger;
    public SceneObject? mesh;
    public Vector2 pushDiapazone;
    public bool customPlay;
    public float PosX;
    public float timerJump;
    public float timeJump;

    protected override void OnCreated()
    {
        Invoke(nameof(StopKinamatic), 1.5f);
        PrepareInvoke(nameof(StartCheckBones));
    }

    protected override void OnStart()
    {
        bonesTrigger = GetComponent<ControllerBones>();
        timeJump = Engine.Random.Range(0.2f, 1f);
        PosX = Transform.Position.X;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (bodyHero != null)
        {
            float r = Transform.Position.X;
            // Closes part of the gap to the lane each frame, even when control is off. With PosX
            // 2, r 1.5 and dt 0.02 the factor is 0.2 and x is 1.6; from dt 0.1 up the clamp gives
            // 2, with no overshoot.
            float x = r + (PosX - r) * Math.Clamp(10f * dt, 0f, 1f);
            HeroController.HoldLane(bodyHero, x);
        }
        if (!controled) return;

        if (timerJump < timeJump) timerJump += dt;
        else
        {
            timeJump = Engine.Random.Range(pushDiapazone.X, pushDiapazone.Y);
            timerJump = 0f;
            if (!customPlay) PushHero();
        }

        RayDown();
    }

    public void StopKinamatic()
    {
        if (bodyHero != null) bodyHero.IsKinematic = true;
    }

    /// <summary>The run starts: the body is handed to physics. The first push comes from the timer.</summary>
    public void ActivateHero()
    {
        if (bodyHero != null) bodyHero.IsKinematic = false;
        // A start within 1.5 s of creation would otherwise be undone when the pending call makes
        // the body kinematic again.
        CancelInvoke(nameof(StopKinamatic));
    }

    public void PushHero()
    {
        if (grounded && bodyHero != null)
        {
            bodyHero.AddImpulse(new Vector3(0f, force_up, force_front));
            bodyHero.AddAngularImpulse(new Vector3(force_torque, 0f, 0f));
        }
        grounded = false;
        bonesTrigger?.StopCheckGround();
        // Dropping the earlier call keeps the sensors off for a full 0.5 s after the latest push:
        // pushes at 0 and 0.3 s bring them back at 0.8 s, not 0.5.
        CancelInvoke(nameof(StartCheckBones));
        Invoke(nameof(StartCheckBones), 0.5f);
    }

    public void StartCheckBones() => bonesTrigger?.StartCheckGround();

    /// <summary>How far below its body a bot's ground counts.</summary>
    private const float GroundReach = 0.1f;

    public void RayDown()
    {
        if (bodyHero == null) return;
        // only ground this close counts, so the ray goes no further (the nearest hit is the same)
        if (Engine.Physics.Raycast(bodyHero.Position, -Vector3.UnitY, GroundReach, groundLayer, out var hit) && hit.Distance > 0f)
            grounded = true;
    }

    public void StopControll()
    {
        if (!controled) return;
        controled = false;
        if (bodyHero != null) bodyHero.Velocity = Vector3.Zero;
        bonesTrigger?.ZeroVelocity();
    }

    public void ReturnControll()
    {
        controled = true;
        if (bodyHero != null)
        {
            bodyHero.CollisionDetection = CollisionDetectionMode.Continuous;
            bodyHero.IsKinematic = false;
        }
    }

    RigidBody? IRunner.Body => bodyHero;

    // a bot's stop leaves its body moving under physics: a carrying piece holds it still itself
    void IRunner.TakeControlAway()
    {
        StopControll();
        if (bodyHero != null) bodyHero.IsKinematic = true;
    }

    void IRunner.GiveControlBack() => ReturnControll();

    public void StopCollider() => bonesTrigger?.ColliderOff();

    public void StartCollider() => bonesTrigger?.ColliderOn();
}
