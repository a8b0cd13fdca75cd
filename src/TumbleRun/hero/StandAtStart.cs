using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// Keeps a runner's torso upright while it settles onto its legs before the run. Standing on two
/// ragdoll legs is a balance nobody holds: left free, the torso tips a little more each step, and
/// where it lands when the body freezes depends on when physics last woke it (the hero's lane
/// hold wakes it; a bot asleep early stood straight, the hero froze bent at the waist). The legs
/// still settle; the torso only sinks onto them. It ends when the runner is under control (the
/// hero) or running (a bot's component on).
/// </summary>
public sealed class StandAtStart : GameComponent
{
    public RigidBody? body;

    [RuntimeState] private HeroController? hero;
    [RuntimeState] private Bot? bot;

    protected override void OnStart()
    {
        hero = GetComponent<HeroController>();
        bot = GetComponent<Bot>();
    }

    protected override void OnPhysicsStep()
    {
        if (hero is { controled: true } || bot is { Enabled: true })
        {
            Enabled = false;
            return;
        }
        if (body == null || body.IsKinematic || !body.IsActiveAndEnabled) return;
        var upright = Transform.Rotation;
        if (body.Rotation != upright) body.Rotation = upright;
        var spin = body.AngularVelocity;
        if (spin != Vector3.Zero) body.AngularVelocity = Vector3.Zero;
    }
}
