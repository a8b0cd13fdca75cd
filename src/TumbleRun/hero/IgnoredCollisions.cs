using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// Keeps pairs of rigid bodies from colliding while this component is on: neighbouring limbs that
/// touch at rest, or a knocked-off piece and the dummy it came off. The pairs are released when it
/// goes off, so nothing is left behind in the physics world.
/// </summary>
public sealed class IgnoredCollisions : GameComponent
{
    /// <summary>Pairs, two entries each.</summary>
    public RigidBody?[] pairs = [];

    [RuntimeState] private bool applied;

    protected override void OnEnabled() => Apply(true);
    protected override void OnDisabled() => Apply(false);

    private void Apply(bool ignore)
    {
        if (applied == ignore) return;
        applied = ignore;
        var physics = Engine.Physics;
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            var a = pairs[i];
            var b = pairs[i + 1];
            if (a == null || b == null) continue;
            physics.IgnoreCollision(a, b, ignore);
        }
    }
}
