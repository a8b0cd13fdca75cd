using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// One section of a tube. A runner's body that enters the first section is taken out of physics and
/// drawn from section point to section point, 0.4 s each, then shot out of the last section along
/// that section's up axis. Carried bodies keep their runner's lane (x).
/// </summary>
public sealed class TubeMove : GameComponent
{
    public const float SectionSeconds = 0.4f;
    public const float ExitImpulse = 150f;

    public SceneObject? nextTube;
    public SceneObject? pointTube;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.SceneObject;
        if (IRunner.OfBody(body) is not { } runner) return;
        runner.TakeControlAway();
        var root = body.Transform.Parent!.SceneObject;
        CarryTo(this, root, body);
    }

    /// <summary>The body has reached this section's point: on to the next section, or out.</summary>
    public void FinishPoint(SceneObject hero, SceneObject heroBody)
    {
        var next = nextTube?.GetComponent<TubeMove>();
        if (next != null)
        {
            CarryTo(next, hero, heroBody);
            // The next section's own volume must not start a second carry.
            var box = next.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            return;
        }
        var push = Transform.Up * ExitImpulse;
        if (IRunner.OfBody(heroBody) is not { } runner) return;
        runner.GiveControlBack();
        runner.Body?.AddImpulse(push);
    }

    private void CarryTo(TubeMove section, SceneObject hero, SceneObject heroBody)
    {
        if (section.pointTube == null) return;
        var p = section.pointTube.Transform.Position;
        var to = new Vector3(hero.Transform.Position.X, p.Y, p.Z);
        // Moved through its transform, so the bones hanging from it come along.
        this.TweenMove(heroBody.Transform, to, SectionSeconds).SetEase(Ease.Linear)
            .OnComplete(() => section.FinishPoint(hero, heroBody));
    }
}
